namespace Haulway;

/// <summary><c>haulway settings list|get KEY|set KEY VALUE|reset</c>.</summary>
internal static class SettingsCommand
{
    public static int Run(IReadOnlyList<string> args, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("haulway settings: not built yet");
        return 1;
    }
}
