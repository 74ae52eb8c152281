using Haulway.Engine;

namespace Haulway;

/// <summary>
/// Checks the data folder (from <c>--data-dir</c> or the default) before anything is written there, so a
/// folder the game cannot use ends the run with one line naming the option and the folder, never a stack trace.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>The longest folder path taken, in characters (Linux's own limit for a whole path).</summary>
    public const int MaxPathLength = 4096;

    // How much of an over-long or odd path an error line quotes.
    const int QuotedLength = 80;

    /// <summary>
    /// The full path of the folder <paramref name="given"/> names, created if missing, or null with a one-line
    /// <paramref name="error"/> when it is empty, too long, a file, cannot be created, or can neither be written
    /// nor holds a saved settings file to read (a read-only folder with saves in it is used: the settings store
    /// then keeps changes for the run only). <paramref name="option"/> names where the folder came from.
    /// </summary>
    public static string? Resolve(string given, string option, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(given))
        {
            error = $"{option} needs a folder, not an empty value";
            return null;
        }

        if (given.Length > MaxPathLength)
        {
            error = $"{option} is {given.Length} characters long; a folder path has at most {MaxPathLength}";
            return null;
        }

        if (given.Contains('\0'))
        {
            error = $"{option} '{Quote(given)}' holds a NUL character";
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            error = $"{option} '{Quote(given)}' is not a usable path: {e.Message}";
            return null;
        }

        if (File.Exists(full))
        {
            error = $"{option} '{Quote(full)}' is a file, not a folder";
            return null;
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = $"{option} '{Quote(full)}' cannot be created: {e.Message}";
            return null;
        }

        var writeError = WriteProbe(full);
        if (writeError != null && !File.Exists(Path.Combine(full, SettingsStore.FileName)))
        {
            error = $"{option} '{Quote(full)}' is not writable: {writeError}";
            return null;
        }

        return full;
    }

    // Creates and deletes a file in the folder; null when that works, else why not.
    static string? WriteProbe(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    static string Quote(string path) => path.Length <= QuotedLength ? path : path[..QuotedLength] + "...";
}
