using Haulway.Engine;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Authoring;

/// <summary>
/// Drives the vehicle it sits on as a person at a keyboard would: it only presses and releases the
/// player's keys (Up, Down, Left and Right; it never needs the handbrake) on <see cref="Keys"/>, and the vehicle reads them
/// through the same input path as a player's. What to aim for comes from the vehicle's
/// <see cref="Autopilot"/> in advice mode (the line, the speed for what lies ahead, when to back off);
/// each decision reaches the keys <see cref="ReactionTime"/> later, no key is held shorter than
/// <see cref="ShortestTap"/>, and there are no analog values, only keys up or down. To steer it looks
/// ahead over its own reaction: it works out where the held keys will have turned the wheels by the
/// time a new decision lands and presses towards the wheel angle the line needs from there.
/// Takes over when <see cref="EnabledForRun"/> is set (<c>--autopilot keys</c>). Main thread only;
/// nothing allocates while it drives.
/// </summary>
public sealed class KeyboardDriver : Component
{
    /// <summary>Seconds from seeing to a key going down or up.</summary>
    public const float ReactionTime = 0.25f;

    /// <summary>The shortest time a key is held, seconds.</summary>
    public const float ShortestTap = 0.1f;

    // Key bits of one decision.
    const int Throttle = 1;
    const int Brake = 2;
    const int Left = 4;
    const int Right = 8;

    // How far the wheel angle may differ from the one wanted before a steering key goes down, degrees.
    const float SteerBand = 0.4f;

    // Speed band (m/s) round the wanted speed: under it the throttle, over it the brake.
    const float ThrottleBelow = 0.2f;
    const float BrakeAbove = 1.2f;

    static readonly KeyCode[] KeyOf = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };

    // Decisions waiting for the reaction time: when each lands and its keys.
    readonly float[] pendingAt = new float[1024];
    readonly int[] pendingKeys = new int[1024];
    int pendingFirst;
    int pendingCount;

    // The keys as they are now, as they were before the last change and when that was, and when each went down.
    int held;
    int heldBefore;
    float changedAt = float.NegativeInfinity;
    readonly float[] downSince = new float[4];
    int lastSteer;

    Autopilot? pilot;
    VehicleController? controller;
    float retryAt;

    /// <summary>Set for the whole run by <c>--autopilot keys</c>: the vehicle spawned in a level is driven by its keys.</summary>
    public static bool EnabledForRun { get => ThisRun.Value.EnabledForRun; set => ThisRun.Value.EnabledForRun = value; }

    /// <summary>The keyboard the driver presses: the engine's scripted input the run installed.</summary>
    public static ScriptedInput? Keys { get => ThisRun.Value.Keys; set => ThisRun.Value.Keys = value; }

    /// <summary>Share of the autopilot's speed it drives at: a driver who reacts late keeps a margin.</summary>
    public float SpeedShare { get; set; } = 0.8f;

    /// <summary>True once it drives a route.</summary>
    public bool Driving => pilot is { Advising: true };

    /// <summary>Key presses so far (each key going down counts once).</summary>
    public int Presses { get; private set; }

    public override void Awake()
    {
        pilot = GetComponent<Autopilot>();
        controller = GetComponent<VehicleController>();
    }

    public override void Update()
    {
        if (!EnabledForRun || Keys == null || pilot == null || controller == null)
        {
            return;
        }

        if (!pilot.Advising)
        {
            if (Time.Now >= retryAt)
            {
                retryAt = Time.Now + 1f;
                var route = FindObjectOfType<LevelRoute>();
                if (route != null)
                {
                    pilot.Advise(route);
                }
            }

            ReleaseAll();
            return;
        }

        var now = Time.Now;
        Decide(now);
        Land(now);
    }

    public override void OnDisable() => ReleaseAll();

    /// <summary>Chooses the keys for when this decision lands and queues it.</summary>
    void Decide(float now)
    {
        var c = controller!;
        var p = pilot!;
        var advice = p.Advice;
        var speed = c.ForwardSpeed;
        var keys = 0;
        int steer;
        if (p.BackingOff)
        {
            // Backing off: the brake key held at a standstill selects reverse and drives backwards.
            keys |= Brake;
            steer = MathF.Sign(advice.Steer) is var side && side != 0 ? (int)side : 0;
        }
        else
        {
            var wanted = p.TargetSpeed * SpeedShare;
            if (speed < wanted - ThrottleBelow)
            {
                keys |= Throttle;
            }
            else if (speed > wanted + BrakeAbove && speed > 2f)
            {
                // Never the brake near a standstill: held, it would select reverse.
                keys |= Brake;
            }

            steer = SteerFor(advice.Steer * c.SteerLockAt(speed), Predict(now, speed), speed);
        }

        lastSteer = steer;
        keys |= steer > 0 ? Right : steer < 0 ? Left : 0;
        Queue(now + ReactionTime, keys);
    }

    /// <summary>
    /// Which steering key the wanted wheel angle asks for: of left, neither and right, the one that
    /// brings the wheels nearest the angle, each judged over the least it commits to (a key that goes
    /// down stays down a whole tap; letting go, or holding on, is for one frame). Letting go wins a tie,
    /// and the last choice is kept unless another is clearly better, so the keys do not chatter.
    /// </summary>
    int SteerFor(float wanted, float predicted, float speed)
    {
        var c = controller!;
        var lockDegrees = c.SteerLockAt(speed);
        var heldRate = VehicleController.HeldSteerRate(speed);
        var centring = VehicleController.CentringSteerRate(speed);
        var frame = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        var best = 0;
        var bestMiss = float.MaxValue;
        for (var k = 0; k < 3; k++)
        {
            var side = k == 0 ? 0 : k == 1 ? -1 : 1;
            var span = side == 0 || side == lastSteer ? frame : ShortestTap;
            var miss = MathF.Abs(Ramp(predicted, side, lockDegrees, heldRate, centring, span) - wanted);
            if (side == lastSteer)
            {
                miss -= SteerBand;
            }

            if (miss < bestMiss - 1e-4f)
            {
                best = side;
                bestMiss = miss;
            }
        }

        return best;
    }

    /// <summary>The wheel angle when a decision made now takes effect, from the keys already on their way (at the present speed).</summary>
    float Predict(float now, float speed)
    {
        var c = controller!;
        var angle = c.SteerAngle;
        var lockDegrees = c.SteerLockAt(speed);
        var heldRate = VehicleController.HeldSteerRate(speed);
        var centring = VehicleController.CentringSteerRate(speed);

        // A key changed now is read at the next frame's input and drives the physics from the frame after.
        var latency = 2f * Time.UnscaledDeltaTime;
        var horizon = now + ReactionTime + latency;
        var t = now;
        var keys = now - changedAt < latency ? heldBefore : held;
        var steps = pendingCount + 2;
        for (var i = 0; i < steps; i++)
        {
            // The change already pressed but not yet acting, then each decision on its way, then the horizon.
            float until;
            int next;
            if (i == 0)
            {
                until = now - changedAt < latency ? changedAt + latency : t;
                next = held;
            }
            else if (i <= pendingCount)
            {
                var slot = (pendingFirst + i - 1) % pendingAt.Length;
                until = pendingAt[slot] + latency;
                next = pendingKeys[slot];
            }
            else
            {
                until = horizon;
                next = keys;
            }

            until = MathF.Min(until, horizon);
            if (until > t)
            {
                var side = (keys & Right) != 0 ? 1 : (keys & Left) != 0 ? -1 : 0;
                angle = Ramp(angle, side, lockDegrees, heldRate, centring, until - t);
                t = until;
            }

            keys = next;
        }

        return angle;
    }

    /// <summary>The vehicle's digital steering over <paramref name="seconds"/>: towards the side held, or back to the centre.</summary>
    static float Ramp(float angle, int side, float lockDegrees, float heldRate, float centring, float seconds)
    {
        if (side != 0 && (angle == 0f || MathF.Sign(angle) == side))
        {
            var target = side * lockDegrees;
            var step = heldRate * seconds;
            return angle + Math.Clamp(target - angle, -step, step);
        }

        var back = centring * seconds;
        return MathF.Abs(angle) <= back ? 0f : angle - MathF.Sign(angle) * back;
    }

    void Queue(float at, int keys)
    {
        if (pendingCount == pendingAt.Length)
        {
            // More decisions in flight than frames in the reaction time can give: drop the oldest.
            pendingFirst = (pendingFirst + 1) % pendingAt.Length;
            pendingCount--;
        }

        var slot = (pendingFirst + pendingCount) % pendingAt.Length;
        pendingAt[slot] = at;
        pendingKeys[slot] = keys;
        pendingCount++;
    }

    /// <summary>Applies the decisions that have landed, holding every key at least <see cref="ShortestTap"/>.</summary>
    void Land(float now)
    {
        var wanted = -1;
        while (pendingCount > 0 && pendingAt[pendingFirst] <= now + 1e-4f)
        {
            wanted = pendingKeys[pendingFirst];
            pendingFirst = (pendingFirst + 1) % pendingAt.Length;
            pendingCount--;
        }

        if (wanted < 0)
        {
            return;
        }

        // Left and right never together; the one wanted wins over a tap still running the other way.
        for (var k = 0; k < KeyOf.Length; k++)
        {
            var bit = 1 << k;
            var down = (held & bit) != 0;
            var want = (wanted & bit) != 0;
            if (want && !down)
            {
                var other = bit == Left ? Right : bit == Right ? Left : bit == Throttle ? Brake : bit == Brake ? Throttle : 0;
                if ((held & other) != 0)
                {
                    if (now - downSince[BitIndex(other)] < ShortestTap - 1e-4f)
                    {
                        continue;
                    }

                    Release(other);
                }

                Press(bit, now);
            }
            else if (!want && down && now - downSince[k] >= ShortestTap - 1e-4f)
            {
                Release(bit);
            }
        }
    }

    static int BitIndex(int bit) => bit switch
    {
        Throttle => 0,
        Brake => 1,
        Left => 2,
        _ => 3,
    };

    void Press(int bit, float now)
    {
        Changing(now);
        held |= bit;
        downSince[BitIndex(bit)] = now;
        Keys!.PressKey(KeyOf[BitIndex(bit)]);
        Presses++;
    }

    void Release(int bit)
    {
        Changing(Time.Now);
        held &= ~bit;
        Keys?.ReleaseKey(KeyOf[BitIndex(bit)]);
    }

    void Changing(float now)
    {
        if (now > changedAt)
        {
            heldBefore = held;
            changedAt = now;
        }
    }

    void ReleaseAll()
    {
        for (var k = 0; k < KeyOf.Length; k++)
        {
            if ((held & (1 << k)) != 0)
            {
                Release(1 << k);
            }
        }

        pendingCount = 0;
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public bool EnabledForRun;
        public ScriptedInput? Keys;
    }
}
