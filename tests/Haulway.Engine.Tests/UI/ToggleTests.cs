/*
 * Checks toggles alone and in a group that keeps at most one of them on. Group builds three
 * toggles under one holder and writes each change as "index:on" or "index:off", so tests can check
 * the order of reports as well as the final states. Changes arrive by click, by setting IsOn, or
 * by the quiet setter, and the group's rule holds for all three. Unless AllowSwitchOff is set, the
 * group also refuses to be left with none on.
 */
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

public sealed class ToggleTests
{
    sealed class Group : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ToggleGroup ToggleGroup;
        public readonly Toggle[] Toggles = new Toggle[3];
        public readonly List<string> Changes = new();

        /// <summary>
        /// The toggle with index on starts switched on; -1 matches none. Listeners are attached
        /// after creation, so the starting state is not recorded.
        /// </summary>
        public Group(bool allowSwitchOff = false, int on = 0)
        {
            var holder = UiFactory.CreateRect("Group", Ui.Root);
            holder.Stretch();
            ToggleGroup = holder.GameObject.AddComponent<ToggleGroup>();
            ToggleGroup.AllowSwitchOff = allowSwitchOff;
            for (var i = 0; i < 3; i++)
            {
                var t = UiFactory.CreateToggle(holder.Transform, $"T{i}", $"Option {i}", i == on, ToggleGroup);
                UiFixture.PlaceTopLeft(t.RectTransform, 100, 100 + i * 100, 400, 72);
                // The listener needs its own copy, since the loop variable has moved on to 3 by
                // the time a change is reported.
                var index = i;
                t.OnValueChanged.AddListener(v => Changes.Add($"{index}:{(v ? "on" : "off")}"));
                Toggles[i] = t;
            }

            Ui.Step();
        }

        public bool[] States => Toggles.Select(t => t.IsOn).ToArray();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Switching_one_on_switches_the_one_that_was_on_off_first()
    {
        using var g = new Group();
        g.Toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, g.States);
        // The old toggle reports first, so a listener that reacts to "2:on" already finds toggle 0
        // off.
        Assert.Equal(new[] { "0:off", "2:on" }, g.Changes);
    }

    [Fact]
    public void Clicking_a_toggle_in_a_group_switches_it_on_and_the_others_off()
    {
        using var g = new Group();
        g.Ui.Click(g.Toggles[1]);
        Assert.Equal(new[] { false, true, false }, g.States);
        // The mark is shown or hidden through its alpha: 1 on the toggle now on, 0 on the one that
        // was switched off.
        Assert.Equal(1, g.Toggles[1].Graphic!.CrossFadeAlpha);
        Assert.Equal(0, g.Toggles[0].Graphic!.CrossFadeAlpha);
    }

    /// <summary>
    /// Tries to switch off the only toggle on, first by a click and then from code. Without
    /// AllowSwitchOff both are refused and nothing is reported. With it the click already switches
    /// it off, so the assignment changes nothing and the list holds a single "0:off".
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_last_toggle_on_stays_on_unless_the_group_allows_none(bool allowSwitchOff, bool staysOn)
    {
        using var g = new Group(allowSwitchOff);
        g.Ui.Click(g.Toggles[0]);
        Assert.Equal(staysOn, g.Toggles[0].IsOn);
        g.Toggles[0].IsOn = false;
        Assert.Equal(staysOn, g.Toggles[0].IsOn);
        Assert.Equal(allowSwitchOff ? new[] { "0:off" } : Array.Empty<string>(), g.Changes);
    }

    /// <summary>
    /// No toggle is created on, so the group itself has to pick one, and it takes the first.
    /// </summary>
    [Fact]
    public void A_group_that_must_keep_one_on_switches_its_first_on_when_it_starts_with_none()
    {
        using var g = new Group(on: -1);
        Assert.Equal(new[] { true, false, false }, g.States);
    }

    [Fact]
    public void Setting_without_notify_changes_the_state_quietly_but_still_keeps_the_group_valid()
    {
        using var g = new Group();
        // Switching toggle 1 on also switches toggle 0 off, and that second change stays as quiet
        // as the first.
        g.Toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true, false }, g.States);
        Assert.Empty(g.Changes);
    }

    [Fact]
    public void Toggles_on_a_hidden_panel_still_keep_to_their_group()
    {
        using var g = new Group();
        // Hides the holder, and with it all three toggles and the group itself.
        g.Toggles[0].Transform.Parent!.GameObject.SetActive(false);
        g.Toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, g.States);
    }

    [Fact]
    public void A_toggle_outside_a_group_flips_on_every_click_and_not_when_locked()
    {
        using var ui = new UiFixture();
        var t = UiFactory.CreateToggle(ui.Root, "Alone", "Alone", false);
        UiFixture.PlaceTopLeft(t.RectTransform, 100, 100, 400, 72);
        var values = new List<bool>();
        t.OnValueChanged.AddListener(values.Add);
        ui.Step();
        ui.Click(t);
        ui.Click(t);
        t.Interactable = false;
        ui.Click(t);
        // Two clicks give on and then off; the third meets a locked toggle and reports nothing.
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void Leaving_a_group_lets_a_toggle_be_on_beside_the_groups_one()
    {
        using var g = new Group();
        // After leaving, toggle 2 no longer switches toggle 0 off, and the group counts only the
        // two that remain.
        g.Toggles[2].Group = null;
        g.Toggles[2].IsOn = true;
        Assert.Equal(new[] { true, false, true }, g.States);
        Assert.Equal(2, g.ToggleGroup.Toggles.Count);
    }
}
