namespace Haulway.Packages.Vehicles;

/// <summary>The on-screen driving controls; the keyboard and a gamepad drive in every scheme.</summary>
public enum MobileControlScheme
{
    /// <summary>A steering wheel turned by dragging it round, with gas and brake pedals.</summary>
    SteeringWheel = 0,

    /// <summary>Left, right, gas and brake buttons.</summary>
    TouchButtons = 1,

    /// <summary>Steering by tilt: on a desktop, by the pointer's horizontal offset from the screen centre; gas and brake pedals.</summary>
    Tilt = 2,
}

public enum SpeedUnit
{
    KilometresPerHour = 0,
    MilesPerHour = 1,
}

/// <summary>
/// The package's class-wide settings: the on-screen control scheme, whether the on-screen (mobile)
/// controls are shown and used, and the unit speeds are shown in. They live for the process; the
/// game saves and restores them. Main thread only.
/// </summary>
public static class VehicleSettings
{
    static MobileControlScheme controlScheme = MobileControlScheme.SteeringWheel;
    static bool mobileControls;
    static SpeedUnit speedUnit = SpeedUnit.KilometresPerHour;

    /// <summary>Raised after any setting changed.</summary>
    public static event Action? Changed;

    public static MobileControlScheme ControlScheme
    {
        get => controlScheme;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the control schemes are 0 steering wheel, 1 touch buttons, 2 tilt");
            }

            if (controlScheme != value)
            {
                controlScheme = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>When true the on-screen controls of <see cref="ControlScheme"/> are shown and drive.</summary>
    public static bool MobileControls
    {
        get => mobileControls;
        set
        {
            if (mobileControls != value)
            {
                mobileControls = value;
                Changed?.Invoke();
            }
        }
    }

    public static SpeedUnit SpeedUnit
    {
        get => speedUnit;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the speed units are 0 km/h and 1 mph");
            }

            if (speedUnit != value)
            {
                speedUnit = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Sets the scheme by its saved index (0, 1, 2); any other index changes nothing and returns false.</summary>
    public static bool TrySetControlScheme(int index)
    {
        if (index is < 0 or > 2)
        {
            return false;
        }

        ControlScheme = (MobileControlScheme)index;
        return true;
    }

    /// <summary>Sets the unit by its saved index (0 km/h, 1 mph); any other index changes nothing and returns false.</summary>
    public static bool TrySetSpeedUnit(int index)
    {
        if (index is < 0 or > 1)
        {
            return false;
        }

        SpeedUnit = (SpeedUnit)index;
        return true;
    }

    /// <summary>Back to the start-of-process values (tests).</summary>
    public static void ResetForTests()
    {
        controlScheme = MobileControlScheme.SteeringWheel;
        mobileControls = false;
        speedUnit = SpeedUnit.KilometresPerHour;
        Changed = null;
    }
}

/// <summary>Speed conversions and labels.</summary>
public static class SpeedUnits
{
    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>Miles per hour in one metre per second (a mile is 1,609.344 m).</summary>
    public const float MphPerMetrePerSecond = 3600f / 1609.344f;

    public static float FromMetresPerSecond(float metresPerSecond, SpeedUnit unit) =>
        metresPerSecond * (unit == SpeedUnit.MilesPerHour ? MphPerMetrePerSecond : KmhPerMetrePerSecond);

    public static string Label(SpeedUnit unit) => unit == SpeedUnit.MilesPerHour ? "mph" : "km/h";
}
