using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// What the development tools add to the game: drivers on every vehicle the templates build and the
/// development scenes after the game's own. The game does not know the tools themselves; the executable
/// installs them once at start (the test assemblies do too), and a build that leaves them out installs
/// nothing: its vehicles carry no development drivers and its build list ends with the game's scenes.
/// </summary>
public interface IDevelopmentTools
{
    /// <summary>Adds the development drivers to a vehicle being built, after its drive and hitch and before its road recovery.</summary>
    void FitVehicle(GameObject vehicle);

    /// <summary>Adds the development scenes to the build list, after the game's own.</summary>
    void AddScenes(BuildList list);
}

/// <summary>The development tools installed in this process, if any.</summary>
public static class DevelopmentTools
{
    static IDevelopmentTools? installed;

    /// <summary>The installed tools, or null in a build without them.</summary>
    public static IDevelopmentTools? Installed => Volatile.Read(ref installed);

    /// <summary>Installs <paramref name="tools"/> for every run of this process; done once, at start, before any scene is built.</summary>
    public static void Install(IDevelopmentTools tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        Volatile.Write(ref installed, tools);
    }
}
