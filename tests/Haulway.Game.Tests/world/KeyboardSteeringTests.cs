using System.Numerics;
using Haulway.Engine;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.World;

/// <summary>
/// The steering keys through the player's own input path (engine keys, the package's input system,
/// the vehicle controller) on the first garage vehicle at a steady speed: a short tap is a small
/// correction, a held key reaches the lock at that speed, and a released one returns to the centre.
/// </summary>
public sealed class KeyboardSteeringTests(ITestOutputHelper output)
{
    public static TheoryData<float, int, float, float> Speeds() => new()
    {
        // km/h, frames per second, largest wheel angle a 0.1 s tap may give, seconds a held key may take to full lock
        { 10f, 60, 6f, 1f },
        { 40f, 60, 3f, 1f },
        { 70f, 60, 2f, 1f },
        { 10f, 20, 6f, 1f },
        { 40f, 20, 3f, 1f },
        { 70f, 20, 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_tap_is_a_small_correction_and_a_held_key_reaches_full_lock(float kmh, int fps, float maxTapDegrees, float maxSecondsToLock)
    {
        using var world = new WorldFixture();
        world.Host.FrameSeconds = 1f / fps;
        var keys = ScriptedInput.Install();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
        var vehicle = EngineObject.Instantiate(VehicleTemplates.Create(ShippedContent.Vehicles[0]), new Vector3(0f, 0.05f, 2800f), Quaternion.Identity);
        var controller = vehicle.GetComponent<VehicleController>()!;
        var speed = kmh / 3.6f;

        // Keeps the speed with the throttle key, as a driver does.
        void Frame()
        {
            if (controller.ForwardSpeed < speed - 0.3f)
            {
                keys.PressKey(KeyCode.W);
            }
            else
            {
                keys.ReleaseKey(KeyCode.W);
            }

            world.Step();
        }

        void Run(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds * fps); i++)
            {
                Frame();
            }
        }

        world.Host.StepUntil(() =>
        {
            keys.PressKey(KeyCode.W);
            return controller.ForwardSpeed >= speed;
        }, 60 * 60, $"reaching {kmh} km/h");
        Run(1f);

        keys.PressKey(KeyCode.D);
        Run(0.1f);
        keys.ReleaseKey(KeyCode.D);
        var tap = MathF.Abs(controller.SteerAngle);
        for (var i = 0; i < fps / 2; i++)
        {
            Frame();
            tap = MathF.Max(tap, MathF.Abs(controller.SteerAngle));
        }

        Assert.Equal(0f, controller.SteerAngle);

        keys.PressKey(KeyCode.D);
        var held = 0f;
        while (controller.SteerAngle < controller.SteerLockAt(controller.ForwardSpeed) - 0.05f && held < 3f)
        {
            Frame();
            held += 1f / fps;
        }

        var lockDegrees = controller.SteerLockAt(controller.ForwardSpeed);
        Run(0.5f);
        var stillHeld = controller.SteerAngle;
        keys.ReleaseKey(KeyCode.D);
        Run(1f);

        output.WriteLine($"{kmh} km/h at {fps} fps: a 0.1 s tap turns the wheels {tap:0.00} degrees; held, full lock ({lockDegrees:0.0} degrees) after {held:0.00} s");
        Assert.InRange(tap, 0.5f, maxTapDegrees);
        Assert.InRange(held, 0f, maxSecondsToLock);
        Assert.Equal(controller.SteerLockAt(controller.ForwardSpeed), stillHeld, 0.5f);
        Assert.Equal(0f, controller.SteerAngle);
    }
}
