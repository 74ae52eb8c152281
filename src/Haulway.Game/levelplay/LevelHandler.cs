using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Sits on the root of every level template and marks where the level controller places the player's
/// vehicle and the trailer when it spawns the level.
/// </summary>
public sealed class LevelHandler : Component
{
    /// <summary>The handler registered first while it lives; a destroyed one counts as none, so each new level registers itself.</summary>
    public static LevelHandler? instance;

    /// <summary>Position and rotation given to the spawned vehicle.</summary>
    public Transform? startingPosition;

    /// <summary>Position and rotation given to the spawned trailer (its kingpin over this point).</summary>
    public Transform? trailerPosition;

    public override void Awake()
    {
        if (!IsAlive(instance))
        {
            instance = this;
        }
    }

    internal static void ResetForTests() => instance = null;
}
