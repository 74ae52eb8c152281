namespace Haulway.Engine;

/// <summary>
/// Runs the engine with no window on a clock the caller sets: each <see cref="Step(int)"/> is one
/// frame of <see cref="FrameSeconds"/> of real time, and nothing ever sleeps. Used by every test and
/// by <c>haulway --headless</c>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="jobs">
    /// The main-thread job queue (tests of its frame budget pass one timed by their own clock). When null, a
    /// queue with no frame budget: with no real time in a headless frame, every waiting job runs each frame,
    /// so a run gives the same result on a busy machine as on an idle one.
    /// </param>
    public HeadlessHost(DeviceFacts? device = null, SettingsStore? settings = null, WallClock? clock = null, MainThreadQueue? jobs = null)
    {
        Runtime = new Runtime(device, settings, clock, jobs ?? new MainThreadQueue { FrameBudget = Timeout.InfiniteTimeSpan });
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame; 1/60 unless set.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of real time (rounded up to whole frames).</summary>
    public void StepSeconds(double realSeconds) => Step((int)Math.Ceiling(realSeconds / FrameSeconds - 1e-9));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns how
    /// many ran; fails with <paramref name="what"/> in the message when it does not hold within
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string what = "the condition")
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            if (i < maxFrames)
            {
                Runtime.Frame(FrameSeconds);
            }
        }

        throw new TimeoutException($"{what} did not hold within {maxFrames} frames");
    }

    /// <summary>Loads a scene of the build list and runs the frame that activates it.</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
