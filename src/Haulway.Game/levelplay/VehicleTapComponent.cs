using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A component that becomes the input tap of the vehicle controller on its object when it is created,
/// and lets go of it when destroyed (the run's recorder, a replay). Main thread only.
/// </summary>
public abstract class VehicleTapComponent : Component, IVehicleInputTap
{
    /// <summary>The vehicle tapped, or null when the object has no vehicle controller.</summary>
    protected VehicleController? Controller { get; private set; }

    public override void Awake()
    {
        Controller = GetComponent<VehicleController>();
        if (Controller != null)
        {
            Controller.Tap = this;
        }
    }

    public override void OnDestroy()
    {
        if (Controller != null && ReferenceEquals(Controller.Tap, this))
        {
            Controller.Tap = null;
        }
    }

    public abstract VehicleInput Pass(VehicleInput input, Rigidbody body);
}
