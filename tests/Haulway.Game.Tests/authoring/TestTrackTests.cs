/*
 * Checks the test track's place in the build list, its trigger box, and its chase camera and
 * speedometer. The driving tests match the frame length to the fixed step before loading the
 * scene, swap the truck's input for a scripted one after it, then step the host and read the
 * scene's components. The truck drives towards -Z, so its Z falls as it advances.
 */
using System.Numerics;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Fixtures;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.Authoring;

public sealed class TestTrackTests
{
    [Fact]
    public void The_test_track_comes_after_the_game_scenes()
    {
        using var game = new GameHost();
        var list = game.Host.Runtime.Scenes.BuildList;
        Assert.True(list.IndexOf(SceneNames.TestTrack) > list.IndexOf(SceneNames.GamePlayNight));
    }

    [Fact]
    public void Driving_the_rig_through_the_trigger_box_reports_each_collider_in_and_out_once()
    {
        using var game = new GameHost();
        // One frame now lasts one fixed step, so the step counts below are also physics step
        // counts.
        game.Host.FrameSeconds = Time.FixedDeltaTime;
        game.Host.LoadScene(SceneNames.TestTrack);
        var truck = GameObject.FindWithTag("Player")!.GetComponent<VehicleController>()!;
        var hitch = truck.GetComponent<TrailerHitch>()!;
        var box = GameObject.FindWithTag(TestTrackSceneBuilder.TriggerTag)!.GetComponent<TestTrackTrigger>()!;
        // Held in a variable so that Hold can be swapped mid-run: the second value drives the
        // truck, the third brakes it.
        var script = new ScriptedVehicleInput { Hold = new VehicleInput(0f, 0.6f, 0f, false) };
        truck.Input = script;
        game.Host.Step(10);
        Assert.True(hitch.IsCoupled);

        // The box spans z -63 to -57 on the road; drive until the trailer is well past it, then stop.
        game.Host.StepUntil(() => hitch.Trailer!.Transform.Position.Z < -80f, 3000, "the trailer passing the box");
        // The trailer is now 17 m past the box's far side at z -63, so braking can't leave it
        // inside.
        script.Hold = new VehicleInput(0f, 0f, 1f, false);
        game.Host.Step(100);

        // The rig counts as two colliders; one reported again on a later frame would push the
        // total above 2.
        Assert.Equal(2, box.Entered);
        Assert.Equal(2, box.Left);
        Assert.True(hitch.IsCoupled);
        Assert.Equal(0f, truck.Damage);
    }

    [Fact]
    public void The_chase_camera_follows_the_truck_and_the_speedometer_shows_its_speed()
    {
        using var game = new GameHost();
        game.Host.FrameSeconds = Time.FixedDeltaTime;
        game.Host.LoadScene(SceneNames.TestTrack);
        var truck = GameObject.FindWithTag("Player")!.GetComponent<VehicleController>()!;
        truck.Input = new ScriptedVehicleInput { Hold = new VehicleInput(0f, 1f, 0f, false) };
        game.Host.Step(200);

        var camera = Camera.Main!;
        // Behind means a larger Z, because the truck heads along -Z.
        Assert.True(camera.Transform.Position.Z > truck.Transform.Position.Z + 5f, "the camera is behind the truck");
        var label = EngineObject.FindObjectOfType<Speedometer>()!.GetComponent<Haulway.Engine.UI.Label>()!;
        Assert.Equal(Speedometer.Format((int)MathF.Round(truck.SpeedKmh), SpeedUnit.KilometresPerHour), label.Text);
        // Rules out a pass in which a truck that never moved matches a label reading zero.
        Assert.True(truck.SpeedKmh > 20f);
    }
}
