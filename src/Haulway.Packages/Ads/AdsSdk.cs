using Haulway.Engine;

namespace Haulway.Packages.Ads;

/// <summary>
/// The entry point of the ads SDK: which ad network answers, and start-up. Ad objects created after
/// <see cref="UseNetwork"/> talk to that network. Safe to read from any thread.
/// </summary>
public static class AdsSdk
{
    static SimulatedAdNetwork? network;

    /// <summary>The network in use; fails with a message when none was set.</summary>
    public static SimulatedAdNetwork Network =>
        Volatile.Read(ref network) ?? throw new InvalidOperationException("the ads SDK has no ad network: call AdsSdk.UseNetwork first");

    /// <summary>True once a network was set.</summary>
    public static bool HasNetwork => Volatile.Read(ref network) != null;

    /// <summary>Sets the network that answers every later request (null to clear, as tests do).</summary>
    public static void UseNetwork(SimulatedAdNetwork? value) => Volatile.Write(ref network, value);

    /// <summary>Clears the network in use if it is <paramref name="old"/> (a disposed network stops answering).</summary>
    internal static void ForgetNetwork(SimulatedAdNetwork old) => Interlocked.CompareExchange(ref network, null, old);

    /// <summary>
    /// Starts the SDK. <paramref name="onComplete"/> receives the adapter status map once the network
    /// answers, on the network's thread.
    /// </summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Network.Initialize(onComplete);
    }
}

/// <summary>
/// The SDK's main-thread executor: a job handed in from any thread runs on the engine's main thread
/// during a later frame, in the order handed in. It is the engine's main-thread job queue.
/// </summary>
public static class AdsMainThread
{
    /// <summary>Hands <paramref name="job"/> to the frame loop. With no engine running, the job is dropped with a warning.</summary>
    public static void Run(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            Debug.LogWarning("ads: no engine is running; a main-thread job was dropped");
            return;
        }

        runtime.Jobs.Enqueue(job);
    }
}
