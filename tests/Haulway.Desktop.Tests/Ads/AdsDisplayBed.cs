using System.Numerics;
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;

namespace Haulway.Desktop.Tests.Ads;

/// <summary>
/// A headless engine with scripted input, a scripted ad network, a started ads manager and the ad
/// display over it, capturing the ads code's debug lines. Disposing it puts every class-wide value back.
/// </summary>
internal sealed class AdsDisplayBed : IDisposable
{
    static readonly HouseAds Creatives = new(
    [
        new HouseAd(HouseAdTheme.NightMode, "Haul by night", "Headlights on", "Drive at night"),
        new HouseAd(HouseAdTheme.Levels, "New routes", "Open the next level", "Pick a level"),
        new HouseAd(HouseAdTheme.Vehicle, "Meet the Larch", "Cab-over light truck", "Open the garage"),
    ]);

    readonly object gate = new();
    readonly List<string> lines = new();

    public AdsDisplayBed(bool inspectorOpen = false)
    {
        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        Device = new DeviceFacts { TotalMemoryMb = 4096, Reachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        Host = new HeadlessHost(Device);
        Network = SimulatedAdNetwork.Scripted(Device);
        AdsSdk.UseNetwork(Network);
        Input = ScriptedInput.Install();
        using (Host.Runtime.BeginConstruction())
        {
            Manager = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
            Manager.AndroidAdmob_ID = Ids();
        }

        Manager.Init();
        Network.CompleteInitialization();
        Host.Step();
        Display = AdsDisplay.Install(Host.Runtime, Network, Creatives, inspectorOpen);
        ClearLines();
    }

    public DeviceFacts Device { get; }

    public HeadlessHost Host { get; }

    public SimulatedAdNetwork Network { get; }

    public ScriptedInput Input { get; }

    public AdmobAdsManager Manager { get; }

    public AdsDisplay Display { get; }

    /// <summary>The "QV >> " lines logged since the last clear.</summary>
    public List<string> Lines
    {
        get
        {
            lock (gate)
            {
                return new List<string>(lines);
            }
        }
    }

    public void ClearLines()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }

    static AdmobId Ids() => new()
    {
        ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = "int-high",
        ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = "int-medium",
        ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = "int-low",
        ADMOB_BANNER_AD_ID_HIGH__ECPM = "banner-high",
        ADMOB_BANNER_AD_ID_MEDIUM__ECPM = "banner-medium",
        ADMOB_BANNER_AD_ID_LOW__ECPM = "banner-low",
        ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = "mrec-high",
        ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = "mrec-medium",
        ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = "mrec-low",
        ADMOB_REWARDED_AD_ID_High_ECPM = "rewarded-high",
        ADMOB_REWARDED_AD_ID_Medium_ECPM = "rewarded-medium",
        ADMOB_REWARDED_AD_ID_Low_ECPM = "rewarded-low",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = "rint-high",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = "rint-medium",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = "rint-low",
    };

    /// <summary>Answers the oldest load of the unit with an ad and runs the frame of its job.</summary>
    public void Fill(string adUnitId)
    {
        Network.Fill(Network.NextLoad(adUnitId));
        Host.Step();
    }

    /// <summary>A press and release of the left button at a window point (from the top-left), a frame each.</summary>
    public void Click(Vector2 point)
    {
        Input.MoveMouse(point.X, point.Y).PressMouse();
        Host.Step();
        Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>The commands one overlay draws this frame.</summary>
    public static GuiCommandList Drawn(ScreenOverlay overlay)
    {
        var list = new GuiCommandList();
        overlay.Draw(list);
        return list;
    }

    /// <summary>The texts among drawn commands.</summary>
    public static List<string> Texts(GuiCommandList list)
    {
        var texts = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == GuiCommandKind.Text)
            {
                texts.Add(list[i].Text!);
            }
        }

        return texts;
    }

    void Capture(LogLevel level, string text)
    {
        if (text.StartsWith("QV >> ", StringComparison.Ordinal))
        {
            lock (gate)
            {
                lines.Add(text);
            }
        }
    }

    public void Dispose()
    {
        Display.Dispose();
        Network.Dispose();
        Host.Dispose();
        Debug.LineLogged -= Capture;
        AdsSdk.UseNetwork(null);
    }
}
