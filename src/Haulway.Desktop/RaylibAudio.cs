using System.Runtime.InteropServices;
using Haulway.Engine;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// Plays the engine's voices on the sound device: one-shots and clips through sound aliases (several
/// may overlap), looping clips as streams. With no device open it plays nothing and the engine still
/// keeps time.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class ClipEntry
    {
        public Sound Sound;
        public int Version;
        public byte[] Wav = Array.Empty<byte>();
        public readonly List<Sound> FreeAliases = new();
    }

    struct VoiceEntry
    {
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
        public IntPtr Data;
        public ClipEntry Clip;
    }

    readonly Dictionary<AudioClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, VoiceEntry> voices = new();
    readonly List<int> musicVoices = new();

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    ClipEntry Clip(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var e) && e.Version == clip.Version)
        {
            return e;
        }

        if (e != null)
        {
            Raylib.UnloadSound(e.Sound);
        }

        e ??= new ClipEntry();
        e.Wav = clip.ToWav();
        var wave = Raylib.LoadWaveFromMemory(".wav", e.Wav);
        e.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        e.Version = clip.Version;
        clips[clip] = e;
        return e;
    }

    public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!IsAvailable)
        {
            return;
        }

        var c = Clip(clip);
        var v = new VoiceEntry { Clip = c };
        if (loop)
        {
            v.IsMusic = true;
            v.Data = (IntPtr)NativeMemory.Alloc((nuint)c.Wav.Length);
            Marshal.Copy(c.Wav, 0, v.Data, c.Wav.Length);
            // The stream reads the file image while it plays, so it lives in native memory until the voice stops.
            fixed (byte* type = ".wav\0"u8)
            {
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)v.Data, c.Wav.Length);
            }

            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
            if (startSeconds > 0f)
            {
                Raylib.SeekMusicStream(v.Music, startSeconds);
            }

            musicVoices.Add(voice);
        }
        else
        {
            var n = c.FreeAliases.Count;
            v.Alias = n > 0 ? c.FreeAliases[n - 1] : Raylib.LoadSoundAlias(c.Sound);
            if (n > 0)
            {
                c.FreeAliases.RemoveAt(n - 1);
            }

            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.PlaySound(v.Alias);
        }

        voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v))
        {
            return;
        }

        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free((void*)v.Data);
            musicVoices.Remove(voice);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Clip.FreeAliases.Add(v.Alias);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.IsMusic)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(v.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(v.Music);
            }
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Alias);
        }
        else
        {
            Raylib.ResumeSound(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            if (v.IsMusic)
            {
                Raylib.SetMusicVolume(v.Music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(v.Alias, volume);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            if (v.IsMusic)
            {
                Raylib.SetMusicPitch(v.Music, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(v.Alias, pitch);
            }
        }
    }

    public void Update()
    {
        foreach (var id in musicVoices)
        {
            Raylib.UpdateMusicStream(voices[id].Music);
        }
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (var c in clips.Values)
        {
            foreach (var a in c.FreeAliases)
            {
                Raylib.UnloadSoundAlias(a);
            }

            Raylib.UnloadSound(c.Sound);
        }

        clips.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
