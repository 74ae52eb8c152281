using System.Globalization;
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Authoring;

/// <summary>
/// Drives the vehicle it sits on along the level's <see cref="LevelRoute"/> to the goal, as the
/// vehicle controller's input source. Steering is pure pursuit from the rear axle towards a point
/// ahead on the route, pushed to the outside of tight bends so a towed trailer, which cuts the
/// corner, stays on the road. The speed follows a profile worked out once per route from its bends,
/// slopes and narrow stretches, braking in time for each; a vehicle that stops against something
/// backs off a little and tries again. Every vehicle template carries one; it takes the wheel when
/// <see cref="EnabledForRun"/> is set (the <c>--autopilot</c> option) or when <see cref="Engage"/> is
/// called. Disabling the component hands the wheel back to the player. Main thread only; nothing
/// allocates while it drives.
/// </summary>
public sealed class Autopilot : Component, IVehicleInputSource
{
    const float Gravity = 9.81f;

    // The route is judged over at least this distance when measuring its bends, in metres.
    const float CurvatureBase = 6f;

    // Speed kept when driving into the goal and past the route's end, m/s.
    const float ArrivalSpeed = 5f;

    // Stuck: pressing on below this speed (m/s) for this long (s), or no progress along the route for this long.
    const float StuckSpeed = 0.5f;
    const float StuckTime = 2.5f;
    const float NoProgressTime = 10f;

    // Backing off: how long and how far at most.
    const float ReverseTime = 2.5f;
    const float ReverseDistance = 4f;

    VehicleController? controller;
    TrailerHitch? hitch;
    LevelRoute? route;
    float[] speedProfile = Array.Empty<float>();
    float[] curvature = Array.Empty<float>();
    float[] grade = Array.Empty<float>();
    float rearAxleZ;
    float wheelbase;
    float progress;
    bool tracking;
    float retryEngageAt;

    // Recovery state.
    float stuckFor;
    float reverseLeft;
    Vector3 reverseFrom;
    float bestProgress;
    float bestProgressAt;
    float lastSteer;
    bool advising;
    Trailer? trailerMeasured;
    float trailerLength;

    /// <summary>Set for the whole run by the <c>--autopilot</c> option: every vehicle spawned in a level drives itself.</summary>
    public static bool EnabledForRun { get => ThisRun.Value.EnabledForRun; set => ThisRun.Value.EnabledForRun = value; }

    /// <summary>The autopilot that took the wheel last (it may since have been destroyed).</summary>
    public static Autopilot? Current { get => ThisRun.Value.Current; private set => ThisRun.Value.Current = value; }

    /// <summary>Top cruising speed, m/s (never above the vehicle's own top speed).</summary>
    public float CruiseSpeed { get; set; } = 16f;

    /// <summary>Sideways acceleration allowed in bends, m/s²; lower keeps a towed trailer calmer.</summary>
    public float BendAcceleration { get; set; } = 2.2f;

    /// <summary>Deceleration planned for when slowing for what lies ahead, m/s² on the level.</summary>
    public float PlanningDeceleration { get; set; } = 1.8f;

    /// <summary>Speed on roads narrower than <see cref="NarrowWidth"/>, m/s.</summary>
    public float NarrowSpeed { get; set; } = 9f;

    public float NarrowWidth { get; set; } = 7f;

    /// <summary>
    /// How far outside the route to aim in a bend, per lookahead² × curvature: pure pursuit cuts bends
    /// a little. Tuned with <see cref="TrailerTrackShare"/> on the tightest hairpins with the longest
    /// tractor, to leave the tractor's outer wheels and the trailer's inner wheels equal room.
    /// </summary>
    public float CornerCutShare { get; set; } = 0.03f;

    /// <summary>How far outside the route to aim in a bend, per trailer length² × curvature: a towed trailer tracks inside its tractor.</summary>
    public float TrailerTrackShare { get; set; } = 0.04f;

    /// <summary>Speed on slopes down steeper than 6 %, m/s.</summary>
    public float DescentSpeed { get; set; } = 11f;

    /// <summary>True while the autopilot drives the vehicle.</summary>
    public bool Engaged => route != null && controller != null && ReferenceEquals(controller.Input, this);

    /// <summary>True while the autopilot only works out what it would do (see <see cref="Advise"/>), leaving the wheel to the player.</summary>
    public bool Advising => advising && route != null;

    /// <summary>What the autopilot would ask of the vehicle this physics step while <see cref="Advising"/>.</summary>
    public VehicleInput Advice { get; private set; }

    /// <summary>True while it backs off after getting stuck.</summary>
    public bool BackingOff => reverseLeft > 0f;

    /// <summary>The route driven, or null.</summary>
    public LevelRoute? Route => route;

    /// <summary>Metres along the route the vehicle has got to.</summary>
    public float Progress => progress;

    /// <summary>The speed the autopilot aims at now, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>How many times it had to back off after getting stuck.</summary>
    public int Recoveries { get; private set; }

    /// <summary>True once the vehicle is past the route's last point.</summary>
    public bool ReachedEnd => route != null && progress >= route.Length - 0.5f;

    public override void Awake()
    {
        controller = GetComponent<VehicleController>();
        hitch = GetComponent<TrailerHitch>();
    }

    public override void Start()
    {
        if (EnabledForRun && route == null)
        {
            TryEngage();
        }
    }

    public override void Update()
    {
        // A vehicle spawned before its level finds the level's route as soon as it exists.
        if (EnabledForRun && route == null && Time.Now >= retryEngageAt)
        {
            TryEngage();
        }
    }

    void TryEngage()
    {
        retryEngageAt = Time.Now + 1f;
        var found = FindObjectOfType<LevelRoute>();
        if (found != null)
        {
            Engage(found);
        }
    }

    /// <summary>Takes the wheel and drives <paramref name="levelRoute"/> from wherever the vehicle is.</summary>
    public void Engage(LevelRoute levelRoute)
    {
        Begin(levelRoute);
        advising = false;
        controller!.Input = this;
    }

    /// <summary>
    /// Follows <paramref name="levelRoute"/> without taking the wheel: every physics step it works out
    /// the input it would give (<see cref="Advice"/>), for a driver that turns it into the player's keys.
    /// </summary>
    public void Advise(LevelRoute levelRoute)
    {
        Begin(levelRoute);
        advising = true;
        if (ReferenceEquals(controller!.Input, this))
        {
            controller.Input = null;
        }
    }

    void Begin(LevelRoute levelRoute)
    {
        ArgumentNullException.ThrowIfNull(levelRoute);

        // Engaging may come before the component is created (a scene builder placing the vehicle).
        controller ??= GetComponent<VehicleController>();
        hitch ??= GetComponent<TrailerHitch>();
        if (controller == null)
        {
            throw new InvalidOperationException($"the autopilot on '{Name}' needs a vehicle controller on the same object");
        }

        if (levelRoute.Count < 2)
        {
            throw new ArgumentException($"the route '{levelRoute.Name}' has no points to drive", nameof(levelRoute));
        }

        route = levelRoute;
        MeasureVehicle(controller.Profile);
        BuildProfile(levelRoute, controller.Profile);
        tracking = false;
        stuckFor = 0f;
        reverseLeft = 0f;
        bestProgress = 0f;
        bestProgressAt = Time.Now;
        Recoveries = 0;
        Current = this;
    }

    /// <summary>Gives the wheel back to the player.</summary>
    public void Disengage()
    {
        if (controller != null && ReferenceEquals(controller.Input, this))
        {
            controller.Input = null;
        }

        route = null;
        advising = false;
    }

    /// <summary>One line saying where the vehicle is on its route, for a report.</summary>
    public string Describe()
    {
        var p = Transform.Position;
        var where = string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
        if (route == null)
        {
            return $"'{Name}' at {where} has no route to drive";
        }

        var speed = controller == null ? 0f : controller.SpeedKmh;
        var coupled = hitch == null ? "no hitch" : hitch.IsCoupled ? "trailer coupled" : "no trailer coupled";
        var off = route.NearestAround(p, progress, 5f, 5f).Lateral;
        return string.Create(CultureInfo.InvariantCulture,
            $"'{Name}' is {progress:0.0} m along the {route.Length:0.0} m route at {where}, {off:0.0} m off its line, {speed:0} km/h, {coupled}, after {Recoveries} recoveries");
    }

    public VehicleInput Read()
    {
        if (!IsActiveAndEnabled || !IsAlive(route) || route == null)
        {
            // The level went away (free drive) or the autopilot was switched off: the player drives.
            Disengage();
            return PlayerDrivingInput.Shared.Read();
        }

        return Plan();
    }

    /// <summary>The input for this physics step: pure pursuit for the wheel, the speed profile for the pedals.</summary>
    VehicleInput Plan()
    {
        var c = controller!;
        var route = this.route!;
        var dt = Time.FixedDeltaTime;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var speed = c.ForwardSpeed;
        Track(position);

        if (reverseLeft > 0f)
        {
            return BackOff(position, speed, dt);
        }

        // Pure pursuit from the rear axle to a point ahead on the route.
        var lookAhead = Math.Clamp(5f + 0.45f * MathF.Abs(speed), 6f, 16f);
        var aim = progress + lookAhead;
        var bend = CurvatureAt(aim);
        var width = route.WidthAt(aim);
        var target = route.PointAt(aim) + RightOf(route.DirectionAt(aim)) * OutsideShift(bend, lookAhead, width);
        var rearAxle = position + Vector3.Transform(new Vector3(0f, 0f, rearAxleZ), rotation);
        var local = Vector3.Transform(target - rearAxle, Quaternion.Inverse(rotation));
        var chord = MathF.Max(MathF.Sqrt(local.X * local.X + local.Z * local.Z), 1f);
        var alpha = MathF.Atan2(local.X, -local.Z);
        var wheelAngle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / chord) * (180f / MathF.PI);
        var lockDegrees = c.SteerLockAt(speed);
        var steer = Math.Clamp(wheelAngle / lockDegrees, -1f, 1f);
        if (MathF.Abs(alpha) > MathF.PI / 2f)
        {
            // The aim is behind: turn towards it on full lock.
            steer = alpha > 0f ? 1f : -1f;
        }

        lastSteer = steer;

        // Speed from the profile a little ahead, slower when off the line or facing away from it.
        var wanted = ProfileAt(progress + MathF.Max(2f, 0.3f * MathF.Abs(speed)));
        var hit = route.NearestAround(position, progress, 2f, 2f);
        if (MathF.Abs(hit.Lateral) > 1.5f)
        {
            wanted = MathF.Min(wanted, 6f);
        }

        if (MathF.Abs(alpha) > 0.6f)
        {
            wanted = MathF.Min(wanted, 4f);
        }

        TargetSpeed = wanted;
        var slope = GradeAt(progress);
        var error = wanted - speed;
        float throttle;
        float brake;
        if (speed < 1f)
        {
            // Never the brake alone near a standstill: held, it would select reverse.
            throttle = Math.Clamp(0.5f + 0.3f * error + 4f * MathF.Max(slope, 0f), 0.3f, 1f);
            brake = 0f;
        }
        else if (error >= 0f)
        {
            throttle = Math.Clamp(0.2f + 0.35f * error + 4f * slope, 0f, 1f);
            brake = 0f;
        }
        else if (error > -0.8f)
        {
            throttle = Math.Clamp(0.1f + 0.35f * error + 4f * slope, 0f, 0.6f);
            brake = 0f;
        }
        else
        {
            throttle = 0f;
            brake = Math.Clamp(0.12f * -error, 0.06f, 1f);
        }

        WatchForStuck(position, speed, throttle, dt);
        return new VehicleInput(steer, throttle, brake, false);
    }

    /// <summary>Follows the vehicle along the route, keeping to its own stretch where the route folds back.</summary>
    void Track(Vector3 position)
    {
        var r = route!;
        RouteHit hit;
        if (!tracking)
        {
            hit = r.Nearest(position);
            tracking = true;
        }
        else
        {
            hit = r.Follow(position, progress);
        }

        progress = hit.Distance;
        if (progress > bestProgress + 2f)
        {
            bestProgress = progress;
            bestProgressAt = Time.Now;
        }
    }

    void WatchForStuck(Vector3 position, float speed, float throttle, float dt)
    {
        if (throttle > 0.25f && MathF.Abs(speed) < StuckSpeed)
        {
            stuckFor += dt;
        }
        else
        {
            stuckFor = MathF.Max(0f, stuckFor - dt);
        }

        var noProgress = Time.Now - bestProgressAt > NoProgressTime && !ReachedEnd;
        if (stuckFor >= StuckTime || noProgress)
        {
            stuckFor = 0f;
            bestProgressAt = Time.Now;
            reverseLeft = ReverseTime;
            reverseFrom = position;
            Recoveries++;
        }
    }

    /// <summary>Backs off from what stopped the vehicle, steering the other way, then drives on.</summary>
    VehicleInput BackOff(Vector3 position, float speed, float dt)
    {
        reverseLeft -= dt;
        var moved = Vector3.Distance(position, reverseFrom);
        if (reverseLeft <= 0f || moved >= ReverseDistance)
        {
            reverseLeft = 0f;
            // The throttle takes the gearbox out of reverse; while still rolling back it brakes.
            return new VehicleInput(0f, 1f, 0f, false);
        }

        // The brake pedal held at a standstill selects reverse; reversing, it drives backwards.
        var steer = -0.6f * MathF.Sign(lastSteer);
        return new VehicleInput(steer, 0f, 1f, false);
    }

    /// <summary>How far right of the route to aim (negative: left) in a bend of <paramref name="bend"/> (1/m, positive left).</summary>
    float OutsideShift(float bend, float lookAhead, float width)
    {
        var k = MathF.Abs(bend);
        if (k < 1e-4f)
        {
            return 0f;
        }

        var shift = (CornerCutShare * lookAhead * lookAhead * k) + (TrailerTrackShare * trailerLength * trailerLength * k);
        var room = MathF.Max(0f, width / 2f - 1.8f);
        return MathF.Sign(bend) * MathF.Min(shift, room);
    }

    static Vector3 RightOf(Vector3 direction)
    {
        var flat = new Vector3(-direction.Z, 0f, direction.X);
        var length = flat.Length();
        return length > 1e-6f ? flat / length : Vector3.UnitX;
    }

    void MeasureVehicle(VehicleProfile profile)
    {
        rearAxleZ = profile.AxleZ(Axle.Rear);
        var frontAxleZ = profile.AxleZ(Axle.Front);
        wheelbase = MathF.Max(rearAxleZ - frontAxleZ, 1f);
        MeasureTrailer();
    }

    /// <summary>The distance from the hitch to the coupled trailer's axles (0 with no trailer).</summary>
    void MeasureTrailer()
    {
        var trailer = hitch?.Trailer;
        trailerMeasured = trailer;
        trailerLength = 0f;
        if (trailer == null)
        {
            return;
        }

        var axle = 0f;
        var wheels = trailer.Profile.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            axle += wheels[i].Position.Z;
        }

        trailerLength = MathF.Max(0f, axle / Math.Max(1, wheels.Count) - trailer.Profile.KingpinPoint.Z);
    }

    /// <summary>
    /// Works out, for every route point, the bend, the slope and the fastest speed there that still
    /// lets the vehicle slow down in time for every point after it.
    /// </summary>
    void BuildProfile(LevelRoute r, VehicleProfile profile)
    {
        var n = r.Count;
        var points = r.Points;
        var distances = r.Distances;
        curvature = new float[n];
        grade = new float[n];
        speedProfile = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The heading change between points about CurvatureBase metres behind and ahead.
            var back = i;
            while (back > 0 && distances[i] - distances[back] < CurvatureBase / 2f)
            {
                back--;
            }

            var ahead = i;
            while (ahead < n - 1 && distances[ahead] - distances[i] < CurvatureBase / 2f)
            {
                ahead++;
            }

            var span = distances[ahead] - distances[back];
            if (span > 0.5f && back < i && i < ahead)
            {
                var h0 = Pose.HeadingOf(points[i] - points[back]);
                var h1 = Pose.HeadingOf(points[ahead] - points[i]);
                // The two chords' middles lie about half the span apart.
                curvature[i] = Pose.HeadingDifference(h0, h1) * (MathF.PI / 180f) / (span / 2f);
            }

            var next = Math.Min(i + 1, n - 1);
            var prev = Math.Max(i - 1, 0);
            var run = distances[next] - distances[prev];
            grade[i] = run > 1e-3f ? (points[next].Y - points[prev].Y) / run : 0f;
        }

        var cruise = MathF.Min(CruiseSpeed, profile.TopSpeed * 0.9f);
        for (var i = 0; i < n; i++)
        {
            // The tightest bend near the point sets its speed.
            var k = 0f;
            for (var j = Math.Max(0, i - 2); j <= Math.Min(n - 1, i + 2); j++)
            {
                k = MathF.Max(k, MathF.Abs(curvature[j]));
            }

            var v = cruise;
            if (k > 1e-4f)
            {
                v = MathF.Min(v, MathF.Sqrt(BendAcceleration / k));
            }

            var w = r.Widths[i];
            if (w > 0f && w < NarrowWidth)
            {
                v = MathF.Min(v, NarrowSpeed);
            }

            if (grade[i] < -0.06f)
            {
                v = MathF.Min(v, DescentSpeed);
            }

            speedProfile[i] = MathF.Max(v, 3f);
        }

        speedProfile[n - 1] = MathF.Min(speedProfile[n - 1], ArrivalSpeed);
        for (var i = n - 2; i >= 0; i--)
        {
            var ds = distances[i + 1] - distances[i];
            var downhill = MathF.Max(0f, -grade[i]);
            var decel = MathF.Max(0.6f, PlanningDeceleration - Gravity * downhill);
            var reachable = MathF.Sqrt(speedProfile[i + 1] * speedProfile[i + 1] + 2f * decel * ds);
            speedProfile[i] = MathF.Min(speedProfile[i], reachable);
        }
    }

    float Interpolate(float[] values, float distance)
    {
        var r = route!;
        if (distance >= r.Length)
        {
            return values[^1];
        }

        var s = r.SegmentAt(distance);
        var d0 = r.Distances[s];
        var span = r.Distances[s + 1] - d0;
        var t = span > 1e-6f ? Math.Clamp((distance - d0) / span, 0f, 1f) : 0f;
        return values[s] + (values[s + 1] - values[s]) * t;
    }

    float ProfileAt(float distance) => distance >= route!.Length ? ArrivalSpeed : Interpolate(speedProfile, distance);

    float CurvatureAt(float distance) => Interpolate(curvature, distance);

    float GradeAt(float distance) => Interpolate(grade, distance);

    public override void FixedUpdate()
    {
        if (hitch != null && !ReferenceEquals(hitch.Trailer, trailerMeasured))
        {
            MeasureTrailer();
        }

        if (advising)
        {
            Advice = IsAlive(route) && route != null ? Plan() : VehicleInput.None;
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public bool EnabledForRun;
        public Autopilot? Current;
    }
}
