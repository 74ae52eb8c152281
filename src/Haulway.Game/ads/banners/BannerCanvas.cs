using Haulway.Engine;

namespace Haulway.Game.Ads;

/// <summary>
/// Sits on a banner canvas: when created it switches its object on when ads may show and off when
/// they may not (the ad-free flag or too little memory). Later changes of the flag are not followed.
/// </summary>
public sealed class BannerCanvas : Component
{
    public override void Awake()
    {
        GameObject.SetActive(PreferenceManager.GetAdsStatus());
    }
}
