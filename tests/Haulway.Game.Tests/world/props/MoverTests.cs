/*
 * Checks ObjectMovement, which slides an object to and fro along one axis, and Movement, which
 * drifts it by a vector per second. The position of an ObjectMovement is its start plus PingPong
 * of the game time multiplied by its speed, so it depends on the shared clock and not on the
 * mover's own age. The Mover helper sets the start and the fields before any frame runs, and the
 * tests then step the host and compare positions.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class MoverTests
{
    static ObjectMovement Mover(Vector3 start, ObjectMovement.direction axis, float distance, float speed = 1f)
    {
        var o = new GameObject("Mover");
        o.Transform.Position = start;
        var m = o.AddComponent<ObjectMovement>();
        m.position = axis;
        m.distance = distance;
        m.speed = speed;
        return m;
    }

    /// <summary>
    /// The wave has a period of twice the length: with length 2, t = 5.5 is 1.5 into the second
    /// period and gives 1.5. A length of zero gives 0, a negative time mirrors to a positive
    /// result, and a negative length turns the sign of the result.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.0, 0.0)]
    [InlineData(0.5, 2.0, 0.5)]
    [InlineData(2.0, 2.0, 2.0)]
    [InlineData(3.0, 2.0, 1.0)]
    [InlineData(4.0, 2.0, 0.0)]
    [InlineData(5.5, 2.0, 1.5)]
    [InlineData(7.0, 0.0, 0.0)]
    [InlineData(-0.5, 2.0, 0.5)]
    [InlineData(1.0, -2.0, -1.0)]
    public void PingPong_is_a_triangle_wave_of_the_length(double t, double length, double expected) =>
        Assert.Equal(expected, ObjectMovement.PingPong(t, length), 9);

    [Theory]
    [InlineData(ObjectMovement.direction.x)]
    [InlineData(ObjectMovement.direction.y)]
    [InlineData(ObjectMovement.direction.z)]
    public void A_mover_runs_from_its_start_to_the_distance_and_back_on_its_axis_alone(ObjectMovement.direction axis)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var start = new Vector3(10, 2, -4);
        var mover = Mover(start, axis, 3f, speed: 2f);
        var axisVector = axis switch
        {
            ObjectMovement.direction.x => Vector3.UnitX,
            ObjectMovement.direction.y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // 200 frames of 0.05 s at speed 2 make 20 m of travel, a little over three trips there and
        // back of 6 m each.
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            var offset = mover.Transform.Position - start;
            var along = Vector3.Dot(offset, axisVector);
            Assert.Equal(Vector3.Zero, offset - (axisVector * along));
            // For the y and z movers axisVector.X is zero, so this line then demands that X stays
            // at the start.
            Assert.Equal(start.X + (axisVector.X * (float)ObjectMovement.PingPong(Time.TimeSinceStart * 2, 3)), mover.Transform.Position.X, 4);
            lowest = MathF.Min(lowest, along);
            highest = MathF.Max(highest, along);
        }

        Assert.Equal(Vector3.Dot(start, axisVector), mover.min, 5);
        Assert.Equal(mover.min + 3f, mover.max, 5);
        // Samples lie 0.1 m apart along the path, so a turning point can fall between two of them;
        // the margin of 0.2 m covers that.
        Assert.InRange(lowest, 0f, 0.2f);
        Assert.InRange(highest, 2.8f, 3f);
    }

    [Fact]
    public void A_mover_with_distance_zero_stays_at_its_start()
    {
        using var host = new HeadlessHost();
        var mover = Mover(new Vector3(1, 2, 3), ObjectMovement.direction.x, 0f, speed: 5f);
        host.Step(120);
        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
    }

    [Fact]
    public void An_axis_outside_the_three_leaves_the_object_still()
    {
        using var host = new HeadlessHost();
        // A cast lets the enum hold 7, which is none of the three axes, and the mover must treat
        // it as no movement.
        var mover = Mover(new Vector3(1, 2, 3), (ObjectMovement.direction)7, 4f);
        host.Step(60);
        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
    }

    [Fact]
    public void Movers_with_the_same_settings_move_in_step_however_late_they_start()
    {
        using var host = new HeadlessHost();
        var early = Mover(new Vector3(0, 0, 0), ObjectMovement.direction.z, 3.6f, 1.6f);
        host.Step(37);
        // The second mover appears 37 frames later and must take up the first one's phase from its
        // first step.
        var late = Mover(new Vector3(20, 0, 0), ObjectMovement.direction.z, 3.6f, 1.6f);
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            Assert.Equal(early.Transform.Position.Z, late.Transform.Position.Z, 5);
        }
    }

    [Fact]
    public void The_drifter_moves_by_its_vector_per_second_of_game_time()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var o = new GameObject("Cloud");
        o.AddComponent<Movement>().movementVector = new Vector3(2, 0, -1);
        host.Step(20);
        AssertNear(new Vector3(2, 0, -1), o.Transform.Position);
        // At half time scale the next 20 frames count as 0.5 s instead of 1 s, which adds (1, 0,
        // -0.5) to the first second's (2, 0, -1).
        Time.TimeScale = 0.5f;
        host.Step(20);
        AssertNear(new Vector3(3, 0, -1.5f), o.Transform.Position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
