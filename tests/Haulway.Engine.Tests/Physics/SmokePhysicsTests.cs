/*
 * Drops one box from height 3 and checks that 200 steps later its centre rests near height 0.5.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

public sealed class SmokePhysicsTests
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box(new Vector3(0, 3, 0));
        f.Step(200);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}
