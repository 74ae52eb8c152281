using System.Buffers.Binary;

namespace Haulway.Engine;

/// <summary>
/// A sound held in memory as 16-bit samples, interleaved by channel: given and read as floats (-1 to
/// 1), kept at the depth the sound device is handed (half the memory of float samples, and the same
/// sound). Make one in code (<see cref="Create"/>, <see cref="ToneSynth"/>) or load a 16-bit PCM WAV
/// file (<see cref="LoadWav"/>).
/// The audio backend uploads a clip the first time it plays and again after a change (<see cref="Version"/>).
/// </summary>
public sealed class AudioClip
{
    readonly short[] samples;

    AudioClip(string name, int channels, int frequency, short[] samples)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.samples = samples;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleCount => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>Rises with every <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Samples in all, every channel counted (<see cref="SampleCount"/> times <see cref="Channels"/>).</summary>
    public int SampleLength => samples.Length;

    /// <summary>Sample <paramref name="index"/> of the interleaved samples, -1 to 1.</summary>
    public float Sample(int index) => samples[index] / 32767f;

    /// <summary>A silent clip of <paramref name="sampleCount"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int sampleCount, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        }

        if (frequency is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip plays at 8000 to 192000 frames per second");
        }

        if (sampleCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "a clip holds at least one sample frame");
        }

        return new AudioClip(name, channels, frequency, new short[sampleCount * channels]);
    }

    /// <summary>Copies <paramref name="data"/> (interleaved, held within -1 to 1) into the clip from frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples = 0)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > samples.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"clip '{Name}' holds {samples.Length} samples; {data.Length} from {start} do not fit");
        }

        for (var i = 0; i < data.Length; i++)
        {
            var v = data[i];
            samples[start + i] = float.IsNaN(v) ? (short)0 : (short)Math.Clamp((int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f), -32768, 32767);
        }

        Version++;
    }

    /// <summary>Reads a 16-bit PCM WAV file (mono or stereo); a file of another kind is refused with a message naming it.</summary>
    public static AudioClip LoadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return FromWav(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a 16-bit PCM WAV image.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name, string? source = null)
    {
        var what = source ?? name;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{what}: not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > wav.Length)
            {
                throw new InvalidDataException($"{what}: a chunk runs past the end of the file");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"{what}: the format chunk is too short");
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{what}: only 16-bit PCM WAV is supported (format {format}, {bits} bits)");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"{what}: the data chunk comes before the format chunk");
                }

                var frames = size / (2 * channels);
                var clip = Create(name, Math.Max(1, frames), channels, rate);
                var data = new float[Math.Max(1, frames) * channels];
                for (var i = 0; i < frames * channels; i++)
                {
                    data[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + i * 2, 2)) / 32768f;
                }

                clip.SetData(data);
                return clip;
            }

            pos = body + size + (size & 1);
        }

        throw new InvalidDataException($"{what}: no audio data found");
    }

    /// <summary>The clip as a 16-bit PCM WAV image (how the desktop hands it to the sound device).</summary>
    public byte[] ToWav()
    {
        var wav = new byte[WavLength];
        WriteWav(wav);
        return wav;
    }

    /// <summary>Bytes of the clip's 16-bit PCM WAV image.</summary>
    public int WavLength => 44 + samples.Length * 2;

    /// <summary>Writes the clip's 16-bit PCM WAV image into <paramref name="s"/> (at least <see cref="WavLength"/> bytes), so a backend can put it straight into memory of its own.</summary>
    public void WriteWav(Span<byte> s)
    {
        var dataBytes = samples.Length * 2;
        if (s.Length < 44 + dataBytes)
        {
            throw new ArgumentException($"clip '{Name}' needs {44 + dataBytes} bytes for its WAV image, not {s.Length}", nameof(s));
        }

        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frequency * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        }
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Sounds made in code: tones, clicks, chimes and a looping tune, so the game needs no sound files.</summary>
public static class ToneSynth
{
    public const int Rate = 44100;

    /// <summary>A tone of <paramref name="frequency"/> Hz lasting <paramref name="seconds"/>, with short fades in and out.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, float attack = 0.005f, float release = 0.05f)
    {
        var frames = Math.Max(1, (int)(seconds * Rate));
        var data = new float[frames];
        var random = new Random(7);
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / Rate;
            data[i] = Sample(wave, frequency * t, random) * volume * Envelope(t, seconds, attack, release);
        }

        var clip = AudioClip.Create(name, frames, 1, Rate);
        clip.SetData(data);
        return clip;
    }

    /// <summary>A short click for buttons.</summary>
    public static AudioClip Click(string name = "Click") => Tone(name, 1400f, 0.045f, Waveform.Triangle, 0.45f, 0.001f, 0.035f);

    /// <summary>A bright two-note chime (coins, rewards).</summary>
    public static AudioClip Chime(string name = "Chime") => Melody(name, new[] { (1318.5f, 0.09f), (1975.5f, 0.22f) }, Waveform.Triangle, 0.4f);

    /// <summary>Notes played one after another: (frequency in Hz, or 0 for a rest; seconds).</summary>
    public static AudioClip Melody(string name, IReadOnlyList<(float Frequency, float Seconds)> notes, Waveform wave = Waveform.Triangle, float volume = 0.35f)
    {
        var total = 0f;
        foreach (var n in notes)
        {
            total += n.Seconds;
        }

        var frames = Math.Max(1, (int)(total * Rate));
        var data = new float[frames];
        var random = new Random(11);
        var start = 0;
        foreach (var (frequency, seconds) in notes)
        {
            var length = (int)(seconds * Rate);
            for (var i = 0; i < length && start + i < frames; i++)
            {
                var t = (float)i / Rate;
                data[start + i] = frequency <= 0f ? 0f : Sample(wave, frequency * t, random) * volume * Envelope(t, seconds, 0.005f, MathF.Min(0.08f, seconds * 0.5f));
            }

            start += length;
        }

        var clip = AudioClip.Create(name, frames, 1, Rate);
        clip.SetData(data);
        return clip;
    }

    /// <summary>
    /// A calm looping tune of <paramref name="bars"/> bars (four chords, bass and a plucked arpeggio),
    /// made to loop without a click.
    /// </summary>
    public static AudioClip MusicLoop(string name = "Music", int bars = 8, float tempo = 96f)
    {
        float[][] chords =
        {
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
            new[] { 164.81f, 207.65f, 246.94f },
        };
        var beat = 60f / tempo;
        var seconds = bars * 4 * beat;
        var frames = (int)(seconds * Rate);
        var clip = AudioClip.Create(name, frames, 2, Rate);
        // Made a block at a time into the clip, so the tune is never held twice while it is made.
        const int BlockFrames = 4096;
        var data = new float[BlockFrames * 2];
        var random = new Random(3);
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / Rate;
            var bar = (int)(t / (4 * beat)) % bars;
            var chord = chords[bar % chords.Length];
            var inBeat = t % beat;
            var eighth = (int)(t / (beat * 0.5f));
            var note = chord[eighth % chord.Length] * 2f;
            var pluck = Sample(Waveform.Triangle, note * t, random) * MathF.Exp(-(t % (beat * 0.5f)) * 9f) * 0.16f;
            var bass = Sample(Waveform.Sine, chord[0] * 0.5f * t, random) * 0.2f * MathF.Exp(-inBeat * 2f);
            var pad = 0f;
            foreach (var f in chord)
            {
                pad += Sample(Waveform.Sine, f * t, random) * 0.035f;
            }

            var v = pluck + bass + pad;
            var j = i % BlockFrames;
            data[j * 2] = v * (1f - 0.15f * MathF.Sin(t * 0.7f));
            data[j * 2 + 1] = v * (1f + 0.15f * MathF.Sin(t * 0.7f));
            if (j == BlockFrames - 1 || i == frames - 1)
            {
                clip.SetData(data.AsSpan(0, (j + 1) * 2), i - j);
            }
        }

        return clip;
    }

    static float Envelope(float t, float length, float attack, float release)
    {
        var a = attack > 0f ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        var r = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * r;
    }

    static float Sample(Waveform wave, float phase, Random random)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => 2f * p - 1f,
            Waveform.Noise => (float)random.NextDouble() * 2f - 1f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }
}
