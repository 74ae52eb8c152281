using System.Diagnostics;
using System.Globalization;

namespace Haulway.Engine.Tests.Settings;

public sealed class SettingsKillTests
{
    [Fact]
    public void Every_write_that_returned_survives_a_sigkill_of_the_writing_process()
    {
        using var dir = new TempFolder();
        var lastReturned = KillWriterAfter("write-until-killed", dir.Db, 50);

        using var store = SettingsStore.Open(dir.Db);
        Assert.Equal(dir.Db, store.FilePath);
        Assert.InRange(store.GetInt("Counter"), lastReturned, lastReturned + 1);
        Assert.Equal("written before the kill", store.GetString("Name"));
        Assert.Equal(0.75f, store.GetFloat("Volume"));
    }

    [Fact]
    public void Values_written_together_survive_a_sigkill_together_or_not_at_all()
    {
        using var dir = new TempFolder();
        var lastReturned = KillWriterAfter("write-pairs-until-killed", dir.Db, 50);

        using var store = SettingsStore.Open(dir.Db);
        var unlocked = store.GetInt("Unlocked");
        Assert.InRange(unlocked, lastReturned, lastReturned + 1);
        Assert.Equal(unlocked, store.GetInt("Paid"));
    }

    // Runs the writer in MODE on FILE, kills it with SIGKILL once its COUNT-th write has returned, and
    // gives the number of the last write that returned before the kill.
    static int KillWriterAfter(string mode, string file, int count)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SettingsWriterProgram).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(file);

        using var child = Process.Start(start)!;
        var lastReturned = 0;
        try
        {
            // Kill the child in the middle of its stream of writes, as soon as the chosen one has returned.
            while (lastReturned < count)
            {
                var line = child.StandardOutput.ReadLine()
                    ?? throw new Xunit.Sdk.XunitException($"the writer ended early: {child.StandardError.ReadToEnd()}");
                lastReturned = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            child.Kill(); // SIGKILL: no finalisers, no clean close of the database
            child.WaitForExit();
        }

        // The child kept writing while that line travelled to us: the lines still in the pipe
        // tell which write returned last before the kill.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) != null)
        {
            if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                lastReturned = n;
            }
        }

        Assert.Equal(128 + 9, child.ExitCode);
        Assert.True(File.Exists(file + "-wal"), "a killed writer leaves its write-ahead log behind");
        return lastReturned;
    }

    // The dotnet executable that runs the tests, which also runs a test assembly as a program.
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
