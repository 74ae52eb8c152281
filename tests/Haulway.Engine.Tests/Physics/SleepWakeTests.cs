using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

public sealed class SleepWakeTests
{
    // A box dropped on the ground settles and falls asleep about a second later; a kick given at any
    // step around that moment, including the very step its island goes to sleep, must move it.
    [Fact]
    public void A_velocity_change_moves_a_body_at_whatever_step_of_falling_asleep_it_comes()
    {
        var missed = new List<int>();
        for (var steps = 50; steps <= 100; steps++)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var box = f.Box(new Vector3(0, 1.2f, 0));
            f.Step(steps);
            box.AddForce(new Vector3(0, 10, 10), ForceMode.VelocityChange);
            f.Step(10);
            if (!(box.Transform.Position.Y > 1.5f && box.Transform.Position.Z > 1.5f))
            {
                missed.Add(steps);
            }
        }

        Assert.Empty(missed);
    }

    [Fact]
    public void A_velocity_set_on_a_body_falling_asleep_moves_it_too()
    {
        var missed = new List<int>();
        for (var steps = 50; steps <= 100; steps++)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var box = f.Box(new Vector3(0, 1.2f, 0));
            f.Step(steps);
            box.Velocity = new Vector3(4, 0, 0);
            f.Step(10);
            if (!(box.Transform.Position.X > 0.5f))
            {
                missed.Add(steps);
            }
        }

        Assert.Empty(missed);
    }
}
