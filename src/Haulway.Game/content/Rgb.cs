/*
 * Converts a colour between three bytes and its hex text, so that TryParse reads back whatever
 * ToString writes.
 */
using System.Globalization;

namespace Haulway.Game.Content;

/// <summary>An opaque colour of the content files, written "#RRGGBB".</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static bool TryParse(string text, out Rgb colour)
    {
        colour = default;
        // Testing the length first keeps text[0] in range for an empty string.
        if (text.Length != 7 || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        // Each cast keeps the low eight bits: "#FF8000" gives 255, 128, 0.
        colour = new Rgb((byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
