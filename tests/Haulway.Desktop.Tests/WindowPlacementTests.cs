/*
 * Saves and loads the window placement through an in-memory settings store, then checks the loaded
 * value against an expected one by value equality. Each test makes its own store, so nothing
 * carries over between cases. The 1280 and 720 passed to Load are the size expected back when no
 * usable size is stored. The last test needs no store and checks a position against a list of
 * monitor rectangles.
 */
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>The window's saved size, position and full-screen state, read back whatever the store holds.</summary>
public sealed class WindowPlacementTests
{
    [Fact]
    public void A_windowed_placement_comes_back_as_it_was_saved()
    {
        using var store = SettingsStore.InMemory();
        new WindowPlacement(1500, 900, 40, -20, false).Save(store);

        Assert.Equal(new WindowPlacement(1500, 900, 40, -20, false), WindowPlacement.Load(store, 1280, 720));
    }

    [Fact]
    public void Full_screen_keeps_the_windowed_size_and_position_of_before()
    {
        using var store = SettingsStore.InMemory();
        // The windowed save must come first: the full-screen save after it changes only the flag,
        // so 1920 x 1080 at 0, 0 must not replace 1000 x 700 at 10, 20.
        new WindowPlacement(1000, 700, 10, 20, false).Save(store);
        new WindowPlacement(1920, 1080, 0, 0, true).Save(store);

        Assert.Equal(new WindowPlacement(1000, 700, 10, 20, true), WindowPlacement.Load(store, 1280, 720));
    }

    /// <summary>
    /// Each row touches only the keys it names and leaves the rest unset. A position needs both
    /// coordinates as integers, otherwise both come back null.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, WindowPlacement> Damaged => new()
    {
        { "nothing saved", _ => { }, new(1280, 720, null, null, false) },
        { "too narrow", s => s.SetInt(WindowPlacement.WidthKey, 100), new(1280, 720, null, null, false) },
        { "too tall", s => s.SetInt(WindowPlacement.HeightKey, 99999), new(1280, 720, null, null, false) },
        { "width as text", s => s.SetString(WindowPlacement.WidthKey, "wide"), new(1280, 720, null, null, false) },
        { "x without y", s => s.SetInt(WindowPlacement.XKey, 5), new(1280, 720, null, null, false) },
        { "y as a float", s => { s.SetInt(WindowPlacement.XKey, 5); s.SetFloat(WindowPlacement.YKey, 5f); }, new(1280, 720, null, null, false) },
        { "full screen flag not 1", s => s.SetInt(WindowPlacement.FullScreenKey, 7), new(1280, 720, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_missing_or_damaged_value_takes_its_default(string what, Action<SettingsStore> damage, WindowPlacement expected)
    {
        using var store = SettingsStore.InMemory();
        damage(store);

        // The row's label is the failure message, as the delegate would not show which case broke.
        Assert.True(expected == WindowPlacement.Load(store, 1280, 720), what);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 100, true)] // on the second monitor
    [InlineData(1880, 100, false)] // the title bar's start straddles the edge between them
    [InlineData(-500, 100, false)] // a monitor that is gone
    [InlineData(100, 1070, false)]
    public void A_position_is_used_only_where_a_monitor_shows_the_title_bar(int x, int y, bool on)
    {
        // Rectangles are x, y, width, height, so the second spans x 1920 to 3200. A window at y
        // 1070 has only 10 rows left above the first one's bottom edge at 1080.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        var placement = new WindowPlacement(800, 600, x, y, false);
        Assert.Equal(on, placement.PositionIsOn(monitors));
    }
}
