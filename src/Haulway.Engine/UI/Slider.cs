using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider (or with the arrow keys while it is selected). The value is always held inside the range
/// (and rounded when <see cref="WholeNumbers"/>); a value that is not a number is refused. The fill
/// (<see cref="FillRect"/>) stretches to the value and the handle (<see cref="HandleRect"/>) sits at it.
/// Every change runs <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    UIEvent<float> onValueChanged = new();
    float minValue;
    float maxValue = 1f;
    float value;
    bool wholeNumbers;

    public UIEvent<float> OnValueChanged
    {
        get
        {
            if (onValueChanged.Owner == null)
            {
                onValueChanged.Owner = this;
            }
            else if (!ReferenceEquals(onValueChanged.Owner, this))
            {
                onValueChanged = onValueChanged.CopyFor(this);
            }

            return onValueChanged;
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The rectangle stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The rectangle along which pointer positions map to values (the slider's own by default).</summary>
    public RectTransform? TrackRect { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            if (float.IsFinite(value) && value != minValue)
            {
                minValue = value;
                Set(this.value, true);
                UpdateVisuals();
            }
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (float.IsFinite(value) && value != maxValue)
            {
                maxValue = value;
                Set(this.value, true);
                UpdateVisuals();
            }
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers != value)
            {
                wholeNumbers = value;
                Set(this.value, true);
                UpdateVisuals();
            }
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var span = maxValue - minValue;
            return span == 0f ? 0f : Math.Clamp((value - minValue) / span, 0f, 1f);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value <paramref name="input"/> becomes: held inside the range, rounded for whole numbers.</summary>
    public float ClampValue(float input)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (float.IsNaN(input))
        {
            return;
        }

        var v = ClampValue(input);
        if (v == value)
        {
            return;
        }

        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle at the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            if (axis == 0)
            {
                min.Y = 0f;
                max.Y = 1f;
            }
            else
            {
                min.X = 0f;
                max.X = 1f;
            }

            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    /// <summary>Sets the value from a window point (pixels from the bottom-left) along the track.</summary>
    public void SetValueFromScreenPoint(Vector2 screenPoint)
    {
        var track = (TrackRect ?? RectTransform).ScreenRect;
        float t;
        if (Vertical)
        {
            t = track.Height > 0f ? (screenPoint.Y - track.Y) / track.Height : 0f;
        }
        else
        {
            t = track.Width > 0f ? (screenPoint.X - track.X) / track.Width : 0f;
        }

        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable())
        {
            SetValueFromScreenPoint(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            SetValueFromScreenPoint(eventData.Position);
        }
    }

    public override void OnMove(MoveDirection direction)
    {
        var along = Vertical ? direction is MoveDirection.Up or MoveDirection.Down : direction is MoveDirection.Left or MoveDirection.Right;
        if (!along || !IsInteractable())
        {
            base.OnMove(direction);
            return;
        }

        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var up = direction is MoveDirection.Right or MoveDirection.Up;
        if (Reversed)
        {
            up = !up;
        }

        Value = value + (up ? step : -step) * MathF.Sign(maxValue - minValue == 0f ? 1f : maxValue - minValue);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
