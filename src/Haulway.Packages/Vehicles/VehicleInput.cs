namespace Haulway.Packages.Vehicles;

/// <summary>
/// What the driver asks of a vehicle for one physics step: <see cref="Steer"/> from -1 (full left) to
/// 1 (full right), <see cref="Throttle"/> and <see cref="Brake"/> from 0 to 1, and the handbrake.
/// At a standstill the brake pedal engages reverse; while reversing the throttle brakes.
/// With <see cref="DigitalSteer"/> the steering comes from keys or buttons: <see cref="Steer"/> is then
/// only the side held (-1, 0 or 1), and the vehicle turns its wheels towards that side at a rate that
/// falls with speed and lets them return to the centre on release. Otherwise <see cref="Steer"/> is
/// the wheel position itself (a stick, an on-screen wheel, tilt, an autopilot).
/// </summary>
public readonly record struct VehicleInput(float Steer, float Throttle, float Brake, bool Handbrake, bool DigitalSteer = false)
{
    public static readonly VehicleInput None = default;

    /// <summary>The same input with every value held within its range (NaN counts as 0); digital steering keeps only its side.</summary>
    public VehicleInput Clamped()
    {
        var steer = Clamp(Steer, -1f, 1f);
        return new(DigitalSteer ? MathF.Sign(steer) : steer, Clamp(Throttle, 0f, 1f), Clamp(Brake, 0f, 1f), Handbrake, DigitalSteer);
    }

    static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, max);
}

/// <summary>Where a vehicle's controls come from: the player's keyboard, gamepad and on-screen controls, an autopilot, a test script.</summary>
public interface IVehicleInputSource
{
    /// <summary>The input for the coming physics step (main thread).</summary>
    VehicleInput Read();
}

/// <summary>
/// A fixed list of inputs, each held for a number of physics steps, for tests and demonstrations.
/// After the last one it keeps giving <see cref="VehicleInput.None"/>, or the value of
/// <see cref="Hold"/> when set.
/// </summary>
public sealed class ScriptedVehicleInput : IVehicleInputSource
{
    readonly List<(VehicleInput Input, int Steps)> script = new();
    int index;
    int stepInSegment;

    /// <summary>The input given by hand when no script runs (a test may set it at any time).</summary>
    public VehicleInput Hold { get; set; }

    /// <summary>Steps read so far.</summary>
    public int StepsRead { get; private set; }

    public bool Finished => index >= script.Count;

    public ScriptedVehicleInput Then(VehicleInput input, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        script.Add((input, steps));
        return this;
    }

    public VehicleInput Read()
    {
        StepsRead++;
        while (index < script.Count && stepInSegment >= script[index].Steps)
        {
            index++;
            stepInSegment = 0;
        }

        if (index >= script.Count)
        {
            return Hold;
        }

        stepInSegment++;
        return script[index].Input;
    }
}
