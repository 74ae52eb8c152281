using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Authoring;

/// <summary>
/// The development tools as the game sees them: every vehicle gets the autopilot (idle unless engaged)
/// and the keyboard driver, and the build list gets the UI test, test track and prop track scenes.
/// </summary>
public sealed class AuthoringTools : IDevelopmentTools
{
    static readonly AuthoringTools Instance = new();

    AuthoringTools()
    {
    }

    /// <summary>Installs the tools in the game for this process.</summary>
    public static void Install() => DevelopmentTools.Install(Instance);

    public void FitVehicle(GameObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        vehicle.AddComponent<Autopilot>();
        vehicle.AddComponent<KeyboardDriver>();
    }

    public void AddScenes(BuildList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Add(SceneNames.UiTest, UiTestSceneBuilder.Build);
        list.Add(SceneNames.TestTrack, TestTrackSceneBuilder.Build);
        list.Add(SceneNames.PropTrack, PropTrackSceneBuilder.Build);
    }
}
