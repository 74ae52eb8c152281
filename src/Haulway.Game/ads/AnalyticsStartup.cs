using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Ads;

/// <summary>
/// Switches analytics on: before its first frame it asks the analytics client to check its
/// dependencies; when the answer is "available" (it may arrive on a worker thread) collection is
/// enabled and the analytics flags are set. Any other answer leaves analytics off for the run.
/// </summary>
public sealed class AnalyticsStartup : Component
{
    /// <summary>The dependency status as last reported (written by the answering thread).</summary>
    public DependencyStatus dependencyStatus;

    public static bool firebaseInitialized { get => ThisRun.Value.firebaseInitialized; set => ThisRun.Value.firebaseInitialized = value; }
    public static bool FireBaseRemoteInitialized { get => ThisRun.Value.FireBaseRemoteInitialized; set => ThisRun.Value.FireBaseRemoteInitialized = value; }

    /// <summary>Never set.</summary>
    public static bool FetchDataComplete { get => ThisRun.Value.FetchDataComplete; set => ThisRun.Value.FetchDataComplete = value; }

    /// <summary>True once the dependency answer has been handled (tests wait on it).</summary>
    internal volatile bool answered;

    public override void Start()
    {
        var client = AnalyticsClient.Current;
        if (client == null)
        {
            Debug.LogWarning("analytics: no analytics client is set up; analytics stays off");
            return;
        }

        _ = AwaitDependencyAnswer(client);
    }

    async Task AwaitDependencyAnswer(AnalyticsClient client)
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

        OnDependencyAnswer(client, status);
    }

    // Worker thread: only flags are written here.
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
