using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>Turns the chase camera round its vehicle: degrees of yaw (x, positive to the right) and pitch (y, positive up) for this frame.</summary>
public interface IOrbitInputSource
{
    Vector2 ReadOrbit();
}

/// <summary>
/// The chase camera: it follows its <see cref="Target"/> from behind and above, along the vehicle's
/// heading with only a short lag, so the way the vehicle points always reads on screen, also when it
/// reverses (the camera stays behind the cab and turns with it). The point it follows is smoothed,
/// height most of all, so bumps do not shake the view. It never goes through the ground: a ray from
/// the vehicle to the camera pulls it in front of walls and slopes, and it keeps a margin above the
/// ground under it.
/// With <see cref="OrbitInThirdPerson"/> on, mouse drags or the right stick turn it round the
/// vehicle; switched off, it swings back behind. Disabling the component leaves the camera where it
/// is (a cutscene takes over). It moves its own object: put it on the object of the scene's camera.
/// </summary>
public sealed class VehicleCamera : Component
{
    bool placed;
    float yaw;
    Vector3 anchor;
    float reachNow;
    float orbitYaw;
    float orbitPitch;
    Vector3 lastTargetPosition;

    /// <summary>The vehicle to follow; when null the camera follows the first vehicle tagged "Player", else the first vehicle.</summary>
    public Transform? Target { get; set; }

    /// <summary>Distance behind the vehicle, metres.</summary>
    public float Distance { get; set; } = 13f;

    /// <summary>Height above the vehicle's origin, metres.</summary>
    public float Height { get; set; } = 5f;

    /// <summary>Height of the point looked at above the vehicle's origin, metres.</summary>
    public float LookHeight { get; set; } = 2f;

    /// <summary>How fast the followed point closes on the vehicle across the ground, per second (higher is stiffer).</summary>
    public float FollowSharpness { get; set; } = 14f;

    /// <summary>How fast the followed point closes on the vehicle's height, per second: lower rides over bumps.</summary>
    public float HeightSharpness { get; set; } = 5f;

    /// <summary>How fast the camera swings behind a turning vehicle, per second: in a steady turn it trails the heading by the turn rate over this.</summary>
    public float TurnSharpness { get; set; } = 10f;

    /// <summary>Extra distance behind a vehicle that tows a trailer, metres, so the trailer does not fill the view.</summary>
    public float TowingDistance { get; set; } = 11f;

    /// <summary>Extra height over a vehicle that tows a trailer, metres, to look over the trailer at the cab.</summary>
    public float TowingHeight { get; set; } = 5f;

    /// <summary>Least height above the ground under the camera, metres.</summary>
    public float MinHeightAboveGround { get; set; } = 0.8f;

    /// <summary>Space kept in front of a wall or slope between vehicle and camera, metres.</summary>
    public float GroundPadding { get; set; } = 0.4f;

    /// <summary>When true, mouse drags and the right stick orbit the camera round the vehicle.</summary>
    public bool OrbitInThirdPerson { get; set; }

    /// <summary>Where orbiting comes from; null takes the player's mouse and right stick.</summary>
    public IOrbitInputSource? OrbitInput { get; set; }

    /// <summary>The orbit's turn from behind the vehicle, degrees (positive round to the right).</summary>
    public float OrbitYaw => orbitYaw;

    /// <summary>The orbit's tilt over the normal view, degrees.</summary>
    public float OrbitPitch => orbitPitch;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 LookPoint { get; private set; }

    public override void OnEnable() => placed = false;

    public override void LateUpdate()
    {
        var target = ResolveTarget();
        if (target == null)
        {
            return;
        }

        var rb = target.GameObject.GetComponent<Rigidbody>();
        var position = rb != null ? rb.InterpolatedPosition : target.Position;
        var rotation = rb != null ? rb.InterpolatedRotation : target.Rotation;
        var dt = Time.DeltaTime;
        var real = Time.UnscaledDeltaTime;

        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var heading = Angles.Heading(forward);
        if (!placed || Vector3.Distance(position, lastTargetPosition) > 30f)
        {
            // First frame, or the vehicle jumped (a respawn): cut to the new place.
            yaw = heading;
            placed = false;
        }
        else
        {
            yaw += Angles.Wrap(heading - yaw) * Blend(TurnSharpness, dt);
        }

        lastTargetPosition = position;
        if (OrbitInThirdPerson)
        {
            var turn = (OrbitInput ?? PlayerDrivingInput.Shared).ReadOrbit();
            orbitYaw = Angles.Wrap(orbitYaw - turn.X);
            orbitPitch = Math.Clamp(orbitPitch + turn.Y, -15f, 60f);
        }
        else
        {
            var back = Blend(TurnSharpness, real);
            orbitYaw -= orbitYaw * back;
            orbitPitch -= orbitPitch * back;
        }

        // The followed point: close behind the vehicle across the ground, softer in height.
        if (!placed)
        {
            anchor = position;
        }
        else
        {
            var across = Blend(FollowSharpness, dt);
            anchor = new Vector3(
                anchor.X + (position.X - anchor.X) * across,
                anchor.Y + (position.Y - anchor.Y) * Blend(HeightSharpness, dt),
                anchor.Z + (position.Z - anchor.Z) * across);
        }

        var towing = target.GameObject.GetComponent<TrailerHitch>() is { Trailer: not null };
        var distance = Distance + (towing ? TowingDistance : 0f);
        var look = anchor + Vector3.UnitY * LookHeight;
        LookPoint = look;
        var rise = Height + (towing ? TowingHeight : 0f) - LookHeight;
        var reach = MathF.Sqrt(distance * distance + rise * rise);
        var pitch = MathF.Atan2(rise, distance) * 180f / MathF.PI + orbitPitch;
        pitch = Math.Clamp(pitch, -10f, 80f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw + orbitYaw) * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathF.PI / 180f);
        var outward = Vector3.Transform(Vector3.UnitZ, facing);
        if (Engine.Physics.RaycastStatic(look, outward, out var wall, reach + GroundPadding))
        {
            reach = MathF.Max(wall.Distance - GroundPadding, 0.5f);
        }

        // A wall pulls the camera in at once; it backs out again smoothly.
        reachNow = !placed || reach < reachNow ? reach : reachNow + (reach - reachNow) * Blend(FollowSharpness * 0.5f, dt);
        var at = AboveGround(look + outward * reachNow, look);
        placed = true;
        Transform.Position = at;
        Transform.LookAt(look);
    }

    /// <summary>Lifts a point to the least height over the ground beneath it.</summary>
    Vector3 AboveGround(Vector3 point, Vector3 look)
    {
        var from = new Vector3(point.X, MathF.Max(point.Y, look.Y) + 1f, point.Z);
        if (Engine.Physics.RaycastStatic(from, -Vector3.UnitY, out var ground, 200f))
        {
            var floor = ground.Point.Y + MinHeightAboveGround;
            if (point.Y < floor)
            {
                point.Y = floor;
            }
        }

        return point;
    }

    Transform? ResolveTarget()
    {
        if (Target != null && EngineObject.IsAlive(Target.GameObject))
        {
            return Target;
        }

        var player = GameObject.FindWithTag("Player");
        if (player != null)
        {
            Target = player.Transform;
            return Target;
        }

        var vehicle = EngineObject.FindObjectOfType<VehicleController>();
        Target = vehicle?.Transform;
        return Target;
    }

    static float Blend(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);
}
