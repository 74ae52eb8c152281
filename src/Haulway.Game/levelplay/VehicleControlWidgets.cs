using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Switches the vehicle package's on-screen (mobile) controls for a level by the saved
/// "OnScreenControls" setting: On shows them from the first frame, Off never; Auto starts with them
/// hidden, shows them from the frame a mouse button or a touch goes down anywhere but on a HUD button
/// (a click on Reset is a click on Reset) and hides them again at the next driving key or gamepad
/// input, so a keyboard or gamepad player sees a clean screen.
/// </summary>
public sealed class Swtich_Controllers : Component
{
    OnScreenControlsMode mode;

    /// <summary>The mode read before the first frame.</summary>
    public OnScreenControlsMode Mode => mode;

    public override void Start()
    {
        mode = OnScreenControlsSetting.Read();
        PlayerDrivingInput.Shared.ForgetLastDevice();
        VehicleSettings.MobileControls = mode == OnScreenControlsMode.On;
    }

    public override void Update()
    {
        if (mode != OnScreenControlsMode.Auto)
        {
            return;
        }

        switch (PlayerDrivingInput.Shared.LastDevice)
        {
            case DrivingDevice.Pointer:
                VehicleSettings.MobileControls = true;
                break;
            case DrivingDevice.Keyboard:
            case DrivingDevice.Gamepad:
                VehicleSettings.MobileControls = false;
                break;
        }
    }
}

/// <summary>A marker the scene data puts on the shared on-screen control layout; it has no behaviour.</summary>
public sealed class CommonOnScreenControl : Component
{
}

/// <summary>The number of a parkour challenge, kept by the scene data for its track; it has no behaviour.</summary>
public sealed class ParkourChallange : Component
{
    public int challangeNo;
}
