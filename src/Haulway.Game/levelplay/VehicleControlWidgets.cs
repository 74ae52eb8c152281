using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>Before the first frame, switches the vehicle package to its on-screen (mobile) controls.</summary>
public sealed class Swtich_Controllers : Component
{
    public override void Start() => VehicleSettings.MobileControls = true;
}

/// <summary>A marker the scene data puts on the shared on-screen control layout; it has no behaviour.</summary>
public sealed class CommonOnScreenControl : Component
{
}

/// <summary>The number of a parkour challenge, kept by the scene data for its track; it has no behaviour.</summary>
public sealed class ParkourChallange : Component
{
    public int challangeNo;
}
