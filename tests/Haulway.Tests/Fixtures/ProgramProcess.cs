using System.Diagnostics;

namespace Haulway.Tests.Fixtures;

/// <summary>The built executable run as its own process, as a player or a script starts it.</summary>
internal static class ProgramProcess
{
    /// <summary>
    /// Runs <c>haulway</c> with <paramref name="args"/> and returns its exit code and output; fails after five
    /// minutes. Only a hung program waits that long: a busy machine may take a while to start one.
    /// </summary>
    public static (int Code, string Output, string Errors) Run(params string[] args) => RunProgram(Path.Combine(AppContext.BaseDirectory, "haulway.dll"), TimeSpan.FromMinutes(5), args);

    /// <summary>Runs the program <paramref name="program"/> (a haulway.dll) with <paramref name="args"/>; fails after <paramref name="timeout"/>.</summary>
    public static (int Code, string Output, string Errors) RunProgram(string program, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"haulway {string.Join(' ', args)} did not exit within {timeout.TotalSeconds:0} s");
        }

        return (p.ExitCode, output, errors.Result);
    }

    /// <summary>Starts <c>haulway</c> with <paramref name="args"/> and the environment variables of <paramref name="environment"/>, its output redirected; the caller ends it.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "haulway.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    // The dotnet executable that runs the tests, which also runs the built program.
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
