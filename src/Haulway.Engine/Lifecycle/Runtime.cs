namespace Haulway.Engine;

/// <summary>
/// The engine's runtime: scenes and objects, the frame loop, timed routines and delayed calls, the
/// main-thread job queue, device facts, the wall clock and the saved settings. One runs at a time
/// (<see cref="Current"/>); its state belongs to the thread that created it (the main thread), except
/// <see cref="Jobs"/>, <see cref="Device"/> and <see cref="Clock"/>, which any thread may read.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    static Runtime? current;

    readonly SystemList systems = new();
    readonly int mainThreadId;
    bool disposed;

    /// <param name="jobs">The main-thread job queue; a fresh one timed by the system clock when null (tests pass one on their own clock).</param>
    public Runtime(DeviceFacts? device = null, SettingsStore? settings = null, WallClock? clock = null, MainThreadQueue? jobs = null)
    {
        if (current != null)
        {
            throw new InvalidOperationException("an engine runtime is already running; dispose it first");
        }

        mainThreadId = Environment.CurrentManagedThreadId;
        Device = device ?? new DeviceFacts();
        Settings = settings ?? SettingsStore.InMemory();
        Clock = clock ?? new WallClock();
        Jobs = jobs ?? new MainThreadQueue();
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler();
        DelayedCalls = new DelayedCalls();
        Time.Reset();
        Application.Reset();
        current = this;
    }

    /// <summary>The running runtime, or null. Safe to read from any thread.</summary>
    public static Runtime? Current => current;

    public DeviceFacts Device { get; }

    public SettingsStore Settings { get; }

    public WallClock Clock { get; }

    /// <summary>Jobs any thread may hand to the main thread.</summary>
    public MainThreadQueue Jobs { get; }

    public SceneDirector Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>True on the thread that runs the frame loop.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of timed routines running.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Raised at the start of each frame's GUI pass (the immediate-mode GUI backend resets here).</summary>
    public event Action? GuiPassStarting;

    /// <summary>
    /// Adds a system that joins the frame loop (physics, input, drawing); adding one already there does
    /// nothing. Called during a pass over the systems (from a physics step, input polling or drawing), the
    /// system joins when that pass ends.
    /// </summary>
    public void AddSystem(IEngineSystem system)
    {
        AssertMainThread();
        systems.Add(system);
    }

    /// <summary>Takes a system out of the frame loop; during a pass over the systems it leaves when that pass ends.</summary>
    public void RemoveSystem(IEngineSystem system)
    {
        AssertMainThread();
        systems.Remove(system);
    }

    /// <summary>The first system of type <typeparamref name="T"/>, counting joins and leaves still waiting for a pass to end; or null.</summary>
    public T? GetSystem<T>() where T : class => systems.Find<T>();

    /// <summary>The running runtime, checked to be used on its main thread.</summary>
    internal static Runtime Require()
    {
        var r = current ?? throw new InvalidOperationException("no engine runtime is running: create a Runtime (or a HeadlessHost) first");
        r.AssertMainThread();
        return r;
    }

    public void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            throw new InvalidOperationException($"game state was touched from thread {Environment.CurrentManagedThreadId}; only the main thread ({mainThreadId}) may do that. Hand the work to Runtime.Jobs instead.");
        }
    }

    /// <summary>Destroys every object (with their callbacks), closes the settings and stops being current.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scenes.UnloadAll();
        ProcessDestroyQueue();
        foreach (var s in systems.TakeAll())
        {
            (s as IDisposable)?.Dispose();
        }
        Settings.Dispose();
        Time.Reset();
        if (current == this)
        {
            current = null;
        }
    }
}
