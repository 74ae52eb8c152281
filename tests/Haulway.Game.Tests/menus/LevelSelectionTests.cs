/*
 * Checks the level panel of a real MenuScene against saved progress, saved runs and the level
 * catalog. Values that the panel should find are mostly saved before the scene is built; the panel
 * is then shown and its buttons are read. Saved levels count from 0, while object names and labels
 * count from 1. Parts of a button are found by child index: 0 the number, 1 the lock, 2 the chosen
 * mark, 3 the name and 4 the medal and time.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;

namespace Haulway.Game.Tests.Menus;

public sealed class LevelSelectionTests
{
    static LevelSelectionManager Levels(MenuScene menu) => menu.FindInPanel<LevelSelectionManager>(MainSceneBuilder.LevelsPanel);

    /// <summary>
    /// The saved value is the index of the last open level, so 2 opens three. Missing or negative
    /// values still leave level 1 open, 11 opens all twelve, and 12 or more reads as all cleared.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "1 of 12 levels open")]
    [InlineData(2, 3, "3 of 12 levels open")]
    [InlineData(-1, 1, "1 of 12 levels open")]
    [InlineData(int.MinValue, 1, "1 of 12 levels open")]
    [InlineData(11, 12, "12 of 12 levels open")]
    [InlineData(12, 12, "All 12 levels cleared")]
    [InlineData(1000, 12, "All 12 levels cleared")]
    public void Level_buttons_open_up_to_the_saved_unlocked_level_and_the_rest_show_their_lock(int? unlocked, int open, string progress)
    {
        using var menu = new MenuScene(saved: s =>
        {
            // A null row leaves the key unwritten, which is a different case from saving 0.
            if (unlocked is { } u)
            {
                s.SetInt("UnlockedLevel", u);
            }
        });

        menu.Show(MainSceneBuilder.LevelsPanel);

        var buttons = Levels(menu).levelsBtn;
        Assert.Equal(12, buttons.Length);
        for (var i = 0; i < buttons.Length; i++)
        {
            var isOpen = i < open;
            Assert.Equal(isOpen, buttons[i].GetComponent<Button>()!.Interactable);
            Assert.Equal(!isOpen, buttons[i].Transform.GetChild(1).GameObject.ActiveSelf);
            Assert.Equal("Level " + (i + 1), buttons[i].Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        }

        Assert.Equal(progress, menu.Find<Label>("Progress").Text);
        // Only values outside 0 to 12 are expected to log a warning. 12 is the valid mark for
        // everything cleared, and null matches neither pattern, so a missing key must stay silent.
        Assert.Equal(unlocked is > 12 or < 0, menu.Log.Warnings.Any(w => w.Contains("UnlockedLevel")));
    }

    [Fact]
    public void Each_button_shows_the_medal_and_best_time_of_its_level_day_or_night()
    {
        // Level 1: a gold time by day and a slower one by night; level 2 slower than bronze; level 3 within bronze.
        (int Level, string Scene, int Steps)[] runs = [(0, RunScene.Day, 1_000), (0, RunScene.Night, 1_500), (1, RunScene.Night, 4_000), (2, RunScene.Day, 3_500)];
        using var menu = new MenuScene(saved: s =>
        {
            s.SetInt("UnlockedLevel", 11);
            foreach (var (level, scene, steps) in runs)
            {
                // Runs are saved before the scene is built, so they are already there when the
                // panel reads them.
                RunRecords.Current.Save(Core.RunRecordFileTests.Sample(level, scene, steps));
            }
        });

        menu.Show(MainSceneBuilder.LevelsPanel);

        var shown = Levels(menu).levelsBtn.Select(b => b.Transform.GetChild(4).GameObject.GetComponent<Label>()!).ToArray();
        // 50 steps make one second: 1,000 steps read 0:20.00, 4,000 read 1:20.00 and 3,500 read
        // 1:10.00. Level 1's slower night run of 1,500 steps must not appear, and levels without a
        // run show an empty text.
        Assert.Equal(["Gold  0:20.00", "Best 1:20.00", "Bronze  1:10.00", "", "", "", "", "", "", "", "", ""], shown.Select(l => l.Text));
        Assert.Equal(MedalTimes.Colour(Medal.Gold), shown[0].Color);
        Assert.Equal(MedalTimes.Colour(Medal.None), shown[1].Color);
    }

    [Fact]
    public void Each_button_is_named_after_its_level_in_the_content()
    {
        using var menu = new MenuScene();
        var catalog = SceneContent.Levels;

        // The panel is not shown first, so the names have to be on the buttons before it is
        // opened.
        var buttons = Levels(menu).levelsBtn;

        Assert.Equal(catalog.Count, buttons.Length);
        Assert.Equal(catalog.RequireAll().Select(l => l.Name), buttons.Select(b => b.Transform.GetChild(3).GameObject.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Tapping_an_open_level_saves_it_and_marks_it_chosen()
    {
        using var menu = new MenuScene(saved: s => s.SetInt("UnlockedLevel", 4));
        menu.Show(MainSceneBuilder.LevelsPanel);

        // Level3 is index 2, within the five levels that a saved 4 opens, and so 2 is the value
        // expected in the settings.
        menu.PointerClick(menu.Find<RectTransform>("Level3"));

        Assert.Equal(2, menu.Settings.GetInt("SelectedLevel"));
        var buttons = Levels(menu).levelsBtn;
        // Collects the index of every button whose mark is on, so a second marked button would
        // fail the test as well as a missing one.
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, buttons.Length).Where(i => buttons[i].Transform.GetChild(2).GameObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.LevelsPanel);

        menu.PointerClick(menu.Find<RectTransform>("Level5"));

        // HasKey is asked instead of the value, because a default could look like a saved level 1.
        Assert.False(menu.Settings.HasKey("SelectedLevel"));
    }

    [Fact]
    public void Reopening_the_panel_shows_a_level_opened_in_the_meantime_and_binds_each_button_once()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.LevelsPanel);
        var level2 = menu.Find<Button>("Level2");
        // The count is taken after the first opening and compared after three more. A panel that
        // bound its buttons on each opening would end with extra listeners, and one tap would then
        // act several times.
        var listeners = level2.OnClick.ListenerCount;
        Assert.False(level2.Interactable);

        // Changed while the panel is open, so the button can only follow once the panel is left
        // and shown again.
        menu.Settings.SetInt("UnlockedLevel", 1);
        for (var i = 0; i < 3; i++)
        {
            menu.Show(MainSceneBuilder.ModesPanel);
            menu.Show(MainSceneBuilder.LevelsPanel);
        }

        Assert.True(level2.Interactable);
        Assert.Equal(listeners, level2.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(0, null, "Mode 0Levels 0")]
    [InlineData(2, 5, "Mode 2Levels 5")]
    public void Opening_the_panel_logs_the_mode_and_its_own_unlocked_level(int mode, int? perMode, string line)
    {
        using var menu = new MenuScene(saved: s =>
        {
            if (perMode is { } v)
            {
                // Each mode has its own key with the mode number in front, such as 2UnlockedLevel,
                // apart from the plain UnlockedLevel used in the tests above.
                s.SetInt(mode + "UnlockedLevel", v);
            }
        });
        // The mode is static, not part of the scene. It has to be set before the panel is shown,
        // because opening the panel writes the log line.
        MainMenuHandler.selectedMode = mode;

        menu.Show(MainSceneBuilder.LevelsPanel);

        Assert.Contains(line, menu.Log.Info);
    }
}
