/*
 * Checks how crashes turn into damage and how a repair undoes it. Crash drives a tractor into a
 * wall through the physics, while other tests call ApplyImpact directly to get a chosen amount of
 * damage. Both routes are read back through Damage, DamageParts, Smoke and EnginePowerFactor. A
 * repair is asked for by setting RepairRequest and then stepping the host, since the request is
 * handled during a step.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class DamageTests
{
    /// <summary>Drives the tractor into a wall at a speed and returns it once it has stopped.</summary>
    static VehicleController Crash(DriveFixture f, float kmh, float wallDistance)
    {
        // The wall is 2 deep and centred at -wallDistance, so its near face lies at 1 -
        // wallDistance. With a distance of 20 the face is at -19, and the truck, which drives
        // towards -Z, reaches it front first.
        f.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, -wallDistance);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30, 4, 2);
        var truck = f.Truck(Vector3.Zero);
        f.Step(60);
        f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
        f.Host.StepUntil(() => truck.SpeedKmh >= kmh, 3000, $"reaching {kmh} km/h");
        // Cruise at that speed into the wall.
        f.Host.StepUntil(() =>
        {
            // The stop condition also steers the run: each evaluation gives full throttle below
            // the wanted speed and none at or above it, so the truck neither slows down before the
            // wall nor keeps accelerating.
            f.Script.Hold = new VehicleInput(0f, truck.SpeedKmh < kmh ? 1f : 0f, 0f, false);
            return truck.ForwardSpeed < 0.3f;
        }, 6000, "stopping at the wall");
        f.Script.Hold = VehicleInput.None;
        f.Step(100);
        // The cab's front rests at the wall's face.
        var front = truck.Transform.Position.Z + VehicleRigs.Tractor.ChassisCenter.Z - VehicleRigs.Tractor.ChassisSize.Z / 2f;
        // The front may end up to 1.5 past the wall's face or 0.2 short of it. For a distance of
        // 20 that is -20.5 to -18.8, which proves the truck really hit the wall and did not stop
        // early or break through.
        Assert.InRange(front, 1f - wallDistance - 1.5f, 1f - wallDistance + 0.2f);
        return truck;
    }

    [Fact]
    public void A_bump_at_walking_pace_does_no_damage()
    {
        using var f = new DriveFixture();
        var truck = Crash(f, 6f, 20f);
        Assert.Equal(0f, truck.Damage);
    }

    [Fact]
    public void A_hard_crash_damages_dents_the_front_and_a_repair_request_restores_it()
    {
        using var f = new DriveFixture();
        var truck = Crash(f, 50f, 150f);
        var front = truck.DamageParts.Single(p => p.GameObject.Name == "Panel Front");
        var rear = truck.DamageParts.Single(p => p.GameObject.Name == "Panel Rear");
        // The dented pose is copied before the repair, so the later checks can show that the
        // repair moved and rescaled the panel.
        var (frontPosition, frontScale) = (front.LocalPosition, front.LocalScale);

        Assert.InRange(truck.Damage, 0.15f, 0.8f);
        Assert.True(front.LocalScale.Z < VehicleRigs.Tractor.ChassisSize.Z || front.LocalPosition.Z > -VehicleRigs.Tractor.ChassisSize.Z / 2f + VehicleRigs.Tractor.ChassisCenter.Z, "the front panel is dented");
        // The rear panel must still sit half a chassis length behind the centre, because a frontal
        // hit may only deform the front.
        Assert.Equal(VehicleRigs.Tractor.ChassisCenter + new Vector3(0, 0, VehicleRigs.Tractor.ChassisSize.Z / 2f), rear.LocalPosition);

        var repaired = 0;
        truck.Repaired += _ => repaired++;
        truck.RepairRequest = true;
        // One step is enough to serve the request, which must clear its own flag and raise
        // Repaired exactly once.
        f.Step();

        Assert.Equal(0f, truck.Damage);
        Assert.False(truck.RepairRequest);
        Assert.Equal(1, repaired);
        Assert.Equal(VehicleRigs.Tractor.ChassisCenter + new Vector3(0, 0, -VehicleRigs.Tractor.ChassisSize.Z / 2f), front.LocalPosition);
        Assert.NotEqual(frontPosition, front.LocalPosition);
        Assert.Equal(new Vector3(VehicleRigs.Tractor.ChassisSize.X, VehicleRigs.Tractor.ChassisSize.Y, 0.1f), front.LocalScale);
        Assert.NotEqual(frontScale, front.LocalScale);
    }

    [Fact]
    public void Heavy_damage_shows_smoke_and_costs_power_until_repaired()
    {
        static float TopSpeedWith(float damage, out bool smoke)
        {
            using var f = new DriveFixture();
            f.Ground();
            var truck = f.Truck(Vector3.Zero);
            f.Step(60);
            // The impact speed is worked back from the wanted damage: the threshold adds nothing,
            // and the excess times DamagePerImpactSpeed gives the damage. For 0.3 the excess is
            // 0.3 / DamagePerImpactSpeed, and for 0 the hit is exactly at the threshold.
            truck.ApplyImpact(truck.ImpactThreshold + damage / truck.DamagePerImpactSpeed, Vector3.UnitZ);
            // Smoke is read before another step runs, so the impact itself has to switch it on.
            smoke = truck.Smoke!.ActiveSelf;
            f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
            f.Step(1500);
            return truck.SpeedKmh;
        }

        var sound = TopSpeedWith(0f, out var smokeWhenSound);
        var light = TopSpeedWith(0.3f, out var smokeWhenLight);
        var wrecked = TopSpeedWith(1f, out var smokeWhenWrecked);

        Assert.False(smokeWhenSound);
        Assert.False(smokeWhenLight);
        Assert.True(smokeWhenWrecked);
        // Precision 0 compares whole km/h, so light damage may not cost noticeable speed.
        Assert.Equal(sound, light, 0);
        Assert.True(wrecked < sound * 0.95f, $"wrecked {wrecked} km/h against {sound} km/h");
    }

    [Fact]
    public void Repairing_clears_heavy_damage_and_puts_the_smoke_out()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Step(60);
        truck.ApplyImpact(40f, -Vector3.UnitX);
        Assert.Equal(1f, truck.Damage);
        Assert.True(truck.Smoke!.ActiveSelf);
        Assert.True(truck.EnginePowerFactor < 0.5f);

        truck.RepairRequest = true;
        f.Step();

        Assert.Equal(0f, truck.Damage);
        Assert.False(truck.Smoke.ActiveSelf);
        Assert.Equal(1f, truck.EnginePowerFactor);
    }

    [Fact]
    public void A_reset_drop_from_three_units_does_no_damage()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Step(60);
        truck.Transform.Position += new Vector3(0, 3, 0);
        f.Step(150);
        Assert.Equal(0f, truck.Damage);
        // The ground's top is at height 0, so the truck must have landed and come to rest there,
        // not still be falling or bouncing.
        Assert.InRange(truck.Transform.Position.Y, -0.1f, 0.1f);
    }
}
