using Haulway.Engine;

namespace Haulway.Desktop;

/// <summary>
/// The window's size, position and full-screen state as saved between runs, in the settings store under
/// WindowWidth, WindowHeight, WindowX, WindowY and WindowFullScreen. A size outside what the window allows
/// falls back to the default; a position is kept only as a pair, and the host uses it only where a monitor
/// still shows it.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullScreenKey = "WindowFullScreen";

    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    /// <summary>The saved placement; what is absent or out of range takes the default size, no position, windowed.</summary>
    public static WindowPlacement Load(SettingsStore store, int defaultWidth, int defaultHeight)
    {
        var w = store.GetInt(WidthKey, defaultWidth);
        var h = store.GetInt(HeightKey, defaultHeight);
        if (w is < MinWidth or > MaxWidth || h is < MinHeight or > MaxHeight)
        {
            (w, h) = (defaultWidth, defaultHeight);
        }

        int? x = null;
        int? y = null;
        if (store.TryGet(XKey, out var sx) && store.TryGet(YKey, out var sy) && sx.Type == SettingType.Int && sy.Type == SettingType.Int)
        {
            x = (int)sx.Value;
            y = (int)sy.Value;
        }

        return new WindowPlacement(w, h, x, y, store.GetInt(FullScreenKey, 0) == 1);
    }

    /// <summary>Saves the placement: in full screen only the flag, so the windowed size and position of before come back with F11.</summary>
    public void Save(SettingsStore store)
    {
        static SettingEntry Int(string key, int value) => new(key, SettingType.Int, value);
        if (FullScreen)
        {
            store.SetInt(FullScreenKey, 1);
        }
        else if (X is int x && Y is int y)
        {
            store.SetMany(Int(FullScreenKey, 0), Int(WidthKey, Width), Int(HeightKey, Height), Int(XKey, x), Int(YKey, y));
        }
        else
        {
            store.SetMany(Int(FullScreenKey, 0), Int(WidthKey, Width), Int(HeightKey, Height));
        }
    }

    /// <summary>True when the window's top-left corner area lies on one of <paramref name="monitors"/> (x, y, width, height).</summary>
    public bool PositionIsOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not int x || Y is not int y)
        {
            return false;
        }

        // At least the top-left 100 x 40 pixels (the title bar's start) must be on a monitor to grab.
        foreach (var m in monitors)
        {
            if (x >= m.X && y >= m.Y && x + 100 <= m.X + m.Width && y + 40 <= m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }
}
