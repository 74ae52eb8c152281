namespace Haulway.Engine;

/// <summary>
/// The game's clock, advanced once per frame by the frame loop. "Scaled" values follow
/// <see cref="TimeScale"/>; "unscaled" ones follow real frame time. All values are in seconds.
/// Read and written on the main thread.
/// </summary>
public static class Time
{
    /// <summary>The length of one physics step, in seconds of scaled game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    static float timeScale = 1f;

    /// <summary>
    /// How fast game time runs against real time. 1 is normal; the game pauses with 0.001, which
    /// slows routines, delayed calls and physics a thousandfold without stopping them. Negative values
    /// are refused.
    /// </summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of 0 or more");
            }

            timeScale = value;
        }
    }

    /// <summary>Scaled duration of the current frame (capped at <see cref="MaximumDeltaTime"/> before scaling).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled delta time smoothed over recent frames (for display, such as a frame-time overlay).</summary>
    public static float SmoothDeltaTime { get; private set; }

    /// <summary>Unscaled delta time smoothed over recent frames.</summary>
    public static float SmoothUnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the run started.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real time since the run started.</summary>
    public static double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Scaled game time since the start, as a float (convenient for game code).</summary>
    public static float Now => (float)TimeSinceStart;

    /// <summary>Frames begun since the run started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>
    /// The longest real frame the game clock accepts, in seconds; a longer frame (a stall, a debugger
    /// stop) counts as this long, which also caps how many physics steps one frame catches up.
    /// </summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while the physics steps of a frame run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        SmoothDeltaTime = 0f;
        SmoothUnscaledDeltaTime = 0f;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FrameCount = 0;
        MaximumDeltaTime = 1f / 3f;
        InFixedStep = false;
    }

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/>.</summary>
    internal static void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0f) || float.IsInfinity(realSeconds))
        {
            realSeconds = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = Math.Min(realSeconds, MaximumDeltaTime) * timeScale;
        TimeSinceStart += DeltaTime;
        UnscaledTimeSinceStart += realSeconds;
        const float smoothing = 0.1f;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * smoothing;
        SmoothUnscaledDeltaTime = FrameCount == 1 ? realSeconds : SmoothUnscaledDeltaTime + (realSeconds - SmoothUnscaledDeltaTime) * smoothing;
    }
}
