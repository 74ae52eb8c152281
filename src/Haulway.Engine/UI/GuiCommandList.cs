using System.Numerics;

namespace Haulway.Engine;

/// <summary>What a <see cref="GuiCommand"/> draws.</summary>
public enum GuiCommandKind
{
    FillRect,
    StrokeRect,
    Text,
    Texture,
    Line,
    PushClip,
    PopClip,
}

/// <summary>One 2D drawing command, in window pixels from the top-left.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public Color Color;
    public float Radius;
    public float Thickness;
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool WordWrap;
    public FontStyle FontStyle;
    public Texture2D? Texture;

    /// <summary>The part of the texture drawn, 0 to 1 from its bottom-left.</summary>
    public Rect Uv;
    public Vector2 From;
    public Vector2 To;
}

/// <summary>
/// A list of 2D drawing commands in window pixels from the top-left: what the immediate-mode GUI
/// records each frame and what screen overlays draw with. The host draws them in order; nothing is
/// copied (texts and textures are referenced), and the list reuses its storage from frame to frame.
/// </summary>
public sealed class GuiCommandList
{
    GuiCommand[] items = new GuiCommand[64];

    public int Count { get; private set; }

    public ref readonly GuiCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {Count} commands");
            }

            return ref items[index];
        }
    }

    public void Clear() => Count = 0;

    /// <summary>A filled rectangle; <paramref name="radius"/> rounds its corners (pixels).</summary>
    public void FillRect(Rect rect, Color color, float radius = 0f)
    {
        ref var c = ref Next(GuiCommandKind.FillRect);
        c.Rect = rect;
        c.Color = color;
        c.Radius = radius;
    }

    /// <summary>A rectangle's outline, <paramref name="thickness"/> pixels wide.</summary>
    public void StrokeRect(Rect rect, Color color, float thickness = 1f, float radius = 0f)
    {
        ref var c = ref Next(GuiCommandKind.StrokeRect);
        c.Rect = rect;
        c.Color = color;
        c.Thickness = thickness;
        c.Radius = radius;
    }

    /// <summary>Text placed in a rectangle (font size in pixels).</summary>
    public void Text(Rect rect, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool wordWrap = false, FontStyle style = FontStyle.Normal)
    {
        ref var c = ref Next(GuiCommandKind.Text);
        c.Rect = rect;
        c.Text = text ?? string.Empty;
        c.FontSize = fontSize;
        c.Color = color;
        c.Alignment = alignment;
        c.WordWrap = wordWrap;
        c.FontStyle = style;
    }

    /// <summary>A texture stretched over a rectangle, tinted; <paramref name="uv"/> is the part shown (the whole texture by default).</summary>
    public void Texture(Rect rect, Texture2D texture, Color tint, Rect? uv = null)
    {
        ref var c = ref Next(GuiCommandKind.Texture);
        c.Rect = rect;
        c.Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        c.Color = tint;
        c.Uv = uv ?? new Rect(0f, 0f, 1f, 1f);
    }

    public void Line(Vector2 from, Vector2 to, Color color, float thickness = 1f)
    {
        ref var c = ref Next(GuiCommandKind.Line);
        c.From = from;
        c.To = to;
        c.Color = color;
        c.Thickness = thickness;
    }

    /// <summary>Clips what follows to a rectangle (inside the clip already in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        ref var c = ref Next(GuiCommandKind.PushClip);
        c.Rect = rect;
    }

    public void PopClip() => Next(GuiCommandKind.PopClip);

    ref GuiCommand Next(GuiCommandKind kind)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
