/*
 * Drives a simulated ad network through the ad objects a game would use and checks what they
 * report back. Start builds a network from JSON and installs it as the process-wide network of
 * AdsSdk, which has to happen before an ad object is constructed. A test then loads or shows ads
 * and moves network time by hand with AdvanceTime. The callbacks run on the network's own thread
 * and write to one shared queue, which the test reads once AdvanceTime has returned. Dispose
 * uninstalls the network, so the next test starts with none.
 */
using System.Collections.Concurrent;
using Haulway.Engine;
using Haulway.Packages.Ads;
using Haulway.TestSupport;

namespace Haulway.Packages.Tests.Ads;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// Passed by reference into the networks built here. Tests that need other reachability or less
    /// memory change it before they call Start.
    /// </summary>
    readonly DeviceFacts device = new() { TotalMemoryMb = 4096 };
    /// <summary>
    /// A concurrent queue, because the callbacks enqueue on the network's thread while the test
    /// thread reads. The thread id is kept so that a test can check where a callback ran.
    /// </summary>
    readonly ConcurrentQueue<(int Thread, string Event)> events = new();
    /// <summary>
    /// Stays null in tests that call no Start, which is why Dispose checks for it.
    /// </summary>
    SimulatedAdNetwork? network;

    /// <summary>
    /// Throws instead of returning null, so a test that forgets Start fails with a readable
    /// message.
    /// </summary>
    SimulatedAdNetwork Network => network ?? throw new InvalidOperationException("no network yet");

    /// <summary>
    /// Call it once per test, before any ad is constructed: the field holds a single network, and
    /// that is the one Dispose releases.
    /// </summary>
    SimulatedAdNetwork Start(string json)
    {
        network = new SimulatedAdNetwork(AdNetworkConfig.Parse(json, "test.json"), device);
        AdsSdk.UseNetwork(network);
        return network;
    }

    /// <summary>
    /// Runs on whichever thread raised the event, so the id stored is that of the callback and not
    /// of the test.
    /// </summary>
    void Record(string e) => events.Enqueue((Environment.CurrentManagedThreadId, e));

    /// <summary>
    /// A fresh copy in arrival order at each read; a list taken earlier does not grow when more
    /// events come in.
    /// </summary>
    List<string> Events => events.Select(e => e.Event).ToList();

    /// <summary>
    /// Subscribes before the caller can load, so no event is missed. An error is recorded in its
    /// text form, which the tests compare whole, such as "failed: NoFill (code 3): no ad to show".
    /// </summary>
    InterstitialAd Interstitial(string unit)
    {
        var ad = new InterstitialAd(unit);
        ad.Loaded += () => Record("loaded");
        ad.FailedToLoad += e => Record("failed: " + e);
        ad.Opening += () => Record("opening");
        ad.Closed += () => Record("closed");
        ad.FailedToShow += e => Record("failed to show: " + e);
        ad.Paid += v => Record($"paid {v.ValueMicros} {v.CurrencyCode}");
        return ad;
    }

    /// <summary>
    /// xUnit creates one instance per test case and disposes it afterwards. Clearing the hook
    /// matters to Ad_objects_need_a_network, which expects to find no network whatever ran before
    /// it.
    /// </summary>
    public void Dispose()
    {
        network?.Dispose();
        AdsSdk.UseNetwork(null);
    }

    [Fact]
    public void An_answer_arrives_when_network_time_reaches_its_latency_on_the_network_thread()
    {
        Start("""{ "defaultUnit": { "latencyMs": 300 } }""");
        var ad = Interstitial("u");
        ad.LoadAd(new AdRequest());

        // 0.29 s is just short of the 300 ms latency; the 0.02 s added below brings network time
        // to 0.31 s, just past it.
        Network.AdvanceTime(0.29);
        Assert.Empty(events);
        Assert.False(ad.IsLoaded());

        Network.AdvanceTime(0.02);
        // Single also rules out a second answer to the same load.
        var (thread, e) = Assert.Single(events);
        Assert.Equal("loaded", e);
        Assert.Equal(Network.ThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(ad.IsLoaded());
        Assert.Equal([new NetworkRequest(1, AdFormat.Interstitial, "u")], Network.Requests);
    }

    [Theory]
    [InlineData("always", NetworkReachability.ReachableViaLocalAreaNetwork, "u", "loaded")]
    [InlineData("never", NetworkReachability.ReachableViaLocalAreaNetwork, "u", "failed: NoFill (code 3): no ad to show")]
    [InlineData("always", NetworkReachability.NotReachable, "u", "failed: NetworkError (code 2): the device is offline")]
    [InlineData("always", NetworkReachability.ReachableViaCarrierDataNetwork, "u", "loaded")]
    [InlineData("always", NetworkReachability.ReachableViaLocalAreaNetwork, "", "failed: InvalidRequest (code 1): the ad unit id is empty")]
    public void A_load_is_answered_by_the_unit_rule_and_the_reachability(string fill, NetworkReachability reachability, string unit, string expected)
    {
        // Set before the network exists, so the load sees it whether the value is read at start or
        // at each request.
        device.Reachability = reachability;
        // With two dollar signs only the doubled braces are filled in; single braces stay JSON.
        // Only unit "u" has a rule here.
        Start($$"""{ "units": { "u": { "fill": "{{fill}}", "latencyMs": 100 } } }""");
        Interstitial(unit).LoadAd(new AdRequest());

        Network.AdvanceTime(1);

        Assert.Equal([expected], Events);
    }

    [Fact]
    public void A_fill_probability_draws_from_the_seed_and_repeats_with_it()
    {
        // Plays one whole session on a network of its own, so that nothing but the seed can make
        // two results differ. It bypasses Start because three networks are needed in turn, each
        // disposed at the end of its run.
        List<bool> Run(int seed)
        {
            using var n = new SimulatedAdNetwork(AdNetworkConfig.Parse($$"""{ "seed": {{seed}}, "defaultUnit": { "fill": 0.5, "latencyMs": [10, 500] } }""", "t"), device);
            AdsSdk.UseNetwork(n);
            var outcomes = new ConcurrentQueue<(int, bool)>();
            for (var i = 0; i < 200; i++)
            {
                // A for loop has one variable for all its rounds. The callbacks run after the
                // loop, so without this copy they would all report 200.
                var index = i;
                var ad = new InterstitialAd("u");
                ad.Loaded += () => outcomes.Enqueue((index, true));
                ad.FailedToLoad += _ => outcomes.Enqueue((index, false));
                ad.LoadAd(new AdRequest());
            }

            // One second is past the longest latency of 500 ms, so all 200 loads have been
            // answered when the outcomes are read.
            n.AdvanceTime(1);
            // Latencies between 10 and 500 ms let later requests be answered first. Sorting by
            // request index leaves only the fill results to compare.
            return outcomes.OrderBy(o => o.Item1).Select(o => o.Item2).ToList();
        }

        var first = Run(42);
        Assert.Equal(200, first.Count);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
        // At a probability of 0.5 about 100 of 200 loads fill, with a standard deviation near 7.
        // The bounds lie more than five deviations away, and the fixed seed keeps the count the
        // same from run to run.
        Assert.InRange(first.Count(x => x), 60, 140);
    }

    [Fact]
    public void A_shown_interstitial_opens_pays_and_closes_by_itself_after_the_auto_close_time()
    {
        Start("""{ "fullScreen": { "autoCloseMs": 3000 }, "defaultUnit": { "latencyMs": 0, "valueMicros": 4200 } }""");
        var ad = Interstitial("u");
        ad.LoadAd(new AdRequest());
        // A step of zero moves no time but delivers what is already due, here the answer with 0 ms
        // latency. The same call after Show delivers the opening and the payment.
        Network.AdvanceTime(0);
        ad.Show();
        Network.AdvanceTime(0);

        Assert.Equal(["loaded", "opening", "paid 4200 USD"], Events);
        Assert.Same(ad, Network.OnScreen);
        // Showing uses the ad up: it has to be loaded again before another show.
        Assert.False(ad.IsLoaded());

        // 2.9 s leaves the ad up with still three events; the next 0.1 s reaches the 3000 ms limit
        // exactly, and that is enough to close it.
        Network.AdvanceTime(2.9);
        Assert.Equal(3, events.Count);
        Network.AdvanceTime(0.1);
        Assert.Equal("closed", Events[^1]);
        Assert.Null(Network.OnScreen);
    }

    [Fact]
    public void A_show_fails_when_not_loaded_when_another_ad_is_up_and_by_the_show_failure_rule()
    {
        // An autoCloseMs of 0 means the ad does not close by itself, so the first ad keeps the
        // screen until CloseFullScreen is called.
        Start("""{ "fullScreen": { "autoCloseMs": 0 }, "defaultUnit": { "latencyMs": 0 }, "units": { "broken": { "showFailure": "always" } } }""");
        var notLoaded = Interstitial("u");
        notLoaded.Show();
        Network.AdvanceTime(0);
        Assert.Equal(["failed to show: NotReady (code 4): the ad is not loaded"], Events);

        var first = Interstitial("u");
        var second = Interstitial("u");
        var broken = Interstitial("broken");
        first.LoadAd(new AdRequest());
        second.LoadAd(new AdRequest());
        broken.LoadAd(new AdRequest());
        Network.AdvanceTime(0);
        first.Show();
        second.Show();
        Network.AdvanceTime(0);
        // Searches the whole list, because the first ad's own events are recorded in the same
        // queue.
        Assert.Contains("failed to show: AlreadyShowing (code 5): another ad is on screen", Events);
        // A refused show does not use up the loaded ad.
        Assert.True(second.IsLoaded());

        // Frees the screen first; otherwise the broken ad would be refused because another ad is
        // up, and its own failure rule would not be reached.
        Network.CloseFullScreen();
        broken.Show();
        Network.AdvanceTime(0);
        Assert.Equal("failed to show: InternalError (code 0): the ad could not be shown", Events[^1]);
        Assert.Null(Network.OnScreen);
    }

    /// <summary>
    /// The reward is due after 3000 ms on screen: closing at 4.0 s earns it, closing at 2.0 s does
    /// not. Amount 1 and type "reward" are what the network gives when the configuration names
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(4.0, new[] { "opening", "reward 1 reward", "closed" })]
    [InlineData(2.0, new[] { "opening", "closed" })]
    public void A_rewarded_ad_rewards_only_when_it_stayed_up_long_enough(double closeAfter, string[] expected)
    {
        Start("""{ "fullScreen": { "autoCloseMs": 0, "rewardAfterMs": 3000 }, "defaultUnit": { "latencyMs": 0 } }""");
        var ad = new RewardedAd("r");
        ad.Opening += () => Record("opening");
        ad.UserEarnedReward += r => Record($"reward {r.Amount} {r.Type}");
        ad.Closed += () => Record("closed");
        ad.LoadAd(new AdRequest());
        Network.AdvanceTime(0);
        ad.Show();
        Network.AdvanceTime(closeAfter);
        Network.CloseFullScreen();
        // Runs on well past the 3 s mark after the close. In the 2.0 s case network time reaches 7
        // s, so a reward timer that outlived the ad would show up here.
        Network.AdvanceTime(5);

        Assert.Equal(expected, Events);
    }

    [Fact]
    public void One_shot_loads_hand_back_a_new_ad_or_the_failure()
    {
        Start("""{ "fullScreen": { "autoCloseMs": 1000, "rewardAfterMs": 500 }, "defaultUnit": { "latencyMs": 0 }, "units": { "none": { "fill": "never" } } }""");
        RewardedInterstitialAd? rewardedInterstitial = null;
        AppOpenAd? appOpen = null;
        AdError? failure = null;
        // A one-shot load hands its callback either an ad or an error. The ad arrives with the
        // next AdvanceTime, not during this call.
        RewardedInterstitialAd.Load("ri", new AdRequest(), (ad, _) => rewardedInterstitial = ad);
        AppOpenAd.Load("ao", AdOrientation.LandscapeLeft, new AdRequest(), (ad, _) => appOpen = ad);
        // Keeps the error only if no ad came with it; a load that filled would leave failure null
        // and fail the test below.
        AppOpenAd.Load("none", AdOrientation.Portrait, new AdRequest(), (ad, error) => failure = ad == null ? error : null);
        Network.AdvanceTime(0);

        Assert.True(rewardedInterstitial!.CanShowAd());
        Assert.Equal(AdOrientation.LandscapeLeft, appOpen!.Orientation);
        Assert.Equal(AdErrorCode.NoFill, failure!.Code);

        rewardedInterstitial.Presented += () => Record("presented");
        rewardedInterstitial.Paid += _ => Record("paid");
        rewardedInterstitial.Dismissed += () => Record("dismissed");
        rewardedInterstitial.Show(r => Record("reward"));
        // One step of 2 s covers the whole show, yet events still come in the order they fall due:
        // presented and paid at once, the reward at 500 ms, dismissed at 1000 ms.
        Network.AdvanceTime(2);
        Assert.Equal(["presented", "paid", "reward", "dismissed"], Events);
        Assert.False(rewardedInterstitial.CanShowAd());

        // The app open ad is checked against a list of its own, so the events of the previous ad
        // have to go first.
        events.Clear();
        appOpen.Presented += () => Record("presented");
        appOpen.ImpressionRecorded += () => Record("impression");
        appOpen.Paid += _ => Record("paid");
        appOpen.Dismissed += () => Record("dismissed");
        appOpen.Show();
        Network.AdvanceTime(2);
        Assert.Equal(["presented", "impression", "paid", "dismissed"], Events);
    }

    [Fact]
    public void Start_up_reports_the_adapters_in_order_and_a_memory_hungry_one_as_not_ready()
    {
        // 1024 MB is below the 2048 MB the second adapter asks for, while the other two state no
        // minimum.
        device.TotalMemoryMb = 1024;
        Start("""
            { "initLatencyMs": 250,
              "adapters": [ { "className": "com.a.MobileAds" },
                            { "className": "com.b.Mediated", "minMemoryMb": 2048 },
                            { "className": "com.c.Off", "state": "notReady", "description": "Disabled" } ] }
            """);
        InitializationStatus? status = null;
        var thread = 0;
        // Assigned on the network's thread and read by the test only after AdvanceTime has
        // returned.
        AdsSdk.Initialize(s => (status, thread) = (s, Environment.CurrentManagedThreadId));

        // 0.2 s is short of the 250 ms start-up time; the next step brings it to 0.3 s.
        Network.AdvanceTime(0.2);
        Assert.Null(status);
        Network.AdvanceTime(0.1);

        Assert.Equal(Network.ThreadId, thread);
        // The list is compared in order, so the adapters must come out as configured. An adapter
        // without a state is ready, one with a stated state keeps its own description, and the one
        // short of memory gets a text with both amounts.
        Assert.Equal(
            [
                ("com.a.MobileAds", AdapterState.Ready, "Ready"),
                ("com.b.Mediated", AdapterState.NotReady, "needs 2048 MB of memory, the device has 1024 MB"),
                ("com.c.Off", AdapterState.NotReady, "Disabled"),
            ],
            status!.GetAdapterStatusMap().Select(e => (e.Key, e.Value.InitializationState, e.Value.Description)));
    }

    [Fact]
    public void A_banner_loads_shows_hides_moves_and_opens_its_overlay_on_a_tap()
    {
        Start("""{ "defaultUnit": { "latencyMs": 0, "valueMicros": 800 } }""");
        var view = new BannerView("b", AdSize.MediumRectangle, AdPosition.BottomLeft);
        view.Loaded += () => Record("loaded");
        view.Opening += () => Record("opening");
        view.Paid += v => Record("paid " + v.ValueMicros);
        view.Closed += () => Record("closed");

        // A banner counts as visible from construction, before it has anything to show.
        Assert.True(view.IsVisible);
        Assert.False(view.IsLoaded);
        // A tap on a banner that is not loaded does nothing: no event follows.
        Network.TapBanner(view);
        Network.AdvanceTime(0);
        Assert.Empty(events);

        view.LoadAd(new AdRequest());
        // Hidden while the load is still under way. The answer must arrive all the same and must
        // not make the banner visible again.
        view.Hide();
        Network.AdvanceTime(0);
        Assert.True(view.IsLoaded);
        Assert.False(view.IsVisible);
        view.Show();
        view.SetPosition(AdPosition.Top);
        Assert.True(view.IsVisible);
        Assert.Equal(AdPosition.Top, view.Position);

        // The same tap now opens the overlay, because the banner is loaded and visible. The
        // overlay stays open until the test closes it.
        Network.TapBanner(view);
        Network.AdvanceTime(0);
        Assert.True(view.IsOverlayOpen);
        Network.CloseBannerOverlay(view);
        Network.AdvanceTime(0);
        Assert.Equal(["loaded", "opening", "paid 800", "closed"], Events);
        Assert.Same(view, Assert.Single(Network.BannerViews));

        // Takes effect at once, with no AdvanceTime needed before the view leaves the network's
        // list.
        view.Destroy();
        Assert.Empty(Network.BannerViews);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void Advancing_an_idle_network_each_frame_allocates_nothing_on_the_frame_thread()
    {
        Start("{}");
        // One step before measuring, so that one-time allocations of the first call are not
        // counted against the 600 that follow.
        Network.AdvanceTime(1f / 60f);
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                Network.AdvanceTime(1f / 60f);
            }
        }));
    }

    [Fact]
    public void A_destroyed_object_gets_no_answer()
    {
        Start("""{ "defaultUnit": { "latencyMs": 100 } }""");
        var ad = Interstitial("u");
        ad.LoadAd(new AdRequest());
        // Destroyed before the 100 ms latency has passed. The second that follows must bring
        // neither a load nor a failure.
        ad.Destroy();
        Network.AdvanceTime(1);
        Assert.Empty(events);
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData(1280, 720, 320, 50, 1280, 90, 1280, 50)]
    [InlineData(480, 320, 320, 50, 480, 75, 480, 32)]
    [InlineData(1920, 1080, 320, 50, 1920, 90, 1920, 90)]
    public void Banner_sizes_resolve_against_the_screen(int screenW, int screenH, int bannerW, int bannerH, int adaptiveW, int adaptiveH, int smartW, int smartH)
    {
        // Banner and medium rectangle ignore the screen. The adaptive heights fit 50/320 of the
        // width up to 90: a width of 480 gives 75, while 1280 would give 200 and gives 90. The
        // smart banner's height steps with the screen's: 32 at 320, 50 at 720, 90 at 1080.
        Assert.Equal((bannerW, bannerH), AdSize.Banner.Resolve(screenW, screenH));
        Assert.Equal((300, 250), AdSize.MediumRectangle.Resolve(screenW, screenH));
        Assert.Equal((adaptiveW, adaptiveH), AdSize.AnchoredAdaptive(AdSize.FullWidth).Resolve(screenW, screenH));
        Assert.Equal((smartW, smartH), AdSize.SmartBanner.Resolve(screenW, screenH));
    }

    [Fact]
    public void An_adaptive_size_needs_a_positive_width()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AdSize.AnchoredAdaptive(0));
        // A width given in units is kept and not stretched to the screen's 1000.
        Assert.Equal((320, 50), AdSize.AnchoredAdaptive(320).Resolve(1000, 1000));
    }

    [Fact]
    public void Ad_objects_need_a_network()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new InterstitialAd("u"));
        // The message has to name the call that is missing.
        Assert.Contains("AdsSdk.UseNetwork", e.Message);
    }

    [Fact]
    public void A_main_thread_job_runs_in_a_later_frame_and_is_dropped_with_no_engine()
    {
        var warnings = new List<string>();
        void Capture(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
            {
                // A log listener runs on the thread that logs, which need not be the test's.
                lock (warnings)
                {
                    warnings.Add(text);
                }
            }
        }

        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        try
        {
            var ranOn = 0;
            using (var host = new HeadlessHost())
            {
                // Queues the job from a foreign thread. After Join the job has been handed over,
                // so the 0 below proves that it did not run on the worker.
                var worker = new Thread(() => AdsMainThread.Run(() => ranOn = Environment.CurrentManagedThreadId));
                worker.Start();
                worker.Join();
                Assert.Equal(0, ranOn);
                // The frame runs on the test's thread, which is therefore the main thread the job
                // must land on.
                host.Step();
                Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
            }

            // The host is disposed by now. The job is neither run on the spot nor kept for a later
            // engine, and one warning is logged.
            AdsMainThread.Run(() => ranOn = -1);
            Assert.NotEqual(-1, ranOn);
            Assert.Equal(["ads: no engine is running; a main-thread job was dropped"], warnings);
        }
        finally
        {
            Debug.LineLogged -= Capture;
        }
    }
}
