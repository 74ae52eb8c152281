using System.Collections.Concurrent;
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class AdEventStormTests
{
    const int Threads = 16;
    const int Rounds = 150;

    // Bounded, so that the workers' own additions and removals stay cheap however long the storm lasts.
    const int MaxSubscriptions = 300;

    /// <summary>Counts SDK events whose handlers hand a job to the main thread, and the jobs that ran.</summary>
    sealed class JobLedger
    {
        readonly HashSet<long> ran = new();
        long handedIn;
        public int OffMainThread;
        public int RunTwice;

        public long HandedIn => Interlocked.Read(ref handedIn);

        public int Ran => ran.Count;

        // SDK thread: hand a numbered job to the frame loop.
        public void Handler()
        {
            var id = Interlocked.Increment(ref handedIn);
            AdsMainThread.Run(() =>
            {
                if (Runtime.Current is not { IsMainThread: true })
                {
                    Interlocked.Increment(ref OffMainThread);
                }

                if (!ran.Add(id))
                {
                    RunTwice++;
                }
            });
        }
    }

    [Fact]
    public void Events_of_every_format_from_16_threads_run_once_each_on_the_main_thread_and_lose_no_subscription()
    {
        using var bed = new AdsTestBed();
        var manager = bed.StartUp();
        var ledger = new JobLedger();
        var targets = new List<(AdObject Ad, AdEventKind[] Kinds)>();

        var banner = new BannerView("storm-banner", AdSize.Banner, AdPosition.Top);
        banner.Loaded += ledger.Handler;
        banner.FailedToLoad += _ => ledger.Handler();
        banner.Opening += ledger.Handler;
        banner.Closed += ledger.Handler;
        banner.Paid += _ => ledger.Handler();
        targets.Add((banner, [AdEventKind.Loaded, AdEventKind.FailedToLoad, AdEventKind.Opened, AdEventKind.Closed, AdEventKind.Paid]));

        var interstitial = new InterstitialAd("storm-interstitial");
        interstitial.Loaded += ledger.Handler;
        interstitial.FailedToLoad += _ => ledger.Handler();
        interstitial.Opening += ledger.Handler;
        interstitial.Closed += ledger.Handler;
        interstitial.FailedToShow += _ => ledger.Handler();
        interstitial.Paid += _ => ledger.Handler();
        targets.Add((interstitial, [AdEventKind.Loaded, AdEventKind.FailedToLoad, AdEventKind.Opened, AdEventKind.Closed, AdEventKind.FailedToShow, AdEventKind.Paid]));

        var rewarded = new RewardedAd("storm-rewarded");
        rewarded.Loaded += ledger.Handler;
        rewarded.FailedToLoad += _ => ledger.Handler();
        rewarded.Opening += ledger.Handler;
        rewarded.FailedToShow += _ => ledger.Handler();
        rewarded.UserEarnedReward += _ => ledger.Handler();
        rewarded.Closed += ledger.Handler;
        rewarded.Paid += _ => ledger.Handler();
        targets.Add((rewarded, [AdEventKind.Loaded, AdEventKind.FailedToLoad, AdEventKind.Opened, AdEventKind.FailedToShow, AdEventKind.Rewarded, AdEventKind.Closed, AdEventKind.Paid]));

        RewardedInterstitialAd? rewardedInterstitial = null;
        RewardedInterstitialAd.Load("storm-rint", new AdRequest(), (ad, _) => rewardedInterstitial = ad);
        bed.Network.Fill(bed.Network.NextLoad("storm-rint"));
        rewardedInterstitial!.FailedToPresent += _ => ledger.Handler();
        rewardedInterstitial.Presented += ledger.Handler;
        rewardedInterstitial.Dismissed += ledger.Handler;
        rewardedInterstitial.Paid += _ => ledger.Handler();
        rewardedInterstitial.Show(_ => ledger.Handler());
        targets.Add((rewardedInterstitial, [AdEventKind.FailedToShow, AdEventKind.Opened, AdEventKind.Closed, AdEventKind.Paid, AdEventKind.Rewarded]));

        AppOpenAd? appOpen = null;
        AppOpenAd.Load("storm-app-open", AdOrientation.LandscapeLeft, new AdRequest(), (ad, _) => appOpen = ad);
        bed.Network.Fill(bed.Network.NextLoad("storm-app-open"));
        appOpen!.Dismissed += ledger.Handler;
        appOpen.FailedToPresent += _ => ledger.Handler();
        appOpen.Presented += ledger.Handler;
        appOpen.ImpressionRecorded += ledger.Handler;
        appOpen.Paid += _ => ledger.Handler();
        targets.Add((appOpen, [AdEventKind.Closed, AdEventKind.FailedToShow, AdEventKind.Opened, AdEventKind.Impression, AdEventKind.Paid]));

        // The manager's own interstitial objects, with its handlers bound, take the same storm.
        var managerKinds = new[] { AdEventKind.Loaded, AdEventKind.FailedToLoad, AdEventKind.Opened, AdEventKind.Closed };
        foreach (var ad in new AdObject[] { manager.interstitial!, manager.interstitial2!, manager.interstitial3! })
        {
            targets.Add((ad, managerKinds));
        }

        var escaped = new ConcurrentQueue<Exception>();
        // The workers keep the storm going until the main thread has made all its subscriptions, so the
        // subscriptions always race the workers' own, however the threads happen to be scheduled.
        var mainDone = 0;
        var framesStepped = 0;
        var roundsRun = 0;
        var start = new Barrier(Threads + 1);
        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            var index = t;
            workers[t] = new Thread(() =>
            {
                // Each worker also adds and removes a callback of its own on the event the main thread subscribes to.
                AdmobAdsManager.SmallBannerMediumEcpm own = () => { };
                start.SignalAndWait();
                try
                {
                    for (var round = 0; round < Rounds || Volatile.Read(ref mainDone) == 0; round++)
                    {
                        // Past its own rounds a worker keeps pace with the main thread, one round per frame
                        // stepped: on a busy machine the main thread may get little time, and the jobs waiting
                        // for it must not outgrow it (they once filled the memory of a starved run).
                        var pace = default(SpinWait);
                        while (round >= Rounds && round - Rounds >= Volatile.Read(ref framesStepped) && Volatile.Read(ref mainDone) == 0)
                        {
                            pace.SpinOnce();
                        }

                        Interlocked.Increment(ref roundsRun);
                        foreach (var (ad, kinds) in targets)
                        {
                            var kind = kinds[(round + index) % kinds.Length];
                            bed.Network.EmitOnCurrentThread(ad, kind, new AdError(AdErrorCode.NoFill, "storm"));
                        }

                        AdmobAdsManager.SmallBannerMediumECPM += own;
                        AdmobAdsManager.SmallBannerMediumECPM -= own;
                    }
                }
                catch (Exception e)
                {
                    escaped.Enqueue(e);
                }
            })
            { IsBackground = true, Name = "storm " + t };
            workers[t].Start();
        }

        // The start-up's small banner request added its own entry before the storm.
        var before = AdmobAdsManager.smallBannerMediumECPMList?.GetInvocationList().Length ?? 0;
        start.SignalAndWait();
        var subscribed = 0;
        while (workers.Any(w => w.IsAlive))
        {
            bed.Host.Step();
            Interlocked.Increment(ref framesStepped);
            if (subscribed < MaxSubscriptions)
            {
                AdmobAdsManager.SmallBannerMediumECPM += manager.LoadSmallBanner;
                subscribed++;
            }
            else
            {
                Volatile.Write(ref mainDone, 1);
            }
        }

        foreach (var w in workers)
        {
            w.Join();
        }

        bed.Host.StepUntil(() => ledger.Ran == ledger.HandedIn, 1000, "every handed-in job running");
        bed.Host.Step(2);

        Assert.Empty(escaped);
        // One counted handler per event of the five SDK objects, one event per object and round.
        Assert.True(roundsRun >= Threads * Rounds);
        Assert.Equal(roundsRun * 5L, ledger.HandedIn);
        Assert.Equal(ledger.HandedIn, ledger.Ran);
        Assert.Equal(0, ledger.OffMainThread);
        Assert.Equal(0, ledger.RunTwice);
        Assert.DoesNotContain(bed.AllLines, l => l.Level == LogLevel.Error);

        var entries = AdmobAdsManager.smallBannerMediumECPMList!.GetInvocationList();
        Assert.Equal(MaxSubscriptions, subscribed);
        Assert.Equal(before + subscribed, entries.Length);
        Assert.All(entries, d => Assert.Same(manager, d.Target));
    }

    [Fact]
    public void Emitting_an_ad_event_on_the_main_thread_is_refused()
    {
        using var bed = new AdsTestBed();
        var ad = new InterstitialAd("x");
        Assert.Throws<InvalidOperationException>(() => bed.Network.EmitOnCurrentThread(ad, AdEventKind.Loaded));
    }
}
