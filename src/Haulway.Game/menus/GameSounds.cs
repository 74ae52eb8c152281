using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>
/// The game's sounds, made in code once per process and shared: the background music loop, the menu
/// clicks and the effect clips of <see cref="SoundType"/>. No sound file ships with the game.
/// </summary>
public static class GameSounds
{
    static readonly Lazy<AudioClip> MusicClip = new(static () => ToneSynth.MusicLoop("Background music", bars: 8, tempo: 92f));
    static readonly Lazy<AudioClip> ClickClip = new(static () => ToneSynth.Click("Click"));
    static readonly Lazy<AudioClip> BackClip = new(static () => ToneSynth.Tone("Back", 880f, 0.06f, Waveform.Triangle, 0.4f, 0.001f, 0.04f));
    static readonly Lazy<AudioClip[]> EffectClips = new(MakeEffects);

    /// <summary>The calm looping tune of the menu and the day drive.</summary>
    public static AudioClip Music => MusicClip.Value;

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip Back => BackClip.Value;

    /// <summary>The clip of an effect entry of <see cref="SoundType"/> (1 to 15); null for the music and unknown values.</summary>
    public static AudioClip? Effect(SoundType type)
    {
        var i = (int)type;
        var effects = EffectClips.Value;
        return i >= 1 && i <= effects.Length ? effects[i - 1] : null;
    }

    static AudioClip[] MakeEffects() =>
    [
        ClickClip.Value,
        BackClip.Value,
        ToneSynth.Chime("Coin"),
        ToneSynth.Melody("Horn", new[] { (311.1f, 0.35f) }, Waveform.Square, 0.25f),
        ToneSynth.Tone("Engine start", 55f, 0.9f, Waveform.Saw, 0.3f, 0.2f, 0.3f),
        ToneSynth.Tone("Brake", 2400f, 0.4f, Waveform.Noise, 0.15f, 0.02f, 0.2f),
        ToneSynth.Tone("Crash", 90f, 0.5f, Waveform.Noise, 0.5f, 0.001f, 0.35f),
        ToneSynth.Melody("Level complete", new[] { (523.3f, 0.12f), (659.3f, 0.12f), (784f, 0.12f), (1046.5f, 0.35f) }),
        ToneSynth.Melody("Level failed", new[] { (392f, 0.18f), (330f, 0.18f), (262f, 0.4f) }),
        ToneSynth.Tone("Countdown", 660f, 0.12f, Waveform.Square, 0.25f),
        ToneSynth.Melody("Purchase", new[] { (987.8f, 0.08f), (1318.5f, 0.2f) }),
        ToneSynth.Melody("Unlock", new[] { (659.3f, 0.1f), (987.8f, 0.25f) }),
        ToneSynth.Melody("Reward", new[] { (784f, 0.1f), (1046.5f, 0.1f), (1568f, 0.3f) }),
        ToneSynth.Tone("Popup", 740f, 0.08f, Waveform.Sine, 0.35f),
        ToneSynth.Melody("Notification", new[] { (880f, 0.1f), (0f, 0.05f), (880f, 0.1f) }),
    ];
}
