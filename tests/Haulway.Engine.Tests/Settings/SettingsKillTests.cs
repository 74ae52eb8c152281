using System.Diagnostics;
using System.Globalization;

namespace Haulway.Engine.Tests.Settings;

public sealed class SettingsKillTests
{
    [Fact]
    public void Every_write_that_returned_survives_a_sigkill_of_the_writing_process()
    {
        using var dir = new TempFolder();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SettingsWriterProgram).Assembly.Location);
        start.ArgumentList.Add("write-until-killed");
        start.ArgumentList.Add(dir.Db);

        using var child = Process.Start(start)!;
        var lastReturned = 0;
        try
        {
            // Kill the child in the middle of its stream of writes, as soon as the 50th has returned.
            while (lastReturned < 50)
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

        // The child kept writing while the 50th line travelled to us: the lines still in the pipe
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
        Assert.True(File.Exists(dir.Db + "-wal"), "a killed writer leaves its write-ahead log behind");

        using var store = SettingsStore.Open(dir.Db);
        Assert.Equal(dir.Db, store.FilePath);
        Assert.InRange(store.GetInt("Counter"), lastReturned, lastReturned + 1);
        Assert.Equal("written before the kill", store.GetString("Name"));
        Assert.Equal(0.75f, store.GetFloat("Volume"));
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
