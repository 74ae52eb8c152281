using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Sits on the root of every level template and marks where the level controller places the player's
/// vehicle and the trailer when it spawns the level.
/// </summary>
public sealed class LevelHandler : Component
{
    /// <summary>The handler registered first while it lives; a destroyed one counts as none, so each new level registers itself.</summary>
    public static LevelHandler? instance { get => ThisRun.Value.instance; set => ThisRun.Value.instance = value; }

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

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public LevelHandler? instance;
    }
}
