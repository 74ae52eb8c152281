using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>What a UI draw entry stands for.</summary>
public enum UiEntryKind
{
    /// <summary>An object's graphic.</summary>
    Graphic,

    /// <summary>Drawn after an object's children (the caret and selection of a focused text field).</summary>
    AfterChildren,
}

/// <summary>One thing to draw, in drawing order, with the clip rectangle of the masks above it.</summary>
public readonly struct UiEntry
{
    public UiEntry(UiEntryKind kind, RectTransform rect, Graphic? graphic, Rect clip, bool clipped)
    {
        Kind = kind;
        Rect = rect;
        Graphic = graphic;
        Clip = clip;
        Clipped = clipped;
    }

    public UiEntryKind Kind { get; }

    public RectTransform Rect { get; }

    public Graphic? Graphic { get; }

    /// <summary>The clip rectangle in window pixels from the bottom-left, when <see cref="Clipped"/>.</summary>
    public Rect Clip { get; }

    public bool Clipped { get; }
}

/// <summary>
/// The live UI of the running engine: its canvases and controls, and the layout worked out each frame
/// (rectangles, opacity, clipping) as a list of entries in drawing order. The input system lays out
/// before dispatching touches, the renderer before drawing; both read the same entries. Main thread only.
/// </summary>
public static class UiWorld
{
    internal sealed class State
    {
        public readonly List<Canvas> Canvases = new();
        public Canvas[] Sorted = new Canvas[8];
        public int SortedCount;
        public readonly List<UiEntry> Entries = new();
        public readonly List<Selectable> Selectables = new();
        public int Sequence;
        public int LayoutFrame;
    }

    static readonly PerRuntime<State> Current = new();

    internal static State S => Current.Value;

    /// <summary>The entries of the last layout, in drawing order (later entries lie on top).</summary>
    public static IReadOnlyList<UiEntry> Entries => S.Entries;

    public static int EntryCount => S.Entries.Count;

    public static UiEntry GetEntry(int index) => S.Entries[index];

    /// <summary>Enabled root canvases in drawing order, as of the last layout.</summary>
    public static int CanvasCount => S.SortedCount;

    public static Canvas GetCanvas(int index) => S.Sorted[index];

    /// <summary>Every enabled control (buttons, toggles, sliders, dropdowns, text fields).</summary>
    public static IReadOnlyList<Selectable> Selectables => S.Selectables;

    internal static void AddCanvas(Canvas c)
    {
        var s = S;
        if (!s.Canvases.Contains(c))
        {
            c.Sequence = ++s.Sequence;
            s.Canvases.Add(c);
        }
    }

    internal static void RemoveCanvas(Canvas c) => S.Canvases.Remove(c);

    internal static void AddSelectable(Selectable c)
    {
        if (!S.Selectables.Contains(c))
        {
            S.Selectables.Add(c);
        }
    }

    internal static void RemoveSelectable(Selectable c) => S.Selectables.Remove(c);

    /// <summary>Lays out every canvas for the current window size and rebuilds the entries.</summary>
    public static void Layout()
    {
        var s = S;
        s.LayoutFrame = Time.FrameCount;
        s.Entries.Clear();
        s.SortedCount = 0;
        foreach (var c in s.Canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            if (s.SortedCount == s.Sorted.Length)
            {
                Array.Resize(ref s.Sorted, s.Sorted.Length * 2);
            }

            // Insertion by sorting order, then by the order canvases were enabled.
            var i = s.SortedCount++;
            while (i > 0 && Later(s.Sorted[i - 1], c))
            {
                s.Sorted[i] = s.Sorted[i - 1];
                i--;
            }

            s.Sorted[i] = c;
        }

        var w = Screen.Width;
        var h = Screen.Height;
        for (var i = 0; i < s.SortedCount; i++)
        {
            var canvas = s.Sorted[i];
            var factor = canvas.ComputeScaleFactor(w, h);
            var root = canvas.RectTransform;
            var full = new Rect(0f, 0f, w / factor, h / factor);
            root.LocalRect = full;
            Node(s, canvas, root, full, factor, Vector2.One, Vector2.Zero, 1f, true, default, false, true);
        }
    }

    static bool Later(Canvas a, Canvas b) => a.SortingOrder > b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence > b.Sequence);

    static void Node(State s, Canvas canvas, RectTransform rt, Rect local, float factor, Vector2 parentScale, Vector2 parentOffset,
        float alpha, bool blocks, Rect clip, bool clipped, bool isRoot)
    {
        var scale3 = rt.Transform.LocalScale;
        var own = new Vector2(scale3.X, scale3.Y);
        var pivotPoint = local.Min + local.Size * rt.Pivot;
        var worldScale = parentScale * own;
        var worldOffset = parentScale * (Vector2.One - own) * pivotPoint + parentOffset;
        rt.LocalRect = local;
        rt.WorldScale = worldScale;
        rt.WorldOffset = worldOffset;
        var canvasRect = new Rect(local.Min * worldScale + worldOffset, local.Size * worldScale);
        if (canvasRect.Width < 0f)
        {
            canvasRect = new Rect(canvasRect.X + canvasRect.Width, canvasRect.Y, -canvasRect.Width, canvasRect.Height);
        }

        if (canvasRect.Height < 0f)
        {
            canvasRect = new Rect(canvasRect.X, canvasRect.Y + canvasRect.Height, canvasRect.Width, -canvasRect.Height);
        }

        rt.CanvasRect = canvasRect;
        rt.ScreenRect = new Rect(canvasRect.X * factor, canvasRect.Y * factor, canvasRect.Width * factor, canvasRect.Height * factor);
        rt.PixelScale = factor * MathF.Abs(worldScale.Y);
        rt.Canvas = canvas;
        rt.LayoutFrame = Time.FrameCount;

        if (!isRoot && rt.CanvasComponent != null && !rt.CanvasComponent.Enabled)
        {
            return;
        }

        var group = rt.Group;
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        rt.Alpha = alpha;
        rt.BlocksRaycasts = blocks;

        var graphic = rt.Graphic;
        var mask = rt.Mask;
        if (graphic != null && graphic.IsActiveAndEnabled && (mask == null || mask.ShowMaskGraphic))
        {
            var graphicClipped = clipped && graphic.Maskable;
            s.Entries.Add(new UiEntry(UiEntryKind.Graphic, rt, graphic, clip, graphicClipped));
        }

        if (mask != null && mask.IsActiveAndEnabled)
        {
            clip = clipped ? Rect.Intersect(clip, rt.ScreenRect) : rt.ScreenRect;
            clipped = true;
        }

        var t = rt.Transform;
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var childRect = child.GetComponent<RectTransform>();
            if (childRect == null)
            {
                continue;
            }

            Node(s, canvas, childRect, childRect.ComputeRect(local), factor, worldScale, worldOffset, alpha, blocks, clip, clipped, false);
        }

        if (rt.AfterChildren != null)
        {
            s.Entries.Add(new UiEntry(UiEntryKind.AfterChildren, rt, graphic, clip, clipped));
        }
    }

    /// <summary>
    /// The topmost graphic that catches touches at a window point (pixels from the bottom-left), as of
    /// the last layout, or null. Graphics under a group that lets touches through, or outside a mask
    /// above them, are skipped.
    /// </summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var entries = S.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Kind != UiEntryKind.Graphic)
            {
                continue;
            }

            var g = e.Graphic!;
            if (!g.RaycastTarget || !e.Rect.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (e.Clipped && !e.Clip.Contains(screenPoint))
            {
                continue;
            }

            if (g.Raycast(screenPoint))
            {
                return g;
            }
        }

        return null;
    }
}
