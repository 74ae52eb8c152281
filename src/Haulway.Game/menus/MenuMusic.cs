using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// The menu's background music and the settings panel's music switch. The switch saves "Music"
/// (0 on, 1 off), so the choice holds across launches and also silences the music of the day drive,
/// which reads the same key; switching it also starts or stops the music playing now, in the menu and
/// on a live <see cref="SoundManager"/>.
/// </summary>
public sealed class MenuMusic : Component
{
    /// <summary>The source the menu's music loops on.</summary>
    public AudioSource? musicSource;

    /// <summary>The switch showing whether music is on; set to the saved choice when the menu starts.</summary>
    public Toggle? musicToggle;

    /// <summary>True while the saved "Music" lets music play.</summary>
    public static bool MusicOn => PlayerPrefKeys.GetIntegerKeyValue(PlayerPrefKeys.MusicKey) == 0;

    public override void Start()
    {
        musicToggle?.SetIsOnWithoutNotify(MusicOn);
        if (MusicOn && musicSource != null && !musicSource.IsPlaying)
        {
            musicSource.Play();
        }
    }

    /// <summary>Bound to the music switch: saves the choice and starts or stops the music playing now.</summary>
    public void SetMusicOn(bool on)
    {
        PlayerPrefKeys.SetIntegerKeyValue(PlayerPrefKeys.MusicKey, on ? 0 : 1);
        var sound = SoundManager.instance;
        var gameMusic = IsAlive(sound) ? sound!.BGAudioSource : null;
        if (on)
        {
            if (musicSource != null && !musicSource.IsPlaying)
            {
                musicSource.Play();
            }
        }
        else
        {
            musicSource?.Stop();
            gameMusic?.Stop();
        }
    }
}
