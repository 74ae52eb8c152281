using Haulway.Engine;
using Haulway.Packages.Ads;

namespace Haulway.Game.Ads;

/// <summary>
/// Sits on a panel: while the panel is open the medium banner shows at the bottom-left and, unless
/// <see cref="instoff"/> is set, an interstitial over it; when the panel closes the medium banner hides,
/// the small banner returns at the top and an interstitial is requested if none is ready.
/// </summary>
public sealed class MediumBannerHandler : Component
{
    /// <summary>Scene data: true when opening the panel shows no interstitial.</summary>
    public bool instoff;

    /// <summary>The ads manager found when the component was created, or null.</summary>
    public MediationHandler? mediationHandler;

    public override void Awake()
    {
        mediationHandler = FindObjectOfType<MediationHandler>();
    }

    public override void OnEnable()
    {
        var ads = Manager;
        if (ads == null)
        {
            return;
        }

        ads.ShowMediumBanner(AdPosition.BottomLeft);
        if (!instoff)
        {
            ads.ShowInterstitial();
        }
    }

    public override void OnDisable()
    {
        var ads = Manager;
        if (ads == null)
        {
            return;
        }

        ads.HideMediumBannerEvent();
        ads.ShowSmallBanner(AdPosition.Top);
        if (!ads.IsInterstitialAdReady())
        {
            ads.LoadInterstitial();
        }
    }

    // A destroyed manager counts as none (the run is ending).
    MediationHandler? Manager => IsAlive(mediationHandler) ? mediationHandler : null;
}
