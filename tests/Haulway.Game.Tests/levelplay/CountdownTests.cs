/*
 * Checks the countdown's label, its start and stop rules and the time-up failure, then the label
 * that types its text out. The label tests step a bare TimeScript in a GameHost, while the level
 * tests load a scene whose spawn sets the time and the flag from the table of limits. TimerOn and
 * timeup are static and outlive a scene, so tests set or dirty them on purpose before looking at
 * what the code makes of them. The typewriter tests count waits in game time against the revealed
 * text.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>The level countdown: its label, when it runs, and the time-up failure.</summary>
public sealed class CountdownTests
{
    /// <summary>
    /// Minutes are cut down, seconds are rounded and milliseconds come from the fraction, the last
    /// two with at least two digits. So 61.005 gives 1, 01 and 05: five milliseconds read 05, not
    /// 005.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:05:400")]
    [InlineData(9.2f, "0:09:200")]
    [InlineData(10f, "0:10:00")]
    [InlineData(59.6f, "0:60:600")] // the seconds round up while the minutes do not
    [InlineData(0f, "0:00:00")]
    [InlineData(61.005f, "1:01:05")]
    [InlineData(600f, "10:00:00")]
    [InlineData(0.5f, "0:00:500")] // half a second rounds to even: 0
    [InlineData(1.5f, "0:02:500")] // and 1.5 to 2
    [InlineData(3599.999f, "59:60:999")]
    public void The_label_shows_minutes_seconds_and_milliseconds_of_the_time_left(float left, string label)
    {
        using var game = new GameHost();
        var countdown = Countdown(left);
        game.Host.Step();
        Assert.Equal(label, countdown.timeDisplayText!.Text);
        // The label is written before the frame is subtracted: starting from 10, it reads 0:10:00
        // while the time is already about 9.983.
        Assert.Equal(left - 1f / 60f, countdown.time, 4);
    }

    [Fact]
    public void The_countdown_is_idle_while_the_flag_is_clear()
    {
        using var game = new GameHost();
        var countdown = Countdown(30f);
        // Cleared after the helper, which sets it.
        TimeScript.TimerOn = false;
        game.Host.Step(10);
        Assert.Equal(30f, countdown.time);
        Assert.Equal(string.Empty, countdown.timeDisplayText!.Text);
    }

    /// <summary>
    /// Builds a countdown without a level or controller. The fields are filled in before the first
    /// step, so the first frame already sees them, and the static flag is set here because an
    /// earlier test may have left it either way.
    /// </summary>
    static TimeScript Countdown(float left)
    {
        var o = new GameObject("Timer");
        var countdown = o.AddComponent<TimeScript>();
        countdown.timeDisplayText = UiFactory.CreateLabel(o.Transform, "Time", string.Empty);
        countdown.time = left;
        TimeScript.TimerOn = true;
        return countdown;
    }

    /// <summary>
    /// A countdown runs only if the level has an entry in the table and that entry is above zero; a
    /// 0, a negative value and a missing entry all mean no limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 150f }, 2, true)]
    [InlineData(new[] { 0f, 0f, 150f }, 0, false)]
    [InlineData(new float[0], 1, false)]
    [InlineData(new[] { 45f }, 1, false)] // a level past the table has no countdown
    [InlineData(new[] { -5f }, 0, false)]
    public void A_level_with_a_time_limit_starts_its_countdown_when_spawned(float[] limits, int level, bool runs)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = limits });
        f.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, level);
        TimeScript.TimerOn = true; // left set by an earlier scene (the home button does not clear it)
        f.Load();

        var c = f.Controller;
        // The flag was true before the load, so the rows without a limit also prove that the spawn
        // clears it.
        Assert.Equal(runs, TimeScript.TimerOn);
        Assert.Equal(runs, c.timer!.ActiveSelf);
        if (runs)
        {
            var countdown = c.timer.GetComponent<TimeScript>()!;
            Assert.InRange(countdown.time, limits[level] - 0.05f, limits[level]);
            // The literal label fits only the 150 s row, the one row that runs; another running
            // row would need its own label. 149.983 s has 2 whole minutes and 29.983 s, which
            // rounds to 30.
            Assert.Equal("2:30:983", countdown.timeDisplayText!.Text); // 150 s less one frame
        }
    }

    [Fact]
    public void Time_up_fails_the_level_once_and_retry_leaves_the_countdown_stopped()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = new[] { 0.5f } });
        f.Load();
        var c = f.Controller;
        var countdown = c.timer!.GetComponent<TimeScript>()!;

        var took = f.SecondsUntil(() => c.failedPanel!.ActiveSelf, "the failed panel");
        // Less than the full 0.5 s, because the frames run by Load have already used up a little
        // of it.
        Assert.InRange(took, 0.4, 0.5);
        Assert.True(TimeScript.timeup);
        Assert.False(TimeScript.TimerOn);
        Assert.False(c.timer.ActiveSelf);
        Assert.True(countdown.time <= 0f);

        // The flag set again while the time is up: later frames stop before showing or failing.
        c.failedPanel!.SetActive(false);
        c.timer.SetActive(true);
        // Held for a reference comparison: a later frame that wrote an equal but newly built
        // string would be caught too.
        var shown = countdown.timeDisplayText!.Text;
        TimeScript.TimerOn = true;
        f.Host.Step(30);
        Assert.False(c.failedPanel.ActiveSelf);
        Assert.Same(shown, countdown.timeDisplayText.Text);

        TimeScript.TimerOn = false;
        // The panel is opened by hand to give retry the screen of a failed level, after the test
        // closed it above.
        c.failedPanel.SetActive(true);
        c.OnClickRetry();
        Assert.False(c.failedPanel.ActiveSelf);
        Assert.False(TimeScript.timeup);
        Assert.False(TimeScript.TimerOn);
        // Half a second of frames with the time still used up: retry cleared timeup but left
        // TimerOn clear, so no second failure may come.
        f.Host.Step(30);
        Assert.False(c.failedPanel.ActiveSelf);
    }

    [Fact]
    public void A_new_scene_clears_time_up_before_its_first_frame()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { TimeLimits = new[] { 0.2f } });
        f.Load();
        f.SecondsUntil(() => TimeScript.timeup, "time up");
        f.Controller.OnClickRestart();
        f.Host.Step();
        // Being static, timeup would survive the load, and a countdown that finds it set stops
        // before it shows anything.
        Assert.False(TimeScript.timeup);
        Assert.True(TimeScript.TimerOn);
    }
}

/// <summary>The typewriter label.</summary>
public sealed class TypewriterTests
{
    /// <summary>
    /// The routine needs one wait more than the text has characters, as the first reveal is empty:
    /// "Deliver" has 7 letters and is complete after 8 waits.
    /// </summary>
    [Theory]
    [InlineData("Deliver", 1, "")] // the first reveal shows nothing
    [InlineData("Deliver", 2, "D")]
    [InlineData("Deliver", 4, "Del")]
    [InlineData("Deliver", 8, "Deliver")]
    [InlineData("Deliver", 20, "Deliver")]
    [InlineData("", 1, "")]
    [InlineData("", 5, "")]
    public void The_typewriter_reveals_one_character_per_wait(string text, int waits, string shown)
    {
        using var game = new GameHost();
        var typewriter = Typewriter(text, 0.1f, "(before)");
        game.Host.Step(); // its first frame starts the routine
        // The extra half frame keeps rounding in the summed frame times from missing the last
        // reveal.
        game.Host.StepSeconds(0.1 * waits + 0.5 / 60);
        Assert.Equal(shown, typewriter.TextArea!.Text);
        // CharIndex counts the reveals, the empty one included, and stops at the length plus one:
        // four waits give 4 with "Del" shown, and an empty text stays at 1 after five waits.
        Assert.Equal(Math.Min(waits, text.Length + 1), typewriter.CharIndex);
        game.Host.StepSeconds(0.05);
        Assert.Equal(shown, typewriter.TextArea.Text); // nothing changes between waits
    }

    [Fact]
    public void A_finished_typewriter_no_longer_touches_its_label()
    {
        using var game = new GameHost();
        var typewriter = Typewriter("Go", 0.05f, string.Empty);
        game.Host.Step();
        game.Host.StepSeconds(0.5);
        Assert.Equal("Go", typewriter.TextArea!.Text);
        // Changed from outside so that a further write by the routine would show.
        typewriter.TextArea.Text = "changed elsewhere";
        game.Host.StepSeconds(1);
        Assert.Equal("changed elsewhere", typewriter.TextArea.Text);
    }

    static textAnimation Typewriter(string text, float speed, string initial)
    {
        var o = new GameObject("Typewriter");
        var label = UiFactory.CreateLabel(o.Transform, "Text", initial);
        var typewriter = o.AddComponent<textAnimation>();
        typewriter.TextArea = label;
        typewriter.Speed = speed;
        // The text stands at index 1 behind another entry, so a typewriter that ignored
        // stringIndex would type the wrong one.
        typewriter.Strings = new[] { "unused", text };
        typewriter.stringIndex = 1;
        return typewriter;
    }
}
