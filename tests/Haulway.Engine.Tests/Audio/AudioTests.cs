/*
 * Checks playback and clip data without a sound card. A recording device stands behind the audio
 * system, so tests can compare both the source's own state and the exact order of requests the
 * device received. Playback advances as the host is stepped in 0.1 s frames, while volume and
 * enabling take effect without a step. The last two tests need no host: they check the samples of
 * generated clips and their WAV form.
 */
namespace Haulway.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>Records what the engine asks of a sound device.</summary>
    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Kept in call order and compared as a whole in several tests, so an extra or missing
        /// request fails them. Pitch changes and updates are left out and cannot disturb those
        /// lists.
        /// </summary>
        public readonly List<string> Calls = new();

        public bool IsAvailable => true;

        /// <summary>
        /// Gives texts such as "start beep 0.5" or "start beep 1 loop", with the volume cut to two
        /// decimals.
        /// </summary>
        public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds) => Calls.Add($"start {clip.Name} {volume:0.##}{(loop ? " loop" : string.Empty)}");

        public void Stop(int voice) => Calls.Add("stop");

        public void SetPaused(int voice, bool paused) => Calls.Add(paused ? "pause" : "resume");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {volume:0.##}");

        public void SetPitch(int voice, float pitch)
        {
        }

        public void Update()
        {
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. With the default length the clip lasts five
    /// frames.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source, RecordingBackend Device) Start(float seconds = 0.5f)
    {
        var host = new HeadlessHost { FrameSeconds = 0.1f };
        var device = new RecordingBackend();
        AudioSystem.SetBackend(device);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = ToneSynth.Tone("beep", 440f, seconds);
        return (host, source, device);
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale()
    {
        var (host, source, device) = Start();
        using (host)
        {
            // At this scale four frames are only 0.0004 s of game time, so a playback time of 0.4
            // s can only come from unscaled time.
            Time.TimeScale = 0.001f;
            source.Play();
            host.Step(4);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.4f, source.PlaybackTime, 3);
            host.Step(2);
            Assert.False(source.IsPlaying);
            Assert.Equal(new[] { "start beep 1", "stop" }, device.Calls);
        }
    }

    [Fact]
    public void The_global_pause_holds_every_sound_and_resumes_it_where_it_was()
    {
        var (host, source, device) = Start();
        using (host)
        {
            // Looping keeps the sound alive for the whole test. It stands at 0.2 s through ten
            // paused frames, then five more frames play exactly one 0.5 s lap and bring it back to
            // 0.2 s. The single "start" shows that neither the resume nor the lap restarts it on
            // the device.
            source.Loop = true;
            source.Play();
            host.Step(2);
            AudioListener.Pause = true;
            host.Step(10);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.2f, source.PlaybackTime, 3);
            AudioListener.Pause = false;
            host.Step(5);
            Assert.Equal(0.2f, source.PlaybackTime, 3);
            Assert.Equal(new[] { "start beep 1 loop", "pause", "resume" }, device.Calls);
        }
    }

    [Fact]
    public void A_sound_started_during_the_pause_waits_for_it_to_end_unless_it_ignores_it()
    {
        var (host, source, device) = Start();
        using (host)
        {
            AudioListener.Pause = true;
            // The device is told to start this sound and then to pause it at once. It keeps its
            // voice throughout, while the menu sound runs out after 0.5 s and gives its voice
            // back, so the count falls from 2 to 1.
            source.PlayOneShot(source.Clip!, 0.5f);
            var menu = source.GameObject.AddComponent<AudioSource>();
            menu.IgnoreListenerPause = true;
            menu.Clip = source.Clip;
            menu.Play();
            host.Step(3);
            Assert.Equal(2, AudioSystem.VoiceCount);
            host.Step(3);
            Assert.Equal(1, AudioSystem.VoiceCount);
            Assert.False(menu.IsPlaying);
            Assert.Equal(new[] { "start beep 0.5", "pause", "start beep 1", "stop" }, device.Calls);
        }
    }

    [Fact]
    public void One_shots_overlap_and_disabling_the_source_stops_everything_it_plays()
    {
        var (host, source, _) = Start();
        using (host)
        {
            source.Play();
            source.PlayOneShot(source.Clip!);
            source.PlayOneShot(source.Clip!);
            host.Step();
            Assert.Equal(3, AudioSystem.VoiceCount);
            // The voices are gone without a step, and a disabled source also ignores a later Play.
            source.Enabled = false;
            Assert.Equal(0, AudioSystem.VoiceCount);
            source.Play();
            Assert.Equal(0, AudioSystem.VoiceCount);
        }
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Volume_is_held_within_zero_and_one_and_scales_with_the_master_volume(float set, float expected)
    {
        var (host, source, device) = Start();
        using (host)
        {
            source.Volume = set;
            Assert.Equal(expected, source.Volume);
            source.Play();
            AudioListener.Volume = 0.5f;
            // The master volume reaches a sound that is already playing, without a step: a source
            // held at 1 is sent on as 0.5.
            Assert.Equal($"volume {expected * 0.5f:0.##}", device.Calls[^1]);
        }
    }

    [Fact]
    public void A_clip_survives_a_trip_through_a_wav_file_and_a_bad_file_is_named_in_the_error()
    {
        var clip = ToneSynth.Tone("tone", 880f, 0.05f, Waveform.Square, 0.5f);
        var back = AudioClip.FromWav(clip.ToWav(), "back");
        Assert.Equal(clip.SampleCount, back.SampleCount);
        Assert.Equal(clip.Frequency, back.Frequency);
        for (var i = 0; i < clip.SampleCount; i += 97)
        {
            Assert.Equal(clip.Sample(i), back.Sample(i), 3);
        }

        // Forty zero bytes carry no WAV header. The last argument is the name the message must
        // show, so whoever reads the error knows which file to look at.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(new byte[40], "x", "sounds/horn.wav"));
        Assert.Contains("sounds/horn.wav", e.Message);

        // The image written into a backend's own memory is the same, and a buffer too small is refused.
        var image = new byte[clip.WavLength + 3];
        // The buffer is three bytes too long, so only its first part is compared; an oversized
        // buffer is accepted, one a single byte short is not.
        clip.WriteWav(image);
        Assert.Equal(clip.ToWav(), image[..clip.WavLength]);
        Assert.Throws<ArgumentException>(() => clip.WriteWav(new byte[clip.WavLength - 1]));
    }

    [Fact]
    public void The_music_loop_sounds_from_its_first_frame_to_its_last()
    {
        // 2 bars at 120 beats a minute: 4 s, made in blocks; no stretch of a twentieth of a second is silent.
        var music = ToneSynth.MusicLoop("tune", bars: 2, tempo: 120f);
        Assert.Equal(2, music.Channels);
        Assert.Equal(4f * ToneSynth.Rate, music.SampleCount, 0);
        // The two channels are interleaved, so a twentieth of a second takes twice that many
        // values, and halving an index gives the frame named in the message.
        var stretch = ToneSynth.Rate / 20 * 2;
        for (var from = 0; from < music.SampleLength; from += stretch)
        {
            // The last stretch is cut to what is left, so the search never reads past the end.
            var loudest = Enumerable.Range(from, Math.Min(stretch, music.SampleLength - from)).Max(i => MathF.Abs(music.Sample(i)));
            Assert.True(loudest > 0.01f, $"silent from sample frame {from / 2}");
        }

        Assert.NotEqual(0f, music.Sample(music.SampleLength - 1));
    }
}
