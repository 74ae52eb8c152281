/*
 * Checks that the generated arrow texture points along plus u, by comparing in each chevron's
 * period the mean arrow column of the middle row with that of a row nearer the edge.
 */
namespace Haulway.Engine.Tests.Rendering;

public sealed class ProceduralTexturesTests
{
    // Mean column of the arrow's pixels in one row of one chevron period.
    static float MeanArrowColumn(Texture2D t, int row, int from, int to, Color arrow)
    {
        float sum = 0;
        var n = 0;
        for (var x = from; x < to; x++)
        {
            if (t.GetPixel(x, row) == arrow)
            {
                sum += x;
                n++;
            }
        }

        // An empty row fails here with a message instead of dividing by zero below.
        Assert.True(n > 0, $"row {row} has arrow pixels in columns {from} to {to}");
        return sum / n;
    }

    [Theory]
    [InlineData(128, 64, 2)]
    [InlineData(96, 32, 3)]
    public void Arrow_chevrons_point_along_plus_u_in_every_period(int width, int height, int count)
    {
        var arrow = new Color(1f, 0.8f, 0f);
        var t = ProceduralTextures.Arrows(width, height, count, arrow, Color.Black);
        var period = width / count;
        for (var p = 0; p < count; p++)
        {
            var tip = MeanArrowColumn(t, height / 2, p * period, (p + 1) * period, arrow);
            var arm = MeanArrowColumn(t, height / 6, p * period, (p + 1) * period, arrow);
            // For 128 wide and two chevrons the period is 64, so the tip must lead by more than
            // 6.4 columns.
            Assert.True(tip > arm + (period * 0.1f), $"period {p}: the tip at column {tip} lies past the arm at {arm}");
        }
    }
}
