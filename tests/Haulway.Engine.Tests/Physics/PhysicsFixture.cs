/*
 * Builds small physics scenes for the tests in this namespace and records trigger callbacks. A
 * test creates a fixture in a using declaration, adds bodies and colliders through it, steps it
 * and then checks the result. Frame length equals the fixed step, so a frame runs one physics step
 * as long as time scale and frame length are left alone.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

/// <summary>Scene pieces the physics tests share: a host stepping one physics step per frame, ground, boxes, balls.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost { FrameSeconds = Time.FixedDeltaTime };
    }

    public HeadlessHost Host { get; }

    public long Steps => Host.Runtime.PhysicsStepCount;

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Step(int steps = 1) => Host.Step(steps);

    public int StepUntil(Func<bool> condition, int maxSteps, string what) => Host.StepUntil(condition, maxSteps, what);

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, which puts its top at y = 0. A unit box placed
    /// at y = 0.5 therefore starts out resting on it.
    /// </summary>
    public GameObject Ground(float size = 200f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public Rigidbody Box(Vector3 position, float mass = 1f, Vector3? size = null, string name = "Box")
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Has no Rigidbody, so the volume stays where it is put.
    /// </summary>
    public BoxCollider TriggerBox(Vector3 position, Vector3 size, string name = "Trigger")
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// Tests change shared physics settings such as Gravity without restoring them, so the fixture
    /// must be disposed. The physics reset runs while the host still exists.
    /// </summary>
    public void Dispose()
    {
        Engine.Physics.ResetForTests();
        Host.Dispose();
    }
}

/// <summary>Records every trigger callback its object receives, in order.</summary>
internal sealed class TriggerRecorder : Component
{
    public readonly List<string> Calls = new();

    public override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);

    public override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Name);
}
