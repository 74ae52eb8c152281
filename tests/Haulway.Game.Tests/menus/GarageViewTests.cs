/*
 * Follows the garage's views: which camera parameters each operation sets, when buttons fade and
 * who controls the camera, and which panel comes next. Tests of the controller alone run on a
 * GarageBed, where parameters and alphas can be read directly. Tests that need real panels,
 * animator states or the Escape key run on a MenuScene. Many assertions depend on game time, so
 * they step the host to just before and just after a change is due.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Game.Tests.Menus;
using Haulway.Game.World;

namespace Haulway.Game.Tests.Menus;

public sealed class GarageViewTests
{
    /// <summary>
    /// Each row names an operation and the values then expected for IsGarage, CarView and RimView.
    /// At most one of them is true, and all three are false for the main menu.
    /// </summary>
    [Theory]
    [InlineData(nameof(VehiclesSelection.GoToGarage), true, false, false)]
    [InlineData(nameof(VehiclesSelection.OnBackMainMenu), false, false, false)]
    [InlineData(nameof(VehiclesSelection.OnClickTuning), true, false, false)]
    [InlineData(nameof(VehiclesSelection.OnTouchCar), false, true, false)]
    [InlineData(nameof(VehiclesSelection.OnClickRims), false, false, true)]
    [InlineData(nameof(VehiclesSelection.OnChangePaints), false, true, false)]
    public void Each_view_operation_sets_its_camera_parameters(string operation, bool isGarage, bool carView, bool rimView)
    {
        using var bed = new GarageBed();
        // Called by name through reflection, so each operation must be public, take no parameters
        // and have no overloads. With nameof in the rows, a rename shows up when compiling.
        typeof(VehiclesSelection).GetMethod(operation)!.Invoke(bed.Garage, null);

        Assert.Equal((isGarage, carView, rimView), (bed.CameraAnimator.GetBool("IsGarage"), bed.CameraAnimator.GetBool("CarView"), bed.CameraAnimator.GetBool("RimView")));
        // The tuning panel starts hidden on the bed, so this holds that OnClickTuning opens it and
        // the other operations in the rows do not.
        Assert.Equal(operation == nameof(VehiclesSelection.OnClickTuning), bed.Shown(bed.Garage.customizationPanel));
    }

    [Fact]
    public void Back_to_the_menu_leaves_the_rim_view_too()
    {
        using var bed = new GarageBed();
        bed.Garage.GoToGarage();
        bed.Garage.OnClickRims();
        bed.Garage.OnBackMainMenu();
        Assert.False(bed.CameraAnimator.GetBool("IsGarage"));
        Assert.False(bed.CameraAnimator.GetBool("RimView"));
    }

    [Fact]
    public void The_close_view_fades_the_buttons_out_and_frees_the_camera_only_after_the_fade()
    {
        using var bed = new GarageBed();
        var camera = bed.Garage.camera!;
        bed.Garage.OnTouchCar();

        // No frame has run yet: the buttons must stop taking input at once, although they are
        // still visible while they fade.
        Assert.False(bed.Garage.mainmenubtns!.Interactable || bed.Garage.mainmenubtns.BlocksRaycasts);
        Assert.False(bed.Garage.carselecctionbtns!.Interactable || bed.Garage.carselecctionbtns.BlocksRaycasts);
        bed.Run(0.4f);
        Assert.InRange(bed.Garage.mainmenubtns.Alpha, 0.01f, 0.5f);
        Assert.Equal(bed.Garage.mainmenubtns.Alpha, bed.Garage.carselecctionbtns.Alpha);
        // Halfway through the fade the animator still has the camera. At each point checked here,
        // either the animator is enabled or orbit and zoom are, but not both, so they do not
        // compete for it.
        Assert.False(camera.GetComponent<CameraRotate>()!.Enabled || camera.GetComponent<CameraZoom>()!.Enabled);
        Assert.True(camera.GetComponent<Animator>()!.Enabled);

        // 0.65 seconds have now passed in all, which is enough for the fade to end at exactly 0
        // and for the camera to be handed over.
        bed.Run(0.25f);
        Assert.Equal(0f, bed.Garage.mainmenubtns.Alpha);
        Assert.True(camera.GetComponent<CameraRotate>()!.Enabled && camera.GetComponent<CameraZoom>()!.Enabled);
        Assert.False(camera.GetComponent<Animator>()!.Enabled);

        // Leaving gives the camera back to the animator and makes the buttons usable at once,
        // while their alpha takes longer: partly up after 0.3 seconds and full after 0.6.
        bed.Garage.OnBackCarView();
        Assert.Equal(14f, camera.GetComponent<Camera>()!.FieldOfView);
        Assert.True(camera.GetComponent<Animator>()!.Enabled);
        Assert.False(camera.GetComponent<CameraRotate>()!.Enabled || camera.GetComponent<CameraZoom>()!.Enabled);
        Assert.True(bed.Garage.mainmenubtns.Interactable && bed.Garage.carselecctionbtns.BlocksRaycasts);
        Assert.False(bed.CameraAnimator.GetBool("CarView"));
        bed.Run(0.3f);
        Assert.InRange(bed.Garage.mainmenubtns.Alpha, 0.3f, 0.99f);
        bed.Run(0.3f);
        Assert.Equal(1f, bed.Garage.mainmenubtns.Alpha);
        Assert.Equal(1f, bed.Garage.carselecctionbtns.Alpha);
    }

    /// <summary>
    /// Drags of 500 up or down show the pitch held between 3 and 60 degrees. The first row only
    /// turns, and its pitch is not compared.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 20f)]
    [InlineData(0f, -500f, 60f)]
    [InlineData(0f, 500f, 3f)]
    public void The_orbit_turns_round_the_vehicle_and_never_dips_under_the_floor(float yaw, float pitch, float expectedPitch)
    {
        using var bed = new GarageBed();
        var camera = bed.Garage.camera!;
        // The orbit's centre lies 1.4 above the floor. From there the camera is 5 up and 10 back,
        // a distance of the square root of 125, about 11.18, which the orbit must keep.
        camera.Transform.Position = new System.Numerics.Vector3(0f, 1.4f + 5f, 10f);
        var orbit = camera.GetComponent<CameraRotate>()!;
        orbit.Enabled = true;
        // One frame is run with the orbit enabled before its starting yaw is read.
        bed.Host.Step();
        var startYaw = orbit.Yaw;
        var startDistance = (camera.Transform.Position - new System.Numerics.Vector3(0f, 1.4f, 0f)).Length();

        orbit.Orbit(yaw, pitch);

        // A positive drag lowers the yaw: 20 takes it from its start to 20 less.
        Assert.Equal(startYaw - yaw, orbit.Yaw, 3);
        if (pitch != 0f)
        {
            Assert.Equal(expectedPitch, orbit.Pitch, 3);
        }

        Assert.Equal(startDistance, (camera.Transform.Position - new System.Numerics.Vector3(0f, 1.4f, 0f)).Length(), 2);
    }

    [Fact]
    public void Selecting_shows_the_loading_panel_then_the_level_selection_seven_seconds_later()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.GaragePanel);
        menu.Host.Step();

        menu.Click("SelectButton");

        // The default of -1 tells a saved vehicle 0 from a key that was never written.
        Assert.Equal(0, menu.Settings.GetInt("SelectedVehicle", -1));
        Assert.True(menu.Menu.loadingPanel!.ActiveSelf);
        // 6.8 seconds and then 7.2 in all lie on either side of the seven-second wait, so a change
        // that comes clearly early or late fails.
        menu.Host.StepSeconds(6.8);
        Assert.True(menu.Menu.loadingPanel.ActiveSelf);
        Assert.False(menu.Panel(MainSceneBuilder.LevelsPanel).ActiveSelf);
        menu.Host.StepSeconds(0.4);
        Assert.False(menu.Menu.loadingPanel.ActiveSelf);
        Assert.True(menu.Panel(MainSceneBuilder.LevelsPanel).ActiveSelf);
        Assert.False(menu.Panel(MainSceneBuilder.GaragePanel).ActiveSelf);
    }

    [Fact]
    public void Leaving_the_garage_from_the_close_view_by_escape_puts_the_menu_back_as_it_was()
    {
        using var menu = new MenuScene();
        menu.Click("GarageButton");
        menu.Click("InspectButton");
        // Long enough for the fade to finish, so that orbit control is on before Escape is
        // pressed; the next assertion makes sure of it.
        menu.Host.StepSeconds(0.8);
        var camera = menu.Find("MenuCamera");
        Assert.True(camera.GetComponent<CameraRotate>()!.Enabled);

        menu.Tap(KeyCode.Escape);

        Assert.True(menu.Panel(MainSceneBuilder.MainPanel).ActiveSelf);
        Assert.False(camera.GetComponent<CameraRotate>()!.Enabled);
        Assert.True(camera.GetComponent<Animator>()!.Enabled);
        // Read straight after the key press: the top bar is back at full alpha at once, not faded
        // in as it is by OnBackCarView.
        Assert.Equal(1f, menu.Find<CanvasGroup>("TopBar").Alpha);
        Assert.True(menu.Find<CanvasGroup>("TopBar").Interactable);
        menu.Host.StepSeconds(1.5);
        Assert.Equal("Menu", camera.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_garage_button_moves_the_camera_to_the_garage_and_the_rims_button_to_the_rim_view()
    {
        using var menu = new MenuScene();
        var animator = menu.Find<Animator>("MenuCamera");
        menu.Click("GarageButton");
        // The animator needs time to move between states, so each click is followed by a second of
        // frames before the state is read.
        menu.Host.StepSeconds(1);
        Assert.Equal("Garage", animator.CurrentState);

        menu.Click("RimsButton");
        menu.Host.StepSeconds(1);
        Assert.Equal("Rim", animator.CurrentState);
        Assert.True(menu.Find("RimPanel").ActiveSelf);

        menu.Click("RimsDone");
        menu.Host.StepSeconds(1);
        Assert.Equal("Garage", animator.CurrentState);
        Assert.True(menu.Find("GarageButtons").ActiveSelf);
    }
}
