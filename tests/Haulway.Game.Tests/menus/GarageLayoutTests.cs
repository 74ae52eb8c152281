/*
 * Measures the real garage scene in screen pixels and world units, to show that its parts fit at
 * several window sizes. OpenGarage builds the menu, sets the window size, opens the garage and
 * waits for it to settle. The tests then read rectangles, labels or projected mesh corners. Screen
 * heights grow upwards here, so YMax is the upper edge of a rectangle.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;

namespace Haulway.Game.Tests.Menus;

/// <summary>The garage as laid out at the window sizes players use: cards, buttons, thumbnails, the shop card and the showroom.</summary>
public sealed class GarageLayoutTests
{
    /// <summary>
    /// One 4:3 window, one 5:4 and two 16:9, so both narrow and wide shapes are laid out.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 1024 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The size is set before the garage is opened, and 1.5 seconds are run so that camera moves
    /// and fades are over before anything is measured. The caller disposes the scene.
    /// </summary>
    static MenuScene OpenGarage(int width, int height, Action<SettingsStore>? saved = null)
    {
        var menu = new MenuScene(saved: saved);
        Screen.SetSize(width, height);
        menu.Click("GarageButton");
        menu.Host.StepSeconds(1.5);
        return menu;
    }

    static Rect RectOf(MenuScene menu, string name) => menu.Find<RectTransform>(name).ScreenRect;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Nothing_in_the_garage_stands_on_anything_else_and_everything_is_in_the_window(int width, int height)
    {
        using var menu = OpenGarage(width, height);
        var names = new List<string> { "VehicleInfo", "Shop", "BackButton", "PreviousVehicle", "NextVehicle", "RimsButton", "PaintButton", "InspectButton" };
        for (var i = 0; i < 10; i++)
        {
            names.Add("Thumbnail" + i);
        }

        var rects = names.Select(n => (Name: n, Rect: RectOf(menu, n))).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}x{height} window");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no rectangle with itself: 8 named
            // parts and 10 thumbnails make 18 rectangles and 153 pairs.
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_chosen_cards_colour_band_fills_its_card_and_stays_inside_it(int chosen)
    {
        using var menu = OpenGarage(1280, 720);
        menu.Find<Button>("Thumbnail" + chosen).Click();
        menu.Host.Step();

        for (var i = 0; i < 10; i++)
        {
            var card = RectOf(menu, "Thumbnail" + i);
            // The band is found as the thumbnail's first child. Half a pixel is allowed on each
            // side for rounding.
            var band = menu.Find("Thumbnail" + i).Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(band.X >= card.X - 0.5f && band.XMax <= card.XMax + 0.5f, $"card {i}: band {band} leaves its card {card}");
            // Checks both directions: the chosen card's band spans the card's width, and the band
            // of each other card must be narrower.
            Assert.Equal(i == chosen, band.Width >= card.Width - 0.5f);
        }
    }

    [Fact]
    public void The_shop_card_shows_the_price_and_not_the_wallet()
    {
        using var menu = OpenGarage(1280, 720, s => s.SetInt(PlayerPrefKeys.CoinsKey, 43210));
        // The last vehicle is not owned at this point, so the shop has a price to show.
        menu.Find<Button>("Thumbnail9").Click();
        menu.Host.Step();

        var texts = menu.Find("Shop").GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        // The wallet is looked for both with and without a thousands separator, so a change of
        // number format cannot hide it.
        Assert.DoesNotContain(texts, t => t.Contains("43210", StringComparison.Ordinal) || t.Contains("43,210", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Length > 0 && char.IsDigit(t[0])); // the price
    }

    [Fact]
    public void Every_vehicle_fits_the_garage_view_between_the_top_bar_and_the_thumbnails_at_any_turn()
    {
        using var menu = OpenGarage(1920, 1080);
        var camera = menu.Find<Camera>("MenuCamera");
        var pivot = menu.Find("Pivot");
        var top = 1080f - 140f; // under the top bar and the small banner
        var bottom = RectOf(menu, "Thumbnail0").YMax;
        for (var i = 0; i < 10; i++)
        {
            var model = menu.Find("Vehicle" + i);
            // The model size is multiplied by the X scale alone, which holds as long as the
            // showroom scales its models evenly on all axes.
            var size = MainSceneBuilder.ModelSize(model) * model.Transform.LocalScale.X;
            // The longer of width and depth is limited, because the turntable brings either of
            // them across the view.
            Assert.True(MathF.Max(size.X, size.Z) <= MainSceneBuilder.ShowroomMaxLength + 0.01f && size.Y <= MainSceneBuilder.ShowroomMaxHeight + 0.01f, $"vehicle {i} stands {size} on the turntable");
            for (var turn = 0; turn < 360; turn += 45)
            {
                // The rotation is set by hand in eight steps of 45 degrees. No frame is run in
                // between, so the turntable does not move it before the corners are projected.
                pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
                // Inactive renderers are included so that vehicles hidden while another is on show
                // are measured too.
                foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    var b = renderer.Mesh!.Bounds;
                    for (var corner = 0; corner < 8; corner++)
                    {
                        // The three low bits of corner choose minimum or maximum for X, Y and Z.
                        // Corner 5, binary 101, takes Max.X, Min.Y and Max.Z, and 0 to 7 cover the
                        // whole box.
                        var local = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                        var p = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(local));
                        Assert.True(p.X >= 0f && p.X <= 1920f && p.Y >= bottom && p.Y <= top, $"vehicle {i} turned {turn} reaches {p}");
                    }
                }
            }
        }

        // The light pickup is shown at its own size.
        Assert.Equal(1f, menu.Find("Vehicle0").Transform.LocalScale.X);
    }

    [Fact]
    public void The_turntable_stops_with_the_wheels_to_the_camera_in_the_rims_view_and_turns_again_after()
    {
        using var menu = OpenGarage(1280, 720);
        var table = menu.Find<Turntable>("Pivot");
        menu.Click("RimsButton");
        // Three seconds give the table time to reach its resting angle. The yaw must then stay the
        // same to three decimals over one more second.
        menu.Host.StepSeconds(3);
        var held = table.Yaw;
        menu.Host.StepSeconds(1);
        Assert.Equal(held, table.Yaw, 3);

        // The vehicle's right side, where its wheels' faces are, looks at the camera.
        var camera = menu.Find("MenuCamera").Transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, table.Transform.Rotation);
        // Height is dropped before normalising, so only the horizontal direction counts. The dot
        // product is then the cosine of the angle, and 0.99 allows about 8 degrees.
        var toCamera = Vector3.Normalize((camera - table.Transform.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(right, toCamera) > 0.99f, $"right {right}, camera {toCamera}");

        menu.Click("RimsDone");
        menu.Host.StepSeconds(1);
        // Compared at one decimal, so a tiny drift does not count as turning again.
        Assert.NotEqual(held, table.Yaw, 1);
    }
}
