namespace Haulway.Game.Ads;

/// <summary>
/// One record of ad unit ids: the application id and one ad unit per format and tier. The values come
/// from configuration (content/ads/ad-units.json), never from code.
/// </summary>
public sealed class AdmobId
{
    /// <summary>The application id; the manager never reads it.</summary>
    public string ADMOB_APP_ID = string.Empty;

    public string ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = string.Empty;
    public string ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = string.Empty;
    public string ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = string.Empty;

    /// <summary>Video interstitial ad units; never read.</summary>
    public string ADMOB_VIDEO_AD_ID_HIGH_ECPM = string.Empty;
    public string ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = string.Empty;
    public string ADMOB_VIDEO_AD_ID_LOW_ECPM = string.Empty;

    /// <summary>Banner ad units, shared by the three small banner kinds.</summary>
    public string ADMOB_BANNER_AD_ID_HIGH__ECPM = string.Empty;
    public string ADMOB_BANNER_AD_ID_MEDIUM__ECPM = string.Empty;
    public string ADMOB_BANNER_AD_ID_LOW__ECPM = string.Empty;

    public string ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = string.Empty;
    public string ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = string.Empty;
    public string ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = string.Empty;

    public string ADMOB_REWARDED_AD_ID_High_ECPM = string.Empty;
    public string ADMOB_REWARDED_AD_ID_Medium_ECPM = string.Empty;
    public string ADMOB_REWARDED_AD_ID_Low_ECPM = string.Empty;

    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = string.Empty;
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = string.Empty;
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = string.Empty;
}
