using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulway.Desktop.Tests;

/// <summary>A small hidden raylib window in the test's own process, for tests that need a GL context (textures, meshes) but not the game.</summary>
internal static unsafe class InProcessWindow
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Runs <paramref name="test"/> with the window open, and closes it after, whatever the test does.</summary>
    public static void Run(WindowDisplay display, string title, Action test)
    {
        // The native window library reads the display from the process's own environment.
        if (display.Name.Length > 0 && System.Environment.GetEnvironmentVariable("DISPLAY") != display.Name)
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", display.Name);
            SetEnv("DISPLAY", display.Name, 1);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window could be opened");
            test();
        }
        finally
        {
            Raylib.CloseWindow();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Whether two textures hold the same size, format and pixels.</summary>
    public static bool SamePixels(Texture2D a, Texture2D b)
    {
        var x = Raylib.LoadImageFromTexture(a);
        var y = Raylib.LoadImageFromTexture(b);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height || x.Format != y.Format)
            {
                return false;
            }

            var size = Raylib.GetPixelDataSize(x.Width, x.Height, x.Format);
            return new ReadOnlySpan<byte>(x.Data, size).SequenceEqual(new ReadOnlySpan<byte>(y.Data, size));
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
