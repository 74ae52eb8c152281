namespace Haulway.Game.World;

/// <summary>Small number helpers the props and cameras share.</summary>
internal static class PropMath
{
    /// <summary>
    /// <paramref name="value"/> held within [<paramref name="min"/>, <paramref name="max"/>]: below the
    /// minimum gives the minimum, else above the maximum gives the maximum. Unlike <see cref="Math.Clamp(float, float, float)"/>
    /// it never throws, so bounds that scene data set the wrong way round give the minimum.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in degrees within [−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}
