using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

// Damage comes from hard impacts, measured as the body's sudden change of velocity within one
// physics step beyond what the wheels, the air and gravity explain (a crash's delta-v). Each impact
// above the threshold adds damage, dents the body panel on the side that was hit and, past half
// damage, shows smoke and costs engine power. A repair puts it all back.
public sealed partial class VehicleController
{
    Vector3 expectedVelocity;
    bool hasExpectation;
    float quietUntil;
    (Transform Part, Vector3 Position, Vector3 Scale)[] panels = Array.Empty<(Transform, Vector3, Vector3)>();

    /// <summary>Damage from 0 (as new) to 1 (wrecked).</summary>
    public float Damage { get; private set; }

    /// <summary>Set by the game to ask for a repair; the controller repairs within the frame and clears it.</summary>
    public bool RepairRequest { get; set; }

    /// <summary>The change of velocity in one step (m/s) below which nothing is damaged; 2.5 by default (a bump at about 9 km/h).</summary>
    public float ImpactThreshold { get; set; } = 2.5f;

    /// <summary>Damage added per m/s of impact above the threshold; 0.04 by default (a 50 km/h crash into a wall does about 0.45).</summary>
    public float DamagePerImpactSpeed { get; set; } = 0.04f;

    /// <summary>Damage from which smoke shows and the engine loses power.</summary>
    public float HeavyDamage { get; set; } = 0.5f;

    /// <summary>The body panels that dent on impacts (children of the vehicle, without colliders).</summary>
    public Transform[] DamageParts { get; set; } = Array.Empty<Transform>();

    /// <summary>Shown while the damage is heavy (a smoke effect); may be null.</summary>
    public GameObject? Smoke { get; set; }

    /// <summary>The share of the engine's power left: 1 up to heavy damage, falling to 0.4 when wrecked.</summary>
    public float EnginePowerFactor => Damage <= HeavyDamage ? 1f : 1f - 0.6f * Math.Clamp((Damage - HeavyDamage) / (1f - HeavyDamage), 0f, 1f);

    /// <summary>Raised after an impact damaged the vehicle, with the impact's speed change in m/s.</summary>
    public event Action<VehicleController, float>? Damaged;

    /// <summary>Raised after a repair.</summary>
    public event Action<VehicleController>? Repaired;

    /// <summary>Restores the vehicle: no damage, panels back in shape, smoke off, full power.</summary>
    public void Repair()
    {
        Damage = 0f;
        for (var i = 0; i < panels.Length; i++)
        {
            var (part, position, scale) = panels[i];
            if (EngineObject.IsAlive(part.GameObject))
            {
                part.LocalPosition = position;
                part.LocalScale = scale;
            }
        }

        UpdateSmoke();
        Repaired?.Invoke(this);
    }

    /// <summary>Damages the vehicle as an impact of <paramref name="impactSpeed"/> m/s would, from the world direction <paramref name="fromDirection"/> (pointing at the obstacle).</summary>
    public void ApplyImpact(float impactSpeed, Vector3 fromDirection)
    {
        if (!(impactSpeed > ImpactThreshold))
        {
            return;
        }

        Damage = Math.Min(1f, Damage + (impactSpeed - ImpactThreshold) * DamagePerImpactSpeed);
        Dent(impactSpeed, fromDirection);
        UpdateSmoke();
        Damaged?.Invoke(this, impactSpeed);
    }

    void AwakeDamage()
    {
        // Quiet while the vehicle settles onto the ground after it is placed.
        quietUntil = Time.Now + 1f;
    }

    void OnTeleportedDamage()
    {
        // A reset drops the vehicle from a little height: not a crash.
        hasExpectation = false;
        quietUntil = Time.Now + 1.5f;
    }

    void DetectImpact(Rigidbody rb)
    {
        if (panels.Length != DamageParts.Length)
        {
            RememberPanels();
        }

        if (!hasExpectation)
        {
            return;
        }

        var change = rb.Velocity - expectedVelocity;
        var size = change.Length();
        if (size > ImpactThreshold && Time.Now >= quietUntil)
        {
            // The body was pushed away from what it hit.
            ApplyImpact(size, -change / size);
        }
    }

    void ExpectVelocity(Rigidbody rb)
    {
        // The wheel and air forces are already in the velocity; the step adds gravity.
        expectedVelocity = rb.Velocity + (rb.UseGravity ? Engine.Physics.Gravity * Time.FixedDeltaTime : Vector3.Zero);
        hasExpectation = !rb.IsKinematic;
    }

    void RememberPanels()
    {
        var parts = DamageParts;
        panels = new (Transform, Vector3, Vector3)[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            panels[i] = (parts[i], parts[i].LocalPosition, parts[i].LocalScale);
        }
    }

    void Dent(float impactSpeed, Vector3 fromDirection)
    {
        if (panels.Length == 0)
        {
            return;
        }

        var local = Transform.InverseTransformDirection(fromDirection);
        var best = -1;
        var bestDot = float.NegativeInfinity;
        for (var i = 0; i < panels.Length; i++)
        {
            var offset = panels[i].Position - profile.CenterOfMass;
            var d = offset.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(offset), local) : 0f;
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }

        var (part, position, scale) = panels[best];
        if (!EngineObject.IsAlive(part.GameObject))
        {
            return;
        }

        // Push the panel in along the hit and squash it on that axis, never past a fifth of its size.
        var depth = Math.Min(0.04f * (impactSpeed - ImpactThreshold), 0.25f);
        var axis = Vector3.Abs(local);
        var pushed = part.LocalPosition - local * depth * 0.5f - position;
        if (pushed.Length() > 0.25f)
        {
            pushed = Vector3.Normalize(pushed) * 0.25f;
        }

        var squash = Vector3.One - axis * Math.Min(depth, 0.2f);
        part.LocalPosition = position + pushed;
        part.LocalScale = Vector3.Max(part.LocalScale * squash, scale * 0.8f);
    }

    void UpdateSmoke()
    {
        if (Smoke != null && EngineObject.IsAlive(Smoke))
        {
            Smoke.SetActive(Damage >= HeavyDamage);
        }
    }
}
