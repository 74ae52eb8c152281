using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// Plays the background music of the day gameplay scene and the game's sound effects. The music
/// starts by itself only in "Game_Scene", and only while the saved "Music" is 0; effects play only
/// while the saved "Sound" is 0. A scene builder places one with <see cref="Create"/>.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live sound manager, or null.</summary>
    public static SoundManager? instance { get => ThisRun.Value.instance; set => ThisRun.Value.instance = value; }

    /// <summary>The source the music plays on.</summary>
    public AudioSource? BGAudioSource;

    /// <summary>The source the effects play on.</summary>
    public AudioSource? SoundAudioSource;

    /// <summary>The music clip.</summary>
    public AudioClip? BGSound;

    public AudioClip? ButtonClickSound;
    public AudioClip? BackClickSound;
    public AudioClip? CoinPickupSound;
    public AudioClip? HornSound;
    public AudioClip? EngineStartSound;
    public AudioClip? BrakeSound;
    public AudioClip? CrashSound;
    public AudioClip? LevelCompleteSound;
    public AudioClip? LevelFailedSound;
    public AudioClip? CountdownSound;
    public AudioClip? PurchaseSound;
    public AudioClip? UnlockSound;
    public AudioClip? RewardSound;
    public AudioClip? PopupSound;
    public AudioClip? NotificationSound;

    /// <summary>
    /// Builds a sound manager object with its two sources and the game's clips (music volume 0.5, looping)
    /// under <paramref name="parent"/>, or at the top of the scene being built.
    /// </summary>
    public static SoundManager Create(Transform? parent = null)
    {
        var root = new GameObject("SoundManager", parent);
        var music = new GameObject("Music", root.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.5f;
        var effects = new GameObject("Effects", root.Transform).AddComponent<AudioSource>();
        var manager = root.AddComponent<SoundManager>();
        manager.BGAudioSource = music;
        manager.SoundAudioSource = effects;
        manager.BGSound = GameSounds.Music;
        manager.ButtonClickSound = GameSounds.Effect(SoundType.ButtonClick);
        manager.BackClickSound = GameSounds.Effect(SoundType.BackClick);
        manager.CoinPickupSound = GameSounds.Effect(SoundType.CoinPickup);
        manager.HornSound = GameSounds.Effect(SoundType.Horn);
        manager.EngineStartSound = GameSounds.Effect(SoundType.EngineStart);
        manager.BrakeSound = GameSounds.Effect(SoundType.Brake);
        manager.CrashSound = GameSounds.Effect(SoundType.Crash);
        manager.LevelCompleteSound = GameSounds.Effect(SoundType.LevelComplete);
        manager.LevelFailedSound = GameSounds.Effect(SoundType.LevelFailed);
        manager.CountdownSound = GameSounds.Effect(SoundType.Countdown);
        manager.PurchaseSound = GameSounds.Effect(SoundType.Purchase);
        manager.UnlockSound = GameSounds.Effect(SoundType.Unlock);
        manager.RewardSound = GameSounds.Effect(SoundType.Reward);
        manager.PopupSound = GameSounds.Effect(SoundType.Popup);
        manager.NotificationSound = GameSounds.Effect(SoundType.Notification);
        return manager;
    }

    public override void Awake()
    {
        if (!IsAlive(instance))
        {
            instance = this;
        }
    }

    public override void Start()
    {
        if (SceneManager.GetActiveScene().Name == SceneNames.GameScene)
        {
            PlaySounds(SoundType.BG_sound);
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Plays the music (while the saved "Music" is 0) or an effect (while the saved "Sound" is 0).</summary>
    public void PlaySounds(SoundType type)
    {
        if (type == SoundType.BG_sound && PlayerPrefKeys.GetIntegerKeyValue(PlayerPrefKeys.MusicKey) == 0 && BGAudioSource != null)
        {
            BGAudioSource.Clip = BGSound;
            BGAudioSource.Play();
        }

        if (PlayerPrefKeys.GetIntegerKeyValue(PlayerPrefKeys.SoundKey) != 0)
        {
            return;
        }

        var clip = ClipFor(type);
        if (clip != null && SoundAudioSource != null)
        {
            SoundAudioSource.Clip = clip;
            SoundAudioSource.Play();
        }
    }

    /// <summary>Stops the music for <see cref="SoundType.BG_sound"/>, else the effect playing.</summary>
    public void StopSounds(SoundType type)
    {
        if (type == SoundType.BG_sound)
        {
            BGAudioSource?.Stop();
        }
        else
        {
            SoundAudioSource?.Stop();
        }
    }

    AudioClip? ClipFor(SoundType type) => type switch
    {
        SoundType.ButtonClick => ButtonClickSound,
        SoundType.BackClick => BackClickSound,
        SoundType.CoinPickup => CoinPickupSound,
        SoundType.Horn => HornSound,
        SoundType.EngineStart => EngineStartSound,
        SoundType.Brake => BrakeSound,
        SoundType.Crash => CrashSound,
        SoundType.LevelComplete => LevelCompleteSound,
        SoundType.LevelFailed => LevelFailedSound,
        SoundType.Countdown => CountdownSound,
        SoundType.Purchase => PurchaseSound,
        SoundType.Unlock => UnlockSound,
        SoundType.Reward => RewardSound,
        SoundType.Popup => PopupSound,
        SoundType.Notification => NotificationSound,
        _ => null,
    };

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public SoundManager? instance;
    }
}
