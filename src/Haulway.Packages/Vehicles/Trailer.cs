using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// A trailer: a body on ray-cast wheels without drive or steering, with a kingpin a tractor's
/// <see cref="TrailerHitch"/> couples to. Coupled, it brakes with the tractor; uncoupled, its
/// parking brake holds it where it was placed. Sits on the root of the trailer template.
/// </summary>
public sealed class Trailer : Component
{
    static readonly List<Trailer> live = new();

    TrailerProfile profile = DefaultProfile;
    Rigidbody? body;
    RaycastWheel[] wheels = Array.Empty<RaycastWheel>();
    RaycastWheel[] legs = Array.Empty<RaycastWheel>();

    /// <summary>A box trailer on two rear axles.</summary>
    public static TrailerProfile DefaultProfile { get; } = new()
    {
        Wheels = new[]
        {
            new WheelProfile(new Vector3(-1.05f, 0.7f, 3.4f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(1.05f, 0.7f, 3.4f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(-1.05f, 0.7f, 4.7f), 0.5f, Axle.Rear),
            new WheelProfile(new Vector3(1.05f, 0.7f, 4.7f), 0.5f, Axle.Rear),
        },
        Legs = new[]
        {
            new WheelProfile(new Vector3(-0.9f, 0.42f, -3.5f), 0.15f, Axle.Front),
            new WheelProfile(new Vector3(0.9f, 0.42f, -3.5f), 0.15f, Axle.Front),
        },
    };

    public TrailerProfile Profile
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

    /// <summary>Objects drawn as wheels, one per profile wheel (nulls allowed); they must carry no collider.</summary>
    public Transform?[] WheelVisuals { get; set; } = Array.Empty<Transform?>();

    /// <summary>The tractor's brake share (0..1), passed on each step while coupled.</summary>
    public float BrakeInput { get; set; }

    /// <summary>The hitch holding this trailer, or null.</summary>
    public TrailerHitch? CoupledTo { get; internal set; }

    public bool IsCoupled => CoupledTo != null;

    public Rigidbody Body => body ?? throw new InvalidOperationException($"the trailer on '{Name}' is not created yet");

    /// <summary>The kingpin in world space.</summary>
    public Vector3 KingpinPosition => Transform.Position + Vector3.Transform(profile.KingpinPoint, Transform.Rotation);

    internal static List<Trailer> Live => live;

    internal IReadOnlyList<RaycastWheel> Wheels => wheels;
    internal IReadOnlyList<RaycastWheel> LegWheels => legs;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Configure();
    }

    void Configure()
    {
        var rb = Body;
        rb.Mass = profile.MassKg;
        rb.CenterOfMass = profile.CenterOfMass;
        rb.AngularDrag = 0.5f;
        // The kingpin (or, uncoupled, the legs) carries the front; the axles carry the rest.
        var axleZ = 0f;
        foreach (var w in profile.Wheels)
        {
            axleZ += w.Position.Z;
        }

        axleZ /= profile.Wheels.Count;
        var span = axleZ - profile.KingpinPoint.Z;
        var frontShare = span > 0.1f ? Math.Clamp((axleZ - profile.CenterOfMass.Z) / span, 0f, 0.9f) : 0f;
        wheels = new RaycastWheel[profile.Wheels.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i] = new RaycastWheel(profile.Wheels[i], profile.MassKg * (1f - frontShare) / wheels.Length, profile.SuspensionTravel, profile.SuspensionFrequency, profile.SuspensionDamping);
        }

        legs = new RaycastWheel[profile.Legs.Count];
        for (var i = 0; i < legs.Length; i++)
        {
            // Stiff and short: the legs carry the front while the trailer waits.
            legs[i] = new RaycastWheel(profile.Legs[i], MathF.Max(profile.MassKg * frontShare, 1f) / legs.Length, profile.SuspensionTravel, 3f, 0.8f);
        }
    }

    public override void OnEnable() => live.Add(this);

    public override void OnDisable()
    {
        live.Remove(this);
        CoupledTo?.Uncouple();
    }

    public override void FixedUpdate()
    {
        var rb = Body;
        var dt = Time.FixedDeltaTime;
        var brakeShare = CoupledTo == null ? 1f : Math.Clamp(BrakeInput, 0f, 1f);
        var standing = CoupledTo == null;
        // Every wheel and leg finds its forces from the same body state before any is applied.
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.Simulate(rb, dt, 0f, brakeShare * profile.BrakeDeceleration * (w.Load / 9.81f), false, profile.Grip);
        }

        for (var i = 0; i < legs.Length; i++)
        {
            if (standing)
            {
                legs[i].Simulate(rb, dt, 0f, profile.BrakeDeceleration * (legs[i].Load / 9.81f), true, profile.Grip);
            }
            else
            {
                legs[i].Reset();
            }
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].Apply(rb);
        }

        for (var i = 0; i < legs.Length; i++)
        {
            legs[i].Apply(rb);
        }
    }

    public override void LateUpdate()
    {
        var visuals = WheelVisuals;
        var count = Math.Min(visuals.Length, wheels.Length);
        for (var i = 0; i < count; i++)
        {
            if (visuals[i] is { } v)
            {
                v.LocalPosition = wheels[i].HubPosition;
                v.LocalRotation = wheels[i].HubRotation;
            }
        }
    }

    internal void ResetWheels()
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].Reset();
        }

        for (var i = 0; i < legs.Length; i++)
        {
            legs[i].Reset();
        }
    }
}
