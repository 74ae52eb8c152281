/*
 * Drives vehicles with scripted input and checks speed, braking, reversing, steering, drive type,
 * handbrake and repeatability against the numbers in their profiles. Each run builds its own
 * DriveFixture, sets Script.Hold or queues timed inputs, steps the host and then reads the
 * vehicle's state. Forward is -Z, ForwardSpeed is in metres per second and SpeedKmh in km/h, so
 * several checks convert by 3.6. Tests that compare two runs use a fresh fixture for each, so only
 * the input differs.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class DrivingTests
{
    static readonly VehicleInput FullThrottle = new(0f, 1f, 0f, false);
    static readonly VehicleInput FullBrake = new(0f, 0f, 1f, false);

    public static TheoryData<string> Vehicles => new() { "tractor", "car", "front-drive van", "all-wheel pickup" };

    /// <summary>
    /// The van and the pickup take everything not listed here from the default profile. The last
    /// arm catches every other name, so a new entry in Vehicles needs its own arm or it will be
    /// tested as the pickup.
    /// </summary>
    internal static VehicleProfile ProfileFor(string name) => name switch
    {
        "tractor" => VehicleRigs.Tractor,
        "car" => VehicleController.DefaultProfile,
        "front-drive van" => VehicleController.DefaultProfile with { Name = "Van", MassKg = 2600f, HorsePower = 130f, TopSpeedKmh = 120f, Drive = Drivetrain.Front },
        _ => VehicleController.DefaultProfile with { Name = "Pickup", MassKg = 2200f, HorsePower = 260f, TopSpeedKmh = 140f, Drive = Drivetrain.All },
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void On_flat_ground_full_throttle_reaches_the_top_speed_within_ten_percent_and_never_passes_it_by_more(string vehicle)
    {
        var profile = ProfileFor(vehicle);
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero, 0f, profile);
        f.Step(50);
        f.Script.Hold = FullThrottle;

        var fastest = 0f;
        for (var i = 0; i < 2000; i++)
        {
            f.Step();
            // The peak is kept as well as the final speed, so an overshoot that settles back later
            // still fails. For the van's 120 km/h both must lie between 108 and 132.
            fastest = MathF.Max(fastest, truck.SpeedKmh);
        }

        Assert.InRange(fastest, profile.TopSpeedKmh * 0.9f, profile.TopSpeedKmh * 1.1f);
        Assert.InRange(truck.SpeedKmh, profile.TopSpeedKmh * 0.9f, profile.TopSpeedKmh * 1.1f);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Full_braking_from_top_speed_stops_within_the_distance_its_deceleration_gives_plus_fifteen_percent(string vehicle)
    {
        var profile = ProfileFor(vehicle);
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero, 0f, profile);
        f.Script.Hold = FullThrottle;
        f.Host.StepUntil(() => truck.SpeedKmh >= profile.TopSpeedKmh * 0.97f, 3000, "reaching top speed");
        // The real speed at the moment of braking is used, since the wait ends at 97 percent of
        // the top speed and not at a fixed value.
        var speed = truck.ForwardSpeed;
        var start = truck.Transform.Position;

        f.Script.Hold = FullBrake;
        // The wait must end close to standstill, because a brake held on from there would put the
        // vehicle into reverse and spoil the distance.
        f.Host.StepUntil(() => truck.ForwardSpeed < 0.05f, 1500, "stopping");

        // Stopping distance under constant deceleration is v² / 2a. From 20 m/s at 5 m/s² that is
        // 40 m, and the check then accepts 28 to 46 m.
        var stated = speed * speed / (2f * profile.BrakeDeceleration);
        var distance = Vector3.Distance(start, truck.Transform.Position);
        Assert.InRange(distance, stated * 0.7f, stated * 1.15f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_up_to_the_reverse_speed_and_the_throttle_brakes_it()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Step(30);
        var start = truck.Transform.Position;
        f.Script.Hold = FullBrake;

        f.Step(500);

        Assert.True(truck.IsReversing);
        Assert.True(Vector3.Dot(truck.Transform.Position - start, truck.Transform.Forward) < -10f, "it moved backwards");
        // ForwardSpeed is negative in reverse, so it is negated before being converted to km/h.
        Assert.InRange(-truck.ForwardSpeed * 3.6f, VehicleRigs.Tractor.ReverseSpeedKmh * 0.85f, VehicleRigs.Tractor.ReverseSpeedKmh * 1.05f);

        f.Script.Hold = FullThrottle;
        var reversing = truck.ForwardSpeed;
        // Ten steps are long enough to lose over 0.5 m/s of reverse speed but too short to reach
        // standstill, so IsReversing must still hold.
        f.Step(10);
        Assert.True(truck.IsReversing, "the throttle brakes first; drive engages only at a standstill");
        Assert.True(truck.ForwardSpeed > reversing + 0.5f, "the throttle brakes the reverse");
        f.Host.StepUntil(() => truck.ForwardSpeed > 1f, 300, "driving forwards again");
        Assert.False(truck.IsReversing);
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    public void Steering_right_turns_right_and_left_turns_left(float steer, int headingSign)
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Script.Hold = new VehicleInput(steer, 0.5f, 0f, false);

        f.Step(150);

        // Heading about +Y: a right turn turns clockwise seen from above, a negative angle.
        var forward = truck.Transform.Forward;
        // Facing -Z gives 0, and facing +X after a quarter turn right gives -π/2. The sign is only
        // meaningful while the truck has turned less than half a circle, so the run has to stay
        // short.
        var heading = MathF.Atan2(-forward.X, -forward.Z);
        Assert.Equal(headingSign, MathF.Sign(heading));
        Assert.True(MathF.Abs(heading) > 0.5f, $"it turned only {heading} rad");
    }

    [Fact]
    public void The_steering_lock_narrows_from_the_standstill_lock_to_the_top_speed_lock()
    {
        var profile = VehicleRigs.Tractor;
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Script.Hold = new VehicleInput(1f, 0f, 0f, false);
        f.Step(60);
        Assert.Equal(profile.MaxSteerAngle, truck.SteerAngle, 1);

        f.Script.Hold = FullThrottle;
        f.Host.StepUntil(() => truck.SpeedKmh >= profile.TopSpeedKmh * 0.97f, 3000, "reaching top speed");
        f.Script.Hold = new VehicleInput(1f, 1f, 0f, false);
        // The throttle stays on so the speed holds while the steering gets ten steps to reach its
        // narrower lock.
        f.Step(10);

        // The lock narrows with speed, and never turns the truck harder than its cornering limit.
        var share = truck.SpeedKmh / profile.TopSpeedKmh;
        // The lock runs in a straight line between its two ends: from 40 to 8 degrees at a share
        // of 0.5 it would be 24.
        var linear = profile.MaxSteerAngle + (profile.SteerAngleAtTopSpeed - profile.MaxSteerAngle) * share;
        var speed = truck.SpeedKmh / 3.6f;
        // The front axle has the smaller Z, so rear minus front gives a positive wheelbase.
        var wheelbase = profile.AxleZ(Axle.Rear) - profile.AxleZ(Axle.Front);
        // A turn of radius r needs a sideways acceleration of v² / r and a steering angle of
        // atan(wheelbase / r), so the limit caps the angle at atan(wheelbase * limit / v²). A
        // wheelbase of 4 m with a limit of 4 m/s² at 20 m/s gives atan(0.04), about 2.3 degrees.
        var cornering = MathF.Atan(wheelbase * profile.CorneringLimit / (speed * speed)) * 180f / MathF.PI;
        Assert.Equal(MathF.Min(linear, cornering), truck.SteerAngle, 0);
        Assert.True(truck.SteerAngle < profile.MaxSteerAngle / 3f);
    }

    [Theory]
    [InlineData(Drivetrain.Front, true, false)]
    [InlineData(Drivetrain.Rear, false, true)]
    [InlineData(Drivetrain.All, true, true)]
    public void Only_the_wheels_of_the_drive_type_push(Drivetrain drive, bool frontPushes, bool rearPushes)
    {
        using var f = new DriveFixture();
        f.Ground();
        var car = f.Truck(Vector3.Zero, 0f, VehicleController.DefaultProfile with { Drive = drive });
        f.Step(30);
        f.Script.Hold = FullThrottle;

        f.Step(20);

        foreach (var wheel in car.Wheels)
        {
            var pushes = wheel.Profile.Axle == Axle.Front ? frontPushes : rearPushes;
            // Comparing both ways also fails a wheel that pushes when its axle is not driven. The
            // margin of 100 keeps small forces from counting as drive.
            Assert.Equal(pushes, wheel.DriveForce > 100f);
        }

        Assert.True(car.ForwardSpeed > 1f);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_slows_the_vehicle()
    {
        static float SpeedAfter(bool handbrake)
        {
            using var f = new DriveFixture();
            f.Ground();
            var car = f.Truck(Vector3.Zero, 0f, VehicleController.DefaultProfile);
            f.Script.Hold = FullThrottle;
            f.Host.StepUntil(() => car.SpeedKmh > 60f, 1500, "reaching 60 km/h");
            // The throttle is released in both runs, so the speed difference comes from the
            // handbrake and not from engine power.
            f.Script.Hold = new VehicleInput(0f, 0f, 0f, handbrake);
            f.Step(60);
            if (handbrake)
            {
                Assert.All(car.Wheels.Where(w => w.Profile.Axle == Axle.Rear), w => Assert.Equal(0f, w.RollingSpeed));
            }

            return car.SpeedKmh;
        }

        var coasting = SpeedAfter(false);
        var braked = SpeedAfter(true);
        Assert.True(braked < coasting - 15f, $"handbrake {braked} km/h against coasting {coasting} km/h");
    }

    /// <summary>
    /// Drives a truck and trailer through a fixed script and records both positions every ten
    /// steps. The queued inputs last 870 steps and the loop runs 900, so the whole script is played
    /// and 180 positions come back, truck and trailer in turn.
    /// </summary>
    static List<Vector3> DriveScript()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var trailer = f.TrailerBehind(truck);
        f.Script
            .Then(VehicleInput.None, 20)
            .Then(FullThrottle, 200)
            .Then(new VehicleInput(-0.7f, 0.5f, 0f, false), 150)
            .Then(new VehicleInput(0.4f, 0.2f, 0.3f, false), 100)
            .Then(FullBrake, 300)
            .Then(new VehicleInput(1f, 0f, 1f, false), 100);
        var poses = new List<Vector3>();
        for (var i = 0; i < 90; i++)
        {
            f.Step(10);
            poses.Add(truck.Transform.Position);
            poses.Add(trailer.Transform.Position);
        }

        return poses;
    }

    [Fact]
    public void The_same_input_sequence_driven_twice_gives_identical_positions()
    {
        var first = DriveScript();
        var second = DriveScript();
        // The positions are compared exactly, without a tolerance, so the smallest difference
        // between the runs fails.
        Assert.Equal(first, second);
        // Two runs that stood still would also be equal, so this makes sure there was real
        // movement to compare.
        Assert.True(first.Max(p => Vector3.Distance(first[0], p)) > 40f, "the script drives somewhere");
    }

    [Fact]
    public void Speeds_show_in_the_unit_the_settings_choose()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        f.Script.Hold = FullThrottle;
        f.Step(300);

        VehicleSettings.SpeedUnit = SpeedUnit.KilometresPerHour;
        // No step runs between the two readings, so both show the same speed and differ only by
        // the unit. 80 km/h would read as about 49.7 mph.
        var kmh = truck.DisplaySpeed;
        VehicleSettings.SpeedUnit = SpeedUnit.MilesPerHour;
        var mph = truck.DisplaySpeed;

        Assert.Equal(truck.SpeedKmh, kmh, 3);
        Assert.Equal(kmh / 1.609344f, mph, 2);
    }
}
