using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The timeline of a replay: pause and resume, five speeds, and seeking to any step of the run. Its
/// keys: Space or P pause and resume, 1 to 5 choose a speed (- and = one slower or faster), the left
/// and right arrows jump <see cref="JumpSeconds"/> back or on.
/// </summary>
/// <remarks>
/// <para>Speed is the time scale. Physics keeps its fixed step of 0.02 s of game time, and the replayer
/// hands each step the recorded input of that step by its number, so a speed only changes how many
/// steps a frame runs (about one every fourth frame at 0.25x and 60 fps, three or four a frame at 4x),
/// never what a step does: the drive is the same at every speed and frame rate. What runs in game time
/// besides (the camera's smoothing, effects) slows and speeds with it, so slow motion looks slow.</para>
/// <para>Pause sets the time scale to 0 rather than the game's 0.001: a paused replay holds its step
/// exactly, where 0.001 would still run a step every 20 seconds.</para>
/// <para>Seeking forward steps the physics on from where the replay stands, with game time held
/// (<see cref="Runtime.QueuePhysicsSteps"/>, up to 250 steps a frame), until the target step. Seeking
/// back loads the level afresh with the same run and steps it forward from its start the same way:
/// the run's checkpoints keep only the vehicle's pose, not the rest of what a step depends on (the
/// bodies' velocities, the trailer, the suspension, the contacts), so the start and the replay's own
/// present are the only states a drive can be stepped on from exactly. Either way the replay lands on
/// the very step and pose that playing through reaches.</para>
/// <para>Main thread only; nothing allocates per frame.</para>
/// </remarks>
public sealed class ReplayTimeline : Component
{
    /// <summary>The speeds, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>The index of 1x in <see cref="Speeds"/>.</summary>
    public const int NormalSpeed = 2;

    /// <summary>How far the arrow keys jump, in seconds of the run.</summary>
    public const float JumpSeconds = 5f;

    /// <summary>The replayer driving the vehicle.</summary>
    public RunReplayer? Replayer { get; private set; }

    /// <summary>The run replayed.</summary>
    public RunRecord? Record => Replayer?.Record;

    /// <summary>The chosen speed, an index into <see cref="Speeds"/>.</summary>
    public int SpeedIndex { get; private set; } = NormalSpeed;

    /// <summary>The chosen speed as a factor of real time.</summary>
    public float Speed => Speeds[SpeedIndex];

    public bool IsPaused { get; private set; }

    /// <summary>The step a seek is heading for, or -1 when none is under way.</summary>
    public int SeekTarget { get; private set; } = -1;

    public bool IsSeeking => SeekTarget >= 0;

    /// <summary>The physics step the replay stands at.</summary>
    public int Step => Replayer?.Steps ?? 0;

    /// <summary>The recorded run's steps, start to goal.</summary>
    public int TotalSteps => Record?.Steps ?? 0;

    /// <summary>True once the replay reached the goal: the timeline lets go of the time scale.</summary>
    public bool IsOver => Replayer is { CompletedAtStep: >= 0 };

    /// <summary>Starts the timeline on <paramref name="replayer"/>, carrying on as <paramref name="resume"/> says (a seek back), or from the start at 1x.</summary>
    public void Begin(RunReplayer replayer, ReplayResume? resume)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        Replayer = replayer;
        if (resume is { } r)
        {
            SpeedIndex = Math.Clamp(r.SpeedIndex, 0, Speeds.Length - 1);
            IsPaused = r.Paused;
            SeekTarget = r.SeekStep > 0 ? ClampStep(r.SeekStep) : -1;
        }

        Apply();
    }

    public void Pause()
    {
        IsPaused = true;
        Apply();
    }

    public void Resume()
    {
        IsPaused = false;
        Apply();
    }

    public void TogglePause()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Chooses speed <paramref name="index"/> of <see cref="Speeds"/>; one outside them is ignored.</summary>
    public void SetSpeed(int index)
    {
        if (index >= 0 && index < Speeds.Length)
        {
            SpeedIndex = index;
            Apply();
        }
    }

    public void Faster() => SetSpeed(Math.Min(SpeedIndex + 1, Speeds.Length - 1));

    public void Slower() => SetSpeed(Math.Max(SpeedIndex - 1, 0));

    /// <summary>Goes to the replay's step at <paramref name="fraction"/> (0 start, 1 end) of the run.</summary>
    public void SeekToFraction(float fraction) => SeekTo((int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * TotalSteps));

    /// <summary>Jumps <paramref name="seconds"/> on (negative: back) from where the replay stands or is heading.</summary>
    public void SeekBy(float seconds)
    {
        var from = IsSeeking ? SeekTarget : Step;
        SeekTo(from + (int)MathF.Round(seconds / Time.FixedDeltaTime));
    }

    /// <summary>
    /// Goes to <paramref name="step"/> (kept to the run, short of the goal step): on from here when it
    /// lies ahead, from the level's start, loaded afresh, when it lies behind. Paused stays paused.
    /// </summary>
    public void SeekTo(int step)
    {
        if (Record == null || IsOver)
        {
            return;
        }

        step = ClampStep(step);
        if (step >= Step)
        {
            SeekTarget = step == Step ? -1 : step;
            Apply();
            return;
        }

        var resume = new ReplayResume(step, SpeedIndex, IsPaused, GamePlayhandler.Instance?.isOrbit ?? false);
        ReplayRequest.Pending = Record;
        ReplayRequest.Resume = resume;
        Runtime.Current!.ClearQueuedPhysicsSteps();
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    // The goal step itself ends the replay, so a seek stops one short of it.
    int ClampStep(int step) => Math.Clamp(step, 0, Math.Max(TotalSteps - 1, 0));

    public override void Update()
    {
        ReadKeys();
        if (IsSeeking)
        {
            var runtime = Runtime.Current!;
            var remaining = SeekTarget - Step;
            if (remaining <= 0 || IsOver)
            {
                SeekTarget = -1;
            }
            else if (runtime.QueuedPhysicsSteps == 0 && HasStarted)
            {
                runtime.QueuePhysicsSteps(remaining);
            }
        }

        Apply();
    }

    void ReadKeys()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.P))
        {
            TogglePause();
        }

        for (var i = 0; i < Speeds.Length; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i) || Input.GetKeyDown(KeyCode.Keypad1 + i))
            {
                SetSpeed(i);
            }
        }

        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus))
        {
            Slower();
        }

        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus))
        {
            Faster();
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            SeekBy(-JumpSeconds);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            SeekBy(JumpSeconds);
        }
    }

    // The level holds a fresh rig still for its first frame, and the replay's steps count from its
    // release. A seek waits for that at normal speed, as playing through does: steps run while the rig
    // is held would set it down differently.
    bool HasStarted => Step > 0;

    // The time scale the timeline's state asks for: held while paused or seeking, free once over.
    void Apply()
    {
        var scale = IsOver || (IsSeeking && !HasStarted) ? 1f : IsSeeking || IsPaused ? 0f : Speed;
        if (Time.TimeScale != scale)
        {
            Time.TimeScale = scale;
        }
    }

    public override void OnDestroy()
    {
        // The menu, or the next drive, runs at normal speed.
        Time.TimeScale = 1f;
        if (SeekTarget >= 0)
        {
            Runtime.Current?.ClearQueuedPhysicsSteps();
        }
    }
}
