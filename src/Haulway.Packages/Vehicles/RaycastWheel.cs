using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// One wheel as a ray cast from its suspension mount straight down the chassis: a spring and damper
/// hold the body up, and the tyre pushes along the road (drive, brakes, rolling resistance) and
/// across it (grip), within a friction circle of grip times load. Forces act on the body at the
/// contact, lifted part of the way towards the centre of mass so hard turns lean the body without
/// tipping it over.
/// </summary>
internal sealed class RaycastWheel
{
    const float Gravity = 9.81f;
    const float RollingResistance = 0.012f;

    // Share of the sideways slip cancelled per step; below 1 keeps several wheels from overcorrecting each other.
    const float LateralStiffness = 0.6f;

    // How far the tyre forces act from the road towards the centre of mass (0 road, 1 centre).
    const float RollLift = 0.6f;

    /// <param name="sprungMass">The share of the body's mass this wheel carries at rest, in kilograms.</param>
    /// <param name="springRate">A spring rate in N/m, or null to size the spring from <paramref name="frequency"/>.</param>
    /// <param name="damperRate">A damper rate in N·s/m, or null for <paramref name="damping"/> of critical damping.</param>
    public RaycastWheel(WheelProfile profile, float sprungMass, float travel, float frequency, float damping, float? springRate = null, float? damperRate = null)
    {
        Profile = profile;
        Travel = travel;
        var share = sprungMass;
        var omega = 2f * MathF.PI * frequency;
        Stiffness = springRate ?? share * omega * omega;
        Damper = damperRate ?? 2f * damping * MathF.Sqrt(Stiffness * share);
    }

    public WheelProfile Profile { get; }

    public float Travel { get; }

    /// <summary>Spring rate in N/m.</summary>
    public float Stiffness { get; }

    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper { get; }

    /// <summary>How far the spring is compressed, in metres (0 hanging free).</summary>
    public float Compression { get; private set; }

    public bool Grounded { get; private set; }

    /// <summary>The spring's push, in newtons: the weight this wheel carries.</summary>
    public float Load { get; private set; }

    /// <summary>Steering angle in radians, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Rolling angle in radians (forward is positive).</summary>
    public float SpinAngle { get; private set; }

    /// <summary>The tyre's speed along its rolling direction, m/s.</summary>
    public float RollingSpeed { get; private set; }

    public Vector3 ContactPoint { get; private set; }

    public Collider? Ground { get; private set; }

    /// <summary>The engine's push this wheel passed to the road in the last step, newtons.</summary>
    public float DriveForce { get; private set; }

    public void Reset()
    {
        Compression = 0f;
        previousCompression = 0f;
        Grounded = false;
        Load = 0f;
        Ground = null;
        springForce = tyreForce = Vector3.Zero;
    }

    float previousCompression;
    Vector3 springForce;
    Vector3 springPoint;
    Vector3 tyreForce;
    Vector3 tyrePoint;

    /// <summary>
    /// Pushes the body with the forces found by <see cref="Simulate"/>. Every wheel of a vehicle is
    /// simulated first and applied after, so that each sees the same body state and none is favoured
    /// by coming first.
    /// </summary>
    public void Apply(Rigidbody body)
    {
        if (springForce != Vector3.Zero)
        {
            body.AddForceAtPosition(springForce, springPoint, ForceMode.Force);
        }

        if (tyreForce != Vector3.Zero)
        {
            body.AddForceAtPosition(tyreForce, tyrePoint, ForceMode.Force);
        }
    }

    /// <summary>
    /// Casts and finds the forces on the body for one step of <paramref name="dt"/> (applied by
    /// <see cref="Apply"/>): <paramref name="drive"/> newtons
    /// along the tyre (negative backwards), <paramref name="brake"/> newtons against its rolling, or
    /// a locked wheel when <paramref name="locked"/> (the handbrake).
    /// </summary>
    public void Simulate(Rigidbody body, float dt, float drive, float brake, bool locked, float grip)
    {
        var chassis = body.Transform;
        var rotation = chassis.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var mount = chassis.Position + Vector3.Transform(Profile.Position, rotation);
        var reach = Travel + Profile.Radius;
        springForce = tyreForce = Vector3.Zero;
        DriveForce = 0f;

        if (!Engine.Physics.Raycast(mount, -up, out var hit, reach, Engine.Physics.AllLayers, body))
        {
            Grounded = false;
            Compression = 0f;
            previousCompression = 0f;
            Load = 0f;
            Ground = null;
            // A free wheel slows down by itself; a locked one stops.
            RollingSpeed = locked ? 0f : RollingSpeed * 0.99f;
            SpinAngle = Wrap(SpinAngle + RollingSpeed / Profile.Radius * dt);
            return;
        }

        Grounded = true;
        Ground = hit.Collider;
        ContactPoint = hit.Point;
        Compression = Math.Clamp(reach - hit.Distance, 0f, reach);
        var rate = (Compression - previousCompression) / dt;
        previousCompression = Compression;
        var spring = Stiffness * Compression + Damper * rate;
        if (Compression > Travel)
        {
            // The tyre is pressed into the wheel arch: a stiff bump stop.
            spring += Stiffness * 10f * (Compression - Travel);
        }

        spring = MathF.Max(spring, 0f);
        Load = spring;
        var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;

        // The spring pushes off the road along its normal: a body that leans does not creep forward on it.
        springForce = normal * spring;
        springPoint = mount - up * (hit.Distance - Profile.Radius);

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle);
        var heading = Vector3.Transform(-Vector3.UnitZ, rotation * steer);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, normal);
        var contactVelocity = body.GetPointVelocity(hit.Point);
        if (hit.Rigidbody is { } under)
        {
            contactVelocity -= under.GetPointVelocity(hit.Point);
        }

        // Judge the slip as it will be after this step's gravity, so brakes and grip hold on a slope.
        var gravity = Engine.Physics.Gravity * dt;
        var along = Vector3.Dot(contactVelocity, forward) + Vector3.Dot(gravity, forward);
        var across = Vector3.Dot(contactVelocity, right) + Vector3.Dot(gravity, right);
        var mass = Load / Gravity;
        var stop = MathF.Abs(along) * mass / dt;
        var limit = grip * Load;

        var lateral = -across * mass / dt * LateralStiffness;
        float longitudinal;
        if (locked)
        {
            // A locked wheel slides: it fights rolling with sliding friction and holds less sideways.
            longitudinal = -MathF.Sign(along) * MathF.Min(stop, 0.8f * limit);
            lateral *= 0.5f;
            RollingSpeed = 0f;
        }
        else
        {
            // Traction control: the engine never asks more than the tyre can hold.
            longitudinal = Math.Clamp(drive, -0.9f * limit, 0.9f * limit);
            DriveForce = longitudinal;
            longitudinal -= MathF.Sign(along) * MathF.Min(brake + RollingResistance * Load, stop);
            RollingSpeed = along;
        }

        var total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
        if (total > limit && total > 0f)
        {
            var scale = limit / total;
            lateral *= scale;
            longitudinal *= scale;
        }

        var centre = body.WorldCenterOfMass;
        var lift = Vector3.Dot(centre - hit.Point, up) * RollLift;
        tyreForce = forward * longitudinal + right * lateral;
        tyrePoint = hit.Point + up * lift;
        SpinAngle = Wrap(SpinAngle + RollingSpeed / Profile.Radius * dt);
    }

    /// <summary>Where the wheel's centre sits in the vehicle's own axes, with the spring as it is.</summary>
    public Vector3 HubPosition => Profile.Position - new Vector3(0f, Travel - MathF.Min(Compression, Travel), 0f);

    /// <summary>The wheel's turn in the vehicle's own axes: steering about up, then rolling about its axle.</summary>
    public Quaternion HubRotation =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SpinAngle);

    static float Wrap(float angle)
    {
        const float turn = 2f * MathF.PI;
        return angle - turn * MathF.Floor(angle / turn);
    }
}
