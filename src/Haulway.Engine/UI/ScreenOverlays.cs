using System.Numerics;

namespace Haulway.Engine;

/// <summary>How the screen overlays left the pointer this frame.</summary>
public enum OverlayInput
{
    /// <summary>No overlay wanted it: the UI and the game get the input.</summary>
    Free,

    /// <summary>An overlay took the pointer (it is over or pressing one); the keyboard still reaches the game.</summary>
    PointerTaken,

    /// <summary>A visible overlay holds all input (a full-screen ad): the game and its UI read idle input.</summary>
    Captured,
}

/// <summary>
/// Something drawn over the whole game, above the UI and the immediate-mode GUI: the ad views of the
/// ads layer. The host calls <see cref="Draw"/> last each frame. Overlays get the pointer before the UI
/// (the highest <see cref="Order"/> first). Points are window pixels from the top-left. Main thread only.
/// </summary>
public abstract class ScreenOverlay
{
    public int Order { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>When true while visible, the overlay holds every input (the game and its UI read idle input).</summary>
    public virtual bool CapturesAllInput => false;

    /// <summary>True when the point lies on the overlay (it then takes the pointer there).</summary>
    public virtual bool HitTest(Vector2 point) => false;

    public virtual void OnPointerDown(Vector2 point)
    {
    }

    public virtual void OnPointerUp(Vector2 point)
    {
    }

    /// <summary>A press and release on the overlay.</summary>
    public virtual void OnPointerClick(Vector2 point)
    {
    }

    /// <summary>
    /// Escape pressed while this overlay holds all input. The press is
    /// the overlay's alone: the game and its UI never see it, whatever the overlay does with it.
    /// </summary>
    public virtual void OnCancel()
    {
    }

    /// <summary>Draws the overlay (window pixels from the top-left).</summary>
    public abstract void Draw(GuiCommandList painter);
}

/// <summary>The screen overlays of the running engine, lowest <see cref="ScreenOverlay.Order"/> first.</summary>
public static class ScreenOverlays
{
    sealed class State
    {
        public readonly List<ScreenOverlay> Items = new();
        public ScreenOverlay? Pressed;
    }

    static readonly PerRuntime<State> Current = new();

    public static int Count => Current.Value.Items.Count;

    public static ScreenOverlay Get(int index) => Current.Value.Items[index];

    public static void Add(ScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var items = Current.Value.Items;
        if (items.Contains(overlay))
        {
            return;
        }

        var i = items.Count;
        while (i > 0 && items[i - 1].Order > overlay.Order)
        {
            i--;
        }

        items.Insert(i, overlay);
        InputSystem.EnsureInstalled();
    }

    public static void Remove(ScreenOverlay overlay)
    {
        var s = Current.Value;
        s.Items.Remove(overlay);
        if (ReferenceEquals(s.Pressed, overlay))
        {
            s.Pressed = null;
        }
    }

    /// <summary>Gives this frame's pointer to the overlays, topmost first (the input system calls this each frame).</summary>
    public static OverlayInput DispatchPointer()
    {
        var s = Current.Value;
        if (s.Items.Count == 0)
        {
            s.Pressed = null;
            return OverlayInput.Free;
        }

        var mouse = Input.RawMousePosition;
        var point = new Vector2(mouse.X, Screen.Height - mouse.Y);
        var down = Input.RawKeyDown(KeyCode.Mouse0);
        var up = Input.RawKeyUp(KeyCode.Mouse0);
        var result = OverlayInput.Free;
        for (var i = s.Items.Count - 1; i >= 0; i--)
        {
            var o = s.Items[i];
            if (!o.Visible)
            {
                continue;
            }

            var captures = o.CapturesAllInput;
            if (!captures && !o.HitTest(point) && !ReferenceEquals(s.Pressed, o))
            {
                continue;
            }

            result = captures ? OverlayInput.Captured : OverlayInput.PointerTaken;
            if (captures && Input.RawKeyDown(KeyCode.Escape))
            {
                Call(o, point, 3);
            }

            if (down && (captures || o.HitTest(point)))
            {
                s.Pressed = o;
                Call(o, point, 0);
            }

            if (up && ReferenceEquals(s.Pressed, o))
            {
                s.Pressed = null;
                Call(o, point, 1);
                if (o.HitTest(point) || captures)
                {
                    Call(o, point, 2);
                }
            }

            break;
        }

        if (up)
        {
            s.Pressed = null;
        }

        return result;
    }

    static void Call(ScreenOverlay o, Vector2 point, int kind)
    {
        try
        {
            switch (kind)
            {
                case 0:
                    o.OnPointerDown(point);
                    break;
                case 1:
                    o.OnPointerUp(point);
                    break;
                case 3:
                    o.OnCancel();
                    break;
                default:
                    o.OnPointerClick(point);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"screen overlay {o.GetType().Name} failed to handle the pointer or a key: {e}");
        }
    }
}
