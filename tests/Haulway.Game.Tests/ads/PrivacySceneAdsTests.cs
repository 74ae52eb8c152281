/*
 * Runs scene 0 in a headless host to check that it starts ads and analytics, and that it keeps
 * running when either is missing or the ad unit config is bad; further tests cover the config
 * parser and the shipped ids alone. The first test wires the ad network, analytics client and log
 * listener by hand. These are static hooks, so they must be set before the scene loads and undone
 * in the finally block. The accepted-notice setting must also be in place first, since the ads
 * start with the scene only then.
 */
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.Frontend;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Ads;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Tests.Ads;

public sealed class PrivacySceneAdsTests
{
    /// <summary>
    /// The config files are read from the content folder beside the test assembly, so they have to
    /// be copied there by the build.
    /// </summary>
    static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "content", "ads", file);

    [Fact]
    public void A_headless_run_of_scene_0_with_the_shipped_config_starts_the_ads_and_requests_the_start_up_formats()
    {
        var lines = new List<string>();
        // Lines can be logged from worker threads while the test reads the list, so writer and
        // readers take the same lock.
        void Capture(LogLevel level, string text)
        {
            lock (lines)
            {
                lines.Add(text);
            }
        }

        // A new folder for each run keeps stored state from an earlier run out of this one and can
        // be deleted whole at the end.
        var dataFolder = Path.Combine(Path.GetTempPath(), "haulway-scene0-" + Guid.NewGuid().ToString("N"));
        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        try
        {
            var device = new DeviceFacts { TotalMemoryMb = 4096, DataFolder = dataFolder };
            using var host = new HeadlessHost(device);
            using var network = new SimulatedAdNetwork(AdNetworkConfig.Load(Shipped("network.json")), device);
            // The network and the analytics client go in before the scene loads. With neither set,
            // the scene only warns and runs without them, as the next test shows.
            AdsSdk.UseNetwork(network);
            host.Runtime.AddSystem(new AdNetworkDriver(network));
            AnalyticsClient.Use(new AnalyticsClient(dataFolder, host.Runtime.Clock));
            GameBuildList.Register(host.Runtime.Scenes.BuildList);
            // A later start: the notice was accepted before, so the ads start with the scene.
            host.Runtime.Settings.SetInt(Privacy_Policy.AcceptedKey, 1);

            host.LoadScene(SceneNames.Privacy);
            // Waiting for the loaded line also makes sure an interstitial is there for the ready
            // check after the second scene load.
            host.StepUntil(() => { lock (lines) { return lines.Contains("QV >> Admob:iad:Loaded_H_Ecpm"); } }, 600, "the interstitial's answer");
            // The analytics answer comes from a worker thread in real time and is applied in the frame after.
            var startup = EngineObject.FindObjectOfType<AnalyticsStartup>();
            Assert.NotNull(startup);
            Assert.True(SpinWait.SpinUntil(() => startup!.Answering.IsCompleted, TimeSpan.FromMinutes(1)), "the analytics dependency check did not answer");
            host.Step();
            Assert.True(Constants.firebaseInitialized, "analytics did not switch on");

            var manager = EngineObject.FindObjectOfType<AdmobAdsManager>();
            Assert.NotNull(manager);
            // The manager sits in the runtime's kept scene rather than in scene 0, which is why it
            // is still found once the next scene has replaced this one.
            Assert.Same(host.Runtime.Scenes.Kept, manager!.GameObject.Scene);
            Assert.NotNull(EngineObject.FindObjectOfType<PlayerPrefKeys>());
            Assert.NotNull(EngineObject.FindObjectOfType<AnalyticsStartup>());
            Assert.Equal(1, network.InitializeCalls);
            List<string> ads;
            // Copies the matching lines under the lock, so the assertions work on a list that no
            // late log line can change.
            lock (lines)
            {
                ads = lines.Where(l => l.StartsWith("QV >> ", StringComparison.Ordinal)).ToList();
            }

            // Only the first ten lines are compared in order. The interstitial's answer may come
            // at any later place, so it is looked up with Contains.
            Assert.Equal(
                [
                    "QV >> System Memory is greater than 1024, Showing Ads",
                    "QV >> Admob:AttemptingInit",
                    "QV >> Adapter: com.haulway.ads.MobileAds is initialized.",
                    "QV >> Admob consent is sent",
                    "QV >> Admob:smallBanner:LoadRequest_H_Ecpm",
                    "QV >> Admob:iad:LoadRequest_H_Ecpm",
                    "QV >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                    "QV >> Admob:rad:LoadRequest_H_Ecpm",
                    "QV >> Adapter: com.haulway.ads.mediation.MilepostMediationAdapter is initialized.",
                    "QV >> Milepost consent is sent",
                ],
                ads.Take(10));
            Assert.Contains("QV >> Admob:iad:Loaded_H_Ecpm", ads);
            var ids = manager.AndroidAdmob_ID;
            // The first four requests must follow the order of the LoadRequest lines above: small
            // banner, interstitial, medium banner, rewarded, each with its High id.
            Assert.Equal(
                [ids.ADMOB_BANNER_AD_ID_HIGH__ECPM, ids.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, ids.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, ids.ADMOB_REWARDED_AD_ID_High_ECPM],
                network.Requests.Take(4).Select(r => r.AdUnitId));

            // The manager outlives the next scene load.
            host.LoadScene(SceneNames.Loading);
            Assert.Same(manager, EngineObject.FindObjectOfType<AdmobAdsManager>());
            Assert.True(manager.IsInterstitialAdReady());
        }
        finally
        {
            // The hooks are static and would otherwise reach into later tests. The host and
            // network are already disposed here, as they were declared inside the try. The folder
            // goes last, after the analytics client that was given it has been disposed.
            Debug.LineLogged -= Capture;
            AdsSdk.UseNetwork(null);
            AnalyticsClient.Current?.Dispose();
            AnalyticsClient.Use(null);
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Sets neither an ad network nor an analytics client, so both warnings depend on the static
    /// slots being empty, the state that the test above restores when it ends.
    /// </summary>
    [Fact]
    public void Scene_0_without_an_ad_network_or_an_analytics_client_warns_and_runs_on()
    {
        var logged = new List<(LogLevel Level, string Text)>();
        void Capture(LogLevel level, string text)
        {
            lock (logged)
            {
                logged.Add((level, text));
            }
        }

        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        try
        {
            using var game = new GameHost();
            game.Settings.SetInt(Privacy_Policy.AcceptedKey, 1);
            game.Host.LoadScene(SceneNames.Privacy);
            game.Host.Step(2);
        }
        finally
        {
            Debug.LineLogged -= Capture;
        }

        Assert.Contains((LogLevel.Warning, "ads: no ad network is set up; no ads this run"), logged);
        Assert.Contains((LogLevel.Warning, "analytics: no analytics client is set up; analytics stays off"), logged);
        Assert.DoesNotContain(logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_shipped_ad_unit_config_fills_three_distinct_records()
    {
        var config = AdUnitConfig.Load(Shipped("ad-units.json"));

        Assert.False(config.EnableTestAds);
        var fields = typeof(AdmobId).GetFields();
        // Pins the number of id fields, so a field added to the record fails here until the count
        // is updated.
        Assert.Equal(19, fields.Length);
        foreach (var record in new[] { config.Android, config.Ios, config.Test })
        {
            // The separator may be ~ or / because a record mixes the app id, which uses ~, with ad
            // unit ids, which use /. The app-open id checked below is a unit id and must have the
            // slash.
            Assert.All(fields, f => Assert.Matches(@"^ca-app-pub-\d{16}[~/]\d{10}$", (string)f.GetValue(record)!));
        }

        Assert.NotEqual(config.Android.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, config.Test.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        var androidIds = fields.Select(f => (string)f.GetValue(config.Android)!).ToList();
        // No two fields of the Android record may share an id; a copied unit id would make the
        // distinct count smaller than 19.
        Assert.Equal(androidIds.Count, androidIds.Distinct().Count());
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", config.AppOpenHigh);
    }

    /// <summary>
    /// Most inputs also lack whole records, yet the message names the wrong value or unknown field,
    /// so those checks come ahead of the missing-field check. The banner case has a single
    /// underscore before ECPM where the record's field has two, so it is refused as unknown.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "field '(top level)' must be an object")]
    [InlineData("{\"android\": {}, \"ios\": {}, \"test\": {}}", "field 'android.ADMOB_APP_ID' is missing")]
    [InlineData("{\"enableTestAds\": \"yes\"}", "field 'enableTestAds' must be true or false")]
    [InlineData("{\"android\": {\"ADMOB_APP_ID\": \"\"}}", "field 'android.ADMOB_APP_ID' must be a non-empty text")]
    [InlineData("{\"android\": {\"ADMOB_BANNER_AD_ID_HIGH_ECPM\": \"x\"}}", "field 'android.ADMOB_BANNER_AD_ID_HIGH_ECPM' is not a field of an id record")]
    [InlineData("{\"adverts\": 1}", "field 'adverts' is not a known field")]
    public void A_bad_ad_unit_config_names_the_file_and_the_field(string json, string expected)
    {
        // Parse uses the second argument only as a name for its messages; no such file needs to
        // exist.
        var e = Assert.Throws<AdUnitConfigException>(() => AdUnitConfig.Parse(json, "units.json"));
        Assert.StartsWith("ad unit config 'units.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Scene_0_with_a_bad_ad_unit_config_says_so_and_keeps_running_without_ads()
    {
        var bad = Path.Combine(Path.GetTempPath(), "haulway-bad-units-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(bad, "{ \"android\": 3 }");
        // The path is a static setting, so the old value is kept and put back in the finally
        // block. It has to be changed before the scene loads, because that is when the config is
        // read.
        var old = PrivacySceneBuilder.AdUnitConfigPath;
        PrivacySceneBuilder.AdUnitConfigPath = bad;
        try
        {
            using var bed = new AdsTestBed();
            GameBuildList.Register(bed.Host.Runtime.Scenes.BuildList);
            bed.Host.Runtime.Settings.SetInt(Privacy_Policy.AcceptedKey, 1);
            bed.Host.LoadScene(SceneNames.Privacy);
            // The bed's own StartUp is not used: the scene creates the manager, and the test only
            // completes the network's initialisation and steps the frames that follow.
            bed.Network.CompleteInitialization();
            bed.Host.Step(3);

            Assert.Contains(bed.AllLines, l => l.Level == LogLevel.Error && l.Text.Contains($"ad unit config '{bad}': field 'android' must be an object", StringComparison.Ordinal));
            // The manager still starts; its requests carry empty ad unit ids, which a real network refuses.
            Assert.Equal(["", "", "", ""], bed.RequestedUnits);
        }
        finally
        {
            PrivacySceneBuilder.AdUnitConfigPath = old;
            File.Delete(bad);
        }
    }
}
