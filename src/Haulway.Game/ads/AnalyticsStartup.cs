using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Ads;

/// <summary>
/// Switches analytics on: before its first frame it asks the analytics client to check its
/// dependencies; when the answer is "available" collection is enabled and the analytics flags are set.
/// Any other answer leaves analytics off for the run. The answer arrives on a worker thread, in real
/// time; it is handed to the frame loop of the runtime that asked and applied there, on the main
/// thread, so the flags only ever change in a frame of that runtime (an answer that comes after the
/// runtime has ended is dropped with it).
/// </summary>
public sealed class AnalyticsStartup : Component
{
    /// <summary>The dependency status as last reported (main thread).</summary>
    public DependencyStatus dependencyStatus;

    public static bool firebaseInitialized { get => ThisRun.Value.firebaseInitialized; set => ThisRun.Value.firebaseInitialized = value; }
    public static bool FireBaseRemoteInitialized { get => ThisRun.Value.FireBaseRemoteInitialized; set => ThisRun.Value.FireBaseRemoteInitialized = value; }

    /// <summary>Never set.</summary>
    public static bool FetchDataComplete { get => ThisRun.Value.FetchDataComplete; set => ThisRun.Value.FetchDataComplete = value; }

    /// <summary>True once the dependency answer has been applied (main thread).</summary>
    internal bool answered;

    /// <summary>Completes once the answer has been handed to the frame loop; the next frame applies it (tests wait on it).</summary>
    internal Task Answering { get; private set; } = Task.CompletedTask;

    public override void Start()
    {
        var client = AnalyticsClient.Current;
        if (client == null)
        {
            Debug.LogWarning("analytics: no analytics client is set up; analytics stays off");
            return;
        }

        Answering = AwaitDependencyAnswer(client, Runtime.Current!);
    }

    async Task AwaitDependencyAnswer(AnalyticsClient client, Runtime runtime)
    {
        DependencyStatus status;
        try
        {
            status = await client.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"analytics: the dependency check failed: {e.Message}");
            status = DependencyStatus.UnavailableOther;
        }

        runtime.Jobs.Enqueue(() => OnDependencyAnswer(client, status));
    }

    // Main thread, in a frame of the runtime that asked.
    void OnDependencyAnswer(AnalyticsClient client, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            client.SetAnalyticsCollectionEnabled(true);
            Constants.firebaseInitialized = true;
            firebaseInitialized = true;
            FireBaseRemoteInitialized = true;
        }

        answered = true;
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public bool firebaseInitialized;
        public bool FireBaseRemoteInitialized;
        public bool FetchDataComplete;
    }
}
