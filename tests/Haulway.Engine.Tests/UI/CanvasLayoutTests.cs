/*
 * Checks the arithmetic that turns canvas settings, anchors and offsets into screen rectangles,
 * and which graphics end up in the draw list. Some tests pass numbers straight to
 * ComputeScaleFactor or ComputeRect; others build objects, run ui.Step and then read ScreenRect or
 * the entries in UiWorld. Rectangles have their origin at the bottom left with y growing upwards,
 * while PlaceTopLeft measures down from the top.
 */
using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The reference is 1920 x 1080, and match 0 follows the width, 1 the height. Between them the
    /// blend is geometric: 1280 x 1024 has ratios 0.6667 and 0.9481, and at 0.5 gives the square
    /// root of their product, 0.7950, where a plain average would give 0.8074.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1280, 1024, 0f, 0.6667f)]
    [InlineData(1280, 1024, 1f, 0.9481f)]
    [InlineData(1280, 1024, 0.5f, 0.7950f)]
    [InlineData(2560, 1080, 0.5f, 1.1547f)]
    public void Scale_factor_blends_the_width_and_height_ratios_to_the_reference(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture();
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ComputeScaleFactor(w, h), 3);
    }

    [Fact]
    public void A_constant_pixel_size_canvas_does_not_scale()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(1f, ui.Canvas.ComputeScaleFactor(1280, 720));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void A_panel_keeps_its_share_of_the_window_at_any_size(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var panel = UiFactory.CreatePanel(ui.Root, "Panel");
        // These are reference units: 96 of 1920 is 5 % and 960 is half, so at a width of 1280 the
        // panel starts at pixel 64.
        UiFixture.PlaceTopLeft(panel.RectTransform, 96f, 54f, 960f, 540f);
        ui.Step();

        var r = panel.RectTransform.ScreenRect;
        Assert.Equal(0.05f, r.X / w, 3);
        Assert.Equal(0.5f, r.Width / w, 3);
        Assert.Equal(0.5f, r.Height / h, 3);
        // YMax counts from the bottom, so a panel that starts 5 % below the top has its upper edge
        // at 95 % of the height.
        Assert.Equal(1f - 0.05f, r.YMax / h, 3);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta; the pivot point lands on the anchor plus
    /// anchoredPosition. In the third row the anchor is (200, 100), the position moves it to (195,
    /// 93), and pivot (1, 1) puts the 20 x 10 rectangle's lower corner at (175, 83). In the last
    /// row a width of -30 is held at 0, which leaves x at 100.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Rects => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 200 x 100 parent at (0, 0)
        { new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(20, 10), new Rect(90, 45, 20, 10) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 7), new Vector2(20, 10), new Rect(5, 7, 20, 10) },
        { Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -7), new Vector2(20, 10), new Rect(175, 83, 20, 10) },
        { new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(20, 10), new Rect(10, 80, 20, 10) },
        { Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -10), new Rect(10, 5, 180, 90) },
        { new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 3), new Vector2(-40, 20), new Rect(20, 43, 160, 20) },
        { new Vector2(0.25f, 0), new Vector2(0.75f, 1), new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Rect(50, 0, 100, 100) },
        { new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-30, 10), new Rect(100, 45, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivot_position_and_size_give_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        var rect = UiFactory.CreateRect("r", ui.Root);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // The parent rectangle is passed in, so no step is needed and the canvas size plays no
        // part.
        var r = rect.ComputeRect(new Rect(0, 0, 200, 100));
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.CreateRect("r", ui.Root);
        // The arguments are the left, bottom, right and top margins. OffsetMax is negative because
        // it is measured from the parent's top right corner inwards; the size is 200 - 10 - 30 =
        // 160 by 100 - 20 - 40 = 40.
        rect.Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.OffsetMax);
        var r = rect.ComputeRect(new Rect(0, 0, 200, 100));
        Assert.Equal(new Rect(10, 20, 160, 40), r);
    }

    [Fact]
    public void Children_follow_a_stretched_parent_and_a_scaled_parent_scales_them_about_its_pivot()
    {
        using var ui = new UiFixture();
        var parent = UiFactory.CreateRect("parent", ui.Root);
        parent.Stretch(100f, 100f, 100f, 100f);
        var child = UiFactory.CreateRect("child", parent.Transform);
        child.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));
        ui.Step();
        Assert.Equal(new Rect(100, 100, 100, 50), child.ScreenRect);

        // The child has to move as well as shrink: its left edge is 860 from the parent's centre,
        // and half of that gives 960 - 430 = 530.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Step();
        // The parent shrinks about its centre (960, 540): its corner (100, 100) moves to (530, 320).
        var r = child.ScreenRect;
        Assert.Equal(530f, r.X, 3);
        Assert.Equal(320f, r.Y, 3);
        Assert.Equal(50f, r.Width, 3);
        Assert.Equal(25f, r.Height, 3);
    }

    [Fact]
    public void Hidden_objects_and_disabled_canvases_are_not_laid_out_for_drawing()
    {
        using var ui = new UiFixture();
        var shown = UiFactory.CreatePanel(ui.Root, "Shown");
        var hidden = UiFactory.CreatePanel(ui.Root, "Hidden");
        hidden.GameObject.SetActive(false);
        ui.Step();
        // Finding the shown panel exactly once proves that the list was filled, so the absence of
        // the hidden one means something.
        Assert.Single(Entries(), e => e.Graphic == shown);
        Assert.DoesNotContain(Entries(), e => e.Graphic == hidden);

        ui.Canvas.Enabled = false;
        ui.Step();
        Assert.Empty(Entries());
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_whatever_order_they_were_made_in()
    {
        using var ui = new UiFixture();
        // Top is made before the panel on the other canvas, so drawing in creation order would
        // fail the comparison.
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 10);
        var topPanel = UiFactory.CreatePanel(top.Transform, "TopPanel");
        var bottomPanel = UiFactory.CreatePanel(ui.Root, "BottomPanel");
        ui.Step();
        var order = Entries().Select(e => e.Graphic).ToList();
        Assert.True(order.IndexOf(bottomPanel) < order.IndexOf(topPanel));
    }

    /// <summary>
    /// Copies the entries of the static UiWorld into a list. They reflect the latest ui.Step, so
    /// call this after stepping.
    /// </summary>
    static List<UiEntry> Entries() => Enumerable.Range(0, UiWorld.EntryCount).Select(UiWorld.GetEntry).ToList();
}
