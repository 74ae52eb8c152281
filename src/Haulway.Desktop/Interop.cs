using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Haulway.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Haulway.Desktop;

/// <summary>Conversions between the engine's types and raylib's, and the few native calls raylib lacks.</summary>
internal static class Interop
{
    public static RColor ToRaylib(this EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>raylib stores matrices transposed against System.Numerics (its translation sits in the last column).</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 Rgb(this EColor c) => new(c.R, c.G, c.B);

    const uint GlDepthBufferBit = 0x00000100;

    delegate void GlClear(uint mask);

    delegate void GlColorMask(byte red, byte green, byte blue, byte alpha);

    delegate void GlBindTexture(int target, uint texture);

    delegate void GlTexParameteri(int target, int name, int value);

    static GlClear? glClear;
    static GlColorMask? glColorMask;
    static GlBindTexture? glBindTexture;
    static GlTexParameteri? glTexParameteri;
    static bool glTried;

    /// <summary>Where the GL library is found: Linux, Windows, then macOS's framework.</summary>
    internal static readonly string[] GlLibraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    static void LoadGl()
    {
        if (glTried)
        {
            return;
        }

        glTried = true;
        foreach (var name in GlLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                glClear = Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
                if (NativeLibrary.TryGetExport(lib, "glColorMask", out var mask))
                {
                    glColorMask = Marshal.GetDelegateForFunctionPointer<GlColorMask>(mask);
                }

                if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
                {
                    glBindTexture = Marshal.GetDelegateForFunctionPointer<GlBindTexture>(bind);
                    glTexParameteri = Marshal.GetDelegateForFunctionPointer<GlTexParameteri>(parameter);
                }

                break;
            }
        }
    }

    /// <summary>Clears only the depth buffer (inside the scissor rectangle, when one is set); raylib has no call for it.</summary>
    public static void ClearDepth()
    {
        LoadGl();
        Rlgl.DrawRenderBatchActive();
        glClear?.Invoke(GlDepthBufferBit);
    }

    /// <summary>Switches writing colour on or off (depth is written either way); false when the call is not there.</summary>
    public static bool ColorWrites(bool on)
    {
        LoadGl();
        if (glColorMask == null)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var v = on ? (byte)1 : (byte)0;
        glColorMask(v, v, v, v);
        return true;
    }

    /// <summary>
    /// Makes a one-channel texture sample as white with its channel as alpha (1, 1, 1, r), the way a
    /// grey-and-alpha picture of a white mask does at half the memory; false when the call is not there.
    /// </summary>
    public static bool SampleAsWhiteWithAlpha(uint texture)
    {
        const int GlTexture2D = 0x0DE1;
        const int GlTextureSwizzleR = 0x8E42;
        const int GlTextureSwizzleG = 0x8E43;
        const int GlTextureSwizzleB = 0x8E44;
        const int GlTextureSwizzleA = 0x8E45;
        const int GlRed = 0x1903;
        const int GlOne = 1;
        LoadGl();
        if (glBindTexture == null || glTexParameteri == null || texture == 0)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        glBindTexture(GlTexture2D, texture);
        glTexParameteri(GlTexture2D, GlTextureSwizzleR, GlOne);
        glTexParameteri(GlTexture2D, GlTextureSwizzleG, GlOne);
        glTexParameteri(GlTexture2D, GlTextureSwizzleB, GlOne);
        glTexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
        glBindTexture(GlTexture2D, 0);
        return true;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Null when a display can be reached, else a message saying why not. raylib kills the process
    /// when it opens a window with no display, so the host asks first.
    /// </summary>
    public static string? DisplayProblem()
    {
        var problem = OpenDisplay(out var held);
        CloseDisplay(held);
        return problem;
    }

    /// <summary>
    /// Like <see cref="DisplayProblem"/>, but keeps the connection it made open (close it with
    /// <see cref="CloseDisplay"/> once the window is up): a virtual X server resets when its last client
    /// leaves, and a window opened during that reset fails.
    /// </summary>
    public static string? OpenDisplay(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : null;
        }

        try
        {
            // A server that is just resetting refuses for a moment; try a few times.
            for (var attempt = 0; attempt < 10; attempt++)
            {
                held = XOpenDisplay(IntPtr.Zero);
                if (held != IntPtr.Zero)
                {
                    return null;
                }

                // Before the window opens no frame runs yet, so this short wait holds nothing up.
#pragma warning disable RS0030
                Thread.Sleep(100);
#pragma warning restore RS0030
            }

            return $"cannot open the X display '{x}'";
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    public static void CloseDisplay(IntPtr held)
    {
        if (held != IntPtr.Zero)
        {
            XCloseDisplay(held);
        }
    }
}
