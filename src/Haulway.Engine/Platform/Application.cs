using System.Diagnostics;

namespace Haulway.Engine;

/// <summary>Opens a URL in the user's browser (or records it, in tests).</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open <paramref name="url"/>; returns false when it could not.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens links with the desktop's opener (xdg-open on Linux, open on macOS, the shell's default
/// handler on Windows), started directly with the URL as its single argument and no shell in between,
/// so no text in a link can become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        // Only web and mail links leave the game; anything else (a file path, a custom scheme) is refused.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Debug.LogWarning($"not opening '{url}': only http, https and mailto links are opened");
            return false;
        }

        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }

            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"could not open '{url}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the URLs asked for instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        return true;
    }
}

/// <summary>The running application: quitting, opening links, and its identity from the device facts.</summary>
public static class Application
{
    /// <summary>The opener links go through; headless runs record them instead of opening a browser.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>
    /// True while the game's window has the keyboard focus (always true headless). The host reports changes
    /// through <see cref="SetFocused"/> before the frame that sees them.
    /// </summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Set by the host when its window gains or loses the focus.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Debug.Log($"window: focus {(focused ? "gained" : "lost")}");
    }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the run after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static string Identifier => Runtime.Current?.Device.Identifier ?? new DeviceFacts().Identifier;

    public static string ProductName => Runtime.Current?.Device.ProductName ?? new DeviceFacts().ProductName;

    public static string PersistentDataPath => Runtime.Current?.Device.DataFolder ?? DeviceFacts.DefaultDataFolder();

    public static bool IsEditor => Runtime.Current?.Device.IsEditor ?? false;

    public static NetworkReachability InternetReachability => Runtime.Current?.Device.Reachability ?? NetworkReachability.NotReachable;

    /// <summary>Asks the host to end the run at the end of this frame.</summary>
    public static void Quit()
    {
        Debug.Log("application quit requested");
        QuitRequested = true;
    }

    /// <summary>Opens a link; a link that is empty or not a web address is logged and ignored.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("not opening an empty link");
            return;
        }

        UrlOpener.Open(url);
    }

    internal static void Reset()
    {
        QuitRequested = false;
        IsFocused = true;
        UrlOpener = new RecordingUrlOpener();
    }
}
