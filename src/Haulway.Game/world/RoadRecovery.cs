using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.World;

/// <summary>
/// Puts a rig that left the road back where it can drive. It follows the vehicle along the level's
/// <see cref="LevelRoute"/> and remembers the last point where the vehicle was on the road; on
/// <see cref="PutBackOnRoad"/> it sets the vehicle on the route a little before that point (further
/// back while the spot or the length of the rig behind it lies in a failure zone), upright, facing
/// along the route and at rest, with a coupled trailer straight behind it, and shows "Back on the
/// road" for a moment. Sits on the vehicle's root; main thread only; nothing allocates while it follows.
/// </summary>
public sealed class RoadRecovery : Component
{
    /// <summary>The message shown after the rig was put back.</summary>
    public const string Message = "Back on the road";

    /// <summary>How long the message shows, seconds.</summary>
    public const float MessageSeconds = 2f;

    // How far before the last point on the road the rig is set down, metres, and the step back out of a zone.
    const float SetBack = 4f;
    const float StepBack = 2f;

    // Points along the rig checked against the failure zones: ahead of the spot and behind it (the trailer), metres.
    static readonly float[] RigSpan = { 4f, 0f, -4f, -8f, -12f, -15f };

    // Sideways clearance kept from a failure zone, metres.
    const float ZoneMargin = 1.5f;

    // Height above the road surface where the vehicle is set down, metres.
    const float SetDownHeight = 0.15f;

    // The message's bottom edge above the screen's, reference pixels: over the speedometer (32 + 120) with a gap.
    const float MessageBottom = 172f;

    readonly GUIStyle messageStyle = new() { FontSize = 30, Alignment = TextAnchor.MiddleCenter };

    LevelRoute? route;
    float lastOnRoad;
    bool tracking;
    float retryAt;
    float messageUntil = float.NegativeInfinity;

    /// <summary>Metres along the route where the vehicle was last on the road.</summary>
    public float LastOnRoad => lastOnRoad;

    /// <summary>True while the message shows.</summary>
    public bool ShowingMessage => Time.Now < messageUntil;

    /// <summary>Times the rig was put back on the road.</summary>
    public int Recoveries { get; private set; }

    public override void FixedUpdate()
    {
        if (!FindRoute())
        {
            return;
        }

        var hit = Follow(Transform.Position);
        if (OnRoad(hit, Transform.Position))
        {
            lastOnRoad = hit.Distance;
        }
    }

    /// <summary>True when the vehicle is off the road: beside it, or well above or below it.</summary>
    public bool IsOffRoad => FindRoute() && !OnRoad(route!.NearestAround(Transform.Position, lastOnRoad, 30f, 30f), Transform.Position);

    /// <summary>Sets the rig on the route before the last point it was on the road; false when the level has no route.</summary>
    public bool PutBackOnRoad()
    {
        if (!FindRoute())
        {
            return false;
        }

        var r = route!;
        var zones = GameObject.FindGameObjectsWithTag(ContentTags.FailureZone);
        var distance = MathF.Max(0f, lastOnRoad - SetBack);
        while (distance > 0f && InAnyZone(r, distance, zones))
        {
            distance = MathF.Max(0f, distance - StepBack);
        }

        var direction = r.DirectionAt(distance);
        // Vehicles face along their -Z axis.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-direction.X, -direction.Z));
        var position = r.PointAt(distance) + new Vector3(0f, SetDownHeight, 0f);
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Teleport(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        // The hitch carried the trailer along; coupling it again sets it straight behind and at rest.
        var hitch = GetComponent<TrailerHitch>();
        if (hitch?.Trailer is { } trailer)
        {
            hitch.Couple(trailer);
        }

        lastOnRoad = distance;
        Recoveries++;
        messageUntil = Time.Now + MessageSeconds;
        return true;
    }

    public override void OnGUI()
    {
        if (!ShowingMessage)
        {
            return;
        }

        // Bottom centre, just above the speedometer and between the on-screen steering and pedals:
        // clear of the counters, the minimap and the buttons, and of the road ahead. Sized, like the HUD,
        // by the screen's height (1080 is the reference).
        var s = Screen.Height / 1080f;
        messageStyle.FontSize = (int)MathF.Round(40f * s);
        var w = 420f * s;
        var h = 80f * s;
        GUI.Box(new Rect((Screen.Width - w) / 2f, Screen.Height - (MessageBottom * s) - h, w, h), Message, messageStyle);
    }

    bool FindRoute()
    {
        if (route != null && IsAlive(route))
        {
            return true;
        }

        route = null;
        tracking = false;
        if (Time.Now < retryAt)
        {
            return false;
        }

        retryAt = Time.Now + 1f;
        route = FindObjectOfType<LevelRoute>();
        return route != null;
    }

    RouteHit Follow(Vector3 position)
    {
        var r = route!;
        if (!tracking)
        {
            tracking = true;
            var first = r.Nearest(position);
            lastOnRoad = first.Distance;
            return first;
        }

        return r.Follow(position, lastOnRoad);
    }

    bool OnRoad(RouteHit hit, Vector3 position) =>
        MathF.Abs(hit.Lateral) <= route!.WidthAt(hit.Distance) / 2f && MathF.Abs(position.Y - hit.Point.Y) < 1.5f;

    static bool InAnyZone(LevelRoute r, float distance, List<GameObject> zones)
    {
        for (var i = 0; i < RigSpan.Length; i++)
        {
            var at = Math.Clamp(distance + RigSpan[i], 0f, r.Length);
            var point = r.PointAt(at) + new Vector3(0f, 1f, 0f);
            for (var z = 0; z < zones.Count; z++)
            {
                var box = zones[z].GetComponent<BoxCollider>();
                if (box == null || !zones[z].ActiveInHierarchy)
                {
                    continue;
                }

                var local = zones[z].Transform.InverseTransformPoint(point) - box.Center;
                var half = box.Size / 2f;
                if (MathF.Abs(local.X) <= half.X + ZoneMargin && MathF.Abs(local.Y) <= half.Y + ZoneMargin && MathF.Abs(local.Z) <= half.Z + ZoneMargin)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
