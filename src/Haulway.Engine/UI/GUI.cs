using System.Numerics;

namespace Haulway.Engine;

/// <summary>The colours and background of a <see cref="GUIStyle"/> in one state.</summary>
public sealed class GUIStyleState
{
    public Color TextColor { get; set; } = Color.White;

    /// <summary>A picture stretched behind the content, or null.</summary>
    public Texture2D? Background { get; set; }
}

/// <summary>How an immediate-mode GUI control looks: text size in pixels (0: 14), colour, placement and wrapping.</summary>
public sealed class GUIStyle
{
    public GUIStyle()
    {
    }

    /// <summary>A copy of <paramref name="other"/>.</summary>
    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Normal = new GUIStyleState { TextColor = other.Normal.TextColor, Background = other.Normal.Background };
    }

    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    public GUIStyleState Normal { get; set; } = new();

    /// <summary>The size drawn: <see cref="FontSize"/>, or 14 when it is 0.</summary>
    public float EffectiveFontSize => FontSize > 0 ? FontSize : 14f;
}

/// <summary>
/// The immediate-mode GUI, used from <see cref="Component.OnGUI"/>: each call draws a control this frame
/// at a rectangle in window pixels from the top-left. Buttons answer at once: <see cref="Button(Rect, string)"/>
/// is true in the frame a press that began on it is released on it, <see cref="RepeatButton(Rect, string)"/>
/// in every frame such a press is held on it. What is drawn is recorded (<see cref="FrameCommands"/>) and
/// shown by the host over the UI. Main thread only.
/// </summary>
public static class GUI
{
    sealed class State
    {
        public readonly GuiCommandList Commands = new();
        public readonly List<Rect> Controls = new();
        public readonly List<Rect> PreviousControls = new();
        public int NextId;
        public int Hot;
        public bool Hooked;
        public int Frame = -1;
    }

    static readonly PerRuntime<State> Current = new();
    static readonly GUIStyle DefaultLabel = new();
    static readonly GUIStyle DefaultButton = new() { Alignment = TextAnchor.MiddleCenter };

    /// <summary>Tint of everything drawn (multiplied with each control's colours).</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Colour of button and box backgrounds.</summary>
    public static Color BackgroundColor { get; set; } = new(0.16f, 0.2f, 0.27f, 0.92f);

    /// <summary>What was drawn this frame.</summary>
    public static GuiCommandList FrameCommands => Begin().Commands;

    static State Begin()
    {
        var s = Current.Value;
        if (!s.Hooked && Runtime.Current != null)
        {
            s.Hooked = true;
            Runtime.Current.GuiPassStarting += StartPass;
        }

        if (s.Frame != Time.FrameCount)
        {
            Reset(s);
        }

        return s;
    }

    static void StartPass() => Reset(Current.Value);

    static void Reset(State s)
    {
        if (s.Frame == Time.FrameCount)
        {
            return;
        }

        s.Frame = Time.FrameCount;
        s.Commands.Clear();
        s.PreviousControls.Clear();
        s.PreviousControls.AddRange(s.Controls);
        s.Controls.Clear();
        s.NextId = 0;
        // A new press is claimed afresh by the control it lands on; a press ends after the frame it is
        // released in (a button reports its click in that frame).
        if (Input.GetMouseButtonDown(0) || (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)))
        {
            s.Hot = 0;
        }
    }

    public static void Label(Rect position, string text) => Label(position, text, DefaultLabel);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        var s = Begin();
        Background(s, position, style);
        s.Commands.Text(position, text, style.EffectiveFontSize, style.Normal.TextColor * Color, style.Alignment, style.WordWrap, style.FontStyle);
    }

    public static void Label(Rect position, Texture2D image) => DrawTexture(position, image);

    public static void Box(Rect position, string text) => Box(position, text, DefaultButton);

    public static void Box(Rect position, string text, GUIStyle style)
    {
        var s = Begin();
        s.Commands.FillRect(position, BackgroundColor * Color, 6f);
        Background(s, position, style);
        s.Commands.Text(position, text, style.EffectiveFontSize, style.Normal.TextColor * Color, style.Alignment, style.WordWrap, style.FontStyle);
    }

    public static void DrawTexture(Rect position, Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Begin().Commands.Texture(position, image, Color);
    }

    public static bool Button(Rect position, string text) => Button(position, text, DefaultButton);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        var s = Begin();
        var (_, clicked) = Control(s, position);
        DrawButton(s, position, text, null, style);
        return clicked;
    }

    public static bool Button(Rect position, Texture2D image)
    {
        var s = Begin();
        var (_, clicked) = Control(s, position);
        s.Commands.Texture(position, image, Color);
        return clicked;
    }

    public static bool RepeatButton(Rect position, string text) => RepeatButton(position, text, DefaultButton);

    public static bool RepeatButton(Rect position, string text, GUIStyle style)
    {
        var s = Begin();
        var (held, _) = Control(s, position);
        DrawButton(s, position, text, null, style);
        return held;
    }

    /// <summary>A repeat button showing a picture stretched over its rectangle.</summary>
    public static bool RepeatButton(Rect position, Texture2D image) => RepeatButton(position, image, DefaultLabel);

    public static bool RepeatButton(Rect position, Texture2D image, GUIStyle style)
    {
        ArgumentNullException.ThrowIfNull(image);
        var s = Begin();
        var (held, _) = Control(s, position);
        s.Commands.Texture(position, image, Color);
        return held;
    }

    /// <summary>True when a window point (pixels from the top-left) lies on a control drawn in the last GUI pass (the UI below ignores presses there).</summary>
    public static bool IsOverControl(Vector2 guiPoint)
    {
        var s = Current.Value;
        var list = s.Frame == Time.FrameCount ? s.PreviousControls : s.Controls;
        foreach (var r in list)
        {
            if (r.Contains(guiPoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The pointer in GUI space: window pixels from the top-left.</summary>
    public static Vector2 MousePosition => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);

    static (bool Held, bool Clicked) Control(State s, Rect position)
    {
        var id = ++s.NextId;
        s.Controls.Add(position);
        var inside = position.Contains(MousePosition);
        if (Input.GetMouseButtonDown(0) && inside)
        {
            s.Hot = id;
        }

        var held = s.Hot == id && Input.GetMouseButton(0) && inside;
        var clicked = s.Hot == id && Input.GetMouseButtonUp(0) && inside;
        return (held, clicked);
    }

    static void DrawButton(State s, Rect position, string text, Texture2D? image, GUIStyle style)
    {
        var inside = position.Contains(MousePosition);
        var tint = inside ? (Input.GetMouseButton(0) ? 0.8f : 1.15f) : 1f;
        var bg = BackgroundColor * Color;
        s.Commands.FillRect(position, new Color(bg.R * tint, bg.G * tint, bg.B * tint, bg.A), 6f);
        Background(s, position, style);
        if (image != null)
        {
            s.Commands.Texture(position, image, Color);
        }

        s.Commands.Text(position, text, style.EffectiveFontSize, style.Normal.TextColor * Color, style.Alignment, style.WordWrap, style.FontStyle);
    }

    static void Background(State s, Rect position, GUIStyle style)
    {
        if (style.Normal.Background != null)
        {
            s.Commands.Texture(position, style.Normal.Background, Color);
        }
    }
}
