using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>
/// Base of the UI components that draw in their object's rectangle: a colour, and whether the
/// rectangle catches touches (<see cref="RaycastTarget"/>). One graphic per object.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rect;

    /// <summary>The colour; with a picture it tints it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches touches and clicks (and hides what lies behind it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>When false, a <see cref="Mask"/> above does not clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>A fade the controls use on their marks (the check of a toggle), multiplied with the colour's alpha.</summary>
    public float CrossFadeAlpha { get; set; } = 1f;

    public RectTransform RectTransform => rect ??= RectTransform.Of(GameObject);

    /// <summary>The control whose state tints this graphic (set by the control), or null.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The colour to draw with: own colour, the control's state tint, the groups' alpha and the cross-fade.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource != null && TintSource.IsActiveAndEnabled)
            {
                c *= TintSource.CurrentTint;
            }

            c.A *= RectTransform.Alpha * CrossFadeAlpha;
            return c;
        }
    }

    /// <summary>True when a window point (pixels from the bottom-left) hits this graphic; the rectangle by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    public override void Awake() => rect = RectTransform.Of(GameObject);

    public override void OnEnable()
    {
        RectTransform.Graphic = this;
    }

    public override void OnDisable()
    {
        if (rect != null && rect.Graphic == this)
        {
            rect.Graphic = null;
        }
    }
}
