/*
 * Draws a panel listing ad formats in rows and turns clicks on its buttons into calls on the ads
 * code. Draw asks Row for each row's figures, while OnPointerClick finds the button under the
 * pointer and hands it to Perform; both take button positions from ButtonRect, so the drawn and
 * clickable areas agree. Row and Perform send the app-open format to AppOpenAdManager and the
 * others to the AdmobAdsManager that the Manager property finds. Row numbers, the InspectedFormat
 * values and the static tables share one order, so a change to one must be carried into the
 * others.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Ads;

/// <summary>The buttons of an inspector row.</summary>
public enum InspectorAction
{
    /// <summary>
    /// The values 0 to 2 double as button columns from left to right: ButtonRect computes with
    /// them, ActionNames is indexed by them, and the loops that draw and hit-test buttons cast 0,
    /// 1, 2 back to this enum.
    /// </summary>
    Load,
    Show,
    Hide,
}

/// <summary>
/// A developer's panel over the game, toggled by F9: one row per ad format with its current tier,
/// loading status, ready and failed flags and the last line the ads code wrote about it, and buttons
/// that load, show and hide it, so the formats no screen uses can be seen working. Hiding a full-screen
/// format closes it when it is the one on screen. Main thread only; drawing allocates nothing.
/// </summary>
public sealed class AdsInspector : ScreenOverlay, IEngineSystem
{
    /// <summary>
    /// Layout sizes are in design units and are multiplied by a scale before use. Dividing the
    /// panel's real width by PanelWidth gives that scale back to ButtonRect and Draw.
    /// </summary>
    const float PanelWidth = 1000f;
    const float RowHeight = 84f;
    const float HeaderHeight = 110f;
    const float Margin = 16f;
    const float ButtonWidth = 78f;

    /// <summary>
    /// Indexed by row number. Fixed tables also spare Draw from building a string out of an enum
    /// value each frame.
    /// </summary>
    static readonly string[] FormatNames = ["Interstitial", "Rewarded video", "Rewarded interstitial", "Small banner", "Adaptive banner", "Smart banner", "Medium banner", "App-open"];
    static readonly string[] TierNames = ["High", "Medium", "Low"];
    /// <summary>
    /// Indexed by the numeric value of the status from WaterfallState, so a status added without an
    /// entry here would throw when its row is drawn.
    /// </summary>
    static readonly string[] StatusNames = ["NotLoaded", "Loading", "Loaded", "NoInventory"];
    static readonly string[] ActionNames = ["Load", "Show", "Hide"];

    // The manager's format behind each row but the app-open one, in row order.
    static readonly TieredFormat[] TieredFormats =
    [
        TieredFormat.Interstitial, TieredFormat.RewardedVideo, TieredFormat.RewardedInterstitial, TieredFormat.SmallBanner,
        TieredFormat.SmallAdaptiveBanner, TieredFormat.SmallSmartBanner, TieredFormat.MediumBanner,
    ];
    static readonly Color PanelFill = Color.FromHex("#0E141CEB");
    static readonly Color RowFill = Color.FromHex("#FFFFFF0D");
    static readonly Color Ink = Color.FromHex("#F4F6FAFF");
    static readonly Color Dim = Color.FromHex("#AAB4C3FF");
    static readonly Color Good = Color.FromHex("#6FCF97FF");
    static readonly Color Bad = Color.FromHex("#EB5757FF");
    static readonly Color ButtonFill = Color.FromHex("#2F80EDFF");

    /// <summary>
    /// The reward callbacks only write to the debug log, so a rewarded ad shown from this panel
    /// runs no game reward through them.
    /// </summary>
    static readonly MediationHandler.RewardUserDelegate RewardedVideoReward = static () => Debug.Log("ads inspector: the rewarded video granted its reward");
    static readonly MediationHandler.RewardUserDelegate RewardedInterstitialReward = static () => Debug.Log("ads inspector: the rewarded interstitial granted its reward");

    readonly SimulatedAdNetwork network;
    readonly AdLogBook log;
    AdmobAdsManager? manager;

    public AdsInspector(SimulatedAdNetwork network, AdLogBook log, bool visible)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Order = 2000;
        Visible = visible;
    }

    /// <summary>The key that shows and hides the panel.</summary>
    public const KeyCode ToggleKey = KeyCode.F9;

    /// <summary>The panel in window pixels from the top-left (below the top banner, at the right).</summary>
    public Rect PanelRect
    {
        get
        {
            // Worked out from the current screen size on each read, so the panel follows a resized
            // window. The width is capped to leave a margin on both sides: at scale 1 a 1920-pixel
            // window gives the full 1000, while an 800-pixel one gives 800 - 32 = 768.
            var s = AdLayout.UiScale(Screen.Width, Screen.Height);
            var width = MathF.Min(PanelWidth * s, Screen.Width - 2f * Margin * s);
            var top = 58f * AdLayout.PixelsPerDp(Screen.Width, Screen.Height);
            return new Rect(Screen.Width - width - Margin * s, top, width, (HeaderHeight + RowHeight * AdLogBook.FormatCount + Margin) * s);
        }
    }

    /// <summary>A row's button, window pixels from the top-left.</summary>
    public Rect ButtonRect(InspectedFormat format, InspectorAction action)
    {
        var p = PanelRect;
        // The scale comes from the actual width, so the columns shrink with a capped panel: a
        // width of 768 gives 0.768.
        var s = p.Width / PanelWidth;
        var row = p.Y + (HeaderHeight + RowHeight * (int)format) * s;
        // Counts back from the right edge in steps of 86 units: Load starts 258 units from it,
        // Show 172 and Hide 86, which leaves 8 units free after Hide.
        var x = p.XMax - (ButtonWidth + 8f) * (3 - (int)action) * s;
        return new Rect(x, row + 6f * s, ButtonWidth * s, 38f * s);
    }

    /// <summary>F9 shows or hides the panel (read after the frame's input, so a held key counts once).</summary>
    public void BeginDraw()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
        }
    }

    /// <summary>
    /// The whole panel counts as hit, including the space between buttons, where OnPointerClick
    /// finds no match and does nothing.
    /// </summary>
    public override bool HitTest(Vector2 point) => PanelRect.Contains(point);

    public override void OnPointerClick(Vector2 point)
    {
        // Buttons are 78 units wide in steps of 86 and 38 high in rows of 84, so they never
        // overlap and the first match is the only one.
        for (var f = 0; f < AdLogBook.FormatCount; f++)
        {
            for (var a = 0; a < 3; a++)
            {
                if (ButtonRect((InspectedFormat)f, (InspectorAction)a).Contains(point))
                {
                    Perform((InspectedFormat)f, (InspectorAction)a);
                    return;
                }
            }
        }
    }

    /// <summary>What a button does: the facade operation of that format, or closing it when it is on screen.</summary>
    public void Perform(InspectedFormat format, InspectorAction action)
    {
        // Handled before the manager lookup because app-open ads have their own singleton, so this
        // row works even in a run without an AdmobAdsManager.
        if (format == InspectedFormat.AppOpen)
        {
            var appOpen = AppOpenAdManager.Instance;
            switch (action)
            {
                case InspectorAction.Load: appOpen.LoadAd_H(); break;
                case InspectorAction.Show: appOpen.ShowAdIfAvailable(); break;
                default: CloseFullScreen(AdFormat.AppOpen); break;
            }

            return;
        }

        var m = Manager;
        if (m == null)
        {
            Debug.LogWarning("ads inspector: there is no ads manager in this run");
            return;
        }

        // In each format's group the discard arm stands for Hide, since Load and Show are matched
        // above it. The default arm hides the medium banner, so a new format needs its own arms,
        // or its buttons would end up there.
        switch (format, action)
        {
            case (InspectedFormat.Interstitial, InspectorAction.Load): m.LoadInterstitial(); break;
            case (InspectedFormat.Interstitial, InspectorAction.Show): m.ShowInterstitial(); break;
            // Full-screen formats are closed through the simulated network, whereas banners are
            // hidden through the manager.
            case (InspectedFormat.Interstitial, _): CloseFullScreen(AdFormat.Interstitial); break;
            case (InspectedFormat.RewardedVideo, InspectorAction.Load): m.LoadRewardedVideo(); break;
            case (InspectedFormat.RewardedVideo, InspectorAction.Show): m.ShowRewardedVideo(RewardedVideoReward); break;
            case (InspectedFormat.RewardedVideo, _): CloseFullScreen(AdFormat.Rewarded); break;
            case (InspectedFormat.RewardedInterstitial, InspectorAction.Load): m.LoadRewardedInterstitial(); break;
            case (InspectedFormat.RewardedInterstitial, InspectorAction.Show): m.ShowRewardedInterstitialAd(RewardedInterstitialReward); break;
            case (InspectedFormat.RewardedInterstitial, _): CloseFullScreen(AdFormat.RewardedInterstitial); break;
            case (InspectedFormat.SmallBanner, InspectorAction.Load): m.LoadSmallBanner(); break;
            case (InspectedFormat.SmallBanner, InspectorAction.Show): m.ShowSmallBanner(AdPosition.Top); break;
            case (InspectedFormat.SmallBanner, _): m.HideSmallBannerEvent(); break;
            case (InspectedFormat.AdaptiveBanner, InspectorAction.Load): m.LoadSmallAdaptiveBanner(); break;
            case (InspectedFormat.AdaptiveBanner, InspectorAction.Show): m.ShowSmallAdaptiveBanner(AdPosition.Top); break;
            case (InspectedFormat.AdaptiveBanner, _): m.HideSmallAdaptiveBannerEvent(); break;
            case (InspectedFormat.SmartBanner, InspectorAction.Load): m.LoadSmallSmartBanner(); break;
            case (InspectedFormat.SmartBanner, InspectorAction.Show): m.ShowSmallSmartBanner(AdPosition.Top); break;
            case (InspectedFormat.SmartBanner, _): m.HideSmallSmartBannerEvent(); break;
            case (InspectedFormat.MediumBanner, InspectorAction.Load): m.LoadMediumBanner(); break;
            case (InspectedFormat.MediumBanner, InspectorAction.Show): m.ShowMediumBanner(AdPosition.BottomLeft); break;
            default: m.HideMediumBannerEvent(); break;
        }
    }

    /// <summary>One row's figures: tier (null when none is set), status text, ready and failed (null: the format has no failed flag).</summary>
    public (EcpmTier? Tier, string Status, bool Ready, bool? Failed) Row(InspectedFormat format)
    {
        if (format == InspectedFormat.AppOpen)
        {
            var state = AppOpenAdManager.Instance.State;
            // The order of the tests matters: an ad on screen reads "showing" whatever its
            // freshness, and "expired ad" is reached only when an ad is held but no longer fresh.
            var status = state.IsShowing ? "showing" : state.IsFresh ? "fresh ad" : state.HoldsAd ? "expired ad" : "no ad";
            return (state.Tier, status, state.IsFresh, null);
        }

        var m = Manager;
        if (m == null)
        {
            return (null, "no manager", false, null);
        }

        // The table has no app-open entry; that format has already returned above, so the
        // remaining row numbers 0 to 6 index it directly.
        var tiered = m.WaterfallState(TieredFormats[(int)format]);
        return (tiered.Tier, StatusNames[(int)tiered.Status], tiered.Ready, tiered.Failed);
    }

    public override void Draw(GuiCommandList g)
    {
        var p = PanelRect;
        var s = p.Width / PanelWidth;
        g.FillRect(p, PanelFill, 16f * s);
        // Keeps long log lines inside the panel; the matching PopClip at the end must be reached
        // on every path.
        g.PushClip(p);
        var x = p.X + 20f * s;
        g.Text(new Rect(x, p.Y + 8f * s, p.Width - 40f * s, 44f * s), "Ads inspector (F9)", 32f * s, Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);
        var header = p.Y + 60f * s;
        Column(g, x, header, 260f, s, "Format", Dim);
        Column(g, x + 270f * s, header, 110f, s, "Tier", Dim);
        Column(g, x + 380f * s, header, 170f, s, "Status", Dim);
        Column(g, x + 550f * s, header, 90f, s, "Ready", Dim);
        Column(g, x + 640f * s, header, 90f, s, "Failed", Dim);
        for (var f = 0; f < AdLogBook.FormatCount; f++)
        {
            var format = (InspectedFormat)f;
            var top = p.Y + (HeaderHeight + RowHeight * f) * s;
            // Shades rows 0, 2, 4 and so on, to help the eye follow a line across.
            if (f % 2 == 0)
            {
                g.FillRect(new Rect(p.X + 8f * s, top, p.Width - 16f * s, RowHeight * s), RowFill, 8f * s);
            }

            var (tier, status, ready, failed) = Row(format);
            var line = top + 6f * s;
            Column(g, x, line, 260f, s, FormatNames[f], Ink, FontStyle.Bold);
            Column(g, x + 270f * s, line, 110f, s, tier is { } t ? TierNames[(int)t] : "-", Ink);
            Column(g, x + 380f * s, line, 170f, s, status, Ink);
            Column(g, x + 550f * s, line, 90f, s, ready ? "yes" : "no", ready ? Good : Dim);
            // Three states: a null flag shows "-", and since null == true is false, it stays dim;
            // only a real failure turns red.
            Column(g, x + 640f * s, line, 90f, s, failed is { } bad ? (bad ? "yes" : "no") : "-", failed == true ? Bad : Dim);
            for (var a = 0; a < 3; a++)
            {
                var b = ButtonRect(format, (InspectorAction)a);
                g.FillRect(b, ButtonFill, 8f * s);
                // The font size has a floor of HouseAds.MinTextPixels: at scale 0.5 the 22 units
                // would be 11 pixels, so 14 is used.
                g.Text(b, ActionNames[a], MathF.Max(HouseAds.MinTextPixels, 22f * s), Ink, TextAnchor.MiddleCenter, style: FontStyle.Bold);
            }

            var last = log.LastLine(format);
            // Null means there is no line to show for this format. The text starts 46 units down
            // the row, just under the buttons, which end at 44.
            if (last != null)
            {
                g.Text(new Rect(x, top + 46f * s, p.Width - 40f * s, 34f * s), last, MathF.Max(HouseAds.MinTextPixels, 20f * s), Dim, TextAnchor.MiddleLeft);
            }
        }

        g.PopClip();
    }

    /// <summary>
    /// The caller passes x and y already in pixels, but width in design units, which is scaled
    /// here.
    /// </summary>
    static void Column(GuiCommandList g, float x, float y, float width, float s, string text, Color color, FontStyle style = FontStyle.Normal) =>
        g.Text(new Rect(x, y, width * s, 38f * s), text, MathF.Max(HouseAds.MinTextPixels, 24f * s), color, TextAnchor.MiddleLeft, style: style);

    AdmobAdsManager? Manager
    {
        get
        {
            // The cached manager is checked on each access and searched for again once it is no
            // longer alive. While none is found every access searches, so a manager created later
            // is picked up without reopening the panel.
            if (!EngineObject.IsAlive(manager))
            {
                manager = EngineObject.FindObjectOfType<AdmobAdsManager>();
            }

            return manager;
        }
    }

    void CloseFullScreen(AdFormat format)
    {
        // Acts only when the ad on screen has the requested format, so Hide on the interstitial
        // row leaves a rewarded ad open.
        if (network.OnScreen is { } ad && ad.Format == format)
        {
            network.CloseFullScreen();
        }
    }
}
