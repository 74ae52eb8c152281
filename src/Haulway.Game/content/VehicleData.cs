using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>Which wheels the engine drives.</summary>
public enum WheelDrive
{
    /// <summary>The steered wheels.</summary>
    Front,

    /// <summary>The wheels that do not steer.</summary>
    Rear,

    /// <summary>Every wheel.</summary>
    All,
}

/// <summary>
/// One vehicle of the garage, in garage order (index = "SelectedVehicle"). Local space: the origin is on the
/// ground under the middle of the wheelbase, the vehicle looks along -Z with +X to its right and +Y up.
/// </summary>
/// <param name="Type">The display type line, for example "Light Pickup".</param>
/// <param name="MassKg">Weight in kilograms, shown with "KG" after it.</param>
/// <param name="HorsePower">Engine power, shown with "HP" after it.</param>
/// <param name="TopSpeedKmh">Top speed, shown with " KM/H" after it.</param>
/// <param name="Price">Price in coins; vehicle 0 is owned from the start and costs 0.</param>
/// <param name="Hitch">Where the trailer's kingpin couples, in local space.</param>
public sealed record VehicleData(
    string Name,
    string Type,
    WheelDrive Drive,
    int MassKg,
    int HorsePower,
    int TopSpeedKmh,
    int Price,
    VehicleAttributes Attributes,
    VehicleTuning Tuning,
    Vector3 Hitch,
    VehicleModel Model)
{
    /// <summary>The tanker sized for this vehicle; null tows the full semi-trailer (<see cref="VehicleCatalog.Trailer"/>).</summary>
    public TrailerData? Tanker { get; init; }

    /// <summary>The garage's drive type line.</summary>
    public string DriveLine => Drive switch
    {
        WheelDrive.Front => "Front-Wheel Drive",
        WheelDrive.Rear => "Rear-Wheel Drive",
        _ => "All-Wheel Drive",
    };

    /// <summary>Whether the engine drives <paramref name="wheel"/>.</summary>
    public bool IsDriven(WheelMount wheel) => Drive switch
    {
        WheelDrive.Front => wheel.Steers,
        WheelDrive.Rear => !wheel.Steers,
        _ => true,
    };
}

/// <summary>The garage's three bars, each 0 to 100: speed, brake and handling.</summary>
public readonly record struct VehicleAttributes(int Speed, int Brake, int Handling)
{
    /// <summary>The bars in the garage's order: [0] speed, [1] brake, [2] handling.</summary>
    public int[] ToArray() => [Speed, Brake, Handling];
}

/// <summary>Physical tuning for a ray-cast-wheel vehicle controller. Lengths in metres.</summary>
/// <param name="Wheelbase">From the front axle to the middle of the rear axles.</param>
/// <param name="TrackWidth">Between the centres of the left and right wheels.</param>
/// <param name="SuspensionRestLength">Spring travel from its mount (wheel centre at rest + this, straight up) to full extension.</param>
/// <param name="SuspensionStiffness">Spring rate per wheel, newtons per metre.</param>
/// <param name="SuspensionDamping">Damper rate per wheel, newton-seconds per metre.</param>
/// <param name="CentreOfMassHeight">Height of the centre of mass above the ground.</param>
/// <param name="SteeringLockDegrees">The largest steering angle of the steered wheels.</param>
/// <param name="BrakeDeceleration">The deceleration full braking gives the vehicle alone, metres per second squared.</param>
public sealed record VehicleTuning(
    float Wheelbase,
    float TrackWidth,
    float WheelRadius,
    float SuspensionRestLength,
    float SuspensionStiffness,
    float SuspensionDamping,
    float CentreOfMassHeight,
    float SteeringLockDegrees,
    float BrakeDeceleration);

/// <summary>The low-poly model: paint slots, primitive parts and wheels.</summary>
/// <param name="Paint">The default colours of the paint slots; slot 0 is the body colour a garage repaint changes.</param>
public sealed record VehicleModel(IReadOnlyList<Rgb> Paint, IReadOnlyList<ModelPart> Parts, WheelSet Wheels);

public enum PartShape
{
    /// <summary>A box of the part's size, centred on its offset.</summary>
    Box,

    /// <summary>A cylinder along <see cref="ModelPart.Axis"/>: its length is the size on that axis, its cross-section fills the other two.</summary>
    Cylinder,

    /// <summary>
    /// A triangular prism filling the lower-rear half of its box: full height at the rear face (+Z), falling to
    /// nothing at the bottom edge of the front face (-Z), such as a bonnet or a windscreen slope.
    /// </summary>
    Wedge,
}

/// <summary>A lamp a part stands for: it glows at night and the night scene lights the road from head lamps.</summary>
public enum LampKind
{
    None,
    Head,
    Tail,
}

/// <summary>One primitive of a model.</summary>
/// <param name="Name">What the part is: "cab", "chassis", "bed", "tank", "bumper", "headlight", "window", ...</param>
/// <param name="Size">The full size of the part's box before rotation.</param>
/// <param name="Offset">The centre of the part's box in the model's local space.</param>
/// <param name="Rotation">Euler angles in degrees, applied as a transform's are (roll, then pitch, then yaw).</param>
public sealed record ModelPart(string Name, PartShape Shape, Vector3 Size, Vector3 Offset, Vector3 Rotation, PartColour Colour, MoveAxis Axis, LampKind Lamp);

/// <summary>A part's colour: a paint slot of the model or a fixed colour.</summary>
public readonly record struct PartColour(int PaintSlot, Rgb Fixed)
{
    public static PartColour Slot(int slot) => new(slot, default);

    public static PartColour Of(Rgb colour) => new(-1, colour);

    public bool IsPaint => PaintSlot >= 0;

    /// <summary>The colour to draw with the given paint slot colours.</summary>
    public Rgb Resolve(IReadOnlyList<Rgb> paint) => IsPaint ? paint[PaintSlot] : Fixed;
}

/// <summary>The wheels of a model: where they sit and what they look like.</summary>
/// <param name="Width">Tyre width in metres.</param>
public sealed record WheelSet(IReadOnlyList<WheelMount> Mounts, float Width, Rgb Tyre, Rgb Rim);

/// <summary>A wheel: its centre at rest, in local space, and whether it steers.</summary>
public sealed record WheelMount(Vector3 Position, bool Steers);

/// <summary>
/// The tanker trailer. Local space: the origin is on the ground under the kingpin; the trailer looks along -Z
/// and trails behind the kingpin along +Z.
/// </summary>
/// <param name="Kingpin">The coupling point, over the origin.</param>
public sealed record TrailerData(string Name, int MassKg, Vector3 Kingpin, TrailerTuning Tuning, VehicleModel Model)
{
    /// <summary>From the kingpin to the rearmost point of the model, in metres.</summary>
    public float Length
    {
        get
        {
            var rear = 0f;
            foreach (var part in Model.Parts)
            {
                rear = MathF.Max(rear, part.Offset.Z + (part.Size.Z / 2f));
            }

            return rear;
        }
    }

    /// <summary>From the ground to the top of the model, in metres.</summary>
    public float Height
    {
        get
        {
            var top = 0f;
            foreach (var part in Model.Parts)
            {
                top = MathF.Max(top, part.Offset.Y + (part.Size.Y / 2f));
            }

            return top;
        }
    }
}

/// <summary>The trailer's physical tuning; the meanings are those of <see cref="VehicleTuning"/>.</summary>
public sealed record TrailerTuning(
    float WheelRadius,
    float SuspensionRestLength,
    float SuspensionStiffness,
    float SuspensionDamping,
    float CentreOfMassHeight);
