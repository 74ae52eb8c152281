using System.Numerics;

namespace Haulway.Packages.Vehicles;

/// <summary>Which wheels the engine drives (the drive type).</summary>
public enum Drivetrain
{
    Front,
    Rear,
    All,
}

/// <summary>Which end of the vehicle a wheel sits at: front wheels steer.</summary>
public enum Axle
{
    Front,
    Rear,
}

/// <summary>
/// One wheel: where its suspension is mounted, in the vehicle's own axes in metres. That is where the
/// wheel's centre sits with the spring fully compressed; hanging free it sits the suspension travel
/// lower. A vehicle whose mounts are at radius + travel - (g / (2π·frequency)²) stands with its
/// origin on the ground.
/// </summary>
public sealed record WheelProfile(Vector3 Position, float Radius, Axle Axle);

/// <summary>
/// The physical data of a vehicle: everything its handling comes from. Units: kilograms, horsepower,
/// kilometres per hour, metres, degrees. Positions are in the vehicle's own axes (+X right, +Y up,
/// forward along -Z). <see cref="Validate"/> names every field that is out of range.
/// </summary>
public sealed record VehicleProfile
{
    public string Name { get; init; } = "Vehicle";

    /// <summary>Weight in kilograms.</summary>
    public float MassKg { get; init; } = 1500f;

    /// <summary>Engine power in horsepower (745.7 W each).</summary>
    public float HorsePower { get; init; } = 150f;

    /// <summary>Top speed in km/h on flat ground; a governor holds the vehicle there.</summary>
    public float TopSpeedKmh { get; init; } = 160f;

    public Drivetrain Drive { get; init; } = Drivetrain.Rear;

    public IReadOnlyList<WheelProfile> Wheels { get; init; } = Array.Empty<WheelProfile>();

    /// <summary>How many wheels sit on <paramref name="axle"/>.</summary>
    public int WheelCount(Axle axle)
    {
        var count = 0;
        foreach (var w in Wheels)
        {
            if (w.Axle == axle)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The mean local Z of the wheels on <paramref name="axle"/> (0 when it has none): the line a bogie of several axles turns about.</summary>
    public float AxleZ(Axle axle)
    {
        var sum = 0f;
        var count = 0;
        foreach (var w in Wheels)
        {
            if (w.Axle == axle)
            {
                sum += w.Position.Z;
                count++;
            }
        }

        return count > 0 ? sum / count : 0f;
    }

    /// <summary>The box of the chassis collider: full size and centre.</summary>
    public Vector3 ChassisSize { get; init; } = new(1.8f, 1f, 4.2f);

    public Vector3 ChassisCenter { get; init; } = new(0f, 0.9f, 0f);

    /// <summary>Where the weight sits; low keeps the vehicle on its wheels in hard turns.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.5f, 0f);

    /// <summary>Spring travel from unloaded to fully compressed, in metres.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>How fast the body bounces on its springs, in hertz (1 to 2.5 feels right).</summary>
    public float SuspensionFrequency { get; init; } = 1.6f;

    /// <summary>Share of critical damping of the springs (0.3 to 0.8).</summary>
    public float SuspensionDamping { get; init; } = 0.5f;

    /// <summary>Spring rate per wheel in N/m; null sizes each spring from <see cref="SuspensionFrequency"/> and the weight it carries.</summary>
    public float? SpringRate { get; init; }

    /// <summary>Damper rate per wheel in N·s/m; null takes <see cref="SuspensionDamping"/> of critical damping.</summary>
    public float? DamperRate { get; init; }

    /// <summary>Tyre grip: friction coefficient of the tyres on the road.</summary>
    public float Grip { get; init; } = 1.1f;

    /// <summary>Full braking deceleration on flat ground, in m/s².</summary>
    public float BrakeDeceleration { get; init; } = 7f;

    /// <summary>Steering lock of the front wheels at a standstill, in degrees.</summary>
    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>Steering lock at top speed, in degrees: steering narrows as speed rises.</summary>
    public float SteerAngleAtTopSpeed { get; init; } = 6f;

    /// <summary>
    /// Sideways acceleration in m/s² that full lock gives at speed: the lock narrows so that a held
    /// turn stays within it (at a crawl the lock itself is the limit).
    /// </summary>
    public float CorneringLimit { get; init; } = 5f;

    /// <summary>Top speed backwards, in km/h.</summary>
    public float ReverseSpeedKmh { get; init; } = 20f;

    /// <summary>The coupling point for a trailer, or null when the vehicle tows nothing.</summary>
    public Vector3? HitchPoint { get; init; }

    /// <summary>The power in watts.</summary>
    public float PowerWatts => HorsePower * 745.7f;

    public float TopSpeed => TopSpeedKmh / 3.6f;

    public float ReverseSpeed => ReverseSpeedKmh / 3.6f;

    /// <summary>Every field out of range, as "field: reason" lines; empty when the data is sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        Positive(errors, nameof(MassKg), MassKg);
        Positive(errors, nameof(HorsePower), HorsePower);
        Positive(errors, nameof(TopSpeedKmh), TopSpeedKmh);
        Positive(errors, nameof(ReverseSpeedKmh), ReverseSpeedKmh);
        Positive(errors, nameof(SuspensionTravel), SuspensionTravel);
        Positive(errors, nameof(SuspensionFrequency), SuspensionFrequency);
        Positive(errors, nameof(Grip), Grip);
        Positive(errors, nameof(BrakeDeceleration), BrakeDeceleration);
        Positive(errors, nameof(CorneringLimit), CorneringLimit);
        if (SpringRate is { } k && !(k > 0f && float.IsFinite(k)))
        {
            errors.Add($"{nameof(SpringRate)}: {k} must be a finite value above 0");
        }

        if (DamperRate is { } c && !(c >= 0f && float.IsFinite(c)))
        {
            errors.Add($"{nameof(DamperRate)}: {c} must be a finite value of 0 or more");
        }

        if (!(SuspensionDamping > 0f && SuspensionDamping <= 2f))
        {
            errors.Add($"{nameof(SuspensionDamping)}: {SuspensionDamping} lies outside 0 to 2");
        }

        if (!(MaxSteerAngle > 0f && MaxSteerAngle < 70f))
        {
            errors.Add($"{nameof(MaxSteerAngle)}: {MaxSteerAngle} lies outside 0 to 70 degrees");
        }

        if (!(SteerAngleAtTopSpeed > 0f && SteerAngleAtTopSpeed <= MaxSteerAngle))
        {
            errors.Add($"{nameof(SteerAngleAtTopSpeed)}: {SteerAngleAtTopSpeed} must lie above 0 and up to {nameof(MaxSteerAngle)}");
        }

        if (!(ChassisSize.X > 0f && ChassisSize.Y > 0f && ChassisSize.Z > 0f))
        {
            errors.Add($"{nameof(ChassisSize)}: every side must be above 0, not {ChassisSize}");
        }

        if (Wheels == null || Wheels.Count < 3)
        {
            errors.Add($"{nameof(Wheels)}: a vehicle needs at least 3 wheels, not {Wheels?.Count ?? 0}");
            return errors;
        }

        var front = 0;
        var rear = 0;
        for (var i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (w == null)
            {
                errors.Add($"{nameof(Wheels)}[{i}]: missing");
                continue;
            }

            if (!(w.Radius > 0f) || float.IsInfinity(w.Radius))
            {
                errors.Add($"{nameof(Wheels)}[{i}].{nameof(WheelProfile.Radius)}: {w.Radius} must be above 0");
            }

            if (w.Axle == Axle.Front)
            {
                front++;
            }
            else
            {
                rear++;
            }
        }

        if (front == 0 || rear == 0)
        {
            errors.Add($"{nameof(Wheels)}: a vehicle needs front and rear wheels ({front} front, {rear} rear)");
        }

        return errors;
    }

    /// <summary>Throws with every problem named when the data is not sound.</summary>
    public void EnsureValid()
    {
        var errors = Validate();
        if (errors.Count > 0)
        {
            throw new ArgumentException($"vehicle '{Name}': {string.Join("; ", errors)}");
        }
    }

    static void Positive(List<string> errors, string field, float value)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            errors.Add($"{field}: {value} must be a finite value above 0");
        }
    }
}

/// <summary>The physical data of a trailer: weight, wheels (all without drive or steering), its kingpin and its body box.</summary>
public sealed record TrailerProfile
{
    public string Name { get; init; } = "Trailer";

    public float MassKg { get; init; } = 8000f;

    public IReadOnlyList<WheelProfile> Wheels { get; init; } = Array.Empty<WheelProfile>();

    /// <summary>The point that couples to a tractor's hitch, in the trailer's own axes.</summary>
    public Vector3 KingpinPoint { get; init; } = new(0f, 1.3f, -5.5f);

    public Vector3 BodySize { get; init; } = new(2.5f, 2.6f, 12f);

    public Vector3 BodyCenter { get; init; } = new(0f, 2.4f, 0f);

    public Vector3 CenterOfMass { get; init; } = new(0f, 1.6f, 0.5f);

    public float SuspensionTravel { get; init; } = 0.3f;

    public float SuspensionFrequency { get; init; } = 1.6f;

    public float SuspensionDamping { get; init; } = 0.5f;

    public float Grip { get; init; } = 1.1f;

    /// <summary>Landing legs that hold the trailer's front up while it is not coupled (ray-cast like wheels, always braked).</summary>
    public IReadOnlyList<WheelProfile> Legs { get; init; } = Array.Empty<WheelProfile>();

    /// <summary>Full braking deceleration of the trailer's own brakes, in m/s².</summary>
    public float BrakeDeceleration { get; init; } = 7f;

    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        if (!(MassKg > 0f) || float.IsInfinity(MassKg))
        {
            errors.Add($"{nameof(MassKg)}: {MassKg} must be a finite value above 0");
        }

        if (Wheels == null || Wheels.Count < 2)
        {
            errors.Add($"{nameof(Wheels)}: a trailer needs at least 2 wheels, not {Wheels?.Count ?? 0}");
        }
        else
        {
            for (var i = 0; i < Wheels.Count; i++)
            {
                if (Wheels[i] == null || !(Wheels[i].Radius > 0f))
                {
                    errors.Add($"{nameof(Wheels)}[{i}].{nameof(WheelProfile.Radius)}: must be above 0");
                }
            }
        }

        if (!(BodySize.X > 0f && BodySize.Y > 0f && BodySize.Z > 0f))
        {
            errors.Add($"{nameof(BodySize)}: every side must be above 0, not {BodySize}");
        }

        return errors;
    }

    public void EnsureValid()
    {
        var errors = Validate();
        if (errors.Count > 0)
        {
            throw new ArgumentException($"trailer '{Name}': {string.Join("; ", errors)}");
        }
    }
}
