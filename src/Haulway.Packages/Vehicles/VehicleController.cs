using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// Drives a vehicle: it sits on the root of a vehicle template next to a <see cref="Rigidbody"/>
/// (added when missing) and simulates its ray-cast wheels every physics step from its
/// <see cref="Profile"/> and its <see cref="Input"/>. Power comes from the profile's horsepower, the
/// governor holds the top speed, the brakes give the profile's deceleration, the brake pedal at a
/// standstill engages reverse, the handbrake locks the rear wheels, and the steering lock narrows as
/// speed rises. Hard impacts damage the vehicle (see <see cref="Damage"/>); setting
/// <see cref="RepairRequest"/> repairs it.
/// Main thread only; the physics runs in <see cref="FixedUpdate"/>, the wheel visuals follow in
/// <see cref="LateUpdate"/>.
/// </summary>
public sealed partial class VehicleController : Component
{
    const float Gravity = 9.81f;

    // Share of the engine's power lost to air at top speed; the rest goes to the tyres and the governor's margin.
    const float AeroShareAtTopSpeed = 0.35f;

    // Below this speed (m/s) the brake pedal engages reverse, and the throttle takes it out again.
    const float GearChangeSpeed = 0.6f;

    // How long the vehicle must stand with the brake held before reverse engages, in seconds.
    const float ReverseDelay = 0.3f;

    // Speed band over which the governor fades the engine out below top speed (share of top speed).
    const float GovernorBand = 0.03f;

    // How fast the front wheels turn towards the angle an analog control asks for, in degrees per second.
    const float SteerRate = 160f;

    // Held digital steering: degrees per second at a standstill, and the speed (m/s) at which the rate has halved.
    const float HeldSteerRateAtRest = 90f;
    const float HeldSteerHalfSpeed = 4f;

    // Released digital steering returns to the centre this many times faster than it turns.
    const float CentringShare = 2.5f;

    VehicleProfile profile = DefaultProfile;
    Rigidbody? body;
    RaycastWheel[] wheels = Array.Empty<RaycastWheel>();
    float aero;
    float rearAxleZ;
    float wheelbase;
    float steerDegrees;
    float standstill;
    VehicleInput lastInput;

    /// <summary>The vehicle's data. Setting it checks it and rebuilds the wheels and the body's mass.</summary>
    public VehicleProfile Profile
    {
        get => profile;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.EnsureValid();
            profile = value;
            if (body != null)
            {
                Configure();
            }
        }
    }

    /// <summary>Where the controls come from; null drives from the player's keyboard, gamepad and on-screen controls.</summary>
    public IVehicleInputSource? Input { get; set; }

    /// <summary>Sees every physics step's input after the source gave it and may change it (a run's recorder, a replay); null passes it as it is.</summary>
    public IVehicleInputTap? Tap { get; set; }

    /// <summary>False ignores every input (the vehicle rolls out with the handbrake off).</summary>
    public bool CanDrive { get; set; } = true;

    /// <summary>
    /// The objects drawn as wheels, one per profile wheel in order (nulls allowed). The controller sets
    /// their local pose every frame: the spring's travel, the steering and the rolling. They must
    /// carry no collider.
    /// </summary>
    public Transform?[] WheelVisuals { get; set; } = Array.Empty<Transform?>();

    /// <summary>Speed along the vehicle's heading in m/s: positive forwards, negative in reverse.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed in km/h, always positive.</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    /// <summary>Speed in the unit the settings choose, always positive.</summary>
    public float DisplaySpeed => SpeedUnits.FromMetresPerSecond(MathF.Abs(ForwardSpeed), VehicleSettings.SpeedUnit);

    /// <summary>True while the gearbox is in reverse.</summary>
    public bool IsReversing { get; private set; }

    /// <summary>The front wheels' steering angle in degrees (positive right).</summary>
    public float SteerAngle => steerDegrees;

    /// <summary>The input used in the last physics step.</summary>
    public VehicleInput LastInput => lastInput;

    /// <summary>How hard the brakes were applied in the last step (0..1); a coupled trailer brakes as much.</summary>
    public float BrakeShare { get; private set; }

    /// <summary>Number of wheels touching the ground in the last step.</summary>
    public int GroundedWheels { get; private set; }

    public Rigidbody Body => body ?? throw new InvalidOperationException($"the vehicle controller on '{Name}' is not created yet");

    internal IReadOnlyList<RaycastWheel> Wheels => wheels;

    /// <summary>A small car, used until the template sets its own data.</summary>
    public static VehicleProfile DefaultProfile { get; } = new()
    {
        Name = "Car",
        Wheels = new[]
        {
            new WheelProfile(new Vector3(-0.8f, 0.45f, -1.3f), 0.35f, Axle.Front),
            new WheelProfile(new Vector3(0.8f, 0.45f, -1.3f), 0.35f, Axle.Front),
            new WheelProfile(new Vector3(-0.8f, 0.45f, 1.3f), 0.35f, Axle.Rear),
            new WheelProfile(new Vector3(0.8f, 0.45f, 1.3f), 0.35f, Axle.Rear),
        },
    };

    public override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Configure();
        AwakeDamage();
        DrivingInputSystem.EnsureInstalled();
    }

    public override void OnEnable() => Body.Teleported += OnTeleported;

    public override void OnDisable()
    {
        if (body != null)
        {
            body.Teleported -= OnTeleported;
        }
    }

    void Configure()
    {
        var rb = Body;
        rb.Mass = profile.MassKg;
        rb.CenterOfMass = profile.CenterOfMass;
        rb.AngularDrag = 0.5f;
        wheels = new RaycastWheel[profile.Wheels.Count];
        rearAxleZ = profile.AxleZ(Axle.Rear);
        var frontAxleZ = profile.AxleZ(Axle.Front);
        wheelbase = MathF.Max(rearAxleZ - frontAxleZ, 1f);
        var rear = profile.WheelCount(Axle.Rear);
        var front = profile.WheelCount(Axle.Front);

        // Springs sized for the weight each end carries, so the body stands level at rest.
        var span = rearAxleZ - frontAxleZ;
        var frontShare = span > 0.1f ? Math.Clamp((rearAxleZ - profile.CenterOfMass.Z) / span, 0.1f, 0.9f) : 0.5f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = profile.Wheels[i];
            var sprung = w.Axle == Axle.Front ? profile.MassKg * frontShare / front : profile.MassKg * (1f - frontShare) / rear;
            wheels[i] = new RaycastWheel(w, sprung, profile.SuspensionTravel, profile.SuspensionFrequency, profile.SuspensionDamping, profile.SpringRate, profile.DamperRate);
        }
        aero = AeroShareAtTopSpeed * profile.PowerWatts / (profile.TopSpeed * profile.TopSpeed * profile.TopSpeed);
    }

    public override void FixedUpdate()
    {
        var rb = Body;
        var dt = Time.FixedDeltaTime;
        DetectImpact(rb);

        var input = CanDrive ? (Input ?? PlayerDrivingInput.Shared).Read().Clamped() : VehicleInput.None;
        if (Tap != null)
        {
            input = Tap.Pass(input, rb).Clamped();
        }

        lastInput = input;

        var forward = Transform.Forward;
        var velocity = rb.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        var speed = MathF.Abs(ForwardSpeed);

        // Gearbox: the brake pedal held at a standstill selects reverse, the throttle selects drive.
        if (speed < GearChangeSpeed)
        {
            standstill += dt;
            if (input.Brake > 0.05f && input.Throttle <= 0.05f)
            {
                if (standstill >= ReverseDelay)
                {
                    IsReversing = true;
                }
            }
            else if (input.Throttle > 0.05f)
            {
                IsReversing = false;
            }
        }
        else
        {
            standstill = 0f;
        }

        var pedalDrive = IsReversing ? input.Brake : input.Throttle;
        var pedalBrake = IsReversing ? input.Throttle : input.Brake;
        var engineForce = EngineForce(pedalDrive, IsReversing ? -ForwardSpeed : ForwardSpeed, IsReversing ? profile.ReverseSpeed : profile.TopSpeed);
        if (IsReversing)
        {
            engineForce = -engineForce;
        }

        // Over top speed (down a hill) the governor brakes.
        var governorBrake = 0f;
        if (!IsReversing && ForwardSpeed > profile.TopSpeed)
        {
            governorBrake = Math.Clamp((ForwardSpeed - profile.TopSpeed) / (0.05f * profile.TopSpeed), 0f, 1f) * 0.5f;
        }

        // With no pedal at a crawl the brakes hold the vehicle, as an automatic gearbox does.
        var hold = pedalDrive <= 0.05f && speed < GearChangeSpeed ? 0.5f : 0f;
        var brakeShare = MathF.Max(MathF.Max(pedalBrake, governorBrake), hold);
        BrakeShare = input.Handbrake ? 1f : brakeShare;

        UpdateSteering(input, speed, dt);

        var driven = 0;
        for (var i = 0; i < wheels.Length; i++)
        {
            if (IsDriven(wheels[i].Profile.Axle))
            {
                driven++;
            }
        }

        var grounded = 0;
        var grip = profile.Grip;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var drive = IsDriven(w.Profile.Axle) ? engineForce / driven : 0f;
            // Brakes share the deceleration by the load each wheel carries.
            var brake = brakeShare * profile.BrakeDeceleration * (w.Load / Gravity);
            var locked = input.Handbrake && w.Profile.Axle == Axle.Rear;
            w.Simulate(rb, dt, drive, brake, locked, grip);
            if (w.Grounded)
            {
                grounded++;
            }
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].Apply(rb);
        }

        GroundedWheels = grounded;
        // Air resistance at the centre of mass.
        var speedSquared = velocity.LengthSquared();
        if (speedSquared > 1e-6f)
        {
            rb.AddForce(-velocity * (aero * MathF.Sqrt(speedSquared)), ForceMode.Force);
        }

        ExpectVelocity(rb);
    }

    /// <summary>Engine force in newtons for a pedal (0..1) at a speed along the driving direction, faded out by the governor near the limit.</summary>
    float EngineForce(float pedal, float speedAlong, float limit)
    {
        if (pedal <= 0f)
        {
            return 0f;
        }

        var power = profile.PowerWatts * EnginePowerFactor;
        var force = pedal * power / MathF.Max(speedAlong, 2f);
        var fade = Math.Clamp((limit - speedAlong) / (GovernorBand * limit), 0f, 1f);
        return force * fade;
    }

    bool IsDriven(Axle axle) => profile.Drive switch
    {
        Drivetrain.Front => axle == Axle.Front,
        Drivetrain.Rear => axle == Axle.Rear,
        _ => true,
    };

    /// <summary>
    /// How fast held digital steering (keys, on-screen buttons) turns the front wheels, in degrees per
    /// second at <paramref name="speed"/> m/s: quick when manoeuvring, slow at speed, so that a short tap
    /// is a small correction and a held key a steady turn-in.
    /// </summary>
    public static float HeldSteerRate(float speed) => HeldSteerRateAtRest / (1f + MathF.Abs(speed) / HeldSteerHalfSpeed);

    /// <summary>How fast released digital steering returns the wheels to the centre, in degrees per second at <paramref name="speed"/> m/s.</summary>
    public static float CentringSteerRate(float speed) => CentringShare * HeldSteerRate(speed);

    /// <summary>
    /// The steering lock at <paramref name="speed"/> m/s, in degrees: the profile's lock at a standstill,
    /// narrowing as speed rises, and never more than turns the vehicle at the profile's
    /// <see cref="VehicleProfile.CorneringLimit"/> (a sharper turn would only scrub the tyres or lift
    /// the inside wheels, most of all with a tall trailer behind).
    /// </summary>
    public float SteerLockAt(float speed)
    {
        speed = MathF.Abs(speed);
        var share = Math.Clamp(speed / profile.TopSpeed, 0f, 1f);
        var linear = profile.MaxSteerAngle + (profile.SteerAngleAtTopSpeed - profile.MaxSteerAngle) * share;
        if (speed < 1f)
        {
            return linear;
        }

        var cornering = MathF.Atan(wheelbase * profile.CorneringLimit / (speed * speed)) * 180f / MathF.PI;
        return MathF.Min(linear, cornering);
    }

    void UpdateSteering(VehicleInput input, float speed, float dt)
    {
        var lockDegrees = SteerLockAt(speed);
        float target;
        float step;
        if (input.DigitalSteer)
        {
            var held = MathF.Sign(input.Steer);
            if (held != 0 && (steerDegrees == 0f || MathF.Sign(steerDegrees) == held))
            {
                target = held * lockDegrees;
                step = HeldSteerRate(speed) * dt;
            }
            else
            {
                // Released, or pressed the other way: back through the centre first, as a self-centring wheel does.
                target = 0f;
                step = CentringSteerRate(speed) * dt;
            }
        }
        else
        {
            target = input.Steer * lockDegrees;
            step = SteerRate * dt;
        }

        steerDegrees += Math.Clamp(target - steerDegrees, -step, step);

        // Ackermann: each front wheel points at the same turning centre on the rear axle's line.
        var angle = steerDegrees * MathF.PI / 180f;
        var side = MathF.Sign(angle);
        var tan = MathF.Tan(MathF.Abs(angle));
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.Profile.Axle != Axle.Front)
            {
                w.SteerAngle = 0f;
                continue;
            }

            var wheelbase = rearAxleZ - w.Profile.Position.Z;
            if (tan < 1e-5f || wheelbase <= 0.1f)
            {
                w.SteerAngle = angle;
                continue;
            }

            var radius = wheelbase / tan;
            w.SteerAngle = side * MathF.Atan(wheelbase / MathF.Max(radius - side * w.Profile.Position.X, 0.1f));
        }
    }

    public override void Update()
    {
        if (RepairRequest)
        {
            RepairRequest = false;
            Repair();
        }
    }

    public override void LateUpdate()
    {
        var visuals = WheelVisuals;
        var count = Math.Min(visuals.Length, wheels.Length);
        for (var i = 0; i < count; i++)
        {
            var v = visuals[i];
            if (v == null)
            {
                continue;
            }

            v.LocalPosition = wheels[i].HubPosition;
            v.LocalRotation = wheels[i].HubRotation;
        }
    }

    void OnTeleported(Rigidbody rb)
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].Reset();
        }

        OnTeleportedDamage();
    }
}
