namespace Haulway.Engine;

public sealed partial class Runtime
{
    const int MaxPhysicsStepsPerFrame = 20;

    /// <summary>The most queued physics steps (<see cref="QueuePhysicsSteps"/>) one frame runs; the rest wait for the next frames.</summary>
    public const int MaxQueuedPhysicsStepsPerFrame = 250;

    readonly CallbackList fixedUpdates = new(0);
    readonly CallbackList updates = new(1);
    readonly CallbackList lateUpdates = new(2);
    readonly CallbackList guis = new(3);
    readonly List<Component> startQueue = new();
    double fixedAccumulator;
    int queuedPhysicsSteps;

    /// <summary>The share of a physics step that game time has run past the last step (0 to 1), for interpolating poses.</summary>
    public float PhysicsInterpolation => (float)(fixedAccumulator / Time.FixedDeltaTime);

    /// <summary>Number of physics steps run since the runtime started.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Queued physics steps not run yet.</summary>
    public int QueuedPhysicsSteps => queuedPhysicsSteps;

    /// <summary>
    /// Asks for <paramref name="steps"/> physics steps on top of those game time makes due. They run in
    /// the physics phase of the next frames, after the due ones, at most
    /// <see cref="MaxQueuedPhysicsStepsPerFrame"/> a frame and whatever the time scale (0 included); they
    /// are the same fixed steps, so a drive stepped this way ends where playing it through ends. Game
    /// time does not move for them. A replay seeking forward uses it. Main thread only.
    /// </summary>
    public void QueuePhysicsSteps(int steps)
    {
        AssertMainThread();
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        queuedPhysicsSteps = (int)Math.Min((long)queuedPhysicsSteps + steps, int.MaxValue);
    }

    /// <summary>Forgets the queued physics steps not run yet.</summary>
    public void ClearQueuedPhysicsSteps()
    {
        AssertMainThread();
        queuedPhysicsSteps = 0;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: pending scene switch; physics steps due;
    /// input; before-first-frame calls; frame updates; routines and delayed calls due; late updates;
    /// main-thread jobs; drawing and the GUI pass; end-of-frame routines; destruction.
    /// </summary>
    public void Frame(float realSeconds)
    {
        AssertMainThread();
        Time.BeginFrame(realSeconds);

        Scenes.SwitchPending();
        RunPhysics();
        RunSystems(SystemPass.PollInput);

        RunStarts();
        Run(updates, CallbackMask.Update);
        Routines.RunDue();
        DelayedCalls.RunDue();
        RunDelayedDestroys();
        Run(lateUpdates, CallbackMask.LateUpdate);
        Jobs.RunPending();

        RunSystems(SystemPass.BeginDraw);

        GuiPassStarting?.Invoke();
        Run(guis, CallbackMask.Gui);
        RunSystems(SystemPass.EndDraw);

        Routines.RunEndOfFrame();
        ProcessDestroyQueue();
    }

    void RunPhysics()
    {
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        // A tiny tolerance keeps 0.02 s frames from skipping a step to rounding.
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            RunPhysicsStep();
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }

        var queued = Math.Min(queuedPhysicsSteps, MaxQueuedPhysicsStepsPerFrame);
        queuedPhysicsSteps -= queued;
        for (var i = 0; i < queued; i++)
        {
            RunPhysicsStep();
        }

        if (fixedAccumulator < 0)
        {
            fixedAccumulator = 0;
        }
        else if (steps == MaxPhysicsStepsPerFrame)
        {
            fixedAccumulator = Math.Min(fixedAccumulator, Time.FixedDeltaTime);
        }
    }

    void RunPhysicsStep()
    {
        Time.InFixedStep = true;
        try
        {
            Run(fixedUpdates, CallbackMask.FixedUpdate);
            RunSystems(SystemPass.PhysicsStep);
        }
        finally
        {
            Time.InFixedStep = false;
        }

        PhysicsStepCount++;
    }

    enum SystemPass
    {
        PhysicsStep,
        PollInput,
        BeginDraw,
        EndDraw,
    }

    /// <summary>Calls one pass on every system; systems that join or leave meanwhile do so when it ends.</summary>
    void RunSystems(SystemPass pass)
    {
        var list = systems.BeginPass();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var s = list[i];
                switch (pass)
                {
                    case SystemPass.PhysicsStep:
                        s.PhysicsStep(Time.FixedDeltaTime);
                        break;
                    case SystemPass.PollInput:
                        s.PollInput();
                        break;
                    case SystemPass.BeginDraw:
                        s.BeginDraw();
                        break;
                    default:
                        s.EndDraw();
                        break;
                }
            }
        }
        finally
        {
            systems.EndPass();
        }
    }

    void RunStarts()
    {
        var count = startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (!c.EnabledState || c.Started || c.IsDestroyed)
            {
                continue;
            }

            c.Started = true;
            Call(c, CallbackKind.Start);
            if (c.EnabledState)
            {
                AddToLists(c);
            }
        }

        startQueue.RemoveRange(0, count);
    }

    static void Run(CallbackList list, CallbackMask kind)
    {
        list.Flush();
        var items = list.Items;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case CallbackMask.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    case CallbackMask.Update:
                        c.Update();
                        break;
                    case CallbackMask.LateUpdate:
                        c.LateUpdate();
                        break;
                    default:
                        c.OnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                LogCallbackFailure(c, kind.ToString(), e);
            }
        }
    }

    void AddToLists(Component c)
    {
        var mask = c.Callbacks;
        if ((mask & CallbackMask.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }

        if ((mask & CallbackMask.Update) != 0)
        {
            updates.Add(c);
        }

        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }

        if ((mask & CallbackMask.Gui) != 0)
        {
            guis.Add(c);
        }
    }

    void RemoveFromLists(Component c)
    {
        fixedUpdates.Remove(c);
        updates.Remove(c);
        lateUpdates.Remove(c);
        guis.Remove(c);
    }

    /// <summary>Number of components receiving frame updates (for tests and benchmarks).</summary>
    public int UpdatingComponentCount => updates.Count;
}
