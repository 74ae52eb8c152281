using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// A tractor's fifth wheel. It couples a <see cref="Trailer"/> whose kingpin lies within
/// <see cref="CouplingRange"/> of the hitch (the trailer placed at its point behind the truck):
/// the trailer is set straight behind, its kingpin on the hitch, and held by a ball joint that
/// limits tilt over bumps and stops a jack-knife at <see cref="TwistLimit"/>. When the tractor is
/// moved by game code (a reset lifts it and sets it upright), the trailer is moved along with it, so
/// the coupling survives. Sits on the tractor's root next to its <see cref="VehicleController"/>.
/// </summary>
public sealed class TrailerHitch : Component
{
    Vector3? hitchPoint;
    Rigidbody? body;
    VehicleController? vehicle;
    BallJoint? joint;

    /// <summary>The coupling point in the tractor's own axes; the vehicle profile's hitch point unless set.</summary>
    public Vector3 HitchPoint
    {
        get => hitchPoint ?? vehicle?.Profile.HitchPoint ?? GetComponent<VehicleController>()?.Profile.HitchPoint ?? Vector3.Zero;
        set => hitchPoint = value;
    }

    /// <summary>How near (metres) a kingpin must be to couple.</summary>
    public float CouplingRange { get; set; } = 2.5f;

    /// <summary>When true the hitch couples a trailer that comes within range by itself.</summary>
    public bool AutoCouple { get; set; } = true;

    /// <summary>Largest tilt between tractor and trailer, in degrees.</summary>
    public float SwingLimit { get; set; } = 25f;

    /// <summary>Largest angle the trailer swings round either way before the jack-knife stop, in degrees.</summary>
    public float TwistLimit { get; set; } = 75f;

    /// <summary>A gap at the kingpin beyond this (metres) means the bodies were torn apart: the trailer is put back on the hitch.</summary>
    public float RecoverGap { get; set; } = 1.5f;

    /// <summary>The coupled trailer, or null.</summary>
    public Trailer? Trailer { get; private set; }

    /// <summary>True while a trailer is coupled and the joint holds it.</summary>
    public bool IsCoupled => Trailer != null && joint is { IsConnected: true };

    /// <summary>The gap at the kingpin in metres (infinity when nothing is coupled).</summary>
    public float Gap => Trailer != null && joint != null ? joint.AnchorError : float.PositiveInfinity;

    /// <summary>The trailer's swing round the hitch in degrees (0 straight behind).</summary>
    public float Articulation => joint is { IsConnected: true } ? joint.TwistAngle : 0f;

    /// <summary>Times the trailer had to be put back on the hitch after the bodies were torn apart.</summary>
    public int Recoveries { get; private set; }

    /// <summary>The hitch in world space.</summary>
    public Vector3 HitchPosition => Transform.Position + Vector3.Transform(HitchPoint, Transform.Rotation);

    /// <summary>Raised after a trailer was coupled.</summary>
    public event Action<TrailerHitch, Trailer>? Coupled;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        vehicle = GetComponent<VehicleController>();
    }

    public override void OnEnable() => body!.Teleported += OnTractorTeleported;

    public override void OnDisable()
    {
        body!.Teleported -= OnTractorTeleported;
        Uncouple();
    }

    public override void FixedUpdate()
    {
        if (Trailer == null)
        {
            if (AutoCouple)
            {
                var near = Nearest();
                if (near != null)
                {
                    Couple(near);
                }
            }

            return;
        }

        if (!EngineObject.IsAlive(Trailer) || !Trailer.IsActiveAndEnabled)
        {
            Uncouple();
            return;
        }

        Trailer.BrakeInput = vehicle?.BrakeShare ?? 0f;
        if (joint is { IsConnected: true } && joint.AnchorError > RecoverGap)
        {
            Recoveries++;
            Debug.LogWarning($"the trailer '{Trailer.Name}' was torn {joint.AnchorError:0.00} m off the hitch of '{Name}'; putting it back");
            PlaceTrailer(Trailer, keepSwing: true);
        }
    }

    /// <summary>Couples a trailer: sets it straight behind with its kingpin on the hitch and joins them. False when it is coupled elsewhere.</summary>
    public bool Couple(Trailer trailer)
    {
        ArgumentNullException.ThrowIfNull(trailer);
        if (trailer.CoupledTo != null && trailer.CoupledTo != this)
        {
            return false;
        }

        if (Trailer != null && Trailer != trailer)
        {
            Uncouple();
        }

        PlaceTrailer(trailer, keepSwing: false);
        // It sets off at the tractor's pace, so coupling on the move does not jerk either.
        trailer.Body.Velocity = body!.Velocity;
        trailer.Body.AngularVelocity = Vector3.Zero;
        joint ??= GameObject.AddComponent<BallJoint>();
        joint.Enabled = false;
        joint.Anchor = HitchPoint;
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = SwingLimit;
        joint.TwistLimit = TwistLimit;
        joint.EnableCollision = false;
        joint.ConnectedBody = trailer.Body;
        joint.Enabled = true;
        Trailer = trailer;
        trailer.CoupledTo = this;
        Coupled?.Invoke(this, trailer);
        return true;
    }

    public void Uncouple()
    {
        if (joint != null)
        {
            joint.Enabled = false;
        }

        if (Trailer != null)
        {
            Trailer.CoupledTo = null;
            Trailer.BrakeInput = 0f;
            Trailer = null;
        }
    }

    Trailer? Nearest()
    {
        var live = Trailer.Live;
        var hitch = HitchPosition;
        Trailer? best = null;
        var bestDistance = CouplingRange;
        for (var i = 0; i < live.Count; i++)
        {
            var t = live[i];
            if (t.CoupledTo != null || t.GameObject.Scene != GameObject.Scene)
            {
                continue;
            }

            var d = Vector3.Distance(t.KingpinPosition, hitch);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }

        return best;
    }

    void OnTractorTeleported(Rigidbody _)
    {
        if (Trailer != null)
        {
            PlaceTrailer(Trailer, keepSwing: true);
        }
    }

    /// <summary>Puts the trailer upright behind the tractor with its kingpin on the hitch, at its present swing (held inside the limit) or straight.</summary>
    void PlaceTrailer(Trailer trailer, bool keepSwing)
    {
        var tractorYaw = Angles.Heading(Transform.Forward);
        var swing = 0f;
        if (keepSwing)
        {
            swing = Angles.Wrap(Angles.Heading(trailer.Transform.Forward) - tractorYaw);
            var limit = TwistLimit * 0.8f;
            swing = Math.Clamp(swing, -limit, limit);
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (tractorYaw + swing) * MathF.PI / 180f);
        var position = HitchPosition - Vector3.Transform(trailer.Profile.KingpinPoint, rotation);
        trailer.Body.Teleport(position, rotation);
        trailer.ResetWheels();
    }

}
