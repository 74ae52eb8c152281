namespace Haulway.Game.Ads;

/// <summary>
/// Adding to and removing from a fallback event's list, atomically: a compare-and-swap retry loop, so
/// callers on several threads never lose or double an entry.
/// </summary>
internal static class FallbackEvent
{
    /// <summary>Appends one entry (duplicates allowed).</summary>
    public static void Add<T>(ref T? list, T? callback) where T : Delegate
    {
        if (callback == null)
        {
            return;
        }

        T? seen;
        do
        {
            seen = Volatile.Read(ref list);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref list, (T)Delegate.Combine(seen, callback), seen), seen));
    }

    /// <summary>Removes the most recently appended entry equal to <paramref name="callback"/> (same object, same operation); nothing if none.</summary>
    public static void Remove<T>(ref T? list, T? callback) where T : Delegate
    {
        if (callback == null)
        {
            return;
        }

        T? seen;
        do
        {
            seen = Volatile.Read(ref list);
            if (seen == null)
            {
                return;
            }
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref list, (T?)Delegate.Remove(seen, callback), seen), seen));
    }

    /// <summary>Number of entries in a list.</summary>
    public static int Count(Delegate? list) => list?.GetInvocationList().Length ?? 0;
}

public sealed partial class AdmobAdsManager
{
    /// <summary>Callback type of the fallback event of the interstitial, Medium tier.</summary>
    public delegate void MediumECPM();

    /// <summary>Callback type of the fallback event of the interstitial, Low tier.</summary>
    public delegate void LowECPM();

    /// <summary>Callback type of the fallback event of the video interstitial, Medium tier (never used).</summary>
    public delegate void VideoMediumECPM();

    /// <summary>Callback type of the fallback event of the video interstitial, Low tier (never used).</summary>
    public delegate void VideoLowECPM();

    /// <summary>Callback type of the fallback event of the small banner, Medium tier.</summary>
    public delegate void SmallBannerMediumEcpm();

    /// <summary>Callback type of the fallback event of the small banner, Low tier.</summary>
    public delegate void SmallBannerLowECPM();

    /// <summary>Callback type of the fallback event of the small adaptive banner, Medium tier.</summary>
    public delegate void SmallAdaptiveBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the small adaptive banner, Low tier.</summary>
    public delegate void SmallAdaptiveBannerLowECPM();

    /// <summary>Callback type of the fallback event of the small smart banner, Medium tier.</summary>
    public delegate void SmallSmartBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the small smart banner, Low tier.</summary>
    public delegate void SmallSmartBannerLowECPM();

    /// <summary>Callback type of the fallback event of the medium banner, Medium tier.</summary>
    public delegate void MediumBannerMediumECPM();

    /// <summary>Callback type of the fallback event of the medium banner, Low tier.</summary>
    public delegate void MediumBannerLowECPM();

    /// <summary>Callback type of the fallback event of the rewarded video, Medium tier.</summary>
    public delegate void RewardVideoMediumEcpm();

    /// <summary>Callback type of the fallback event of the rewarded video, Low tier.</summary>
    public delegate void RewardVideoLowEcpm();

    /// <summary>Callback type of the fallback event of the rewarded interstitial, Medium tier.</summary>
    public delegate void RewardInterstitialMediumEcpm();

    /// <summary>Callback type of the fallback event of the rewarded interstitial, Low tier.</summary>
    public delegate void RewardInterstitialLowEcpm();

    internal static MediumECPM? mediumECPMList;

    /// <summary>Fallback event of the interstitial, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumECPM? mediumECPM
    {
        add => FallbackEvent.Add(ref mediumECPMList, value);
        remove => FallbackEvent.Remove(ref mediumECPMList, value);
    }

    internal static LowECPM? lowEcpmList;

    /// <summary>Fallback event of the interstitial, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event LowECPM? lowEcpm
    {
        add => FallbackEvent.Add(ref lowEcpmList, value);
        remove => FallbackEvent.Remove(ref lowEcpmList, value);
    }

    internal static VideoMediumECPM? videomediumEcpmList;

    /// <summary>Fallback event of the video interstitial, Medium tier (never used): raised when the tier above fails, so the format's load runs again.</summary>
    public static event VideoMediumECPM? videomediumEcpm
    {
        add => FallbackEvent.Add(ref videomediumEcpmList, value);
        remove => FallbackEvent.Remove(ref videomediumEcpmList, value);
    }

    internal static VideoLowECPM? videoLowEcpmList;

    /// <summary>Fallback event of the video interstitial, Low tier (never used): raised when the tier above fails, so the format's load runs again.</summary>
    public static event VideoLowECPM? videoLowEcpm
    {
        add => FallbackEvent.Add(ref videoLowEcpmList, value);
        remove => FallbackEvent.Remove(ref videoLowEcpmList, value);
    }

    internal static SmallBannerMediumEcpm? smallBannerMediumECPMList;

    /// <summary>Fallback event of the small banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallBannerMediumEcpm? SmallBannerMediumECPM
    {
        add => FallbackEvent.Add(ref smallBannerMediumECPMList, value);
        remove => FallbackEvent.Remove(ref smallBannerMediumECPMList, value);
    }

    internal static SmallBannerLowECPM? smallBannerLowEcpmList;

    /// <summary>Fallback event of the small banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallBannerLowECPM? SmallBannerLowEcpm
    {
        add => FallbackEvent.Add(ref smallBannerLowEcpmList, value);
        remove => FallbackEvent.Remove(ref smallBannerLowEcpmList, value);
    }

    internal static SmallAdaptiveBannerMediumECPM? smallAdaptivebannerMediumEcpmList;

    /// <summary>Fallback event of the small adaptive banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm
    {
        add => FallbackEvent.Add(ref smallAdaptivebannerMediumEcpmList, value);
        remove => FallbackEvent.Remove(ref smallAdaptivebannerMediumEcpmList, value);
    }

    internal static SmallAdaptiveBannerLowECPM? smallAdaptivebannerLowEcpmList;

    /// <summary>Fallback event of the small adaptive banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm
    {
        add => FallbackEvent.Add(ref smallAdaptivebannerLowEcpmList, value);
        remove => FallbackEvent.Remove(ref smallAdaptivebannerLowEcpmList, value);
    }

    internal static SmallSmartBannerMediumECPM? smallsmartBannermediumEcpmList;

    /// <summary>Fallback event of the small smart banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm
    {
        add => FallbackEvent.Add(ref smallsmartBannermediumEcpmList, value);
        remove => FallbackEvent.Remove(ref smallsmartBannermediumEcpmList, value);
    }

    internal static SmallSmartBannerLowECPM? smallsmartBannerLowEcpmList;

    /// <summary>Fallback event of the small smart banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm
    {
        add => FallbackEvent.Add(ref smallsmartBannerLowEcpmList, value);
        remove => FallbackEvent.Remove(ref smallsmartBannerLowEcpmList, value);
    }

    internal static MediumBannerMediumECPM? mediumbannerMediumEcpmList;

    /// <summary>Fallback event of the medium banner, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumBannerMediumECPM? MediumbannerMediumEcpm
    {
        add => FallbackEvent.Add(ref mediumbannerMediumEcpmList, value);
        remove => FallbackEvent.Remove(ref mediumbannerMediumEcpmList, value);
    }

    internal static MediumBannerLowECPM? mediumbannerLowEcpmList;

    /// <summary>Fallback event of the medium banner, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event MediumBannerLowECPM? MediumbannerLowEcpm
    {
        add => FallbackEvent.Add(ref mediumbannerLowEcpmList, value);
        remove => FallbackEvent.Remove(ref mediumbannerLowEcpmList, value);
    }

    internal static RewardVideoMediumEcpm? rewardVideoMediumECPMList;

    /// <summary>Fallback event of the rewarded video, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardVideoMediumEcpm? RewardVideoMediumECPM
    {
        add => FallbackEvent.Add(ref rewardVideoMediumECPMList, value);
        remove => FallbackEvent.Remove(ref rewardVideoMediumECPMList, value);
    }

    internal static RewardVideoLowEcpm? rewardVideoLowECPMList;

    /// <summary>Fallback event of the rewarded video, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardVideoLowEcpm? RewardVideoLowECPM
    {
        add => FallbackEvent.Add(ref rewardVideoLowECPMList, value);
        remove => FallbackEvent.Remove(ref rewardVideoLowECPMList, value);
    }

    internal static RewardInterstitialMediumEcpm? rewardInterstitialMediumECPMList;

    /// <summary>Fallback event of the rewarded interstitial, Medium tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM
    {
        add => FallbackEvent.Add(ref rewardInterstitialMediumECPMList, value);
        remove => FallbackEvent.Remove(ref rewardInterstitialMediumECPMList, value);
    }

    internal static RewardInterstitialLowEcpm? rewardInterstitialLowECPMList;

    /// <summary>Fallback event of the rewarded interstitial, Low tier: raised when the tier above fails, so the format's load runs again.</summary>
    public static event RewardInterstitialLowEcpm? RewardInterstitialLowECPM
    {
        add => FallbackEvent.Add(ref rewardInterstitialLowECPMList, value);
        remove => FallbackEvent.Remove(ref rewardInterstitialLowECPMList, value);
    }

    static void ResetFallbackEventsForTests()
    {
        mediumECPMList = null;
        lowEcpmList = null;
        videomediumEcpmList = null;
        videoLowEcpmList = null;
        smallBannerMediumECPMList = null;
        smallBannerLowEcpmList = null;
        smallAdaptivebannerMediumEcpmList = null;
        smallAdaptivebannerLowEcpmList = null;
        smallsmartBannermediumEcpmList = null;
        smallsmartBannerLowEcpmList = null;
        mediumbannerMediumEcpmList = null;
        mediumbannerLowEcpmList = null;
        rewardVideoMediumECPMList = null;
        rewardVideoLowECPMList = null;
        rewardInterstitialMediumECPMList = null;
        rewardInterstitialLowECPMList = null;
    }
}
