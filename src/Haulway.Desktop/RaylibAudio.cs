using System.Runtime.InteropServices;
using Haulway.Engine;
using Raylib_cs;

namespace Haulway.Desktop;

/// <summary>
/// Plays the engine's voices on the sound device: one-shots and clips through sound aliases (several
/// may overlap), looping clips as streams. With no device open it plays nothing and the engine still
/// keeps time. Each clip is held once, as its WAV image in native memory: looping voices stream from
/// that image, and the decoded sound one-shots need is made only when a clip first plays as one (so
/// the music, which only loops, is never held decoded as well).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class ClipEntry
    {
        public IntPtr Image;
        public int Length;
        public Sound Sound;
        public bool HasSound;
        public int Version;

        /// <summary>Voices playing the clip (streams read <see cref="Image"/>, aliases share <see cref="Sound"/>): a retired entry is freed once none is left.</summary>
        public int Users;

        /// <summary>A newer version of the clip has its own entry; this one goes once its voices stop.</summary>
        public bool Retired;
        public readonly List<Sound> FreeAliases = new();

        public Sound DecodedSound()
        {
            if (!HasSound)
            {
                fixed (byte* type = ".wav\0"u8)
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)type, (byte*)Image, Length);
                    Sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }

                HasSound = true;
            }

            return Sound;
        }

        /// <summary>Frees the idle aliases, and the sound and image once no voice plays the clip.</summary>
        public void Release()
        {
            foreach (var a in FreeAliases)
            {
                Raylib.UnloadSoundAlias(a);
            }

            FreeAliases.Clear();
            if (Users > 0)
            {
                return;
            }

            if (HasSound)
            {
                Raylib.UnloadSound(Sound);
                HasSound = false;
            }

            if (Image != IntPtr.Zero)
            {
                NativeMemory.Free((void*)Image);
                Image = IntPtr.Zero;
            }
        }
    }

    struct VoiceEntry
    {
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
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
        if (clips.TryGetValue(clip, out var old) && old.Version == clip.Version)
        {
            return old;
        }

        if (old != null)
        {
            old.Retired = true;
            old.Release();
        }

        var e = new ClipEntry { Length = clip.WavLength, Version = clip.Version };
        e.Image = (IntPtr)NativeMemory.Alloc((nuint)e.Length);
        clip.WriteWav(new Span<byte>((void*)e.Image, e.Length));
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
        c.Users++;
        if (loop)
        {
            v.IsMusic = true;
            // The stream reads the clip's image while it plays; the image stays until its last stream stops.
            fixed (byte* type = ".wav\0"u8)
            {
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)c.Image, c.Length);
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
            v.Alias = n > 0 ? c.FreeAliases[n - 1] : Raylib.LoadSoundAlias(c.DecodedSound());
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
            musicVoices.Remove(voice);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Clip.FreeAliases.Add(v.Alias);
        }

        v.Clip.Users--;
        if (v.Clip.Retired)
        {
            v.Clip.Release();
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
            c.Release();
        }

        clips.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
