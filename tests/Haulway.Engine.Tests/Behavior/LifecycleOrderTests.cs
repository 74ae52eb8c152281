/*
 * Runs small scripted scenes in a headless host and compares the full list of logged callbacks
 * with an expected one, so a missing, extra or misplaced call fails. Each table row holds a script
 * and its expected entries; the theory gives it a fresh host and log. Scripts add recorders
 * through two helpers, and the choice matters: only a recorder made inside a construction scope
 * has its log in place before its first callbacks. A separate fact covers fixed steps, which need
 * a frame length of their own.
 */
using Haulway.Engine.Tests.Fixtures;

namespace Haulway.Engine.Tests.Behavior;

/// <summary>The exact callback sequence of components for a table of scenarios.</summary>
public sealed class LifecycleOrderTests
{
    public sealed record Scenario(string Name, Action<HeadlessHost, CallbackLog> Act, string[] Expected)
    {
        /// <summary>
        /// The test runner shows this text for the case, so a failure is listed by its scenario
        /// name instead of the whole record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The log is assigned only after AddComponent returns. Outside a construction scope Awake and
    /// OnEnable have already run by then and leave no entry; inside one they wait for the scope to
    /// end and are recorded.
    /// </summary>
    static Recorder AddRecorder(CallbackLog log, string name, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    static readonly Scenario[] All =
    {
        new("creating an active object, then two frames", (host, log) =>
        {
            AddRecorder(log, "a");
            host.Step(2);
        }, new[]
        {
            // A component added outside a construction scope is created and enabled at once; its
            // fields are set afterwards, so the log sees callbacks from OnEnable on only when set first.
            "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate",
        }),
        new("a tree built in one scope is created parent first, after it is whole", (host, log) =>
        {
            using (Runtime.Current!.BeginConstruction())
            {
                var parent = AddRecorder(log, "parent");
                AddRecorder(log, "child", parent.Transform);
                // This marker proves that callbacks are held back: it is logged before any Awake,
                // although both components already exist.
                log.Add("scope ends");
            }

            host.Step();
        }, new[]
        {
            "scope ends", "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable",
            "parent.Start", "child.Start", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate",
        }),
        new("an inactive object is created only when shown", (host, log) =>
        {
            Recorder r;
            using (Runtime.Current!.BeginConstruction())
            {
                r = AddRecorder(log, "hidden");
                // Deactivated before the scope closes, so closing it brings no Awake and the frame
                // that follows logs nothing until the "show" marker.
                r.GameObject.SetActive(false);
            }

            host.Step();
            log.Add("show");
            r.GameObject.SetActive(true);
            host.Step();
        }, new[] { "show", "hidden.Awake", "hidden.OnEnable", "hidden.Start", "hidden.Update", "hidden.LateUpdate" }),
        new("disabling and enabling a component", (host, log) =>
        {
            var r = Scoped(log, "a");
            host.Step();
            log.Clear();
            // Both switches call back at once, not at the next frame. The frame between them adds
            // no entry, and Start does not come again because it already ran in the first frame.
            r.Enabled = false;
            host.Step();
            r.Enabled = true;
            host.Step();
        }, new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }),
        new("a component disabled before its first frame starts when enabled again", (host, log) =>
        {
            var r = Scoped(log, "a");
            // Awake and OnEnable ran when the scope closed, but no frame has passed, so Start is
            // still owed. It is paid in the first frame after the component is enabled again.
            r.Enabled = false;
            host.Step();
            r.Enabled = true;
            host.Step();
        }, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }),
        new("deactivating a parent disables the children, reactivating enables them", (host, log) =>
        {
            Recorder parent;
            using (Runtime.Current!.BeginConstruction())
            {
                parent = AddRecorder(log, "parent");
                AddRecorder(log, "child", parent.Transform);
                var hidden = AddRecorder(log, "hiddenChild", parent.Transform);
                // Switched off by its own flag, so it stays silent when the parent goes off and on
                // again; the expected list has no entry for it.
                hidden.GameObject.SetActive(false);
            }

            host.Step();
            log.Clear();
            parent.GameObject.SetActive(false);
            host.Step();
            // No frame follows, which shows that the OnEnable calls happen inside SetActive,
            // parent before child.
            parent.GameObject.SetActive(true);
        }, new[] { "parent.OnDisable", "child.OnDisable", "parent.OnEnable", "child.OnEnable" }),
        new("destroying an object during an update takes effect at the end of the frame", (host, log) =>
        {
            var a = Scoped(log, "a");
            Scoped(log, "b");
            host.Step();
            log.Clear();
            // The object asks for its own destruction in the middle of its update, yet still gets
            // LateUpdate in that frame. OnDisable and OnDestroy come after all late updates, and
            // the second frame reaches only "b".
            a.OnNextUpdate = self => EngineObject.Destroy(self.GameObject);
            host.Step();
            host.Step();
        }, new[]
        {
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy",
            "b.Update", "b.LateUpdate",
        }),
        new("creating an object during an update starts it the next frame", (host, log) =>
        {
            var a = Scoped(log, "a");
            host.Step();
            log.Clear();
            a.OnNextUpdate = _ =>
            {
                // The scope closes within the update of "a", so "late" logs Awake and OnEnable
                // before any LateUpdate. It gets no Start, Update or LateUpdate in this frame; all
                // three come in the next.
                using (Runtime.Current!.BeginConstruction())
                {
                    AddRecorder(log, "late");
                }
            };
            host.Step();
            host.Step();
        }, new[]
        {
            "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate",
            "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate",
        }),
        new("destroying a component leaves its object and siblings", (host, log) =>
        {
            Recorder first;
            using (Runtime.Current!.BeginConstruction())
            {
                first = AddRecorder(log, "o");
                // Both recorders sit on one object and log under the same name, so entries come in
                // pairs until one is destroyed. A single OnDisable and OnDestroy show that the
                // sibling was left alone.
                first.GameObject.AddComponent<Recorder>().Log = log;
            }

            host.Step();
            log.Clear();
            EngineObject.Destroy(first);
            host.Step();
        }, new[] { "o.Update", "o.Update", "o.LateUpdate", "o.LateUpdate", "o.OnDisable", "o.OnDestroy", }),
    };

    /// <summary>
    /// The return value is computed first and the scope is disposed on the way out, so Awake and
    /// OnEnable are already logged when the caller receives the recorder.
    /// </summary>
    static Recorder Scoped(CallbackLog log, string name)
    {
        using (Runtime.Current!.BeginConstruction())
        {
            return AddRecorder(log, name);
        }
    }

    public static TheoryData<Scenario> Scenarios => new(All);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_run_in_the_contract_order(Scenario scenario)
    {
        using var host = new HeadlessHost();
        var log = new CallbackLog();
        scenario.Act(host, log);
        Assert.Equal(scenario.Expected, log.Entries);
    }

    [Fact]
    public void Physics_steps_come_before_input_starts_and_updates_in_a_frame()
    {
        // With a frame exactly as long as a fixed step, one physics step falls due per frame,
        // which gives the second frame its single FixedUpdate.
        using var host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        var log = new CallbackLog();
        using (Runtime.Current!.BeginConstruction())
        {
            new GameObject("a").AddComponent<PhysicsRecorder>().Log = log;
        }

        host.Step();
        // The first frame's fixed step runs before Start: the component joins the physics list only once started.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log.Take());
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log.Take());
    }
}
