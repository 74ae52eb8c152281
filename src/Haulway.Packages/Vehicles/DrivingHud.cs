using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Packages.Vehicles;

/// <summary>
/// Shows a vehicle's speed in the unit the settings choose ("87 km/h", "54 mph") on a label; the
/// text is rewritten only when the shown whole number or the unit changes, from texts made once per
/// unit for every speed up to <see cref="MadeAhead"/>, so driving allocates nothing.
/// </summary>
public sealed class Speedometer : Component
{
    /// <summary>Speeds whose texts are made ahead (faster ones are formatted when shown).</summary>
    public const int MadeAhead = 400;

    int shownSpeed = -1;
    SpeedUnit shownUnit;
    int nextSearch;
    string[]? texts;
    SpeedUnit textsUnit;

    /// <summary>The vehicle to show; when null, the one tagged "Player".</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>The label to write; when null, the label on this object.</summary>
    public Label? Label { get; set; }

    public override void LateUpdate()
    {
        var label = Label ??= GetComponent<Label>();
        if (label == null)
        {
            return;
        }

        var vehicle = Vehicle;
        if (!IsAlive(vehicle) && Time.FrameCount >= nextSearch)
        {
            // Look for the player's vehicle twice a second at most while there is none.
            nextSearch = Time.FrameCount + 30;
            vehicle = Vehicle = GameObject.FindWithTag("Player")?.GetComponent<VehicleController>();
        }

        if (!IsAlive(vehicle))
        {
            vehicle = null;
        }

        var speed = vehicle != null ? (int)MathF.Round(vehicle.DisplaySpeed) : 0;
        var unit = VehicleSettings.SpeedUnit;
        if (speed != shownSpeed || unit != shownUnit)
        {
            shownSpeed = speed;
            shownUnit = unit;
            label.Text = Text(speed, unit);
        }
    }

    string Text(int speed, SpeedUnit unit)
    {
        if (speed < 0 || speed >= MadeAhead)
        {
            return Format(speed, unit);
        }

        if (texts == null || textsUnit != unit)
        {
            texts = new string[MadeAhead];
            textsUnit = unit;
            for (var i = 0; i < MadeAhead; i++)
            {
                texts[i] = Format(i, unit);
            }
        }

        return texts[speed];
    }

    public static string Format(int speed, SpeedUnit unit) => $"{speed} {SpeedUnits.Label(unit)}";
}

/// <summary>
/// Draws the on-screen driving controls of the chosen scheme while mobile controls are on: the
/// steering wheel with a knob that turns with it, or the left and right buttons, and the gas, brake
/// and handbrake pedals, each lit while pressed. It shows the player's input as
/// <see cref="PlayerDrivingInput"/> reads it, where <see cref="OnScreenLayout"/> puts the controls;
/// it takes no clicks itself. Put it on an object under a canvas.
/// </summary>
public sealed class OnScreenControlsView : Component
{
    // Dark glass under white captions, so the controls read on a bright floor as well as at night.
    static readonly Color Idle = new(0.06f, 0.09f, 0.13f, 0.55f);
    static readonly Color Pressed = new(1f, 0.75f, 0.2f, 0.75f);

    Image? wheel;
    Image? knob;
    Image? left;
    Image? right;
    Image? gas;
    Image? brake;
    Image? handbrake;
    Canvas? canvas;

    public override void Awake()
    {
        RectTransform.Of(GameObject).Stretch();
        wheel = Control("Wheel", "");
        knob = Control("Wheel Knob", "");
        knob.Color = new Color(1f, 1f, 1f, 0.75f);
        left = Control("Left", "<");
        right = Control("Right", ">");
        gas = Control("Gas", "GAS");
        brake = Control("Brake", "BRAKE");
        handbrake = Control("Handbrake", "P");
    }

    Image Control(string name, string caption)
    {
        var image = UiFactory.CreateImage(Transform, name, null, Idle);
        image.RaycastTarget = false;
        image.CornerRadius = 24f;
        if (caption.Length > 0)
        {
            var label = UiFactory.CreateLabel(image.Transform, "Text", caption, 44f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.9f));
            label.RaycastTarget = false;
            label.RectTransform.Stretch();
        }

        return image;
    }

    public override void LateUpdate()
    {
        var input = PlayerDrivingInput.Shared;
        var on = VehicleSettings.MobileControls;
        var scheme = VehicleSettings.ControlScheme;
        var layout = new OnScreenLayout(input.Raw.ScreenSize.X > 0f ? input.Raw.ScreenSize : new Vector2(Screen.Width, Screen.Height));
        canvas ??= GetComponentInParent<Canvas>();
        var scale = canvas != null ? MathF.Max(canvas.ScaleFactor, 1e-3f) : 1f;
        var height = layout.ScreenSize.Y;

        Show(wheel!, on && scheme == MobileControlScheme.SteeringWheel);
        Show(knob!, on && scheme == MobileControlScheme.SteeringWheel);
        Show(left!, on && scheme == MobileControlScheme.TouchButtons);
        Show(right!, on && scheme == MobileControlScheme.TouchButtons);
        Show(gas!, on);
        Show(brake!, on);
        Show(handbrake!, on);
        if (!on)
        {
            return;
        }

        var r = layout.WheelRadius;
        Put(wheel!, new ScreenRect(layout.WheelCenter.X - r, layout.WheelCenter.Y - r, 2f * r, 2f * r), scale, height, input.OnScreen.WheelRotation != 0f);
        wheel!.CornerRadius = r / scale;
        // The knob sits on the rim at the wheel's turn, starting at the top.
        var a = (input.OnScreen.WheelRotation - 90f) * MathF.PI / 180f;
        var k = r * 0.22f;
        var at = layout.WheelCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - k);
        Put(knob!, new ScreenRect(at.X - k, at.Y - k, 2f * k, 2f * k), scale, height);
        knob!.CornerRadius = k / scale;

        var raw = input.Raw;
        Put(left!, layout.Left, scale, height, Held(raw, layout.Left));
        Put(right!, layout.Right, scale, height, Held(raw, layout.Right));
        Put(gas!, layout.Gas, scale, height, Held(raw, layout.Gas));
        Put(brake!, layout.Brake, scale, height, Held(raw, layout.Brake));
        Put(handbrake!, layout.Handbrake, scale, height, Held(raw, layout.Handbrake));
    }

    static bool Held(DrivingRawInput raw, ScreenRect rect)
    {
        foreach (var p in raw.Pointers)
        {
            if (p.Down && rect.Contains(p.Position))
            {
                return true;
            }
        }

        return false;
    }

    static void Show(Image image, bool visible)
    {
        if (image.GameObject.ActiveSelf != visible)
        {
            image.GameObject.SetActive(visible);
        }
    }

    /// <summary>Places an image on a rectangle given in window pixels from the top-left.</summary>
    static void Put(Image image, ScreenRect rect, float scale, float screenHeight, bool? pressed = null)
    {
        image.RectTransform.Place(Vector2.Zero, new Vector2(rect.X / scale, (screenHeight - rect.Y - rect.Height) / scale), new Vector2(rect.Width / scale, rect.Height / scale));
        if (pressed is { } down)
        {
            image.Color = down ? Pressed : Idle;
        }
    }
}
