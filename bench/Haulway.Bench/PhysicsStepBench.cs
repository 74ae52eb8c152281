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
/// The ratio column is the figure; the memory column is the managed allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int StaticBoxCount = 200;
    const int DynamicBoxCount = 50;

    HeadlessHost? host;
    BareScene? bare;

    [GlobalSetup(Target = nameof(Bridge))]
    public void SetupBridge()
    {
        host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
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
        EngineObject.Instantiate(VehicleRigs.TrailerTemplate(VehicleRigs.BoxTrailer), hitch - VehicleRigs.BoxTrailer.KingpinPoint, Quaternion.Identity);
        truck.GetComponent<VehicleController>()!.Input = new ScriptedVehicleInput { Hold = new VehicleInput(0.5f, 0.35f, 0f, false) };
        host.Step(500);
        if (!truck.GetComponent<TrailerHitch>()!.IsCoupled)
        {
            throw new InvalidOperationException("the trailer did not couple");
        }
    }

    [GlobalSetup(Target = nameof(BareJitter))]
    public void SetupBare()
    {
        bare = new BareScene();
        for (var i = 0; i < 500; i++)
        {
            bare.Step();
        }

        bare.Check();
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
    sealed class BareScene : IDisposable
    {
        const float Dt = 0.02f;
        readonly World world;
        readonly JBody truck;
        readonly JBody trailer;
        readonly (JBody Body, Vector3 Mount, float Radius, bool Front, bool Driven)[] wheels;
        readonly float[] compression;
        readonly DynamicTree.RayCastFilterPre pre;
        JBody? ignore;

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
            var steer = front ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f) : Quaternion.Identity;
            var forward = Vector3.Transform(-Vector3.UnitZ, q * steer);
            var right = Vector3.Cross(forward, up);
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            var pv = v + Vector3.Cross(w, point - centre);
            var mass = load / 9.81f;
            var lateral = -Vector3.Dot(pv, right) * mass / Dt * 0.6f;
            var along = driven ? 3000f : -Vector3.Dot(pv, forward) * mass / Dt * 0.01f;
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

        /// <summary>Fails when the rig fell over or came apart, so the figures compare like with like.</summary>
        public void Check()
        {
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
