using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// Stands between a vehicle's input source and its physics: called once every physics step, also
/// while the vehicle cannot be driven (the input is then <see cref="VehicleInput.None"/>), before the
/// step's forces. A recorder notes what passes; a replay gives back what was noted.
/// </summary>
public interface IVehicleInputTap
{
    /// <summary>The input to use this step, given the clamped <paramref name="input"/> and the vehicle's body before the step (main thread).</summary>
    VehicleInput Pass(VehicleInput input, Rigidbody body);
}
