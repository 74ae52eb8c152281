/*
 * Drives a simulated truck and trailer through coupling, turning, resetting, reversing, braking
 * and uncoupling, and checks that the kingpin stays on the hitch. Most tests start from Rig, which
 * returns an already settled pair, then set the scripted input on the fixture and step the
 * simulation. Input stays in force until the script is given another, so the order is always hold
 * first, then step. The hitch's gap, articulation and recovery count are the main evidence.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class TrailerTests
{
    /// <summary>
    /// Yaw in degrees, between -180 and 180. Forward (0, 0, -1) gives 0 and forward (-1, 0, 0)
    /// gives 90, so a left turn raises the value until it wraps.
    /// </summary>
    static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Steps 30 times after placing the trailer, so coupling has happened before a test looks at
    /// it. The caller owns the returned fixture and has to dispose it, hence the using block in
    /// each test.
    /// </summary>
    static (DriveFixture F, VehicleController Truck, Trailer Trailer, TrailerHitch Hitch) Rig()
    {
        var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var trailer = f.TrailerBehind(truck);
        f.Step(30);
        return (f, truck, trailer, truck.GetComponent<TrailerHitch>()!);
    }

    [Fact]
    public void A_trailer_placed_at_its_point_behind_the_truck_is_coupled_at_once()
    {
        var (f, _, trailer, hitch) = Rig();
        using (f)
        {
            Assert.True(hitch.IsCoupled);
            Assert.Same(trailer, hitch.Trailer);
            Assert.Same(hitch, trailer.CoupledTo);
            Assert.True(hitch.Gap < 0.1f, $"gap {hitch.Gap}");
        }
    }

    [Fact]
    public void A_trailer_out_of_reach_stays_parked_uncoupled()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var trailer = f.Trailer(new Vector3(20, 0, 30));
        // The trailer may sink onto its legs and wheels at first, so its parked position is read
        // only after this settling time.
        f.Step(100);
        var parked = trailer.Transform.Position;

        f.Step(200);

        Assert.False(truck.GetComponent<TrailerHitch>()!.IsCoupled);
        Assert.Null(trailer.CoupledTo);
        Assert.True(Vector3.Distance(parked, trailer.Transform.Position) < 0.05f, $"the parking brake and legs hold it; it moved from {parked} to {trailer.Transform.Position}, v {trailer.Body.Velocity}");
        Assert.InRange(trailer.Transform.EulerAngles.X, -2f, 2f + (trailer.Transform.EulerAngles.X > 180f ? 360f : 0f));
    }

    [Fact]
    public void The_trailer_stays_coupled_through_a_full_lock_u_turn()
    {
        var (f, truck, trailer, hitch) = Rig();
        using (f)
        {
            var start = Heading(truck.Transform);
            var turned = 0f;
            var last = start;
            var widest = 0f;
            var largestGap = 0f;
            // The step limit ends the loop if the truck gets stuck. Stopping at 185 degrees leaves
            // a margin over the 180 asserted below.
            for (var i = 0; i < 3000 && turned < 185f; i++)
            {
                // Hold about 15 km/h at full left lock.
                f.Script.Hold = new VehicleInput(-1f, truck.SpeedKmh < 15f ? 0.6f : 0f, 0f, false);
                f.Step();
                var h = Heading(truck.Transform);
                var d = h - last;
                // Undoes the wrap at 180 degrees before adding. Going from 179 to -179 gives d =
                // -358, which becomes 2 degrees turned instead of 358.
                turned += MathF.Abs(d > 180f ? d - 360f : d < -180f ? d + 360f : d);
                last = h;
                Assert.True(hitch.IsCoupled, $"uncoupled after {turned:0} degrees");
                largestGap = MathF.Max(largestGap, hitch.Gap);
                widest = MathF.Max(widest, MathF.Abs(hitch.Articulation));
            }

            Assert.True(turned >= 180f, $"turned only {turned} degrees");
            Assert.True(largestGap < 0.15f, $"the kingpin drifted {largestGap} m off the hitch");
            // The lower bound shows that the trailer really swung during the turn; the upper one
            // allows 2 degrees of give past the stop.
            Assert.InRange(widest, 20f, hitch.TwistLimit + 2f);
            Assert.Equal(0, hitch.Recoveries);
            Assert.True(Vector3.Distance(hitch.HitchPosition, trailer.KingpinPosition) < 0.15f);
        }
    }

    [Fact]
    public void A_reset_that_lifts_the_truck_three_units_keeps_the_trailer_coupled()
    {
        var (f, truck, trailer, hitch) = Rig();
        using (f)
        {
            // Drive into a turn, then reset as the level controller does: upright, heading kept, 3 up.
            f.Script.Hold = new VehicleInput(0.8f, 0.5f, 0f, false);
            f.Step(150);
            f.Script.Hold = VehicleInput.None;
            var heading = Heading(truck.Transform);
            var before = truck.Transform.Position;
            // Builds a rotation from yaw alone, which drops pitch and roll. Its angle has the same
            // sign as Heading, so the truck keeps facing the same way.
            truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
            truck.Transform.Position = before + new Vector3(0, 3, 0);
            f.Step();

            // Compared after rounding to whole units, which leaves room for the movement of the
            // one step already taken.
            Assert.Equal(before.Y + 3f, truck.Transform.Position.Y, 0);
            Assert.True(Vector3.Distance(hitch.HitchPosition, trailer.KingpinPosition) < 0.1f, "the trailer came along");

            f.Step(200);

            Assert.True(hitch.IsCoupled);
            Assert.True(hitch.Gap < 0.1f, $"gap {hitch.Gap}");
            Assert.InRange(truck.Transform.Position.Y, -0.2f, 0.3f);
            Assert.InRange(trailer.Transform.Position.Y, -0.2f, 0.3f);
            Assert.Equal(0, hitch.Recoveries);
            Assert.Equal(0f, truck.Damage);
        }
    }

    [Fact]
    public void Reversing_at_full_lock_folds_the_trailer_only_up_to_its_jack_knife_stop()
    {
        var (f, truck, trailer, hitch) = Rig();
        using (f)
        {
            // The third input, which stops a moving truck in the braking test, drives it backwards
            // when held from rest.
            f.Script.Hold = new VehicleInput(1f, 0f, 1f, false);
            var widest = 0f;
            for (var i = 0; i < 1500; i++)
            {
                f.Step();
                widest = MathF.Max(widest, MathF.Abs(hitch.Articulation));
                Assert.True(trailer.Body.Velocity.Length() < 10f && truck.Body.Velocity.Length() < 10f, "nothing is flung away");
                Assert.True(hitch.Gap < 0.2f, $"the kingpin tore {hitch.Gap} m off the hitch");
            }

            // Bounded on both sides: the trailer must get within 5 degrees of the stop, so the
            // stop is really tested, and may pass it by at most 3.
            Assert.InRange(widest, hitch.TwistLimit - 5f, hitch.TwistLimit + 3f);
            Assert.True(float.IsFinite(trailer.Transform.Position.X));
            Assert.Equal(0, hitch.Recoveries);
            Assert.True(hitch.IsCoupled);
        }
    }

    [Fact]
    public void A_coupled_trailer_brakes_with_the_truck()
    {
        var (f, truck, _, hitch) = Rig();
        using (f)
        {
            f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
            f.Host.StepUntil(() => truck.SpeedKmh >= 60f, 3000, "reaching 60 km/h");
            var speed = truck.ForwardSpeed;
            var start = truck.Transform.Position;
            f.Script.Hold = new VehicleInput(0f, 0f, 1f, false);
            f.Host.StepUntil(() => truck.ForwardSpeed < 0.05f, 1500, "stopping");

            // Stopping distance is v² / 2a. At 60 km/h, about 16.7 m/s, a deceleration of 5 would
            // give some 28 m. The figure used is the tractor's own, so the coupled trailer may
            // lengthen the stop by no more than 20 percent.
            var stated = speed * speed / (2f * VehicleRigs.Tractor.BrakeDeceleration);
            Assert.True(Vector3.Distance(start, truck.Transform.Position) < stated * 1.2f);
            Assert.True(hitch.IsCoupled);
        }
    }

    [Fact]
    public void Uncoupling_releases_the_trailer_and_it_can_be_coupled_again()
    {
        var (f, truck, trailer, hitch) = Rig();
        using (f)
        {
            // Automatic coupling goes off first, because the kingpin still sits at the hitch after
            // Uncouple and could be caught again on the next step.
            hitch.AutoCouple = false;
            hitch.Uncouple();
            f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
            f.Step(100);
            Assert.False(hitch.IsCoupled);
            Assert.True(Vector3.Distance(hitch.HitchPosition, trailer.KingpinPosition) > 5f, "the truck drove off alone");

            // The two are more than 5 m apart here, so an explicit Couple has to work beyond a
            // small gap and close the distance within one step.
            Assert.True(hitch.Couple(trailer));
            f.Step();
            Assert.True(hitch.IsCoupled);
            Assert.True(hitch.Gap < 0.1f, $"gap {hitch.Gap}");
        }
    }
}
