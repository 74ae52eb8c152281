/*
 * Loads the game scene and checks when the minimap is visible and where it stands on its canvas.
 * Start writes the settings and window size, loads the scene and lets it run three frames; after
 * that the tests reach the controller through the static GamePlayhandler.Instance and the map
 * through Map. One test follows visibility from the key hint to the goal, one compares the
 * delivery and free-drive positions, and one tests the map's rectangle against the banner and the
 * HUD.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>The minimap guides every delivery: it waits for the key hint, shows the way while the rig drives, clear of the HUD and the small banner, and makes way at the goal.</summary>
public sealed class DeliveryGuidanceTests
{
    /// <summary>
    /// Settings and window size have to be in place before LoadScene, since the spawn reads the
    /// saved level and the layout depends on the size. The unlocked level is set to the selected
    /// one, so the level played is an open one.
    /// </summary>
    static GameHost Start(int level, bool hintSeen, int width = 1280, int height = 720)
    {
        var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
        game.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, level);
        game.Settings.SetInt(OnScreenControlsSetting.KeyHintSeenKey, hintSeen ? 1 : 0);
        Screen.SetSize(width, height);
        game.Host.LoadScene(SceneNames.GameScene);
        game.Host.Step(3);
        return game;
    }

    /// <summary>
    /// Looked up afresh at each use, so it follows the current controller; it throws if no level
    /// scene has been loaded.
    /// </summary>
    static MinimapView Map => GamePlayhandler.Instance!.mapCanvas!.GetComponentInChildren<MinimapView>()!;

    [Fact]
    public void The_map_waits_for_the_key_hint_shows_through_the_delivery_and_goes_at_the_goal()
    {
        using var console = new LogCapture();
        using var game = Start(0, hintSeen: false);
        var c = GamePlayhandler.Instance!;
        var keys = ScriptedInput.Install();
        Assert.False(c.mapCanvas!.Enabled, "the map must not cover the key hint");

        // A driving key ends the hint, and the map has to appear within the two frames that
        // follow.
        keys.PressKey(KeyCode.UpArrow);
        game.Host.Step(2);
        Assert.True(c.mapCanvas.Enabled);
        Assert.True(Map.GuidingDelivery);
        Assert.NotNull(Map.map!.Texture);

        // Moves the vehicle straight onto the goal; the frames after it give the physics step time
        // to notice the contact.
        c.playerVehicle!.Transform.Position = GameObject.FindWithTag(ContentTags.Goal)!.Transform.Position;
        game.Host.Step(5);
        Assert.False(c.mapCanvas.Enabled, "the completion's cutscene has the screen");
    }

    [Fact]
    public void Free_drive_moves_the_map_to_the_top_centre_and_keeps_it()
    {
        using var console = new LogCapture();
        using var game = Start(4, hintSeen: true);
        var c = GamePlayhandler.Instance!;
        // Read before leaving the challenge, because the same frame is moved and resized by it.
        var delivery = Map.frame!.CanvasRect;

        c.LeaveChallange();
        game.Host.Step(2);

        var free = Map.frame.CanvasRect;
        Assert.True(c.mapCanvas!.Enabled);
        Assert.False(Map.GuidingDelivery);
        Assert.True(free.Center.X > delivery.Center.X + 100f, $"free drive's map {free} should stand right of the delivery's {delivery}, at the top centre");
        Assert.True(free.Width > delivery.Width);
    }

    /// <summary>
    /// Columns are width, height and level. Level 4 has a countdown and level 0 has none.
    /// </summary>
    public static TheoryData<int, int, int> Windows() => new()
    {
        // A countdown level (its timer at the top centre) and a level without one, at each window size players use.
        { 800, 600, 4 }, { 1280, 720, 4 }, { 1920, 1080, 4 },
        { 800, 600, 0 }, { 1920, 1080, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void During_a_delivery_the_map_stands_clear_of_the_hud_and_the_small_banner(int width, int height, int level)
    {
        using var console = new LogCapture();
        using var game = Start(level, hintSeen: true, width, height);
        game.Host.Step(2);
        var map = Map.frame!.CanvasRect;
        Assert.True(Map.GuidingDelivery);

        var canvas = GamePlayhandler.Instance!.mapCanvas!;
        var size = BannerSlots.CanvasSize(canvas);
        // Compared in canvas units, not window pixels, hence the size taken from the canvas.
        Assert.True(map.X >= 0f && map.Y >= 0f && map.XMax <= size.X && map.YMax <= size.Y, $"the map {map} leaves the {size} canvas");
        Assert.False(map.Overlaps(BannerSlots.SmallBannerRect(size)), $"the map {map} lies under the small banner at {width}x{height}");
        var hud = new List<string> { "Level Card", "Coins", "Cash", "Odometer", "Pause Button", "Restart Button", "Home Button", "Speedometer Panel", "Day Night Button" };
        // The timer takes part only where it is shown; on a level without a countdown its place is
        // free for the map.
        if (GamePlayhandler.Instance.timer!.ActiveInHierarchy)
        {
            hud.Add("Timer");
        }

        foreach (var name in hud)
        {
            // A HUD object that is missing or renamed breaks the test here instead of being passed
            // over.
            var other = GameObject.Find(name)!.GetComponent<RectTransform>()!.CanvasRect;
            Assert.False(map.Overlaps(other), $"the map {map} overlaps {name} {other} at {width}x{height}");
        }

        // Goes by component instead of by name, so buttons missing from the list above are covered
        // as well.
        foreach (var button in GameObject.Find("HUD")!.GetComponentsInChildren<Button>())
        {
            var other = button.RectTransform.CanvasRect;
            Assert.False(map.Overlaps(other), $"the map {map} overlaps {button.Name} {other} at {width}x{height}");
        }
    }
}
