/*
 * Checks the ads manager from its creation to its first requests: the memory gate, the choice of
 * ad ids, the ads-enabled gate and the network's answer to initialization. CreateManager settles
 * whether there are ads, Init starts the network, CompleteInitialization delivers the list of
 * adapters, and a following Host.Step does the work for them in list order. A ready adapter gets
 * its consent sent, and the own adapter then also creates the ad objects and starts the loads.
 * Tests vary memory, reachability and adapters through the bed and compare the log in exact order.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Game.Tests.Ads;

public sealed class MediationFrameTests
{
    const string OwnAdapter = AdNetworkConfig.OwnAdapterClassName;
    const string MediatedAdapter = AdNetworkConfig.MediatedAdapterClassName;

    /// <summary>
    /// The limit belongs to the refusing side: 1024 MB gives NoAd and 1025 MB gives Ad. A refused
    /// device is also put on quality level 0, while the other keeps the default level.
    /// </summary>
    [Theory]
    [InlineData(512, AdmobAdsManager.AdType.NoAd, "QV >> System Memory is less than or equal to 1024, Not Showing Ads", 0)]
    [InlineData(1024, AdmobAdsManager.AdType.NoAd, "QV >> System Memory is less than or equal to 1024, Not Showing Ads", 0)]
    [InlineData(1025, AdmobAdsManager.AdType.Ad, "QV >> System Memory is greater than 1024, Showing Ads", QualitySettings.DefaultLevel)]
    public void The_memory_gate_decides_at_creation(int memoryMb, AdmobAdsManager.AdType expected, string line, int quality)
    {
        using var bed = new AdsTestBed(memoryMb);
        var manager = bed.CreateManager();

        Assert.Equal(expected, manager.AdTypes);
        Assert.Equal([line], bed.Lines);
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        // The manager lives in the kept scene, so loading another scene does not remove it.
        Assert.Same(bed.Host.Runtime.Scenes.Kept, manager.GameObject.Scene);
        // Creation alone neither requests an ad nor starts the network; that waits for Init.
        Assert.Empty(bed.Network.Requests);
        Assert.Equal(0, bed.Network.InitializeCalls);
    }

    [Theory]
    [InlineData(true, "test-")]
    [InlineData(false, "")]
    public void The_test_ads_switch_chooses_the_id_record(bool enableTestAds, string prefix)
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager(enableTestAds);

        // Compared by reference: ADMOB_ID is the chosen record itself, not a record with equal
        // values.
        Assert.Same(enableTestAds ? manager.TestAdmob_ID : manager.AndroidAdmob_ID, manager.ADMOB_ID);
        Assert.NotSame(manager.IosAndroid_ID, manager.ADMOB_ID);

        manager.Init();
        bed.Network.CompleteInitialization();
        bed.Host.Step();
        // The prefix shows that the ids of all four requests come from the chosen record.
        Assert.Equal([prefix + "banner-high", prefix + AdsTestBed.IntHigh, prefix + "mrec-high", prefix + "rewarded-high"], bed.RequestedUnits);
    }

    /// <summary>
    /// Both conditions must hold: at least 1600 MB, and RemoveAds equal to 0. The value 2 blocks
    /// ads just as 1 does. This gate is stricter than the one at creation: a device with 1599 MB is
    /// created with ads allowed but is refused here.
    /// </summary>
    [Theory]
    [InlineData(1599, 0, false)]
    [InlineData(1600, 0, true)]
    [InlineData(1600, 1, false)]
    [InlineData(8192, 1, false)]
    [InlineData(8192, 2, false)]
    public void The_ad_free_gate_needs_1600_MB_and_no_RemoveAds(int memoryMb, int removeAds, bool expected)
    {
        using var bed = new AdsTestBed(memoryMb);
        // For 0 the setting is left unwritten, so these cases also show that a missing RemoveAds
        // reads as 0.
        if (removeAds != 0)
        {
            PreferenceManager.SetIsAdsEnabled(removeAds);
        }

        Assert.Equal(expected, PreferenceManager.GetAdsStatus());
        Assert.Equal(removeAds, SettingsStore.Current.GetInt("RemoveAds"));
    }

    [Fact]
    public void Online_start_up_sends_consent_creates_the_objects_and_requests_the_four_start_up_formats_in_order()
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager();
        bed.ClearLines();
        manager.Init();
        Assert.Equal(1, bed.Network.InitializeCalls);

        // The answer arrives on the network's thread; its work waits for the frame loop.
        bed.Network.CompleteInitialization();
        Assert.Empty(bed.Lines);
        Assert.False(manager.isAdmobInitialized);
        bed.Host.Step();

        // One adapter is finished before the next begins, so the four load requests stand between
        // the consent lines of the two adapters.
        Assert.Equal(
            [
                "QV >> Admob:AttemptingInit",
                $"QV >> Adapter: {OwnAdapter} is initialized.",
                "QV >> Admob consent is sent",
                "QV >> Admob:smallBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:iad:LoadRequest_H_Ecpm",
                "QV >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
                $"QV >> Adapter: {MediatedAdapter} is initialized.",
                "QV >> Milepost consent is sent",
            ],
            bed.Lines);
        Assert.True(manager.isAdmobInitialized);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.rAdStatus);
        Assert.Equal(
            new[] { AdsTestBed.IntHigh, AdsTestBed.IntMedium, AdsTestBed.IntLow },
            new[] { manager.interstitial!.AdUnitId, manager.interstitial2!.AdUnitId, manager.interstitial3!.AdUnitId });
        Assert.Equal(
            new[] { "rewarded-high", "rewarded-medium", "rewarded-low" },
            new[] { manager.rewardBasedVideoHighEcpm!.AdUnitId, manager.rewardBasedVideoMediumEcpm!.AdUnitId, manager.rewardBasedVideoLowEcpm!.AdUnitId });
        // Start-up creates three interstitial and three rewarded objects, one for each tier, but
        // neither the video ad nor the rewarded interstitial.
        Assert.Null(manager.videoAd);
        Assert.Null(manager.rewardedInterstitialAdHighECPM);
        Assert.Equal(["banner-high", AdsTestBed.IntHigh, "mrec-high", "rewarded-high"], bed.RequestedUnits);
        // The banners load hidden, at their creation positions.
        Assert.False(manager.SmallBanner_High_ECPM!.IsVisible);
        Assert.Equal((AdSize.Banner, AdPosition.Top), (manager.SmallBanner_High_ECPM.Size, manager.SmallBanner_High_ECPM.Position));
        Assert.False(manager.MediumBannerHighEcpm!.IsVisible);
        Assert.Equal((AdSize.MediumRectangle, AdPosition.BottomLeft), (manager.MediumBannerHighEcpm.Size, manager.MediumBannerHighEcpm.Position));
    }

    [Fact]
    public void Offline_start_up_requests_nothing_for_the_whole_run()
    {
        using var bed = new AdsTestBed(reachability: NetworkReachability.NotReachable);
        // StartUp includes creation and the log is not cleared, so the memory line comes first.
        var manager = bed.StartUp();

        Assert.Equal(["QV >> System Memory is greater than 1024, Showing Ads", "QV >> Admob:AttemptingInit"], bed.Lines);
        Assert.False(manager.isAdmobInitialized);

        // Back online later: the loads still stop at their first gate.
        bed.Device.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        manager.LoadInterstitial();
        manager.ShowInterstitial();
        // The long run of steps would expose a delayed retry; regaining the connection does not
        // start initialization again.
        bed.Host.Step(120);

        Assert.Empty(bed.Network.Requests);
        Assert.Empty(bed.Network.Shows);
        Assert.Null(manager.interstitial);
        // Still the two start-up lines: the refused load and show log nothing.
        Assert.Equal(2, bed.Lines.Count);
    }

    [Fact]
    public void A_not_ready_adapter_is_logged_and_the_others_go_on()
    {
        // The own adapter comes last, so its requests prove that the loop carries on past the
        // other two. The entry with state 2 produces no line at all. The not-ready line prints the
        // description before the name, while the ready line prints only the name.
        using var bed = new AdsTestBed(adapters:
        [
            new AdapterConfig(MediatedAdapter, AdapterState.NotReady, "Timeout", 0),
            new AdapterConfig("com.example.Unknown", (AdapterState)2, "Odd", 0),
            new AdapterConfig(OwnAdapter, AdapterState.Ready, "Ready", 0),
        ]);
        var manager = bed.CreateManager();
        bed.ClearLines();
        manager.Init();
        bed.Network.CompleteInitialization();
        bed.Host.Step();

        Assert.Equal(
            [
                "QV >> Admob:AttemptingInit",
                $"QV >> Adapter: Timeout not ready.Name={MediatedAdapter}",
                $"QV >> Adapter: {OwnAdapter} is initialized.",
                "QV >> Admob consent is sent",
                "QV >> Admob:smallBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:iad:LoadRequest_H_Ecpm",
                "QV >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
            ],
            bed.Lines);
        Assert.True(manager.isAdmobInitialized);
    }

    [Fact]
    public void Offline_a_not_ready_adapter_is_still_logged()
    {
        // With a ready adapter, an offline start-up logs nothing about it. The not-ready line here
        // shows that the connection is checked only for ready adapters.
        using var bed = new AdsTestBed(reachability: NetworkReachability.NotReachable,
            adapters: [new AdapterConfig(OwnAdapter, AdapterState.NotReady, "No network", 0)]);
        var manager = bed.CreateManager();
        bed.ClearLines();
        manager.Init();
        bed.Network.CompleteInitialization();
        bed.Host.Step();

        Assert.Equal(["QV >> Admob:AttemptingInit", $"QV >> Adapter: No network not ready.Name={OwnAdapter}"], bed.Lines);
    }

    [Fact]
    public void Two_MobileAds_entries_create_the_objects_twice_and_the_second_loads_stop_at_their_gates()
    {
        // This class name differs from the own adapter's, yet it gets the same consent, objects
        // and loads, so the match is not on the full name.
        const string second = "com.haulway.ads.MobileAdsLegacy";
        using var bed = new AdsTestBed(adapters:
        [
            new AdapterConfig(OwnAdapter, AdapterState.Ready, "Ready", 0),
            new AdapterConfig(second, AdapterState.Ready, "Ready", 0),
        ]);
        var manager = bed.CreateManager();
        bed.ClearLines();
        manager.Init();
        bed.Network.CompleteInitialization();
        bed.Host.Step();

        Assert.Equal(
            [
                "QV >> Admob:AttemptingInit",
                $"QV >> Adapter: {OwnAdapter} is initialized.",
                "QV >> Admob consent is sent",
                "QV >> Admob:smallBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:iad:LoadRequest_H_Ecpm",
                "QV >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:rad:LoadRequest_H_Ecpm",
                $"QV >> Adapter: {second} is initialized.",
                "QV >> Admob consent is sent",
                // Banner loads leave the loading state alone, so the banners ask again; the others are Loading.
                "QV >> Admob:smallBanner:LoadRequest_H_Ecpm",
                "QV >> Admob:mediumBanner:LoadRequest_H_Ecpm",
            ],
            bed.Lines);
        // The second rewarded load finds the status at Loading and stops, which leaves one pending
        // request.
        Assert.Single(bed.Network.PendingLoads, l => l.Format == AdFormat.Rewarded);

        // One interstitial request: it went out on the first High object, which the second creation replaced.
        var request = Assert.Single(bed.Network.PendingLoads, l => l.Format == AdFormat.Interstitial);
        Assert.Equal(AdsTestBed.IntHigh, request.AdUnitId);
        Assert.NotSame(request.Ad, manager.interstitial);
        // The status is shared and not tied to an object, so it reads Loading although the current
        // High object has no request of its own.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
    }
}
