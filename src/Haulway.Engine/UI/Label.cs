namespace Haulway.Engine.UI;

/// <summary>
/// Text in its object's rectangle, drawn with the bundled font. <see cref="FontSize"/> is in canvas
/// units (so it scales with the window like everything else). With <see cref="BestFit"/> the size
/// shrinks, down to <see cref="MinFontSize"/>, until the text fits. Labels let touches through by
/// default.
/// </summary>
public sealed class Label : Graphic
{
    string text = string.Empty;

    // Text written with SetText: kept in this buffer, and made a string only when Text is read, so a
    // label that changes every few frames (a counter, a clock) allocates nothing to be drawn.
    char[]? buffer;
    int bufferLength;
    bool inBuffer;

    public Label()
    {
        Color = UiTheme.Text;
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get
        {
            if (inBuffer)
            {
                text = new string(buffer!, 0, bufferLength);
                inBuffer = false;
            }

            return text;
        }

        set
        {
            text = value ?? string.Empty;
            inBuffer = false;
        }
    }

    /// <summary>The text shown, as drawn: read without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => inBuffer ? buffer.AsSpan(0, bufferLength) : text.AsSpan();

    /// <summary>Shows a copy of <paramref name="value"/>; allocates only when it is longer than any text written this way before.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan))
        {
            return;
        }

        if (buffer == null || buffer.Length < value.Length)
        {
            buffer = new char[Math.Max(16, value.Length)];
        }

        value.CopyTo(buffer);
        bufferLength = value.Length;
        inBuffer = true;
    }

    /// <summary>Shows a whole number as digits (invariant culture), through <see cref="SetText"/>.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    public override void Awake()
    {
        base.Awake();
        // A copied label must not share its text buffer with the original: reading Text moves the
        // buffered text into a string of its own before the buffer is let go.
        _ = Text;
        buffer = null;
    }

    public float FontSize { get; set; } = 36f;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>When true lines break to fit the width; otherwise only at line breaks.</summary>
    public bool WordWrap { get; set; } = true;

    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 14f;

    /// <summary>When true the text is cut at the rectangle's edges (text fields).</summary>
    public bool ClipToRect { get; set; }

    /// <summary>How far the text is shifted left, in canvas units (a text field scrolls its text to keep the caret in view).</summary>
    public float ScrollX { get; internal set; }

    /// <summary>The font size to draw at in the current rectangle (canvas units), after best fit.</summary>
    public float EffectiveFontSize(List<TextLine> scratch)
    {
        if (!BestFit)
        {
            return FontSize;
        }

        var size = RectTransform.LocalRect.Size;
        return TextLayout.FitFontSize(TextSpan, FontStyle, WordWrap, size.X, size.Y, MinFontSize, FontSize, scratch);
    }

    /// <summary>The width the text needs on one line at <see cref="FontSize"/>, in canvas units.</summary>
    public float PreferredWidth => TextLayout.Measure(TextSpan, FontSize, FontStyle);
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>A share of the picture given by <see cref="Image.FillAmount"/>, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fills across, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>Fills upward from the bottom (origin 0) or downward from the top (origin 1).</summary>
    Vertical,

    /// <summary>Fills round the centre like a clock hand, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A picture (<see cref="Sprite"/>) or a plain coloured panel in its object's rectangle. Panels may have
/// rounded corners and an outline. A filled image shows only <see cref="FillAmount"/> (held within
/// 0 to 1) of itself, across, upward or round the centre.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>For a radial fill: clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The share shown, held within 0 to 1 (a value that is not a number is refused).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? fill : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When true a picture keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of the corners in canvas units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

/// <summary>A texture shown directly in its object's rectangle (maps, palettes), with the part shown given in texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, 0 to 1 of its size from the bottom-left (values beyond repeat the texture).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
