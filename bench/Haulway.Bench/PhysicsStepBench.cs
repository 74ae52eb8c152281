using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulway.Engine;
using Haulway.Packages.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulway.Bench;

/// <summary>
/// One physics step of a scene with the tractor and its coupled trailer driving round in circles,
/// 200 static boxes and 50 dynamic boxes kept awake. "bridge" is the engine's step: the components'
/// fixed updates (the vehicle controller, trailer and hitch with their wheel rays) and the physics
/// world's sync, solve, write-back and trigger pass, run as a frame of exactly one physics step.
/// "bare Jitter2" steps the same bodies, shapes, joint and wheel rays written straight on Jitter2.
/// Both rigs hold the same speed on the same circle; each setup builds both scenes, prints what each is
/// doing (bodies, awake bodies, contacts, speeds) and refuses to run when they differ, so the ratio
/// column compares like with like. The memory column is the managed allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int StaticBoxCount = 200;
    const int DynamicBoxCount = 50;

    /// <summary>The speed both rigs hold, m/s.</summary>
    const float CruiseSpeed = 6f;

    /// <summary>Steps each scene runs before it is compared and timed: the crates have settled, the rigs turn steadily.</summary>
    const int SettleSteps = 500;

    HeadlessHost? host;
    BareScene? bare;

    [GlobalSetup(Target = nameof(Bridge))]
    public void SetupBridge()
    {
        using (var other = new BareScene())
        {
            other.Settle();
            host = BuildBridge(out var state);
            Compare(state, other.State());
        }
    }

    [GlobalSetup(Target = nameof(BareJitter))]
    public void SetupBare()
    {
        bare = new BareScene();
        bare.Settle();
        using var other = BuildBridge(out var state);
        Compare(state, bare.State());
    }

    /// <summary>"physics-state": builds both scenes, prints what each is doing; exit code 1 when they differ.</summary>
    public static int PrintStates()
    {
        using var other = new BareScene();
        other.Settle();
        using var bridge = BuildBridge(out var state);
        try
        {
            Compare(state, other.State());
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    static HeadlessHost BuildBridge(out SceneState state)
    {
        var built = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        foreach (var (position, size) in Layout.StaticBoxes())
        {
            var o = new GameObject("Static");
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = size;
        }

        foreach (var position in Layout.DynamicBoxes())
        {
            var o = new GameObject("Crate");
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 50f;
            rb.SleepThreshold = 0f;
        }

        var truck = EngineObject.Instantiate(VehicleRigs.VehicleTemplate(VehicleRigs.Tractor), Vector3.Zero, Quaternion.Identity);
        var hitch = VehicleRigs.Tractor.HitchPoint!.Value;
        var trailer = EngineObject.Instantiate(VehicleRigs.TrailerTemplate(VehicleRigs.BoxTrailer), hitch - VehicleRigs.BoxTrailer.KingpinPoint, Quaternion.Identity);
        var input = new ScriptedVehicleInput();
        truck.GetComponent<VehicleController>()!.Input = input;
        truck.AddComponent<Cruise>().input = input;
        built.Step(SettleSteps);
        if (!truck.GetComponent<TrailerHitch>()!.IsCoupled)
        {
            throw new InvalidOperationException("the trailer did not couple");
        }

        var world = SceneManager.GetActiveScene().GetService<PhysicsWorld>().World;
        state = SceneState.Of(world, truck.GetComponent<Rigidbody>()!.Body!, trailer.GetComponent<Rigidbody>()!.Body!);
        return built;
    }

    /// <summary>Prints both scenes' state; throws when they are not doing the same thing.</summary>
    static void Compare(SceneState bridge, SceneState bareState)
    {
        Console.WriteLine($"bridge:       {bridge}");
        Console.WriteLine($"bare Jitter2: {bareState}");
        if (bridge.Difference(bareState) is { } difference)
        {
            throw new InvalidOperationException($"the two scenes are not in the same state ({difference}): their step times would not compare");
        }
    }

    /// <summary>What a scene is doing after it settled.</summary>
    /// <param name="Contacts">Touching pairs of bodies; <paramref name="ContactPoints"/> their contact points.</param>
    readonly record struct SceneState(int Bodies, int Awake, int Contacts, int ContactPoints, float TruckSpeed, float TrailerSpeed, float TurnRate)
    {
        public static SceneState Of(World world, JBody truck, JBody trailer)
        {
            var awake = 0;
            foreach (var b in world.RigidBodies)
            {
                if (b.IsActive && b.MotionType == MotionType.Dynamic)
                {
                    awake++;
                }
            }

            var contacts = world.RawData.ActiveContacts;
            var points = 0;
            foreach (ref var c in contacts)
            {
                points += BitOperations.PopCount((uint)(c.UsageMask & ContactData.MaskContactAll));
            }

            // The world's own body that joints anchor to is no body of the scene.
            var bodies = world.RigidBodies.Count - 1;
            return new SceneState(bodies, awake, contacts.Length, points, ((Vector3)truck.Velocity).Length(), ((Vector3)trailer.Velocity).Length(), MathF.Abs(truck.AngularVelocity.Y) * 180f / MathF.PI);
        }

        /// <summary>What differs, or null: the counts exactly, the speeds within 5 % of the cruise, the turning within 10 %.</summary>
        public string? Difference(SceneState other)
        {
            if (Bodies != other.Bodies || Awake != other.Awake || Contacts != other.Contacts)
            {
                return $"bodies {Bodies} / {other.Bodies}, awake {Awake} / {other.Awake}, contacts {Contacts} / {other.Contacts}";
            }

            if (MathF.Abs(TruckSpeed - other.TruckSpeed) > 0.05f * CruiseSpeed || MathF.Abs(TrailerSpeed - other.TrailerSpeed) > 0.05f * CruiseSpeed)
            {
                return $"truck {TruckSpeed:0.00} / {other.TruckSpeed:0.00} m/s, trailer {TrailerSpeed:0.00} / {other.TrailerSpeed:0.00} m/s";
            }

            if (MathF.Abs(TurnRate - other.TurnRate) > 0.1f * MathF.Max(TurnRate, other.TurnRate))
            {
                return $"turning {TurnRate:0.0} / {other.TurnRate:0.0} degrees/s";
            }

            return null;
        }

        public override string ToString() =>
            $"{Bodies} bodies ({Awake} dynamic awake), {Contacts} contacts ({ContactPoints} points), truck {TruckSpeed:0.00} m/s, trailer {TrailerSpeed:0.00} m/s, turning {TurnRate:0.0} degrees/s";
    }

    /// <summary>Holds the rig at <see cref="CruiseSpeed"/> on its circle with the throttle alone.</summary>
    sealed class Cruise : Component
    {
        public ScriptedVehicleInput? input;
        Rigidbody? body;

        float throttle = 0.3f;

        // The throttle is worked up or down by how far the speed is off, so it settles on exactly the speed.
        public override void FixedUpdate()
        {
            body ??= GetComponent<Rigidbody>();
            var error = CruiseSpeed - body!.Velocity.Length();
            throttle = Math.Clamp(throttle + (error * 0.004f), 0f, 1f);
            input!.Hold = new VehicleInput(0.5f, Math.Clamp(throttle + (error * 0.2f), 0f, 1f), 0f, false);
        }
    }

    [Benchmark(Description = "bridge")]
    public void Bridge() => host!.Runtime.Frame(Time.FixedDeltaTime);

    [Benchmark(Baseline = true, Description = "bare Jitter2")]
    public void BareJitter() => bare!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        bare?.Dispose();
    }

    /// <summary>Where the boxes go: rings well clear of the circle the rig drives.</summary>
    static class Layout
    {
        public static IEnumerable<(Vector3 Position, Vector3 Size)> StaticBoxes()
        {
            for (var i = 0; i < StaticBoxCount; i++)
            {
                var a = i * 2f * MathF.PI / StaticBoxCount;
                var r = 90f + (i % 4) * 12f;
                yield return (new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r), new Vector3(2f, 2f, 2f));
            }
        }

        public static IEnumerable<Vector3> DynamicBoxes()
        {
            for (var i = 0; i < DynamicBoxCount; i++)
            {
                yield return new Vector3(-60f + (i % 10) * 1.5f, 0.5f + (i / 10) * 1.05f, 60f);
            }
        }
    }

    /// <summary>The same scene on bare Jitter2, with a minimal ray-cast wheel for the rig.</summary>
    sealed class BareScene : IDisposable, IBroadPhaseFilter
    {
        const float Dt = 0.02f;

        // The front wheels' angle that turns the rig on the circle the engine's rig drives at half steering.
        const float SteerRadians = 0.28f;
        readonly World world;
        readonly JBody truck;
        readonly JBody trailer;
        readonly (JBody Body, Vector3 Mount, float Radius, bool Front, bool Driven)[] wheels;
        readonly float[] compression;
        readonly DynamicTree.RayCastFilterPre pre;
        JBody? ignore;
        float drive = 3000f;
        float push;

        public BareScene()
        {
            world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
            pre = proxy => proxy is RigidBodyShape s && s.RigidBody != ignore && s.RigidBody != (ignore == truck ? trailer : ignore == trailer ? truck : null);
            Static(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            foreach (var (position, size) in Layout.StaticBoxes())
            {
                Static(position, size);
            }

            foreach (var position in Layout.DynamicBoxes())
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1f));
                b.Position = position;
                b.SetMassInertia(50f);
                b.DeactivationThreshold = (0f, 0f);
            }

            var tractor = VehicleRigs.Tractor;
            truck = Body(tractor.ChassisCenter - tractor.CenterOfMass, tractor.ChassisSize, tractor.MassKg, tractor.CenterOfMass, Vector3.Zero);
            var trailerProfile = VehicleRigs.BoxTrailer;
            var trailerAt = tractor.HitchPoint!.Value - trailerProfile.KingpinPoint;
            trailer = Body(trailerProfile.BodyCenter - trailerProfile.CenterOfMass, trailerProfile.BodySize, trailerProfile.MassKg, trailerProfile.CenterOfMass, trailerAt);
            // Coupled, the tractor and the trailer do not collide with each other (as the engine's hitch has it).
            world.BroadPhaseFilter = this;
            JVector anchor = tractor.HitchPoint.Value;
            world.CreateConstraint<BallSocket>(truck, trailer).Initialize(anchor);
            world.CreateConstraint<ConeLimit>(truck, trailer).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 25f));
            var twist = world.CreateConstraint<TwistAngle>(truck, trailer);
            twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-75f, 75f));
            twist.Softness = 0f;

            var list = new List<(JBody, Vector3, float, bool, bool)>();
            foreach (var w in tractor.Wheels)
            {
                list.Add((truck, w.Position - tractor.CenterOfMass, w.Radius, w.Axle == Axle.Front, w.Axle == Axle.Rear));
            }

            foreach (var w in trailerProfile.Wheels)
            {
                list.Add((trailer, w.Position - trailerProfile.CenterOfMass, w.Radius, false, false));
            }

            wheels = list.ToArray();
            compression = new float[wheels.Length];
        }

        void Static(Vector3 position, Vector3 size)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = position;
            b.MotionType = MotionType.Static;
        }

        JBody Body(Vector3 boxOffset, Vector3 size, float mass, Vector3 com, Vector3 at)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(size.X, size.Y, size.Z), boxOffset));
            b.SetMassInertia(mass);
            b.Position = at + com;
            b.Damping = (0f, 1f - MathF.Exp(-0.5f * Dt / 2f));
            return b;
        }

        public void Step()
        {
            // The driving push is worked up or down by how far the speed is off, so it settles on exactly the speed.
            var error = CruiseSpeed - ((Vector3)truck.Velocity).Length();
            drive = Math.Clamp(drive + (error * 20f), 0f, 40000f);
            push = Math.Clamp(drive + (error * 2000f), 0f, 40000f);
            for (var i = 0; i < wheels.Length; i++)
            {
                Wheel(i);
            }

            world.Step(Dt, false);
        }

        /// <summary>A spring, a damper, a driving push and sideways grip, each from one ray.</summary>
        void Wheel(int i)
        {
            var (body, mount, radius, front, driven) = wheels[i];
            Quaternion q = body.Orientation;
            Vector3 centre = body.Position;
            var up = Vector3.Transform(Vector3.UnitY, q);
            var from = centre + Vector3.Transform(mount, q);
            var reach = 0.3f + radius;
            ignore = body;
            if (!world.DynamicTree.RayCast(from, -up, reach, pre, null, out _, out _, out var lambda))
            {
                compression[i] = 0f;
                return;
            }

            var c = reach - lambda;
            var rate = (c - compression[i]) / Dt;
            compression[i] = c;
            var load = MathF.Max(0f, 200_000f * c + 20_000f * rate);
            var point = from - up * lambda;
            var steer = front ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerRadians) : Quaternion.Identity;
            var forward = Vector3.Transform(-Vector3.UnitZ, q * steer);
            var right = Vector3.Cross(forward, up);
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            var pv = v + Vector3.Cross(w, point - centre);
            var mass = load / 9.81f;
            var lateral = -Vector3.Dot(pv, right) * mass / Dt * 0.6f;
            var along = driven ? push : -Vector3.Dot(pv, forward) * mass / Dt * 0.01f;
            var limit = 1.1f * load;
            var total = MathF.Sqrt(lateral * lateral + along * along);
            if (total > limit)
            {
                lateral *= limit / total;
                along *= limit / total;
            }

            JVector spring = up * (load * Dt);
            JVector at = point;
            body.ApplyImpulse(spring, at, true);
            JVector tyre = (forward * along + right * lateral) * Dt;
            body.ApplyImpulse(tyre, at, true);
        }

        public SceneState State() => SceneState.Of(world, truck, trailer);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !((a.RigidBody == truck && b.RigidBody == trailer) || (a.RigidBody == trailer && b.RigidBody == truck));

        /// <summary>Runs the settling steps; fails when the rig fell over or came apart.</summary>
        public void Settle()
        {
            for (var i = 0; i < SettleSteps; i++)
            {
                Step();
            }

            Vector3 t = truck.Position;
            Vector3 r = trailer.Position;
            var awake = 0;
            foreach (var b in world.RigidBodies)
            {
                if (b.IsActive)
                {
                    awake++;
                }
            }

            if (!float.IsFinite(t.X) || t.Y < -1f || t.Y > 3f || Vector3.Distance(t, r) > 15f || awake < DynamicBoxCount + 2)
            {
                throw new InvalidOperationException($"the bare scene went wrong: truck {t}, trailer {r}, {awake} bodies awake");
            }
        }

        public void Dispose() => world.Dispose();
    }
}
