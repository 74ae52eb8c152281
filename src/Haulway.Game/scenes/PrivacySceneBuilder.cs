using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;

namespace Haulway.Game.Scenes;

/// <summary>Scene 0, which creates the objects that live for the whole run (the saved-key registry, the ads manager, the analytics start-up).</summary>
public static class PrivacySceneBuilder
{
    /// <summary>The ad unit config the ads manager is filled from; the shipped file unless a test points elsewhere.</summary>
    public static string AdUnitConfigPath { get; set; } = AdUnitConfig.DefaultPath;

    public static void Build(Scene scene)
    {
        BuildRunObjects();
    }

    /// <summary>
    /// Creates the objects kept for the whole run, unless they exist already (scene 0 loaded a second
    /// time, or a run that started at a later scene and made them first).
    /// </summary>
    public static void BuildRunObjects()
    {
        if (EngineObject.FindObjectOfType<PlayerPrefKeys>() != null)
        {
            return;
        }

        var registry = new GameObject("PlayerPrefKeys");
        registry.AddComponent<PlayerPrefKeys>();

        var ads = new GameObject("AdmobAdsManager");
        var manager = ads.AddComponent<AdmobAdsManager>();
        FillAdsSettings(manager);
        // Starts the ads once the scene runs; the privacy screen will start them on accept instead.
        ads.AddComponent<AdsInitOnStart>().manager = manager;

        var analytics = new GameObject("AnalyticsStartup");
        analytics.AddComponent<AnalyticsStartup>();
        EngineObject.DontDestroyOnLoad(analytics);
    }

    static void FillAdsSettings(AdmobAdsManager manager)
    {
        AdUnitConfig config;
        try
        {
            config = AdUnitConfig.Load(AdUnitConfigPath);
        }
        catch (AdUnitConfigException e)
        {
            // The game still runs; every ad request then fails for want of an ad unit id.
            Debug.LogError($"{e.Message}; ads are off for this run");
            return;
        }

        manager.enableTestAds = config.EnableTestAds;
        manager.LogTest = config.LogTest;
        manager.AndroidAdmob_ID = config.Android;
        manager.IosAndroid_ID = config.Ios;
        manager.TestAdmob_ID = config.Test;
    }
}
