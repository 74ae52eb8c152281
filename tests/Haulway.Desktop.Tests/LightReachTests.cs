using System.Numerics;
using Haulway.Engine;

namespace Haulway.Desktop.Tests;

/// <summary>
/// Which of the view's lights a draw is given: a light whose range ends before the draw's box adds
/// nothing there and is left out; any light reaching into the box must stay, or part of it goes dark.
/// </summary>
public sealed class LightReachTests
{
    // A box 10 wide, 2 high and 4 deep, from (0, 0, 0) to (10, 2, 4).
    static readonly Bounds Box = Bounds.FromMinMax(Vector3.Zero, new Vector3(10f, 2f, 4f));

    public static TheoryData<string, Vector4, bool> Cases => new()
    {
        { "inside the box", new(5f, 1f, 2f, 0.5f), true },
        { "beside a long side, reaching it", new(5f, 1f, 7f, 3.5f), true },
        // The box's centre is 6 away, far past the range: only the nearest point tells.
        { "off the end, centre out of range", new(-1f, 1f, 2f, 2f), true },
        { "beside a long side, short of it", new(5f, 1f, 7f, 2.5f), false },
        { "off a corner, reaching it", new(13f, 5f, 7f, 5.3f), true },
        // Each axis alone is within range of the corner, the corner itself is not.
        { "off a corner, short of it", new(13f, 5f, 7f, 5f), false },
        { "above the roof, reaching down", new(2f, 8f, 2f, 6.5f), true },
        { "range ending on the face", new(5f, 1f, 7f, 3f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_light_is_given_to_a_draw_exactly_when_its_range_reaches_the_draw_s_box(string place, Vector4 light, bool reaches)
    {
        Assert.True(SceneRenderer.Reaches(light, Box) == reaches, place);
    }
}
