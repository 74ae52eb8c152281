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
        // A point light (colour w -2) reaches as far as its range, all round.
        Assert.True(SceneRenderer.Reaches(light, new Vector4(1f, 1f, 1f, -2f), Vector4.Zero, Box) == reaches, place);
    }

    /// <summary>Headlights: a spot light 45 long, 55 degrees wide, at (5, 1, 12) (8 past the box's far side).</summary>
    public static TheoryData<string, Vector3, bool> Spots => new()
    {
        { "facing the box", new(0f, 0f, -1f), true },
        { "facing away", new(0f, 0f, 1f), false },
        { "facing along the box's side, away from it", new(1f, 0f, 0f), false },
        // The box's corner (10, 1, 4) lies 25 degrees off this axis, just inside the 27.5-degree half angle.
        { "turned so the cone's edge takes in a corner", new(MathF.Sin(57f * MathF.PI / 180f), 0f, -MathF.Cos(57f * MathF.PI / 180f)), true },
        { "turned so the cone's edge passes the corner", new(MathF.Sin(75f * MathF.PI / 180f), 0f, -MathF.Cos(75f * MathF.PI / 180f)), false },
        { "looking down onto the ground before it", Vector3.Normalize(new Vector3(0f, -0.2f, -1f)), true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_spot_light_is_given_to_a_draw_only_when_its_cone_can_reach_the_box(string aim, Vector3 direction, bool reaches)
    {
        var outer = MathF.Cos(55f * MathF.PI / 360f);
        var inner = MathF.Cos(55f * 0.8f * MathF.PI / 360f);
        var light = new Vector4(5f, 1f, 12f, 45f);
        Assert.True(SceneRenderer.Reaches(light, new Vector4(1f, 1f, 1f, outer), new Vector4(direction, inner), Box) == reaches, aim);
    }
}
