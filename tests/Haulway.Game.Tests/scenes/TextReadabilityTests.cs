using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.Tests.Menus;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Scenes;

/// <summary>
/// Every text the scenes show, on every panel, reads: at least 14 pixels tall in a 1280 x 720 window,
/// and drawn over a backing (a panel, a card, a button, a shade) rather than straight over the 3D world.
/// </summary>
public sealed class TextReadabilityTests
{
    const float SmallestPixels = 14f;

    static readonly List<TextLine> Scratch = new();

    /// <summary>An image this opaque or more behind a text's middle counts as its backing.</summary>
    const float BackingAlpha = 0.45f;

    /// <summary>The shown labels drawn smaller than the limit or with nothing behind them, as "name 'text' why".</summary>
    static List<string> TooSmall()
    {
        var found = new List<string>();
        var entries = UiWorld.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Graphic is not Label label || !label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text))
            {
                continue;
            }

            var pixels = label.EffectiveFontSize(Scratch) * label.RectTransform.PixelScale;
            if (pixels < SmallestPixels - 0.01f)
            {
                found.Add($"{label.Name} '{label.Text}' {pixels:0.0} px");
            }

            if (!Backed(entries, i))
            {
                found.Add($"{label.Name} '{label.Text}' has no backing");
            }
        }

        return found;
    }

    // Something drawn before the text (in the same pass) covers its middle.
    static bool Backed(IReadOnlyList<UiEntry> entries, int index)
    {
        var middle = entries[index].Rect.ScreenRect.Center;
        for (var j = index - 1; j >= 0; j--)
        {
            if (entries[j].Graphic is Image or RawImage && entries[j].Graphic!.IsActiveAndEnabled
                && entries[j].Graphic!.Color.A >= BackingAlpha && entries[j].Rect.ScreenRect.Contains(middle))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Every_menu_panel_shows_its_texts_at_14_pixels_or_more_on_a_backing()
    {
        using var menu = new MenuScene();
        var problems = new List<string>();
        for (var panel = 0; panel < MainSceneBuilder.PanelNames.Length; panel++)
        {
            menu.Show(panel);
            menu.Host.Step(2);
            problems.AddRange(TooSmall().Select(p => $"{MainSceneBuilder.PanelNames[panel]}: {p}"));
        }

        menu.Show(MainSceneBuilder.MainPanel);
        menu.Click("GarageButton");
        foreach (var view in new[] { "RimsButton", "PaintButton", "InspectButton" })
        {
            menu.Host.StepSeconds(1);
            menu.Find<Button>(view).Click();
            menu.Host.Step(2);
            problems.AddRange(TooSmall().Select(p => $"{view}: {p}"));
            foreach (var back in new[] { "RimsDone", "PaintDone", "CloseViewBack" })
            {
                var b = menu.Find<Button>(back);
                if (b.IsActiveAndEnabled)
                {
                    b.Click();
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(SceneNames.GameScene)]
    [InlineData(SceneNames.Privacy)]
    [InlineData(SceneNames.Loading)]
    public void Every_gameplay_and_opening_text_is_14_pixels_or_more_on_a_backing(string scene)
    {
        using var game = new GameHost();
        game.Host.LoadScene(scene);
        game.Host.Step(3);
        var problems = TooSmall();
        if (GamePlayhandler.Instance is { } c)
        {
            foreach (var panel in new[] { c.pausePanel!, c.completedPanel!, c.failedPanel!, c.timer! })
            {
                panel.SetActive(true);
                game.Host.Step(2);
                problems.AddRange(TooSmall().Select(p => $"{panel.Name}: {p}"));
                panel.SetActive(false);
            }

            VehicleSettings.MobileControls = true;
            c.mapCanvas!.Enabled = true;
            game.Host.Step(2);
            problems.AddRange(TooSmall());
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
