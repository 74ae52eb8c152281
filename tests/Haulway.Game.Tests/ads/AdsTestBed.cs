using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Packages.Ads;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Tests.Ads;

/// <summary>
/// A headless engine, a scripted ad network and a capture of the debug log, for the ads manager's
/// tests. Disposing it puts every class-wide value back.
/// </summary>
internal sealed class AdsTestBed : IDisposable
{
    public const string IntHigh = "int-high";
    public const string IntMedium = "int-medium";
    public const string IntLow = "int-low";

    readonly object linesGate = new();
    readonly List<string> lines = new();
    readonly List<(LogLevel Level, string Text)> all = new();

    public AdsTestBed(int memoryMb = 4096, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        IReadOnlyList<AdapterConfig>? adapters = null)
    {
        Debug.WriteToConsole = false;
        Debug.LineLogged += Capture;
        Device = new DeviceFacts { TotalMemoryMb = memoryMb, Reachability = reachability, DataFolder = Path.Combine(Path.GetTempPath(), "haulway-ads-tests-" + Guid.NewGuid().ToString("N")) };
        Host = new HeadlessHost(Device);
        Network = SimulatedAdNetwork.Scripted(Device, adapters);
        AdsSdk.UseNetwork(Network);
        AnalyticsClient.Use(new AnalyticsClient(Device.DataFolder, Host.Runtime.Clock));
    }

    public DeviceFacts Device { get; }

    public HeadlessHost Host { get; }

    public SimulatedAdNetwork Network { get; }

    public AdmobAdsManager? Manager { get; private set; }

    /// <summary>The "QV >> " lines logged so far, in order.</summary>
    public List<string> Lines
    {
        get
        {
            lock (linesGate)
            {
                return new List<string>(lines);
            }
        }
    }

    /// <summary>Every line logged so far, with its level.</summary>
    public List<(LogLevel Level, string Text)> AllLines
    {
        get
        {
            lock (linesGate)
            {
                return new List<(LogLevel, string)>(all);
            }
        }
    }

    /// <summary>Forgets the lines logged so far.</summary>
    public void ClearLines()
    {
        lock (linesGate)
        {
            lines.Clear();
            all.Clear();
        }
    }

    /// <summary>The ad unit ids the network saw requested, in order.</summary>
    public List<string> RequestedUnits => Network.Requests.Select(r => r.AdUnitId).ToList();

    /// <summary>The ad unit ids of one format the network saw requested, in order.</summary>
    public List<string> RequestedUnitsOf(AdFormat format) => Network.Requests.Where(r => r.Format == format).Select(r => r.AdUnitId).ToList();

    public static AdmobId Record(string prefix) => new()
    {
        ADMOB_APP_ID = prefix + "app",
        ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = prefix + IntHigh,
        ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = prefix + IntMedium,
        ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = prefix + IntLow,
        ADMOB_VIDEO_AD_ID_HIGH_ECPM = prefix + "video-high",
        ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = prefix + "video-medium",
        ADMOB_VIDEO_AD_ID_LOW_ECPM = prefix + "video-low",
        ADMOB_BANNER_AD_ID_HIGH__ECPM = prefix + "banner-high",
        ADMOB_BANNER_AD_ID_MEDIUM__ECPM = prefix + "banner-medium",
        ADMOB_BANNER_AD_ID_LOW__ECPM = prefix + "banner-low",
        ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = prefix + "mrec-high",
        ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = prefix + "mrec-medium",
        ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = prefix + "mrec-low",
        ADMOB_REWARDED_AD_ID_High_ECPM = prefix + "rewarded-high",
        ADMOB_REWARDED_AD_ID_Medium_ECPM = prefix + "rewarded-medium",
        ADMOB_REWARDED_AD_ID_Low_ECPM = prefix + "rewarded-low",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = prefix + "rint-high",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = prefix + "rint-medium",
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = prefix + "rint-low",
    };

    /// <summary>Creates the manager as scene data would: settings are filled before it is created.</summary>
    public AdmobAdsManager CreateManager(bool enableTestAds = false, bool logTest = false)
    {
        using (Host.Runtime.BeginConstruction())
        {
            Manager = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
            Manager.enableTestAds = enableTestAds;
            Manager.LogTest = logTest;
            Manager.AndroidAdmob_ID = Record("");
            Manager.IosAndroid_ID = Record("ios-");
            Manager.TestAdmob_ID = Record("test-");
        }

        return Manager;
    }

    /// <summary>Creates the manager, calls Init, answers start-up and runs the frame that handles it.</summary>
    public AdmobAdsManager StartUp()
    {
        var manager = CreateManager();
        manager.Init();
        Network.CompleteInitialization();
        Host.Step();
        return manager;
    }

    /// <summary>Fills the oldest load of <paramref name="adUnitId"/> and runs the frame of its job.</summary>
    public void Fill(string adUnitId)
    {
        Network.Fill(Network.NextLoad(adUnitId));
        Host.Step();
    }

    /// <summary>Fails the oldest load of <paramref name="adUnitId"/> with no fill and runs the frame of its job.</summary>
    public void Fail(string adUnitId)
    {
        Network.Fail(Network.NextLoad(adUnitId));
        Host.Step();
    }

    void Capture(LogLevel level, string text)
    {
        lock (linesGate)
        {
            all.Add((level, text));
            if (text.StartsWith("QV >> ", StringComparison.Ordinal))
            {
                lines.Add(text);
            }
        }
    }

    public void Dispose()
    {
        Network.Dispose();
        Host.Dispose();
        Debug.LineLogged -= Capture;
        AdsSdk.UseNetwork(null);
        AnalyticsClient.Current?.Dispose();
        AnalyticsClient.Use(null);
        try
        {
            Directory.Delete(Device.DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
