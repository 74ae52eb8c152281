/*
 * Checks how a CanvasGroup affects the drawing and clicking of the controls beneath it. Fixture
 * builds two buttons and a panel carrying the group; a test changes the group, runs Ui.Step, then
 * clicks a window point and compares the click counters, or reads the colour the button is drawn
 * with.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    /// <summary>A button on a panel, with a second button under the panel in the same spot.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly CanvasGroup Group;
        public readonly Button Front;
        public int FrontClicks;
        public int BackClicks;

        public Fixture()
        {
            // Made before the panel, because later siblings lie over earlier ones.
            var back = UiFactory.CreateButton(Ui.Root, "Back", "Back", () => BackClicks++);
            UiFixture.PlaceTopLeft(back.RectTransform, 100, 100, 300, 100);
            var panel = UiFactory.CreatePanel(Ui.Root, "Panel");
            UiFixture.PlaceTopLeft(panel.RectTransform, 50, 50, 600, 400);
            Group = panel.GameObject.AddComponent<CanvasGroup>();
            Front = UiFactory.CreateButton(panel.Transform, "Front", "Front", () => FrontClicks++);
            Front.RectTransform.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(300, -50), new System.Numerics.Vector2(200, 100));
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// (150, 150) is bare panel with Back beneath it; (450, 150) is on Front and clear of Back,
    /// which ends at x = 400. A locked group still swallows the click, and only BlocksRaycasts =
    /// false lets it through to Back.
    /// </summary>
    [Theory]
    [InlineData(true, true, 150, 150, 0, 0)]
    [InlineData(true, true, 450, 150, 1, 0)]
    [InlineData(false, true, 450, 150, 0, 0)]
    [InlineData(true, false, 450, 150, 0, 0)]
    [InlineData(true, false, 150, 150, 0, 1)]
    [InlineData(false, false, 150, 150, 0, 1)]
    public void A_group_can_lock_its_controls_or_let_touches_through(bool interactable, bool blocks, float x, float y, int front, int back)
    {
        using var f = new Fixture();
        f.Group.Interactable = interactable;
        f.Group.BlocksRaycasts = blocks;
        f.Ui.Step();
        f.Ui.Click(x, y);
        Assert.Equal((front, back), (f.FrontClicks, f.BackClicks));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    public void Alpha_is_held_within_zero_and_one(float set, float expected)
    {
        using var f = new Fixture();
        f.Group.Alpha = set;
        Assert.Equal(expected, f.Group.Alpha);
    }

    [Fact]
    public void Nested_groups_multiply_their_alpha_unless_one_ignores_its_parents()
    {
        using var f = new Fixture();
        var inner = f.Front.GameObject.AddComponent<CanvasGroup>();
        f.Group.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        f.Ui.Step();
        Assert.Equal(0.25f, f.Front.GetComponent<Image>()!.DrawColor.A, 4);

        // The inner group now stands alone: its 0.5 is no longer halved to 0.25, and the lock on
        // the outer group does not reach Front, so the click counts.
        inner.IgnoreParentGroups = true;
        f.Group.Interactable = false;
        f.Ui.Step();
        Assert.Equal(0.5f, f.Front.GetComponent<Image>()!.DrawColor.A, 4);
        f.Ui.Click(450, 150);
        Assert.Equal(1, f.FrontClicks);
    }

    /// <summary>
    /// 0.1f is not exact in binary, so ten subtractions may leave a tiny remainder. An eleventh
    /// would go below zero and be clamped to exactly 0, hence 10 or 11 steps; the cap of 100 keeps
    /// a failure from looping for ever.
    /// </summary>
    [Fact]
    public void Fading_down_in_tenths_reaches_exactly_zero()
    {
        using var f = new Fixture();
        var steps = 0;
        while (f.Group.Alpha != 0f && steps < 100)
        {
            f.Group.Alpha -= 0.1f;
            steps++;
        }

        Assert.InRange(steps, 10, 11);
    }
}
