using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.Frontend;

namespace Haulway.Game.Scenes;

/// <summary>
/// Scene 0, "Privacy": the privacy notice (with its accept and link buttons) and the loading panel
/// that follows it, plus the objects that live for the whole run (the saved-key registry, the ads
/// manager, the analytics start-up).
/// </summary>
public static class PrivacySceneBuilder
{
    /// <summary>The ad unit config the ads manager is filled from; the shipped file unless a test points elsewhere.</summary>
    public static string AdUnitConfigPath { get; set; } = AdUnitConfig.DefaultPath;

    public const string NoticeTitle = "YOUR PRIVACY";

    /// <summary>The notice the player reads before the first drive.</summary>
    public const string NoticeText =
        "Haulway keeps your progress, coins, vehicles and settings on this device only.\n\n" +
        "The game shows ads. To choose which ads to show and to count how they perform, the ad and " +
        "analytics services we use may receive your device's advertising identifier, its model and " +
        "system version, its language and rough location from its network address, and how you play " +
        "(levels started and finished, ads shown). We do not ask for your name, contacts or photos, " +
        "and nothing you enter in the game leaves the device.\n\n" +
        "Read the privacy policy and the terms of use through the links below. By clicking ACCEPT you " +
        "agree to them and the ads start.";

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Backdrop = Color.FromHex("#0F151DFF");
    static readonly Color CardColor = Color.FromHex("#1E2633F2");
    static readonly Color Secondary = Color.FromHex("#3A4656FF");

    public static void Build(Scene scene)
    {
        var ads = BuildRunObjects(startAdsAtStart: false);

        var canvas = UiFactory.CreateCanvas("PrivacyCanvas");
        var root = canvas.Transform;
        var back = UiFactory.CreateImage(root, "Backdrop", null, Backdrop);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();

        var controller = new GameObject("PrivacyPolicy");
        var privacy = controller.AddComponent<Privacy_Policy>();
        privacy.adsManager = ads;
        privacy.Privacy_Panel = BuildNotice(root, privacy);
        privacy.Loading_Panel = BuildWaitPanel(root);
    }

    static GameObject BuildNotice(Transform root, Privacy_Policy privacy)
    {
        var panel = UiFactory.CreateRect("Privacy_Panel", root);
        panel.Stretch();
        var card = UiFactory.CreatePanel(panel.Transform, "NoticeCard", CardColor);
        card.RectTransform.Place(Centre, Vector2.Zero, new Vector2(1400f, 900f));
        var t = card.Transform;
        var title = UiFactory.CreateLabel(t, "Title", NoticeTitle, 72f, TextAnchor.MiddleCenter, UiTheme.Accent);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1300f, 100f));
        var body = UiFactory.CreateLabel(t, "NoticeText", NoticeText, 34f, TextAnchor.UpperLeft, UiTheme.Text);
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1260f, 520f));
        body.BestFit = true;

        var policy = UiFactory.CreateButton(t, "PrivacyLinkButton", "PRIVACY POLICY", null, Secondary);
        policy.RectTransform.Place(new Vector2(0f, 0f), new Vector2(70f, 50f), new Vector2(380f, 96f));
        policy.OnClick.AddPersistentListener(privacy, nameof(Privacy_Policy.Url_Open), StoreLinks.PrivacyLink);
        var terms = UiFactory.CreateButton(t, "TermsLinkButton", "TERMS OF USE", null, Secondary);
        terms.RectTransform.Place(new Vector2(0f, 0f), new Vector2(480f, 50f), new Vector2(380f, 96f));
        terms.OnClick.AddPersistentListener(privacy, nameof(Privacy_Policy.Url_Open), StoreLinks.TermsLink);
        var accept = UiFactory.CreateButton(t, "AcceptButton", "ACCEPT", null, UiTheme.Accent);
        accept.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-70f, 50f), new Vector2(420f, 110f));
        accept.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color = UiTheme.Field;
        accept.OnClick.AddPersistentListener(privacy, nameof(Privacy_Policy.Accept));
        return panel.GameObject;
    }

    /// <summary>The panel shown for the ten seconds before the loading scene: a bar that fills in that time.</summary>
    static GameObject BuildWaitPanel(Transform root)
    {
        var panel = UiFactory.CreateRect("Loading_Panel", root);
        panel.Stretch();
        var t = panel.Transform;
        var title = UiFactory.CreateLabel(t, "Title", "HAULWAY", 124f, TextAnchor.MiddleCenter, UiTheme.Accent);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(Centre, new Vector2(0f, 160f), new Vector2(1200f, 160f));
        var caption = UiFactory.CreateLabel(t, "Caption", "Warming up the engine...", 40f, TextAnchor.MiddleCenter, UiTheme.TextDim);
        caption.RectTransform.Place(Centre, new Vector2(0f, 40f), new Vector2(1200f, 60f));
        var track = UiFactory.CreateImage(t, "BarTrack", null, UiTheme.Track);
        track.CornerRadius = 18f;
        track.RaycastTarget = false;
        track.RectTransform.Place(Centre, new Vector2(0f, -60f), new Vector2(900f, 36f));
        var bar = UiFactory.CreateImage(track.Transform, "Bar", null, UiTheme.Accent);
        bar.CornerRadius = 18f;
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        bar.RectTransform.Stretch(4f, 4f, 4f, 4f);
        bar.GameObject.AddComponent<Menus.FillImage>().Speed = 1f / Privacy_Policy.SceneDelay;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Creates the objects kept for the whole run, unless they exist already (scene 0 loaded a second
    /// time, or a run that started at a later scene and made them first), and returns the ads manager.
    /// With <paramref name="startAdsAtStart"/> the ads start once the scene runs, when the privacy
    /// notice was accepted in an earlier run; otherwise the privacy screen starts them.
    /// </summary>
    public static AdmobAdsManager? BuildRunObjects(bool startAdsAtStart)
    {
        if (EngineObject.FindObjectOfType<PlayerPrefKeys>() != null)
        {
            return EngineObject.FindObjectOfType<AdmobAdsManager>();
        }

        var registry = new GameObject("PlayerPrefKeys");
        registry.AddComponent<PlayerPrefKeys>();

        var ads = new GameObject("AdmobAdsManager");
        var manager = ads.AddComponent<AdmobAdsManager>();
        FillAdsSettings(manager);
        if (startAdsAtStart)
        {
            ads.AddComponent<AdsInitOnStart>().manager = manager;
        }

        var analytics = new GameObject("AnalyticsStartup");
        analytics.AddComponent<AnalyticsStartup>();
        EngineObject.DontDestroyOnLoad(analytics);
        return manager;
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
        AppOpenAdManager.AD_UNIT_ID = config.AppOpenHigh;
        AppOpenAdManager.AD_Unit_ID_M = config.AppOpenMedium;
        AppOpenAdManager.AD_Unit_ID_L = config.AppOpenLow;
    }
}
