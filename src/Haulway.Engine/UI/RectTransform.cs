using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units (see
/// <see cref="Canvas"/>), with the origin at the bottom-left and y up. <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/> are points of the parent's rectangle (0 to 1 of its width and height): equal
/// anchors pin the object to a point, apart they stretch it with the parent. <see cref="AnchoredPosition"/>
/// places the object's <see cref="Pivot"/> relative to the anchors, and <see cref="SizeDelta"/> is its
/// size beyond the anchors' span. The object's <see cref="Transform.LocalScale"/> (x and y) scales it and
/// its children about the pivot. Rectangles are worked out each frame by the UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point of the object's own rectangle that <see cref="AnchoredPosition"/> places (0 to 1 of its size).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle in the parent's space as last laid out (canvas units before scaling).</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>The rectangle in canvas units, as last laid out.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>The rectangle in window pixels from the bottom-left, as last laid out.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Window pixels per canvas unit inside this object (the canvas's scale times the objects' scales).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The root canvas this object was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The frame this object was last laid out in (0: never).</summary>
    public int LayoutFrame { get; internal set; }

    /// <summary>The size as last laid out, in canvas units before scaling.</summary>
    public Vector2 Size => LocalRect.Size;

    // Sibling UI parts, registered by the components themselves so the layout needs no searches.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Mask? Mask;
    internal Canvas? CanvasComponent;
    internal Selectable? Selectable;
    internal IAfterChildrenPainter? AfterChildren;

    /// <summary>The control drawn over this object's children this frame (a focused text field's caret), or null.</summary>
    public object? DrawnAfterChildren => AfterChildren;

    /// <summary>The opacity the canvas groups above give this object, as last laid out (0 to 1).</summary>
    public float GroupAlpha => Alpha;

    internal Vector2 WorldScale = Vector2.One;
    internal Vector2 WorldOffset;
    internal float Alpha = 1f;
    internal bool BlocksRaycasts = true;

    /// <summary>The UI parent, or null under a canvas root or a non-UI object.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Pins the object to one point of its parent (also its pivot), at <paramref name="position"/> from that point, <paramref name="size"/> large.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the object over its parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Stretches between two anchor points of the parent with margins.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, float inset = 0f)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
        return this;
    }

    /// <summary>
    /// Works out the rectangle inside a parent rectangle: the anchors' span plus <see cref="SizeDelta"/>
    /// gives the size, and the pivot lands at the anchors' pivot-weighted point plus <see cref="AnchoredPosition"/>.
    /// Negative sizes count as zero.
    /// </summary>
    public Rect ComputeRect(Rect parent)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var reference = aMin + (aMax - aMin) * pivot;
        var pivotPoint = reference + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min, size);
    }

    /// <summary>True when a window point (pixels from the bottom-left) lies inside the last laid-out rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Turns a window point into this object's local space (canvas units relative to its rectangle's lower-left corner).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var r = ScreenRect;
        var local = LocalRect;
        var sx = local.Width > 0f ? r.Width / local.Width : PixelScale;
        var sy = local.Height > 0f ? r.Height / local.Height : PixelScale;
        return new Vector2(sx > 0f ? (screenPoint.X - r.X) / sx : 0f, sy > 0f ? (screenPoint.Y - r.Y) / sy : 0f);
    }

    /// <summary>The rectangle a UI component's object has, adding one if it has none.</summary>
    public static RectTransform Of(GameObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}

/// <summary>Something drawn after a UI object's children (the caret of a text field).</summary>
internal interface IAfterChildrenPainter
{
}
