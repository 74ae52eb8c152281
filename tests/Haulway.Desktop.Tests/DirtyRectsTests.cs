namespace Haulway.Desktop.Tests;

/// <summary>
/// The rectangles of the sun's map copied back each frame: together they must cover every rectangle
/// added (a texel left out keeps a moving caster's old shadow), while casters far apart keep copies
/// of their own.
/// </summary>
public sealed class DirtyRectsTests
{
    /// <summary>Rectangles added in turn (x0, y0, x1, y1 each), room for how many, and how many rectangles result.</summary>
    public static TheoryData<int[], int, int> Cases() => new()
    {
        // Apart, they stay apart.
        { new[] { 0, 0, 10, 10, 50, 50, 60, 60 }, 4, 2 },
        // Overlapping or sharing an edge, they join.
        { new[] { 0, 0, 10, 10, 5, 5, 20, 20 }, 4, 1 },
        { new[] { 0, 0, 10, 10, 10, 0, 20, 10 }, 4, 1 },
        // A newcomer that bridges two listed ones joins both.
        { new[] { 0, 0, 10, 10, 30, 0, 40, 10, 8, 2, 32, 4 }, 4, 1 },
        // A list that is full takes the newcomer into its last rectangle.
        { new[] { 0, 0, 2, 2, 10, 10, 12, 12, 20, 20, 22, 22 }, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_added_rectangle_stays_covered_and_touching_ones_join(int[] added, int room, int expected)
    {
        var rects = new int[room * 4];
        var count = 0;
        for (var i = 0; i < added.Length; i += 4)
        {
            count = DirtyRects.Add(rects, count, added[i], added[i + 1], added[i + 2], added[i + 3]);
        }

        Assert.Equal(expected, count);
        for (var i = 0; i < added.Length; i += 4)
        {
            var covered = false;
            for (var j = 0; j < count * 4; j += 4)
            {
                covered |= rects[j] <= added[i] && rects[j + 1] <= added[i + 1] && rects[j + 2] >= added[i + 2] && rects[j + 3] >= added[i + 3];
            }

            Assert.True(covered, $"rectangle {i / 4} is not covered");
        }
    }
}
