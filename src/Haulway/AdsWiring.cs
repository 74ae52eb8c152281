using Haulway.Engine;
using Haulway.Packages.Ads;
using Haulway.Packages.Analytics;

namespace Haulway;

/// <summary>Joins the simulated ad network and the analytics client to a running engine.</summary>
internal static class AdsWiring
{
    /// <summary>
    /// The network config shipped in the content folder (next to the executable). With no content at all,
    /// the path beside the executable, so the message names the file where it was looked for.
    /// </summary>
    public static string DefaultConfigPath => Haulway.Game.Content.ContentPaths.AdsFile("network.json");

    /// <summary>Reads the ad network config (<paramref name="path"/>, else the shipped one); null and a message naming the file and field when it is bad.</summary>
    public static AdNetworkConfig? LoadConfig(string? path, out string? error)
    {
        try
        {
            error = null;
            return AdNetworkConfig.Load(path ?? DefaultConfigPath);
        }
        catch (AdNetworkConfigException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Starts the network for <paramref name="runtime"/>'s device (reachability, memory), drives it from
    /// the frame loop and makes it the SDK's; sets the analytics client for the data folder. Disposing
    /// the result stops both, so nothing of theirs outlives the run.
    /// </summary>
    public static Attachment Attach(Runtime runtime, AdNetworkConfig config)
    {
        var network = new SimulatedAdNetwork(config, runtime.Device);
        AdsSdk.UseNetwork(network);
        runtime.AddSystem(new AdNetworkDriver(network));
        var analytics = new AnalyticsClient(runtime.Device.DataFolder, runtime.Clock);
        AnalyticsClient.Use(analytics);
        return new Attachment(network, analytics);
    }

    /// <summary>The network and analytics client joined to a run.</summary>
    public sealed class Attachment(SimulatedAdNetwork network, AnalyticsClient analytics) : IDisposable
    {
        /// <summary>The ad network the run's ads talk to (the window draws what it shows).</summary>
        public SimulatedAdNetwork Network => network;

        public void Dispose()
        {
            network.Dispose();
            analytics.Dispose();
            AnalyticsClient.Use(null);
        }
    }
}
