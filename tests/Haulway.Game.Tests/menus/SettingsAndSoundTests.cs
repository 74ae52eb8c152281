/*
 * Drives the settings panel and the sound manager and checks what they do to audio, quality and
 * saved settings. The panel tests mostly build a menu scene, click a switch or move the slider,
 * then read the audio sources, the static flags of SettingPanel and the saved keys. The manager
 * tests load one of three scenes on a headless host and read SoundManager.instance, which exists
 * only once a scene has loaded. Saved values differ in sense: 1 under "Music" or "Sound" means
 * off, while 0 under "Ghosts" means off.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.Menus;

public sealed class SettingsAndSoundTests
{
    /// <summary>
    /// The flag runs opposite to the switch: issound is true while sound is off and the toggle
    /// shows off. The pause is global, through AudioListener, so the music source is never touched
    /// directly here.
    /// </summary>
    [Fact]
    public void The_sound_switch_pauses_all_audio_and_its_second_press_resumes_it()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.SettingsPanel);
        var music = menu.Find<AudioSource>("Music");
        Assert.True(music.IsPlaying);
        var soundSwitch = menu.Find<Toggle>("SoundSwitch");

        menu.PointerClick(soundSwitch.RectTransform);
        // Taken after the click, so the exact comparison one second later proves the position
        // stood still while paused.
        var heldAt = music.PlaybackTime;
        menu.Host.StepSeconds(1);

        Assert.True(SettingPanel.issound);
        Assert.True(AudioListener.Pause);
        Assert.False(soundSwitch.IsOn);
        Assert.Equal(heldAt, music.PlaybackTime);

        menu.PointerClick(soundSwitch.RectTransform);
        menu.Host.StepSeconds(1);

        Assert.False(SettingPanel.issound);
        Assert.False(AudioListener.Pause);
        Assert.True(soundSwitch.IsOn);
        Assert.True(music.PlaybackTime > heldAt);
    }

    /// <summary>
    /// Musicfun only flips the static ismusic flag. Silencing the music takes the menu's own
    /// switch, which the next test clicks.
    /// </summary>
    [Fact]
    public void The_music_flag_alone_changes_no_audio()
    {
        using var game = new GameHost();
        var source = MenuObjects.Source("Playing");
        // Looping keeps a short clip from ending by itself within the ten steps, so a stopped
        // source could only be the flag's doing.
        source.Loop = true;
        source.Play();
        var panel = new GameObject("Settings").AddComponent<SettingPanel>();

        panel.Musicfun();
        game.Host.Step(10);

        Assert.True(SettingPanel.ismusic);
        Assert.True(source.IsPlaying);
        Assert.False(AudioListener.Pause);
        // The second call flips the flag back, which also leaves the static at false when the test
        // ends.
        panel.Musicfun();
        Assert.False(SettingPanel.ismusic);
    }

    [Fact]
    public void The_menu_music_switch_silences_the_music_now_and_at_the_next_launch()
    {
        using (var menu = new MenuScene())
        {
            menu.Show(MainSceneBuilder.SettingsPanel);
            var music = menu.Find<AudioSource>("Music");
            var musicSwitch = menu.Find<Toggle>("MusicSwitch");
            Assert.True(music.IsPlaying);
            Assert.True(musicSwitch.IsOn);

            menu.PointerClick(musicSwitch.RectTransform);

            Assert.False(music.IsPlaying);
            // The stored number is reversed: 1 is written when the music goes off and 0 when it
            // comes back on, matching ismusic rather than the toggle.
            Assert.Equal(1, menu.Settings.GetInt("Music"));
            Assert.True(SettingPanel.ismusic);

            menu.PointerClick(musicSwitch.RectTransform);

            Assert.True(music.IsPlaying);
            Assert.Equal(0, menu.Settings.GetInt("Music"));
        }

        // The next launch is a new menu scene whose callback writes the same 1 that the first
        // click stored above.
        using var later = new MenuScene(saved: s => s.SetInt("Music", 1));
        Assert.False(later.Find<AudioSource>("Music").IsPlaying);
        Assert.False(later.Find<Toggle>("MusicSwitch").IsOn);
    }

    [Fact]
    public void The_ghosts_switch_saves_ghosts_off_and_on_and_shows_the_saved_choice()
    {
        using (var menu = new MenuScene())
        {
            menu.Show(MainSceneBuilder.SettingsPanel);
            var ghosts = menu.Find<Toggle>("GhostsSwitch");
            Assert.True(ghosts.IsOn);

            menu.PointerClick(ghosts.RectTransform);
            // The fallback is the opposite of the expected value, here and in the next read, so a
            // key that was never written fails the test instead of passing by default.
            Assert.Equal(0, menu.Settings.GetInt("Ghosts", 1));

            menu.PointerClick(ghosts.RectTransform);
            Assert.Equal(1, menu.Settings.GetInt("Ghosts", 0));
        }

        using var later = new MenuScene(saved: s => s.SetInt("Ghosts", 0));
        Assert.False(later.Find<Toggle>("GhostsSwitch").IsOn);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 2.7 gives 2 and 4.99 gives 4, where rounding would
    /// give 3 and 5. The whole value 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(0.2f, 0)]
    [InlineData(4.99f, 4)]
    [InlineData(5f, 5)]
    public void The_quality_slider_sets_the_level_cut_to_a_whole_number_without_saving_it(float value, int level)
    {
        // The saved level is 3, a number none of the rows expects, so finding 3 again at the end
        // shows that the slider left the key alone.
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("FirstTimePlayed", 1);
            s.SetInt("Graphics", 3);
        });
        menu.Show(MainSceneBuilder.SettingsPanel);

        menu.Find<Slider>("QualitySlider").Value = value;
        menu.Host.Step();

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(3, menu.Settings.GetInt("Graphics"));
        // The button at the level's index and the name label must both follow the slider, so the
        // buttons have to stay in level order.
        Assert.True(menu.Menu.graphicsBtn[level].IsOn);
        Assert.Equal(QualitySettings.Names[level], menu.Find<Label>("QualityName").Text);
    }

    [Fact]
    public void On_a_small_device_the_slider_stops_at_the_highest_level_it_may_choose()
    {
        using var menu = new MenuScene(2047);

        var slider = menu.Find<Slider>("QualitySlider");
        // Going to 1 first puts the slider below its limit, so the 2 read at the end can only come
        // from the request for 5 being cut back.
        slider.Value = 1f;
        slider.Value = 5f;
        menu.Host.Step();

        Assert.Equal(2f, slider.Value);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    /// <summary>A host whose three scenes each carry a sound manager built by its factory.</summary>
    static HeadlessHost SoundScenes()
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { SceneNames.MainScene, SceneNames.GameScene, SceneNames.GamePlayNight })
        {
            host.Runtime.Scenes.BuildList.Add(name, static _ => SoundManager.Create());
        }

        return host;
    }

    /// <summary>
    /// A null row leaves the "Music" key unwritten, which counts as music on, the same as 0. The
    /// night and main scenes stay silent even then, so the scene decides first and the key second.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.GameScene, null, true)]
    [InlineData(SceneNames.GameScene, 0, true)]
    [InlineData(SceneNames.GameScene, 1, false)]
    [InlineData(SceneNames.GamePlayNight, null, false)]
    [InlineData(SceneNames.MainScene, null, false)]
    public void The_sound_manager_starts_the_music_only_in_the_day_scene_and_only_while_music_is_on(string scene, int? music, bool plays)
    {
        using var host = SoundScenes();
        // The key must be in place before the load, because the manager may read it as soon as its
        // scene starts.
        if (music is { } m)
        {
            host.Runtime.Settings.SetInt("Music", m);
        }

        host.LoadScene(scene);
        host.Step();

        var manager = SoundManager.instance!;
        Assert.Equal(plays, manager.BGAudioSource!.IsPlaying);
        Assert.False(manager.SoundAudioSource!.IsPlaying);
        if (plays)
        {
            Assert.Same(GameSounds.Music, manager.BGAudioSource.Clip);
            Assert.True(manager.BGAudioSource.Loop);
        }
    }

    /// <summary>
    /// Only the effects source is checked. BG_sound belongs to the other source and leaves this one
    /// silent, and a type known only by its number, 16, must start nothing and throw nothing.
    /// </summary>
    [Theory]
    [InlineData(SoundType.Horn, 0, true)]
    [InlineData(SoundType.Notification, 0, true)]
    [InlineData(SoundType.Horn, 1, false)]
    [InlineData(SoundType.BG_sound, 0, false)]
    [InlineData((SoundType)16, 0, false)]
    public void Effects_play_on_their_own_source_while_sound_is_on(SoundType type, int sound, bool plays)
    {
        using var host = SoundScenes();
        host.Runtime.Settings.SetInt("Sound", sound);
        host.LoadScene(SceneNames.GamePlayNight);
        var manager = SoundManager.instance!;

        manager.PlaySounds(type);

        // No frame is stepped in between, so PlaySounds has to start the source within the call
        // itself.
        Assert.Equal(plays, manager.SoundAudioSource!.IsPlaying);
        if (plays)
        {
            Assert.Same(GameSounds.Effect(type), manager.SoundAudioSource.Clip);
            manager.StopSounds(type);
            Assert.False(manager.SoundAudioSource.IsPlaying);
        }
    }

    /// <summary>
    /// The day scene is used because the manager starts music there when no key is saved. Stopping
    /// BG_sound must reach BGAudioSource alone, since effects have a source of their own.
    /// </summary>
    [Fact]
    public void Stopping_the_music_leaves_an_effect_playing()
    {
        using var host = SoundScenes();
        host.LoadScene(SceneNames.GameScene);
        var manager = SoundManager.instance!;
        manager.PlaySounds(SoundType.LevelComplete);

        manager.StopSounds(SoundType.BG_sound);

        Assert.False(manager.BGAudioSource!.IsPlaying);
        Assert.True(manager.SoundAudioSource!.IsPlaying);
    }

    [Fact]
    public void Each_effect_entry_plays_a_clip_of_its_own()
    {
        using var host = SoundScenes();
        host.LoadScene(SceneNames.GamePlayNight);
        var manager = SoundManager.instance!;
        var played = new List<AudioClip>();

        foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.BG_sound))
        {
            manager.PlaySounds(type);
            Assert.True(manager.SoundAudioSource!.IsPlaying, type.ToString());
            // All effects share one source and each call replaces its clip, so the clip is
            // collected before the next type plays.
            played.Add(manager.SoundAudioSource.Clip!);
        }

        // Two effects sharing a clip would lower this count. A new SoundType value with its own
        // clip raises it, so the number must change along with the enum.
        Assert.Equal(15, played.Distinct().Count());
    }
}
