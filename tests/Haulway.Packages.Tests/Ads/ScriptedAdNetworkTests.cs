/*
 * Checks the ad network in its scripted form, where load, show and start-up calls wait until the
 * test answers them. A test takes a waiting call from NextLoad or NextShow and passes it to an
 * answer such as Fill, Fail or Present. Ad events are raised on the network's own thread, and the
 * answer returns only after the handlers have run, so results can be read at once without waiting.
 */
using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Packages.Tests.Ads;

public sealed class ScriptedAdNetworkTests : IDisposable
{
    readonly SimulatedAdNetwork network = SimulatedAdNetwork.Scripted(new DeviceFacts());

    /// <summary>
    /// AdsSdk holds the network statically, so it has to be set before a test creates an ad and
    /// cleared again in Dispose.
    /// </summary>
    public ScriptedAdNetworkTests() => AdsSdk.UseNetwork(network);

    public void Dispose()
    {
        network.Dispose();
        AdsSdk.UseNetwork(null);
    }

    [Fact]
    public void Nothing_is_answered_until_the_test_answers_and_then_before_the_answer_returns()
    {
        var ad = new InterstitialAd("u");
        var answers = new List<(int Thread, string What)>();
        ad.Loaded += () => answers.Add((Environment.CurrentManagedThreadId, "loaded"));
        ad.FailedToLoad += e => answers.Add((Environment.CurrentManagedThreadId, "failed " + e.Code));
        ad.LoadAd(new AdRequest());
        ad.LoadAd(new AdRequest());
        // Passing time alone must not answer anything; both loads stay pending.
        network.AdvanceTime(100);
        Assert.Empty(answers);
        Assert.Equal(2, network.PendingLoads.Count);

        // An answered load leaves the pending list, so the NextLoad call after this one returns
        // the other load.
        network.Fail(network.NextLoad());
        network.Fill(network.NextLoad("u"));

        Assert.Equal([(network.ThreadId, "failed NoFill"), (network.ThreadId, "loaded")], answers);
        Assert.Empty(network.PendingLoads);
        // Requests is a record of what was asked and keeps both entries after they are answered.
        Assert.Equal(2, network.Requests.Count);
    }

    [Fact]
    public void Start_up_waits_for_the_test_and_hands_over_the_scripted_adapters()
    {
        IReadOnlyList<KeyValuePair<string, AdapterStatus>>? map = null;
        AdsSdk.Initialize(s => map = s.GetAdapterStatusMap());
        network.AdvanceTime(10);
        Assert.Null(map);

        network.CompleteInitialization();

        Assert.Equal([AdNetworkConfig.OwnAdapterClassName, AdNetworkConfig.MediatedAdapterClassName], map!.Select(e => e.Key));
        // The waiting start-up call has been used up, so a second completion has nothing to
        // answer.
        Assert.Throws<InvalidOperationException>(network.CompleteInitialization);
    }

    [Fact]
    public void A_show_call_is_presented_rewarded_and_dismissed_by_the_test()
    {
        var ad = new RewardedAd("r");
        var seen = new List<string>();
        ad.Opening += () => seen.Add("opening");
        ad.UserEarnedReward += r => seen.Add("reward");
        ad.Closed += () => seen.Add("closed");
        ad.LoadAd(new AdRequest());
        // The ad has to be loaded before Show, and the show then waits in its own queue for the
        // test.
        network.Fill(network.NextLoad());
        ad.Show();

        var show = network.NextShow();
        Assert.Same(ad, show.Ad);
        network.Present(show);
        Assert.Same(ad, network.OnScreen);
        network.EarnReward(show);
        network.Dismiss(show);

        Assert.Equal(["opening", "reward", "closed"], seen);
        Assert.Null(network.OnScreen);
        Assert.Empty(network.PendingShows);
        // A dismissed show is finished and cannot be answered again.
        Assert.Throws<InvalidOperationException>(() => network.Dismiss(show));
    }

    [Fact]
    public void Misused_answers_are_refused_with_a_message()
    {
        var ad = new InterstitialAd("u");
        var none = Assert.Throws<InvalidOperationException>(() => network.NextLoad());
        Assert.Equal("the ad network holds no load call; waiting: none", none.Message);

        ad.LoadAd(new AdRequest());
        // NextLoad only looks the call up: the load is still listed as waiting in the next
        // message.
        var load = network.NextLoad();
        var other = Assert.Throws<InvalidOperationException>(() => network.NextLoad("v"));
        Assert.Contains("no load call for 'v'; waiting: Load #1 Interstitial 'u'", other.Message);
        // A load is the wrong kind of call for Present. The refusal leaves it pending, so Fill
        // still works on it.
        Assert.Throws<ArgumentException>(() => network.Present(load));
        network.Fill(load);
        Assert.Throws<InvalidOperationException>(() => network.Fill(load));

        // A network built from a config answers by its rules, so it refuses to hand out calls to a
        // test.
        using var rules = new SimulatedAdNetwork(new AdNetworkConfig(), new DeviceFacts());
        Assert.Throws<InvalidOperationException>(() => rules.NextLoad());
    }

    [Fact]
    public void An_event_raised_on_the_network_thread_by_a_failing_handler_reaches_the_test()
    {
        var ad = new InterstitialAd("u");
        ad.Opening += () => throw new InvalidOperationException("handler broke");
        // The handler throws on the network thread, and Emit carries the failure back to the
        // calling thread, where the test can see it.
        var e = Assert.Throws<InvalidOperationException>(() => network.Emit(ad, AdEventKind.Opened));
        Assert.Contains("handler broke", e.Message);

        // A format without the event says so.
        Assert.Throws<InvalidOperationException>(() => network.Emit(ad, AdEventKind.Impression));
    }
}
