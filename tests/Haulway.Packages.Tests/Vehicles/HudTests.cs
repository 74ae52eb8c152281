/*
 * Checks the driving displays: the speedometer's text and the set of on-screen controls. Both read
 * the static VehicleSettings, which the fixture resets, so a test changes a setting and then steps
 * the host to let the display catch up. The speedometer is compared with the truck's own speed,
 * and the controls are judged by which children of the view are active.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.Vehicles;

namespace Haulway.Packages.Tests.Vehicles;

public sealed class HudTests
{
    [Fact]
    public void The_speedometer_follows_the_unit_setting_and_rewrites_only_on_change()
    {
        using var f = new DriveFixture();
        f.Ground();
        var truck = f.Truck(Vector3.Zero);
        var label = UiFactory.CreateLabel(UiFactory.CreateCanvas().Transform, "Speed", "");
        var meter = label.GameObject.AddComponent<Speedometer>();
        meter.Vehicle = truck;
        f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
        f.Host.StepUntil(() => truck.SpeedKmh > 60f, 2000, "reaching 60 km/h");
        f.Script.Hold = new VehicleInput(0f, 0f, 1f, false);
        f.Host.StepUntil(() => truck.ForwardSpeed < 0.01f, 2000, "stopping");
        // The brake is released once the truck has stopped, because holding it would start the
        // truck reversing and the label would leave 0.
        f.Script.Hold = VehicleInput.None;
        f.Step(5);
        Assert.Equal("0 km/h", label.Text);
        var still = label.Text;
        f.Step(5);
        // Same compares references and not just text, so a speedometer that builds an equal string
        // again while the speed is unchanged fails.
        Assert.Same(still, label.Text);

        f.Script.Hold = new VehicleInput(0f, 1f, 0f, false);
        f.Host.StepUntil(() => truck.SpeedKmh > 50f, 2000, "reaching 50 km/h");
        f.Script.Hold = VehicleInput.None;
        f.Step();
        Assert.Equal(Speedometer.Format((int)MathF.Round(truck.SpeedKmh), SpeedUnit.KilometresPerHour), label.Text);

        VehicleSettings.SpeedUnit = SpeedUnit.MilesPerHour;
        f.Step();
        Assert.EndsWith(" mph", label.Text);
        // Only the number before the space is parsed. At 50 km/h it would be 50 / 1.609344 =
        // 31.07, shown as 31.
        Assert.Equal((int)MathF.Round(truck.SpeedKmh / 1.609344f), int.Parse(label.Text.Split(' ')[0]));
    }

    [Theory]
    [InlineData(false, MobileControlScheme.SteeringWheel, "")]
    [InlineData(true, MobileControlScheme.SteeringWheel, "Wheel,Wheel Knob,Gas,Brake,Handbrake")]
    [InlineData(true, MobileControlScheme.TouchButtons, "Left,Right,Gas,Brake,Handbrake")]
    [InlineData(true, MobileControlScheme.Tilt, "Gas,Brake,Handbrake")]
    public void The_on_screen_controls_show_the_chosen_scheme_only_while_mobile_controls_are_on(bool mobile, MobileControlScheme scheme, string shown)
    {
        using var f = new DriveFixture();
        VehicleSettings.MobileControls = mobile;
        VehicleSettings.ControlScheme = scheme;
        var view = new GameObject("Controls", UiFactory.CreateCanvas().Transform).AddComponent<OnScreenControlsView>();

        f.Step();

        var visible = new List<string>();
        for (var i = 0; i < view.Transform.ChildCount; i++)
        {
            var child = view.Transform.GetChild(i).GameObject;
            // A control can be present but inactive, so counting children alone would not tell
            // what the player sees.
            if (child.ActiveSelf)
            {
                visible.Add(child.Name);
            }
        }

        Assert.Equal(shown, string.Join(",", visible));
    }
}
