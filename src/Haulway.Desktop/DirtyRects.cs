namespace Haulway.Desktop;

/// <summary>
/// A short list of rectangles (x0, y0, x1, y1, one past the last texel) held four ints apiece in an
/// array, that together cover every rectangle added: one that touches a listed rectangle joins it,
/// and when the list is full the newcomer joins the last one. Fewer, larger copies instead of one
/// per caster, without one copy that spans casters far apart.
/// </summary>
internal static class DirtyRects
{
    /// <summary>Adds the rectangle to the <paramref name="count"/> in <paramref name="rects"/>; returns the new count.</summary>
    public static int Add(int[] rects, int count, int x0, int y0, int x1, int y1)
    {
        for (var i = 0; i < count * 4; i += 4)
        {
            if (Touch(rects, i, x0, y0, x1, y1))
            {
                Join(rects, i, x0, y0, x1, y1);
                return Settle(rects, count, i);
            }
        }

        if (count * 4 < rects.Length)
        {
            var n = count * 4;
            rects[n] = x0;
            rects[n + 1] = y0;
            rects[n + 2] = x1;
            rects[n + 3] = y1;
            return count + 1;
        }

        var last = (count - 1) * 4;
        Join(rects, last, x0, y0, x1, y1);
        return Settle(rects, count, last);
    }

    static bool Touch(int[] rects, int i, int x0, int y0, int x1, int y1) =>
        x0 <= rects[i + 2] && rects[i] <= x1 && y0 <= rects[i + 3] && rects[i + 1] <= y1;

    static void Join(int[] rects, int i, int x0, int y0, int x1, int y1)
    {
        rects[i] = Math.Min(rects[i], x0);
        rects[i + 1] = Math.Min(rects[i + 1], y0);
        rects[i + 2] = Math.Max(rects[i + 2], x1);
        rects[i + 3] = Math.Max(rects[i + 3], y1);
    }

    /// <summary>A rectangle that grew may now touch others: each such one joins it (the last moving into its place), until none does.</summary>
    static int Settle(int[] rects, int count, int grown)
    {
        for (var j = 0; j < count * 4; j += 4)
        {
            if (j == grown || !Touch(rects, j, rects[grown], rects[grown + 1], rects[grown + 2], rects[grown + 3]))
            {
                continue;
            }

            Join(rects, grown, rects[j], rects[j + 1], rects[j + 2], rects[j + 3]);
            var last = (count - 1) * 4;
            Array.Copy(rects, last, rects, j, 4);
            if (grown == last)
            {
                grown = j;
            }

            count--;
            j = -4;
        }

        return count;
    }
}
