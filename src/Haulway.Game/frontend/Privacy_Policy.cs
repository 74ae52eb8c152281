using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;

namespace Haulway.Game.Frontend;

/// <summary>
/// The first scene's privacy screen: the notice stays until the player accepts it once; from then on
/// every start shows the loading panel and moves on to the scene of build index 1 ten seconds later.
/// The ads start only once the notice is accepted.
/// </summary>
public sealed class Privacy_Policy : Component
{
    /// <summary>The saved key that remembers the acceptance (1 once accepted).</summary>
    public const string AcceptedKey = SavedKeys.PrivacyAcceptedKey;

    /// <summary>Seconds of game time between acceptance and the next scene.</summary>
    public const float SceneDelay = 10f;

    public GameObject? Privacy_Panel;
    public GameObject? Loading_Panel;

    /// <summary>The run's ads manager, started on acceptance; found by type when not set.</summary>
    public AdmobAdsManager? adsManager;

    bool moving;

    public override void Start()
    {
        if (!PrivacyConsent.IsAccepted)
        {
            return;
        }

        StartAds();
        MoveOn();
    }

    public void Accept()
    {
        // A second press (a double click, Enter on the still-focused button) would start the ads twice
        // and schedule a second scene switch.
        if (moving)
        {
            return;
        }

        SettingsStore.Current.SetInt(AcceptedKey, 1);
        StartAds();
        MoveOn();
    }

    /// <summary>Opens a link of the notice in the browser; the game keeps running.</summary>
    public void Url_Open(string url_call) => Application.OpenURL(url_call);

    public void scenecall() => SceneManager.LoadScene(1);

    void MoveOn()
    {
        moving = true;
        Privacy_Panel?.SetActive(false);
        Loading_Panel?.SetActive(true);
        Invoke(nameof(scenecall), SceneDelay);
    }

    void StartAds()
    {
        var manager = adsManager ?? FindObjectOfType<AdmobAdsManager>();
        if (manager == null)
        {
            Debug.LogWarning("privacy: no ads manager in the run; ads stay off");
            return;
        }

        manager.Init();
    }
}
