/*
 * Drives the test track's truck through a fixed script of throttle, brake and steering, and prints
 * speed, positions, coupling and the truck-to-trailer angle every 25 frames. It asserts nothing:
 * it fails only if something throws, and its result is the printed trace.
 */
using Haulway.Engine;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;
using Xunit.Abstractions;

namespace Haulway.Game.Tests.Scenes;

public sealed class ScratchStuckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void Scratch(int steerSteps)
    {
        using var game = new GameHost();
        game.Host.FrameSeconds = Time.FixedDeltaTime;
        game.Host.LoadScene(TestTrackSceneBuilder.SceneName);
        var truck = GameObject.FindWithTag("Player")!.GetComponent<VehicleController>()!;
        var hitch = truck.GetComponent<TrailerHitch>()!;
        var script = new ScriptedVehicleInput()
            .Then(new VehicleInput(0f, 1f, 0f, false), 150)
            .Then(new VehicleInput(0f, 0f, 1f, false), 200)
            .Then(new VehicleInput(0f, 1f, 0f, false), 150)
            .Then(new VehicleInput(1f, 0f, 0f, false), steerSteps)
            .Then(new VehicleInput(0f, 1f, 0f, false), 300);
        truck.Input = script;
        // The bound equals the script's length, 800 + steerSteps: with 50 it is 850 frames and 34
        // printed lines. The printed i is the count before the 25 frames, so the state belongs to
        // frame i + 25.
        for (var i = 0; i < 950 + steerSteps - 150; i += 25)
        {
            game.Host.Step(25);
            var t = hitch.Trailer!.Transform;
            output.WriteLine($"{i}: speed {truck.ForwardSpeed:0.0} pos {truck.Transform.Position} trailer {t.Position} coupled {hitch.IsCoupled} angle {Vector3Angle(truck.Transform.Forward, t.Forward):0}");
        }
    }

    /// <summary>
    /// Unsigned angle in degrees, 0 to 180. The clamp is needed because rounding can push the dot
    /// product of two unit vectors just past 1, where Acos gives NaN.
    /// </summary>
    static float Vector3Angle(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(a), System.Numerics.Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
