using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class SpinnerTests
{
    /// <summary>The yaw turned, in degrees, read from where a point on the object's -Z axis went.</summary>
    static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(60, 120f)]
    [InlineData(30, 60f)]
    [InlineData(120, 240f)]
    public void The_spinner_turns_a_fixed_amount_per_frame_so_its_speed_follows_the_frame_rate(int fps, float degreesPerSecond)
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / fps };
        var o = new GameObject("Bar");
        var spin = o.AddComponent<Rotate>();
        spin.speed = 2f;
        spin.Direct = new Vector3(0, 1, 0);

        // Half a second keeps the turn under 180 degrees so it reads back unambiguously.
        host.Step(fps / 2);
        Assert.Equal(degreesPerSecond / 2f, Yaw(o.Transform), 2);
    }

    [Fact]
    public void The_spinner_turns_about_its_own_axes()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("Bar");
        o.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f); // its own up now points along the world's +Z
        var spin = o.AddComponent<Rotate>();
        spin.speed = 1f;
        spin.Direct = new Vector3(0, 1, 0);
        host.Step(30);

        // Spinning about its own up keeps that axis where it was.
        var up = o.Transform.Up;
        Assert.Equal(0f, up.X, 4);
        Assert.Equal(0f, up.Y, 4);
        Assert.Equal(1f, MathF.Abs(up.Z), 4);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(25)]
    public void The_pickup_spinner_turns_fifty_degrees_per_second_of_physics_time(int fps)
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / fps };
        var coin = new GameObject("Coin");
        coin.Transform.Rotation = EulerMath.FromEuler(0f, 0f, 90f); // a coin stood on its edge
        coin.AddComponent<ItemRotationScript>();
        host.Step(); // it joins the physics steps once it has started
        var steps = host.Runtime.PhysicsStepCount;
        var yaw = Yaw(coin.Transform);
        host.Step(fps); // about a second: 50 physics steps at any frame rate

        var ran = host.Runtime.PhysicsStepCount - steps;
        Assert.InRange(ran, 49, 51);
        Assert.Equal(ran * 50f * Time.FixedDeltaTime, Yaw(coin.Transform) - yaw, 2);
        Assert.Equal(1f, MathF.Abs(coin.Transform.Right.Y), 4); // it turned about the world's up, not its own
    }
}
