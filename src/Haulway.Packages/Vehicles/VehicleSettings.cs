using Haulway.Engine;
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
    // The settings of one run of the game.
    static readonly PerRuntime<State> ThisRun = new();

    /// <summary>Raised after any setting changed.</summary>
    public static event Action? Changed
    {
        add => ThisRun.Value.Changed += value;
        remove => ThisRun.Value.Changed -= value;
    }

    public static MobileControlScheme ControlScheme
    {
        get => ThisRun.Value.controlScheme;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the control schemes are 0 steering wheel, 1 touch buttons, 2 tilt");
            }

            if (ThisRun.Value.controlScheme != value)
            {
                ThisRun.Value.controlScheme = value;
                ThisRun.Value.Changed?.Invoke();
            }
        }
    }

    /// <summary>When true the on-screen controls of <see cref="ControlScheme"/> are shown and drive.</summary>
    public static bool MobileControls
    {
        get => ThisRun.Value.mobileControls;
        set
        {
            if (ThisRun.Value.mobileControls != value)
            {
                ThisRun.Value.mobileControls = value;
                ThisRun.Value.Changed?.Invoke();
            }
        }
    }

    public static SpeedUnit SpeedUnit
    {
        get => ThisRun.Value.speedUnit;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the speed units are 0 km/h and 1 mph");
            }

            if (ThisRun.Value.speedUnit != value)
            {
                ThisRun.Value.speedUnit = value;
                ThisRun.Value.Changed?.Invoke();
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

    /// <summary>Back to the start-of-run values (tests that reuse one runtime).</summary>
    public static void ResetForTests()
    {
        var state = ThisRun.Value;
        state.controlScheme = MobileControlScheme.SteeringWheel;
        state.mobileControls = false;
        state.speedUnit = SpeedUnit.KilometresPerHour;
        state.Changed = null;
    }

    sealed class State
    {
        public MobileControlScheme controlScheme = MobileControlScheme.SteeringWheel;
        public bool mobileControls;
        public SpeedUnit speedUnit = SpeedUnit.KilometresPerHour;
        public Action? Changed;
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
