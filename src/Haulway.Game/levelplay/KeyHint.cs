using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The panel naming the keys (drive, handbrake, camera, pause, full screen), shown in the first level
/// a player starts and gone at the first key press, which is remembered ("KeyHintSeen" = 1) so it
/// never shows again. Mouse buttons leave it up; free drive, whose minimap takes its place, hides it
/// for that level (a delivery's minimap waits for the hint to go), and so does a rig that is on its way
/// without a key (driven by the on-screen controls), since the player plainly knows how to drive: the
/// hint shows again in the next level until a key is pressed. Put it on the panel's object. Main thread.
/// </summary>
public sealed class KeyHint : Component
{
    /// <summary>How far (metres) the rig drives from where the hint first saw it before the hint makes way.</summary>
    public const float OnItsWayDistance = 15f;

    Vector3? rigStart;

    public override void Start()
    {
        if (SavedKeys.KeyHintSeen.Read(SettingsStore.Current) != 0)
        {
            GameObject.SetActive(false);
        }
    }

    public override void Update()
    {
        // Free drive puts the minimap where the hint stands: the hint makes way (and shows again next level).
        if (GamePlayhandler.Instance is { freeDriveWorld: not null })
        {
            GameObject.SetActive(false);
            return;
        }

        if (RigIsOnItsWay())
        {
            GameObject.SetActive(false);
            return;
        }

        if (!Input.AnyKeyDown || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2))
        {
            return;
        }

        SettingsStore.Current.SetInt(OnScreenControlsSetting.KeyHintSeenKey, 1);
        GameObject.SetActive(false);
    }

    bool RigIsOnItsWay()
    {
        var rig = GamePlayhandler.Instance?.playerVehicle;
        if (rig == null || rig.IsDestroyed)
        {
            return false;
        }

        var at = rig.Transform.Position;
        rigStart ??= at;
        return Vector3.Distance(rigStart.Value, at) > OnItsWayDistance;
    }
}
