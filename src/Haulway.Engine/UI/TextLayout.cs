using System.Numerics;

namespace Haulway.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>Measures glyphs for layout. The desktop host installs one that reads the bundled font; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="c"/> at <paramref name="fontSize"/> (same units as the size).</summary>
    float Advance(char c, float fontSize, FontStyle style);
}

/// <summary>One laid-out line: a run of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines and places them in a rectangle, for drawing and for placing a text field's
/// caret; both use the same rules, so the caret lands where the glyphs are. Lines break at '\n' and,
/// with wrapping, at the last space that fits (a word longer than the width breaks between letters).
/// Lines are <see cref="LineHeight"/> apart. Main thread only.
/// </summary>
public static class TextLayout
{
    sealed class EstimatingMeasurer : ITextMeasurer
    {
        public float Advance(char c, float fontSize, FontStyle style) =>
            fontSize * (c == ' ' ? 0.32f : char.IsUpper(c) ? 0.68f : 0.56f) * (style == FontStyle.Bold ? 1.08f : 1f);
    }

    static readonly ITextMeasurer Estimate = new EstimatingMeasurer();

    /// <summary>The measurer used with no font loaded: an estimate of a sans-serif font's widths.</summary>
    public static ITextMeasurer DefaultMeasurer => Estimate;

    /// <summary>The measurer in use (the host's, or the estimate); null puts the estimate back.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? Estimate;
    }

    static ITextMeasurer measurer = Estimate;

    /// <summary>Distance between the tops of two lines, for a font size.</summary>
    public static float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Width of a run of text on one line (line breaks are not expected).</summary>
    public static float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style = FontStyle.Normal)
    {
        var m = Measurer;
        var w = 0f;
        foreach (var c in text)
        {
            w += m.Advance(c, fontSize, style);
        }

        return w;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (no limit when not wrapping).</summary>
    public static void BreakLines(ReadOnlySpan<char> text, float fontSize, FontStyle style, bool wrap, float maxWidth, List<TextLine> into)
    {
        into.Clear();
        var m = Measurer;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                into.Add(new TextLine(lineStart, i - lineStart, width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = m.Advance(c, fontSize, style);
            if (wrap && width + advance > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(text.Slice(lineStart, i - lineStart), fontSize, style);
                }
                else
                {
                    into.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += advance;
        }

        into.Add(new TextLine(lineStart, text.Length - lineStart, width));
    }

    /// <summary>
    /// Where line <paramref name="index"/> of <paramref name="lineCount"/> starts: the top-left of its
    /// box in a y-down space whose origin is the rectangle's top-left.
    /// </summary>
    public static Vector2 LineOrigin(TextLine line, int index, int lineCount, float width, float height, float fontSize, TextAnchor anchor)
    {
        var lineHeight = LineHeight(fontSize);
        var block = lineCount * lineHeight;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch
        {
            0 => 0f,
            1 => (width - line.Width) * 0.5f,
            _ => width - line.Width,
        };
        var top = row switch
        {
            0 => 0f,
            1 => (height - block) * 0.5f,
            _ => height - block,
        };
        return new Vector2(x, top + index * lineHeight);
    }

    /// <summary>
    /// The largest font size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which
    /// the text fits the rectangle (wrapping when asked); <paramref name="minSize"/> when none does.
    /// </summary>
    public static float FitFontSize(ReadOnlySpan<char> text, FontStyle style, bool wrap, float width, float height, float minSize, float maxSize, List<TextLine> scratch)
    {
        var size = MathF.Max(1f, maxSize);
        minSize = MathF.Max(1f, MathF.Min(minSize, size));
        while (size > minSize)
        {
            BreakLines(text, size, style, wrap, width, scratch);
            var widest = 0f;
            foreach (var l in scratch)
            {
                widest = MathF.Max(widest, l.Width);
            }

            if (widest <= width && scratch.Count * LineHeight(size) <= height)
            {
                return size;
            }

            size = MathF.Max(minSize, size - MathF.Max(1f, size * 0.06f));
        }

        return minSize;
    }

    /// <summary>The index in <paramref name="text"/> of the caret position nearest a point given in the same y-down space as <see cref="LineOrigin"/>.</summary>
    public static int CaretIndexAt(string text, List<TextLine> lines, Vector2 point, float width, float height, float fontSize, FontStyle style, TextAnchor anchor, float scrollX = 0f)
    {
        if (lines.Count == 0)
        {
            return 0;
        }

        var lineHeight = LineHeight(fontSize);
        var first = LineOrigin(lines[0], 0, lines.Count, width, height, fontSize, anchor);
        var index = Math.Clamp((int)MathF.Floor((point.Y - first.Y) / lineHeight), 0, lines.Count - 1);
        var line = lines[index];
        var origin = LineOrigin(line, index, lines.Count, width, height, fontSize, anchor);
        var x = origin.X - scrollX;
        var m = Measurer;
        for (var i = 0; i < line.Length; i++)
        {
            var advance = m.Advance(text[line.Start + i], fontSize, style);
            if (point.X < x + advance * 0.5f)
            {
                return line.Start + i;
            }

            x += advance;
        }

        return line.Start + line.Length;
    }

    /// <summary>The top-left of the caret box before character <paramref name="caret"/>, in the y-down space of <see cref="LineOrigin"/>.</summary>
    public static Vector2 CaretPosition(string text, List<TextLine> lines, int caret, float width, float height, float fontSize, FontStyle style, TextAnchor anchor)
    {
        if (lines.Count == 0)
        {
            return LineOrigin(new TextLine(0, 0, 0f), 0, 1, width, height, fontSize, anchor);
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var last = i == lines.Count - 1;
            if (caret <= line.Start + line.Length || last)
            {
                var origin = LineOrigin(line, i, lines.Count, width, height, fontSize, anchor);
                var upto = Math.Clamp(caret - line.Start, 0, line.Length);
                return origin with { X = origin.X + Measure(text.AsSpan(line.Start, upto), fontSize, style) };
            }
        }

        return Vector2.Zero;
    }
}
