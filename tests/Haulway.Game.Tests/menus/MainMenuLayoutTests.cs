/*
 * Builds the menu scene, resizes the window to each of six sizes and measures the listed elements
 * on screen. Each rectangle must lie inside the window and clear of the others. Because the size
 * changes after the scene is built, the layout also has to follow a resize.
 */
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Tests.Menus;

/// <summary>The main menu as laid out at the window sizes players use: its buttons and cards stand clear of each other and inside the window.</summary>
public sealed class MainMenuLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 1024 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 } };

    /// <summary>
    /// Just the elements named here are measured, so a new button is covered once its name is
    /// added.
    /// </summary>
    static readonly string[] Names =
    {
        "PlayButton", "GarageButton", "ProfileButton", "SettingsButton", "ExitButton",
        "OdometerCard", "VehicleCard", "RateButton", "MoreGamesButton", "PrivacyButton", "ShareButton",
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Nothing_on_the_main_menu_stands_on_anything_else_and_everything_is_in_the_window(int width, int height)
    {
        using var menu = new MenuScene();
        Screen.SetSize(width, height);
        // Half a second of frames lets the layout settle before it is measured.
        menu.Host.StepSeconds(0.5);

        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in Names)
        {
            rects.Add((name, menu.Find<RectTransform>(name).ScreenRect));
        }

        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}x{height} window");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each of the 55 pairs once and keeps an element from being
            // tested against itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"at {width}x{height} {rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
            }
        }
    }
}
