using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Ads;

/// <summary>
/// Starts the ads manager once, before its first frame, in a run that began past the privacy screen
/// (a development start at a later scene). The ads start only when the privacy notice was accepted in
/// an earlier run; otherwise they stay off, as they would on the notice itself.
/// </summary>
public sealed class AdsInitOnStart : Component
{
    /// <summary>The manager to start; found by type when not set.</summary>
    public AdmobAdsManager? manager;

    public override void Start()
    {
        if (!PrivacyConsent.IsAccepted)
        {
            Debug.LogWarning("ads: the privacy notice has not been accepted; ads stay off this run");
            return;
        }

        var target = manager ?? FindObjectOfType<AdmobAdsManager>();
        if (target == null)
        {
            Debug.LogWarning("ads: no ads manager in the scene; ads stay off");
            return;
        }

        target.Init();
    }
}
