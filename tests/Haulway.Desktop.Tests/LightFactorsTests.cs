using System.Numerics;

namespace Haulway.Desktop.Tests;

/// <summary>
/// The lit program reads a light's range, a spot light's soft cone edge and the fog as factors worked
/// out once per light and per view. Evaluated as the program does, they must give what the range, the
/// cone's angles and the fog's distances ask for, or the night scene changes.
/// </summary>
public sealed class LightFactorsTests
{
    static float Smoothstep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The program's range fade and cone for a light at the origin, seen from <paramref name="at"/>.</summary>
    static (float Fade, float Cone) Evaluate(Vector4 position, Vector4 color, Vector4 direction, Vector3 at)
    {
        var (p, c, d) = LitShader.LightFactors(position, color, direction);
        var toLight = new Vector3(p.X, p.Y, p.Z) - at;
        var inv = 1f / toLight.Length();
        var fade = Math.Clamp(1f - toLight.Length() * p.W, 0f, 1f);
        var cone = Math.Clamp(-Vector3.Dot(toLight, new Vector3(d.X, d.Y, d.Z)) * inv * c.W + d.W, 0f, 1f);
        return (fade * fade, cone * cone * (3f - 2f * cone));
    }

    /// <summary>Points seen by a spot light looking along -z, 60 degrees wide (soft over its outer fifth), and by a point light.</summary>
    public static TheoryData<string, Vector3> Points => new()
    {
        { "on the axis", new(0f, 0f, -10f) },
        { "in the soft edge", new(MathF.Tan(27f * MathF.PI / 180f) * 10f, 0f, -10f) },
        { "on the outer edge", new(MathF.Tan(30f * MathF.PI / 180f) * 10f, 0f, -10f) },
        { "outside the cone", new(10f, 0f, -10f) },
        { "behind the light", new(0f, 3f, 8f) },
        { "near the end of the range", new(0f, 0f, -19.5f) },
        { "past the range", new(0f, 0f, -21f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Factors_give_the_range_fade_and_the_cone_s_soft_edge_of_the_light(string point, Vector3 at)
    {
        var outer = MathF.Cos(30f * MathF.PI / 180f);
        var inner = MathF.Cos(24f * MathF.PI / 180f);
        var position = new Vector4(0f, 0f, 0f, 20f);
        var axis = new Vector3(0f, 0f, -1f);
        var distance = at.Length();
        var wantFade = MathF.Pow(Math.Clamp(1f - distance / 20f, 0f, 1f), 2f);

        var spot = Evaluate(position, new Vector4(1f, 0.9f, 0.7f, outer), new Vector4(axis, inner), at);
        Assert.True(MathF.Abs(spot.Fade - wantFade) < 1e-5f, $"{point}: fade {spot.Fade}, not {wantFade}");
        var wantCone = Smoothstep(outer, inner, Vector3.Dot(Vector3.Normalize(at), axis));
        Assert.True(MathF.Abs(spot.Cone - wantCone) < 1e-4f, $"{point}: cone {spot.Cone}, not {wantCone}");

        var pointLight = Evaluate(position, new Vector4(1f, 0.9f, 0.7f, -2f), Vector4.Zero, at);
        Assert.True(MathF.Abs(pointLight.Fade - wantFade) < 1e-5f && pointLight.Cone == 1f, $"{point}: a point light lights all round");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 10f, 0f)]
    [InlineData(1f, 60f, 0.5f)]
    [InlineData(1f, 110f, 1f)]
    [InlineData(1f, 400f, 1f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(2f, 50f, 0.63212f)]
    [InlineData(2f, 300f, 0.99752f)]
    [InlineData(0f, 80f, 0f)]
    public void Fog_factors_give_linear_fog_from_start_to_end_and_exponential_fog_by_density(float mode, float distance, float fog)
    {
        // Linear from 10 to 110; exponential with density 0.02; mode 0 is no fog.
        var f = LitShader.FogFactors(new Vector4(10f, 110f, 0.02f, mode));
        // As the programs read them: the exponential fog's program its density, the other the linear factors.
        var got = mode > 1.5f ? 1f - MathF.Pow(2f, -distance * f.Z) : Math.Clamp(distance * f.X + f.Y, 0f, 1f);
        Assert.True(MathF.Abs(got - fog) < 1e-4f, $"mode {mode} at {distance}: {got}, not {fog}");
    }
}
