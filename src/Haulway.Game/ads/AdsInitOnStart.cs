using Haulway.Engine;

namespace Haulway.Game.Ads;

/// <summary>
/// Starts the ads manager once, before its first frame: the privacy screen takes this over when it
/// calls <see cref="AdmobAdsManager.Init"/> on accept.
/// </summary>
public sealed class AdsInitOnStart : Component
{
    /// <summary>The manager to start; found by type when not set.</summary>
    public AdmobAdsManager? manager;

    public override void Start()
    {
        var target = manager ?? FindObjectOfType<AdmobAdsManager>();
        if (target == null)
        {
            Debug.LogWarning("ads: no ads manager in the scene; ads stay off");
            return;
        }

        target.Init();
    }
}
