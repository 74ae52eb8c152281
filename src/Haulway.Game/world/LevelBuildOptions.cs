using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>How a level template builds its level: lighting, and hooks that add behaviour to its pickups and props.</summary>
public sealed record LevelBuildOptions
{
    /// <summary>The street lamps and windows are lit (the night scene).</summary>
    public bool StreetLightsOn { get; init; }

    /// <summary>
    /// The props move and react (platforms slide, bars spin, pads spring, arrows scroll, checkpoints
    /// turn to the player); off, they stand still where the level places them. On unless set.
    /// </summary>
    public bool PropBehaviour { get; init; } = true;

    /// <summary>Called for every prop slot after its behaviour is added, as the level is built, inside the template, so each copy of the level gets the same behaviour.</summary>
    public Action<PropSlot>? DecorateProp { get; init; }

    /// <summary>Called for every coin pickup as the level is built (for example to make it spin).</summary>
    public Action<GameObject>? DecorateCoin { get; init; }

    /// <summary>A daytime level.</summary>
    public static LevelBuildOptions Day { get; } = new();

    /// <summary>A night-time level with its street lamps lit.</summary>
    public static LevelBuildOptions Night { get; } = new() { StreetLightsOn = true };
}
