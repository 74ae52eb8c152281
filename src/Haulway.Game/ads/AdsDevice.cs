using Haulway.Engine;

namespace Haulway.Game.Ads;

/// <summary>The device facts the ads code reads: memory and reachability.</summary>
internal static class AdsDevice
{
    public static DeviceFacts Facts =>
        Runtime.Current?.Device ?? throw new InvalidOperationException("no engine runtime is running: the ads code reads its device facts");

    /// <summary>Online means reachable over carrier data or over a local network.</summary>
    public static bool IsOnline()
    {
        var reachability = Facts.Reachability;
        return reachability == NetworkReachability.ReachableViaCarrierDataNetwork
            || reachability == NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
