/*
 * Registers two small scenes whose objects log their callbacks, switches between them and checks
 * the log, the active scene and what can still be found. A load request only takes note of the
 * scene; the switch happens when the host runs a frame, so the tests step after each request.
 * Background loads also wait for permission to activate. Bad names and indexes, by contrast, must
 * fail in the request itself.
 */
using Haulway.Engine.Tests.Fixtures;

namespace Haulway.Engine.Tests.Behavior;

/// <summary>Scene switches: what is destroyed, what is built, what survives, and when.</summary>
public sealed class SceneLoadTests
{
    /// <summary>
    /// The order of adding sets the build index: "First" is 0 and "Second" is 1. The builders run
    /// on each load, so a reload logs a new set of callbacks. The caller owns the host and must
    /// dispose it.
    /// </summary>
    static HeadlessHost HostWithScenes(CallbackLog log)
    {
        var host = new HeadlessHost();
        var list = host.Runtime.Scenes.BuildList;
        list.Add("First", _ => Build.Recorded(log, "first"));
        list.Add("Second", _ => Build.Recorded(log, "second"));
        return host;
    }

    /// <summary>
    /// The last scene in each row has no OnDisable or OnDestroy, because the log is compared while
    /// the host is still alive. The reload row shows that loading the active scene again tears it
    /// down and rebuilds it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Loads => new()
    {
        {
            "load by name",
            new[] { "First", "Second" },
            new[] { "first.Awake", "first.OnEnable", "first.Start", "first.OnDisable", "first.OnDestroy", "second.Awake", "second.OnEnable", "second.Start" }
        },
        {
            "reload of the active scene",
            new[] { "First", "First" },
            new[] { "first.Awake", "first.OnEnable", "first.Start", "first.OnDisable", "first.OnDestroy", "first.Awake", "first.OnEnable", "first.Start" }
        },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_load_destroys_the_old_scene_then_builds_and_starts_the_new(string _, string[] scenes, string[] expected)
    {
        var log = new CallbackLog();
        using var host = HostWithScenes(log);
        foreach (var scene in scenes)
        {
            SceneManager.LoadScene(scene);
            // A single frame does the whole switch: old objects destroyed, new ones built and
            // started. Without it the next request would come before this scene had been built.
            host.Step();
        }

        Assert.Equal(expected, log.Entries);
        Assert.Equal(scenes[^1], SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_load_takes_effect_at_the_start_of_the_next_frame()
    {
        var log = new CallbackLog();
        using var host = HostWithScenes(log);
        SceneManager.LoadScene(0);
        // Until a frame runs, the host's initial scene stays active and no builder has been
        // called.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name);
        Assert.Empty(log.Entries);
        host.Step();
        Assert.Equal("First", SceneManager.GetActiveScene().Name);
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_without_callbacks_and_stay_findable()
    {
        var log = new CallbackLog();
        using var host = HostWithScenes(log);
        host.LoadScene("First");
        var kept = Build.Recorded(log, "kept");
        var child = Build.Recorded(log, "keptChild", kept.Transform);
        // Only the parent is marked; the child survives because it belongs to the kept tree.
        EngineObject.DontDestroyOnLoad(kept);
        // Lets both kept objects get their Start before the log is cleared, so any later entry of
        // theirs must come from a scene switch.
        host.Step();
        log.Clear();

        host.LoadScene("Second");
        // Going on to a third scene also checks that "second" is destroyed, while the kept pair
        // lives through both switches as the same instances.
        host.LoadScene("First");

        Assert.DoesNotContain(log.Entries, e => e.StartsWith("kept", StringComparison.Ordinal));
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Same(child, GameObject.Find("keptChild"));
        Assert.Null(GameObject.Find("second"));
    }

    [Fact]
    public void Only_top_level_objects_can_be_kept()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Assert.Throws<InvalidOperationException>(() => EngineObject.DontDestroyOnLoad(child));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var log = new CallbackLog();
        using var host = HostWithScenes(log);
        host.LoadScene("First");
        log.Clear();

        var op = SceneManager.LoadSceneAsync("Second");
        // Must be set before the first frame, or the load could activate at once. While it is
        // held, progress stays at 0.9 and the old scene remains untouched, with no callback
        // logged.
        op.AllowSceneActivation = false;
        host.Step(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("First", SceneManager.GetActiveScene().Name);
        Assert.Empty(log.Entries);

        // Permission alone changes nothing yet; the next frame performs the switch and brings
        // progress to 1.
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("")]
    public void Loading_an_unknown_scene_fails_loudly_with_the_known_names(string name)
    {
        using var host = HostWithScenes(new CallbackLog());
        // ThrowsAny also accepts types derived from ArgumentException. The message has to list
        // registered scenes, which "First" stands for here.
        var e = Assert.ThrowsAny<ArgumentException>(() => SceneManager.LoadScene(name));
        Assert.Contains("First", e.Message);
    }

    /// <summary>
    /// With two scenes the valid indexes are 0 and 1, so these are the nearest values outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_a_build_index_outside_the_list_fails_loudly(int index)
    {
        using var host = HostWithScenes(new CallbackLog());
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(index));
    }
}
