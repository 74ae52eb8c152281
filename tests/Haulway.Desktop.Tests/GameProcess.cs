using System.Diagnostics;
using System.Text;

namespace Haulway.Desktop.Tests;

/// <summary>The real executable, started as a player would start it, with its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    readonly StringBuilder errors = new();
    bool outputEnded;

    GameProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The repository's root (the folder holding Haulway.sln).</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Haulway.sln")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("the repository root (Haulway.sln) was not found above the test folder");
        }
    }

    /// <summary>The built executable of the same configuration as these tests.</summary>
    public static string Program
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var path = Path.Combine(RepoRoot, "src", "Haulway", "bin", configuration, "net10.0", "haulway.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException($"the game is not built: {path}", path);
        }
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="environment"/> values replace (null: remove) variables.
    /// <paramref name="program"/> runs another copy of the built game (one with its own content folder) instead of the build's own.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(program ?? Program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null)
                {
                    info.Environment.Remove(key);
                }
                else
                {
                    info.Environment[key] = value;
                }
            }
        }

        var p = new Process { StartInfo = info };
        var game = new GameProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            lock (game.output)
            {
                if (e.Data != null)
                {
                    game.output.AppendLine(e.Data);
                }
                else
                {
                    game.outputEnded = true;
                }

                // Wakes whoever waits for a line (or for the end of the output).
                Monitor.PulseAll(game.output);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (game.errors)
                {
                    game.errors.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Waits until the game has written a line holding <paramref name="text"/> for the
    /// <paramref name="occurrence"/>th time and returns that line. The wait is for what the game says,
    /// not for a length of time: a slow machine only makes it longer. Fails, with the output so far, when
    /// the game ends first or says nothing of the kind within <paramref name="patience"/> (a hung game).
    /// </summary>
    public string WaitForLine(string text, TimeSpan patience, int occurrence = 1) =>
        WaitForLine(line => line.Contains(text, StringComparison.Ordinal), $"\"{text}\" (#{occurrence})", patience, occurrence);

    /// <summary>As <see cref="WaitForLine(string, TimeSpan, int)"/>, for lines that <paramref name="matches"/> (<paramref name="what"/> names them in a failure).</summary>
    public string WaitForLine(Func<string, bool> matches, string what, TimeSpan patience, int occurrence = 1)
    {
        var waited = Stopwatch.StartNew();
        lock (output)
        {
            while (true)
            {
                var found = FindLine(output.ToString(), matches, occurrence);
                if (found != null)
                {
                    return found;
                }

                var left = patience - waited.Elapsed;
                if (outputEnded || left <= TimeSpan.Zero)
                {
                    var why = outputEnded ? "the game ended first" : $"nothing came within {patience.TotalSeconds:0} s";
                    throw new TimeoutException($"waited for {what} from the game, but {why}.\nstdout:\n{output}\nstderr:\n{Errors}");
                }

                Monitor.Wait(output, left);
            }
        }
    }

    static string? FindLine(string all, Func<string, bool> matches, int occurrence)
    {
        var seen = 0;
        foreach (var raw in all.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (matches(line) && ++seen == occurrence)
            {
                return line;
            }
        }

        return null;
    }

    /// <summary>Waits for the game to end and returns its exit code; fails with its output if it takes too long.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds:0} s.\nstdout:\n{Output}\nstderr:\n{Errors}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the game now (if it still runs) and waits until its output is all in.</summary>
    public void Stop()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Stop();
        process.Dispose();
    }
}
