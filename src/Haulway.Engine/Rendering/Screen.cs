namespace Haulway.Engine;

/// <summary>
/// The game's window as game code sees it: its size in pixels and whether it fills the screen. The
/// host sets the size every frame (<see cref="SetSize"/>); a headless run has 1280 x 720.
/// </summary>
public static class Screen
{
    sealed class State
    {
        public int Width = 1280;
        public int Height = 720;
        public bool FullScreen;
        public bool FullScreenRequested;
    }

    static readonly PerRuntime<State> Current = new();

    public static int Width => Current.Value.Width;

    public static int Height => Current.Value.Height;

    /// <summary>Dots per inch of the display; a desktop reports 96.</summary>
    public static float Dpi => 96f;

    /// <summary>True when the window fills the screen. Setting it asks the host to switch (it does at the end of the frame).</summary>
    public static bool FullScreen
    {
        get => Current.Value.FullScreen;
        set
        {
            var s = Current.Value;
            if (s.FullScreen != value)
            {
                s.FullScreenRequested = true;
            }
        }
    }

    /// <summary>Called by the host with the window's size and full-screen state.</summary>
    public static void SetSize(int width, int height, bool fullScreen = false)
    {
        var s = Current.Value;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
        s.FullScreen = fullScreen;
    }

    /// <summary>For the host: true once after game code asked to switch full screen on or off.</summary>
    public static bool TakeFullScreenRequest()
    {
        var s = Current.Value;
        var r = s.FullScreenRequested;
        s.FullScreenRequested = false;
        return r;
    }
}
