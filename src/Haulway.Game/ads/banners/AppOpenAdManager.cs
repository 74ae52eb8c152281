using System.Globalization;
using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// Loads and shows app-open ads: one plain object for the process, reached through <see cref="Instance"/>.
/// It walks its own three tiers on failure, keeps at most one ad, and treats an ad as expired four
/// hours (of the engine's wall clock) after it loaded. It writes debug lines only; it reports nothing.
/// <para>
/// The SDK's load callbacks and ad events run the handlers directly on the thread that delivers them;
/// they change only this object's fields, under its lock. The ad-free test reads the saved settings,
/// which only the main thread may touch, so a load a handler starts off the main thread is handed to
/// the main thread and runs there (test and request) in the order the loads were started.
/// </para>
/// </summary>
public sealed class AppOpenAdManager
{
    /// <summary>An ad is shown only while younger than this many hours.</summary>
    public const double ExpiryHours = 4;

    // The instance and its ad unit ids, one set per run of the game.
    static readonly PerRuntime<RunState> ThisRun = new();

    /// <summary>Setting: the ad unit id of the High tier.</summary>
    public static string AD_UNIT_ID { get => ThisRun.Value.AD_UNIT_ID; set => ThisRun.Value.AD_UNIT_ID = value; }

    /// <summary>Setting: the ad unit id of the Medium tier.</summary>
    public static string AD_Unit_ID_M { get => ThisRun.Value.AD_Unit_ID_M; set => ThisRun.Value.AD_Unit_ID_M = value; }

    /// <summary>Setting: the ad unit id of the Low tier.</summary>
    public static string AD_Unit_ID_L { get => ThisRun.Value.AD_Unit_ID_L; set => ThisRun.Value.AD_Unit_ID_L = value; }

    readonly object gate = new();
    AppOpenAd? ad;
    bool isShowingAd;
    bool High_Ecpm = true;
    bool Medium_Ecpm;
    bool Low_Ecpm;
    DateTime loadTime;

    AppOpenAdManager()
    {
    }

    /// <summary>The single instance, created on first use.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var current = Volatile.Read(ref ThisRun.Value.instance);
            if (current != null)
            {
                return current;
            }

            var run = ThisRun.Value;
            Interlocked.CompareExchange(ref run.instance, new AppOpenAdManager(), null);
            return run.instance!;
        }
    }

    /// <summary>True while an ad is held and younger than four hours.</summary>
    bool IsAdAvailable
    {
        get
        {
            lock (gate)
            {
                return ad != null && (WallClock.CurrentUtcNow - loadTime).TotalHours < ExpiryHours;
            }
        }
    }

    /// <summary>What the manager holds now (the ads inspector shows it).</summary>
    public AppOpenState State
    {
        get
        {
            lock (gate)
            {
                var tier = High_Ecpm ? EcpmTier.High : Medium_Ecpm ? EcpmTier.Medium : EcpmTier.Low;
                var fresh = ad != null && (WallClock.CurrentUtcNow - loadTime).TotalHours < ExpiryHours;
                return new AppOpenState(tier, ad != null, fresh, isShowingAd, ad != null ? loadTime : null);
            }
        }
    }

    public void LoadAd_H() => StartLoad(EcpmTier.High);

    public void LoadAd_M() => StartLoad(EcpmTier.Medium);

    public void LoadAd_L() => StartLoad(EcpmTier.Low);

    /// <summary>Shows the held ad if it is fresh, none is on screen and ads may show.</summary>
    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || IsShowingAd || !PreferenceManager.GetAdsStatus())
        {
            return;
        }

        AppOpenAd held;
        EcpmTier tier;
        lock (gate)
        {
            if (ad == null)
            {
                return;
            }

            held = ad;
            tier = High_Ecpm ? EcpmTier.High : Medium_Ecpm ? EcpmTier.Medium : EcpmTier.Low;
        }

        var handlers = HandlersOf(tier);
        held.Dismissed += handlers.Dismissed;
        held.FailedToPresent += handlers.FailedToPresent;
        held.Presented += handlers.Presented;
        held.ImpressionRecorded += handlers.ImpressionRecorded;
        held.Paid += handlers.Paid;
        held.Show();
    }

    bool IsShowingAd
    {
        get
        {
            lock (gate)
            {
                return isShowingAd;
            }
        }
    }

    // A load started off the main thread (by a handler) runs on the main thread, where the saved
    // ad-free flag may be read; one started on the main thread runs at once.
    void StartLoad(EcpmTier tier)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            Debug.LogWarning("app-open ads: no engine is running; a load was dropped");
            return;
        }

        if (runtime.IsMainThread)
        {
            Load(tier);
        }
        else
        {
            runtime.Jobs.Enqueue(() => Load(tier));
        }
    }

    void Load(EcpmTier tier)
    {
        if (!PreferenceManager.GetAdsStatus())
        {
            return;
        }

        var id = tier switch
        {
            EcpmTier.High => AD_UNIT_ID,
            EcpmTier.Medium => AD_Unit_ID_M,
            _ => AD_Unit_ID_L,
        };
        AppOpenAd.Load(id, AdOrientation.LandscapeLeft, new AdRequest(), (loaded, error) => OnLoaded(tier, loaded, error));
    }

    // The SDK's thread: a new ad replaces the held one; a failure walks the tiers down and stops after Low.
    void OnLoaded(EcpmTier tier, AppOpenAd? loaded, AdError? error)
    {
        if (loaded != null && error == null)
        {
            lock (gate)
            {
                ad = loaded;
                loadTime = WallClock.CurrentUtcNow;
            }

            return;
        }

        var reason = error?.Message ?? "no ad";
        switch (tier)
        {
            case EcpmTier.High:
                LoadAd_M();
                SetTier(EcpmTier.Medium);
                AdmobAdsManager.Logging.Log(string.Format(CultureInfo.InvariantCulture, "QV >> AppOpoen_High_Ecpm failed to load. (reason: {0})", reason));
                break;
            case EcpmTier.Medium:
                LoadAd_L();
                SetTier(EcpmTier.Low);
                AdmobAdsManager.Logging.Log(string.Format(CultureInfo.InvariantCulture, "QV >> AppOpoen_Medium_Ecpm failed to load. (reason: {0})", reason));
                break;
            default:
                SetTier(EcpmTier.High);
                AdmobAdsManager.Logging.Log(string.Format(CultureInfo.InvariantCulture, "QV >> AppOpoen_Low_Ecpm Failed to load. (reason: {0})", reason));
                break;
        }
    }

    void SetTier(EcpmTier tier)
    {
        lock (gate)
        {
            High_Ecpm = tier == EcpmTier.High;
            Medium_Ecpm = tier == EcpmTier.Medium;
            Low_Ecpm = tier == EcpmTier.Low;
        }
    }

    /// <summary>The handlers of one tier's set, in the order they are subscribed.</summary>
    readonly record struct HandlerSet(Action Dismissed, Action<AdError> FailedToPresent, Action Presented, Action ImpressionRecorded, Action<AdValue> Paid);

    HandlerSet HandlersOf(EcpmTier tier) => tier switch
    {
        EcpmTier.High => new(HandleAdDidDismissFullScreenContent, HandleAdFailedToPresentFullScreenContent, HandleAdDidPresentFullScreenContent, HandleAdDidRecordImpression, HandlePaidEvent),
        EcpmTier.Medium => new(HandleAdDidDismissFullScreenContent_M, HandleAdFailedToPresentFullScreenContent_M, HandleAdDidPresentFullScreenContent_M, HandleAdDidRecordImpression_M, HandlePaidEvent_M),
        _ => new(HandleAdDidDismissFullScreenContent_L, HandleAdFailedToPresentFullScreenContent_L, HandleAdDidPresentFullScreenContent_L, HandleAdDidRecordImpression_L, HandlePaidEvent_L),
    };

    // The SDK's thread: the three handler sets (suffix none, _M, _L), alike except for the load a failure
    // to present starts. An impression changes nothing.
    public void HandleAdDidDismissFullScreenContent() => Dismissed();

    public void HandleAdDidDismissFullScreenContent_M() => Dismissed();

    public void HandleAdDidDismissFullScreenContent_L() => Dismissed();

    public void HandleAdFailedToPresentFullScreenContent(AdError error) => FailedToPresent(error, LoadAd_M);

    public void HandleAdFailedToPresentFullScreenContent_M(AdError error) => FailedToPresent(error, LoadAd_M);

    public void HandleAdFailedToPresentFullScreenContent_L(AdError error) => FailedToPresent(error, LoadAd_H);

    public void HandleAdDidPresentFullScreenContent() => Presented();

    public void HandleAdDidPresentFullScreenContent_M() => Presented();

    public void HandleAdDidPresentFullScreenContent_L() => Presented();

    public void HandleAdDidRecordImpression()
    {
    }

    public void HandleAdDidRecordImpression_M()
    {
    }

    public void HandleAdDidRecordImpression_L()
    {
    }

    public void HandlePaidEvent(AdValue value) => Paid(value);

    public void HandlePaidEvent_M(AdValue value) => Paid(value);

    public void HandlePaidEvent_L(AdValue value) => Paid(value);

    void Dismissed()
    {
        lock (gate)
        {
            ad = null;
            isShowingAd = false;
        }

        LoadAd_H();
    }

    // isShowingAd is left as it is.
    void FailedToPresent(AdError error, Action reload)
    {
        AdmobAdsManager.Logging.Log("QV >>Closed app open ad" + error.Message);
        lock (gate)
        {
            ad = null;
        }

        reload();
    }

    void Presented()
    {
        lock (gate)
        {
            isShowingAd = true;
        }
    }

    static void Paid(AdValue value) =>
        AdmobAdsManager.Logging.Log(string.Format(CultureInfo.InvariantCulture, " QV >> Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.ValueMicros));

    sealed class RunState
    {
        public AppOpenAdManager? instance;
        public string AD_UNIT_ID = string.Empty;
        public string AD_Unit_ID_M = string.Empty;
        public string AD_Unit_ID_L = string.Empty;
    }
}

/// <summary>A snapshot of the app-open manager: its tier, whether it holds a fresh ad, whether one is on screen.</summary>
public readonly record struct AppOpenState(EcpmTier Tier, bool HoldsAd, bool IsFresh, bool IsShowing, DateTime? LoadedAt);
