using System.Diagnostics;

namespace Haulway.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the one the tests run under (xvfb-run in CI), or a virtual one
/// started for them when there is none and Xvfb is installed.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    readonly Process? server;

    public WindowDisplay()
    {
        if (Interop.DisplayProblem() == null)
        {
            Name = System.Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
            return;
        }

        if (Tools.Xvfb == null)
        {
            // The window tests skip themselves then (see WindowFactAttribute).
            return;
        }

        for (var n = 90; n < 130; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(Tools.Xvfb!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(a);
            }

            server = Process.Start(info)!;
            var started = Stopwatch.StartNew();
            while (started.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited)
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                Name = $":{n}";
                return;
            }
        }

        throw new InvalidOperationException("could not start a virtual display (Xvfb)");
    }

    /// <summary>The DISPLAY value to give the game and xdotool.</summary>
    public string Name { get; } = string.Empty;

    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Name };

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowDisplay>
{
    public const string Name = "window";
}

/// <summary>The programs the window tests lean on, found on the PATH.</summary>
internal static class Tools
{
    public static string? Xvfb => Find("Xvfb");

    public static string? Xdotool => Find("xdotool");

    static string? Find(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? WindowProblem(bool needsXdotool)
    {
        if (Interop.DisplayProblem() is string problem && Xvfb == null)
        {
            return $"no display ({problem}) and no Xvfb to start one; run the window tests under xvfb-run (.ci/run does)";
        }

        return needsXdotool && Xdotool == null ? "xdotool is not installed; it drives the real window" : null;
    }
}

/// <summary>A test that needs a display (a real one or a virtual one this run can start); skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (Tools.WindowProblem(needsXdotool) is string reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of window cases; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXdotool = false)
    {
        if (Tools.WindowProblem(needsXdotool) is string reason)
        {
            Skip = reason;
        }
    }
}
