using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>How a canvas turns its units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>Units are pixels of <see cref="Canvas.ReferenceResolution"/>, scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree drawn over the 3D view. The canvas covers the window; its units are pixels
/// of a 1920 x 1080 reference screen, scaled to the real window by a factor that blends the width and
/// height ratios (<see cref="MatchWidthOrHeight"/>: 0 follows the width, 1 the height), so the layout
/// keeps its proportions at any size. Canvases draw in rising <see cref="SortingOrder"/>; the last drawn
/// gets the pointer first. Disabling the component hides its tree. A canvas under another canvas draws
/// with its parent and only adds the switch.
/// </summary>
public sealed class Canvas : Component
{
    float match = 0.5f;
    bool registered;

    internal int Sequence;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales with the window's width, 1 with its height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Drawing order among canvases: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Window pixels per canvas unit for a window of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight) =>
        ScaleMode == CanvasScaleMode.ConstantPixelSize ? 1f : ScaleFor(screenWidth, screenHeight, ReferenceResolution, match);

    /// <summary>
    /// Window pixels per reference pixel for a window of this size: the width and height ratios to the
    /// reference blended logarithmically by <paramref name="matchWidthOrHeight"/> (what overlays use to
    /// scale like the UI).
    /// </summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float matchWidthOrHeight = 0.5f)
    {
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var logW = MathF.Log2(Math.Max(1, screenWidth) / reference.X);
        var logH = MathF.Log2(Math.Max(1, screenHeight) / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <summary>Window pixels per canvas unit now.</summary>
    public float ScaleFactor => ComputeScaleFactor(Screen.Width, Screen.Height);

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public override void Awake()
    {
        var rect = RectTransform.Of(GameObject);
        rect.CanvasComponent = this;
    }

    public override void OnEnable()
    {
        registered = true;
        UiWorld.AddCanvas(this);
        InputSystem.EnsureInstalled();
    }

    public override void OnDisable()
    {
        if (registered)
        {
            registered = false;
            UiWorld.RemoveCanvas(this);
        }
    }
}

/// <summary>
/// Fades, locks and unblocks a UI subtree at once: <see cref="Alpha"/> multiplies the opacity of
/// everything below (held within 0 to 1), <see cref="Interactable"/> false makes its controls ignore
/// the player, and <see cref="BlocksRaycasts"/> false lets touches pass through its graphics to what lies
/// behind. Groups inside groups combine unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? alpha : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    public override void Awake() => RectTransform.Of(GameObject).Group = this;

    public override void OnDestroy()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null && rect.Group == this)
        {
            rect.Group = null;
        }
    }

    /// <summary>True when every enabled group above <paramref name="t"/> (and on it) lets controls be used.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<RectTransform>()?.Group;
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}

/// <summary>
/// Clips the object's children to its rectangle: nothing below is drawn or touched outside it. The
/// object's own graphic shows unless <see cref="ShowMaskGraphic"/> is false.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    public override void OnEnable() => RectTransform.Of(GameObject).Mask = this;

    public override void OnDisable()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null && rect.Mask == this)
        {
            rect.Mask = null;
        }
    }
}
