/*
 * Checks the life of scene objects: lookup, deferred destruction, building from templates,
 * copying, and the transforms that tie parents to children. Each test opens a headless host before
 * it creates objects and disposes it at the end. Steps are needed only where a result waits for a
 * frame, as destruction does; lookups, copies and transform changes are read back at once.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Api;

/// <summary>Finds, destruction, templates and copies of scene objects.</summary>
public sealed class ObjectTests
{
    /// <summary>
    /// Has a field for each kind of reference a copy must handle: a game object, a component and a
    /// transform inside the tree, and an object outside it, next to plain values.
    /// </summary>
    sealed class Marker : Component
    {
        public GameObject? Partner;
        public Marker? Sibling;
        public Transform? Anchor;
        public GameObject? Outside;
        public int Value;
        /// <summary>
        /// An ordinary field, so copying carries the count over along with the other values.
        /// </summary>
        public int Awakes;

        public override void Awake() => Awakes++;
    }

    [Fact]
    public void Finds_see_only_live_active_objects()
    {
        using var host = new HeadlessHost();
        var visible = new GameObject("visible") { Tag = "Player" };
        visible.AddComponent<Marker>();
        var hiddenParent = new GameObject("hiddenParent");
        var hiddenChild = new GameObject("hiddenChild", hiddenParent.Transform) { Tag = "Player" };
        hiddenChild.AddComponent<Marker>();
        // Only the parent is switched off. The child is hidden through it, although its own active
        // flag was never touched, so lookups by name, tag and type must all take the ancestors
        // into account.
        hiddenParent.SetActive(false);
        var doomed = new GameObject("doomed") { Tag = "coin" };

        Assert.Same(visible, GameObject.Find("visible"));
        Assert.Null(GameObject.Find("hiddenChild"));
        Assert.Same(visible, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(EngineObject.FindObjectsOfType<Marker>());

        EngineObject.Destroy(doomed);
        Assert.Same(doomed, GameObject.FindWithTag("coin")); // destruction waits for the end of the frame
        host.Step();
        Assert.Null(GameObject.FindWithTag("coin"));
        Assert.True(doomed.IsDestroyed);
        // The C# reference outlives the object, so code that keeps one has to ask whether it is
        // still alive; a null check alone would not tell.
        Assert.False(EngineObject.IsAlive(doomed));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_tree_and_detaches_it()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var marker = child.AddComponent<Marker>();
        // Only the root is passed in; the child and the component on it must be marked destroyed
        // by the same step.
        EngineObject.Destroy(root);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(marker.IsDestroyed);
        Assert.DoesNotContain(root, SceneManager.GetActiveScene().Roots);
        // A destroyed object refuses new components with an exception instead of taking them
        // silently.
        Assert.Throws<InvalidOperationException>(() => root.AddComponent<Marker>());
    }

    [Fact]
    public void A_delayed_destroy_waits_its_scaled_time()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var o = new GameObject("o");
        EngineObject.Destroy(o, 1f);
        // Nine frames of 0.1 s leave the 1 s delay unfinished and two more bring it to 1.1 s. Both
        // checks stay clear of the exact second, where rounding could decide the result.
        host.StepSeconds(0.9);
        Assert.False(o.IsDestroyed);
        host.StepSeconds(0.2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time_created_after_placement()
    {
        using var host = new HeadlessHost();
        var awakePositions = new List<Vector3>();
        // The delegate runs anew for each instance, so the two crates share no objects.
        var template = new ObjectTemplate("crate", () =>
        {
            var root = new GameObject("crate");
            root.AddComponent<Marker>();
            new GameObject("lid", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return root;
        });

        var a = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Equal(1, a.GetComponent<Marker>()!.Awakes);
        // The lid keeps its local offset of one unit up, so placing the root at x 5 puts it at (5,
        // 1, 0) in the world.
        Assert.Equal(new Vector3(5, 1, 0), a.Transform.Find("lid")!.Position);
        Assert.Equal(new Vector3(-5, 1, 0), b.Transform.Find("lid")!.Position);
    }

    [Fact]
    public void A_copy_duplicates_the_tree_and_points_inner_references_into_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var original = new GameObject("icon");
        original.Transform.Position = new Vector3(1, 2, 3);
        var badge = new GameObject("badge", original.Transform);
        var m = original.AddComponent<Marker>();
        var sibling = badge.AddComponent<Marker>();
        m.Partner = badge;
        m.Sibling = sibling;
        m.Anchor = badge.Transform;
        m.Outside = outside;
        m.Value = 7;

        // No position is given, so the copy stays where the original stands.
        var copy = EngineObject.Instantiate(original);
        var cm = copy.GetComponent<Marker>()!;
        var copiedBadge = copy.Transform.Find("badge")!.GameObject;

        Assert.NotSame(original, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // References to objects within the copied tree are redirected to their counterparts. Left
        // as they were, a change made through the copy would reach the original's badge. The
        // outside object has no counterpart, so that reference is kept.
        Assert.Same(copiedBadge, cm.Partner);
        Assert.Same(copiedBadge.GetComponent<Marker>(), cm.Sibling);
        Assert.Same(copiedBadge.Transform, cm.Anchor);
        Assert.Same(outside, cm.Outside);
        Assert.Equal(7, cm.Value);
        // Field values are copied, and the copy is then created in its own right.
        Assert.Equal(1, m.Awakes);
        // The copied count is 1, and the copy's own Awake raises it to 2.
        Assert.Equal(2, cm.Awakes);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_descendant()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Allowing this would make a ring, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Angles are in degrees around x, y and z, and an unturned object faces -z. A quarter turn
    /// around y faces it to -x; one around x faces it up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        // yaw, expected forward
        { new Vector3(0, 0, 0), new Vector3(0, 0, -1) },
        { new Vector3(0, 90, 0), new Vector3(-1, 0, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 0, 1) },
        { new Vector3(90, 0, 0), new Vector3(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_the_forward_axis_and_read_back(Vector3 euler, Vector3 forward)
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o");
        o.Transform.EulerAngles = euler;
        Assert.True(Vector3.Distance(forward, o.Transform.Forward) < 1e-5f, $"forward {o.Transform.Forward}");
        var back = o.Transform.EulerAngles;
        // Several sets of Euler angles can describe one turn, so the rotations are compared and
        // not the numbers. A quaternion and its negative are the same rotation, hence a dot
        // product near 1 or -1 will do.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(back), o.Transform.Rotation) is > 0.99999f or < -0.99999f, $"euler {back}");
    }

    [Fact]
    public void A_child_keeps_its_world_pose_when_reparented_and_follows_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(10, 0, -2);
        // Keeping the world pose under a parent turned by 90 degrees gives the child the local
        // offset (2, 0, 0). Moving the parent to the origin then carries it to (0, 0, -2).
        child.Transform.SetParent(parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2), child.Transform.Position) < 1e-5f);
        parent.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), child.Transform.Position) < 1e-5f);
        parent.Transform.LookAt(new Vector3(0, 0, -10));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), parent.Transform.Forward) < 1e-5f);
    }
}
