namespace Haulway.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Facts about the device the game runs on. Every one is injectable: the command line and tests set
/// them; the defaults describe an ordinary desktop.
/// </summary>
public sealed class DeviceFacts
{
    /// <summary>Total memory of the device, in megabytes.</summary>
    public int TotalMemoryMb { get; set; } = 8192;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True on a device with a touch screen; a desktop reports false.</summary>
    public bool TouchSupported { get; set; }

    /// <summary>True when running inside the engine's editor rather than as the shipped player.</summary>
    public bool IsEditor { get; set; }

    public string ProductName { get; set; } = "Haulway";

    /// <summary>The application identifier the stores know the game by.</summary>
    public string Identifier { get; set; } = "com.haulway.game";

    /// <summary>The folder for saves, logs and analytics.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary><c>$XDG_DATA_HOME/haulway</c>, else <c>~/.local/share/haulway</c>.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "haulway");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "haulway");
    }
}
