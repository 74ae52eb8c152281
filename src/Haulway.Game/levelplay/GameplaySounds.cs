/*
 * Synthesises a short run of four decaying notes on first use and keeps the clip in a static
 * field, so later reads reuse it.
 */
using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>The reward jingle of the coin burst, synthesised once.</summary>
public static class GameplaySounds
{
    const int Rate = 22050;

    static AudioClip? jingle;

    /// <summary>A looping sparkle of rising notes for the coin burst.</summary>
    public static AudioClip Jingle => jingle ??= Tones("Jingle", 0.48f, new[] { (0f, 1047f), (0.12f, 1319f), (0.24f, 1568f), (0.36f, 2093f) }, 0.3f);

    static AudioClip Tones(string name, float seconds, (float At, float Hz)[] notes, float volume)
    {
        var count = (int)(seconds * Rate);
        var data = new float[count];
        foreach (var (at, hz) in notes)
        {
            var start = (int)(at * Rate);
            // Each note rings to the clip's end, summed over earlier ones.
            for (var i = start; i < count; i++)
            {
                var t = (i - start) / (float)Rate;
                // The 2.5 ms rise (1/400 s) avoids a click at the start; the decay leaves about
                // 12% after 0.12 s, when the next note enters.
                var envelope = MathF.Exp(-t * 18f) * MathF.Min(1f, t * 400f);
                data[i] += volume * envelope * MathF.Sin(2f * MathF.PI * hz * t);
            }
        }

        var clip = AudioClip.Create(name, count, 1, Rate);
        clip.SetData(data);
        return clip;
    }
}
