namespace Haulway.Engine;

/// <summary>
/// Plays sounds for the engine: the desktop host opens the sound device; with none (or in tests)
/// nothing is heard but playback is tracked just the same. Voices are numbered by the engine. All calls
/// are on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when a sound device is open and sounds are heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts playing <paramref name="clip"/> as voice <paramref name="voice"/> from <paramref name="startSeconds"/>.</summary>
    void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    /// <summary>Sets a voice's final volume (0 to 1, the listener's volume included).</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Once per frame, after the engine's own bookkeeping (keeps streams fed).</summary>
    void Update();
}

/// <summary>The ears of the game: a global pause and a master volume over every audio source.</summary>
public static class AudioListener
{
    /// <summary>When true every sound holds where it is (sources marked to ignore the pause go on), and new sounds wait too.</summary>
    public static bool Pause
    {
        get => AudioSystem.State.Paused;
        set => AudioSystem.SetGlobalPause(value);
    }

    /// <summary>Master volume, held within 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.State.Volume;
        set => AudioSystem.SetMasterVolume(value);
    }
}

/// <summary>
/// The engine's voices: every sound playing, its clock (real time times pitch) and its pause, whether
/// or not a device plays it. Joins the frame loop by itself the first time a sound plays.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    internal struct Voice
    {
        public int Id;
        public AudioSource? Source;
        public AudioClip Clip;
        public float VolumeScale;
        public bool Loop;
        public float Time;
        public bool LocalPause;
        public bool IgnoreListenerPause;
        public bool Main;
    }

    internal sealed class Data
    {
        public IAudioBackend? Backend;
        public Voice[] Voices = new Voice[16];
        public int Count;
        public int NextId = 1;
        public bool Paused;
        public float Volume = 1f;
    }

    static readonly PerRuntime<Data> Current = new();

    internal static Data State => Current.Value;

    /// <summary>Sets the sound backend (the host at start-up); null plays nothing.</summary>
    public static void SetBackend(IAudioBackend? backend) => State.Backend = backend;

    public static IAudioBackend? Backend => State.Backend;

    /// <summary>Number of sounds playing or paused.</summary>
    public static int VoiceCount => State.Count;

    internal static void EnsureInstalled()
    {
        var runtime = Runtime.Current;
        if (runtime == null || runtime.GetSystem<AudioSystem>() != null)
        {
            return;
        }


        runtime.AddSystem(new AudioSystem());
    }

    internal static int Start(AudioSource? source, AudioClip clip, float volumeScale, bool loop, bool main, float startSeconds = 0f)
    {
        EnsureInstalled();
        var s = State;
        if (s.Count == s.Voices.Length)
        {
            Array.Resize(ref s.Voices, s.Voices.Length * 2);
        }

        var id = s.NextId++;
        ref var v = ref s.Voices[s.Count++];
        v = new Voice
        {
            Id = id,
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            Loop = loop,
            Time = Math.Clamp(startSeconds, 0f, clip.Length),
            IgnoreListenerPause = source?.IgnoreListenerPause ?? false,
            Main = main,
        };
        s.Backend?.Start(id, clip, FinalVolume(v), source?.Pitch ?? 1f, loop, v.Time);
        if (IsHeld(s, v))
        {
            s.Backend?.SetPaused(id, true);
        }

        return id;
    }

    internal static void Stop(int id)
    {
        var s = State;
        for (var i = 0; i < s.Count; i++)
        {
            if (s.Voices[i].Id == id)
            {
                RemoveAt(s, i);
                return;
            }
        }
    }

    /// <summary>Stops every voice of a source (its main sound and its one-shots when <paramref name="oneShots"/>).</summary>
    internal static void StopSource(AudioSource source, bool oneShots)
    {
        var s = State;
        for (var i = s.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(s.Voices[i].Source, source) && (oneShots || s.Voices[i].Main))
            {
                RemoveAt(s, i);
            }
        }
    }

    internal static ref Voice Find(int id, out bool found)
    {
        var s = State;
        for (var i = 0; i < s.Count; i++)
        {
            if (s.Voices[i].Id == id)
            {
                found = true;
                return ref s.Voices[i];
            }
        }

        found = false;
        return ref s.Voices[0];
    }

    internal static void SetLocalPause(int id, bool paused)
    {
        ref var v = ref Find(id, out var found);
        if (found && v.LocalPause != paused)
        {
            v.LocalPause = paused;
            State.Backend?.SetPaused(id, IsHeld(State, v));
        }
    }

    /// <summary>Pushes a source's volume and pitch to its voices.</summary>
    internal static void Refresh(AudioSource source)
    {
        var s = State;
        for (var i = 0; i < s.Count; i++)
        {
            ref var v = ref s.Voices[i];
            if (ReferenceEquals(v.Source, source))
            {
                v.IgnoreListenerPause = source.IgnoreListenerPause;
                s.Backend?.SetVolume(v.Id, FinalVolume(v));
                s.Backend?.SetPitch(v.Id, source.Pitch);
                s.Backend?.SetPaused(v.Id, IsHeld(s, v));
            }
        }
    }

    internal static void SetGlobalPause(bool paused)
    {
        var s = State;
        if (s.Paused == paused)
        {
            return;
        }

        s.Paused = paused;
        for (var i = 0; i < s.Count; i++)
        {
            s.Backend?.SetPaused(s.Voices[i].Id, IsHeld(s, s.Voices[i]));
        }
    }

    internal static void SetMasterVolume(float volume)
    {
        var s = State;
        s.Volume = float.IsNaN(volume) ? s.Volume : Math.Clamp(volume, 0f, 1f);
        for (var i = 0; i < s.Count; i++)
        {
            s.Backend?.SetVolume(s.Voices[i].Id, FinalVolume(s.Voices[i]));
        }
    }

    static bool IsHeld(Data s, in Voice v) => v.LocalPause || (s.Paused && !v.IgnoreListenerPause);

    static float FinalVolume(in Voice v)
    {
        var source = v.Source;
        var sourceVolume = source == null ? 1f : source.Mute ? 0f : source.Volume;
        return Math.Clamp(sourceVolume * v.VolumeScale * State.Volume, 0f, 1f);
    }

    static void RemoveAt(Data s, int i)
    {
        var id = s.Voices[i].Id;
        s.Voices[i] = s.Voices[--s.Count];
        s.Voices[s.Count] = default;
        s.Backend?.Stop(id);
    }

    /// <summary>Advances every voice by the frame's real time and ends the ones that finished.</summary>
    public void EndDraw()
    {
        var s = State;
        var dt = Time.UnscaledDeltaTime;
        for (var i = s.Count - 1; i >= 0; i--)
        {
            ref var v = ref s.Voices[i];
            if (IsHeld(s, v))
            {
                continue;
            }

            var pitch = v.Source?.Pitch ?? 1f;
            v.Time += dt * pitch;
            var length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (v.Loop && length > 0f)
                {
                    v.Time %= length;
                }
                else
                {
                    RemoveAt(s, i);
                }
            }
        }

        s.Backend?.Update();
    }
}

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Pause"/>, looping when <see cref="Loop"/>) and any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>). Sounds run in real time, unaffected by the game's time scale, and hold
/// while the global audio pause is on (<see cref="AudioListener.Pause"/>). Disabling the source stops
/// its sounds. Without a sound device nothing is heard but playback is tracked the same.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;
    bool mute;
    bool ignorePause;
    int mainVoice;
    bool paused;

    public AudioClip? Clip { get; set; }

    /// <summary>Volume, held within 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f);
            AudioSystem.Refresh(this);
        }
    }

    /// <summary>Playback speed (and so the pitch), held within 0.1 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0.1f, 3f);
            AudioSystem.Refresh(this);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            AudioSystem.Refresh(this);
        }
    }

    public bool Loop { get; set; }

    /// <summary>When true the main clip starts each time the source becomes enabled. Off unless set.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>When true the global audio pause does not hold this source.</summary>
    public bool IgnoreListenerPause
    {
        get => ignorePause;
        set
        {
            ignorePause = value;
            AudioSystem.Refresh(this);
        }
    }

    /// <summary>True while the main clip plays (also while the global pause holds it; false once it ended, stopped or paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (mainVoice == 0 || paused)
            {
                return false;
            }

            AudioSystem.Find(mainVoice, out var found);
            return found;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime
    {
        get
        {
            if (mainVoice == 0)
            {
                return 0f;
            }

            ref var v = ref AudioSystem.Find(mainVoice, out var found);
            return found ? v.Time : 0f;
        }
    }

    /// <summary>Starts the main clip from the beginning (restarting it if it played). Nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (mainVoice != 0)
        {
            AudioSystem.Stop(mainVoice);
        }

        paused = false;
        mainVoice = AudioSystem.Start(this, Clip, 1f, Loop, main: true);
    }

    public void Stop()
    {
        if (mainVoice != 0)
        {
            AudioSystem.Stop(mainVoice);
            mainVoice = 0;
        }

        paused = false;
    }

    public void Pause()
    {
        if (mainVoice != 0)
        {
            paused = true;
            AudioSystem.SetLocalPause(mainVoice, true);
        }
    }

    public void UnPause()
    {
        if (mainVoice != 0 && paused)
        {
            paused = false;
            AudioSystem.SetLocalPause(mainVoice, false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        AudioSystem.Start(this, clip, float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale), loop: false, main: false);
    }

    public override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable()
    {
        AudioSystem.StopSource(this, oneShots: true);
        mainVoice = 0;
        paused = false;
    }
}
