// A value of a content file with its field path; read with the checks below.
global using ContentNode = Haulway.Engine.Json.JsonPathNode;
using System.Globalization;
using System.Numerics;

namespace Haulway.Game.Content;

/// <summary>Range checks and the content's own value forms (vectors, colours), with messages in the content loader's style.</summary>
internal static class ContentNodeChecks
{
    public static float Positive(this ContentNode node)
    {
        var value = node.Number();
        if (value <= 0f)
        {
            throw node.Error($"must be greater than 0, got {Format(value)}");
        }

        return value;
    }

    /// <summary>A number above 0 and at most <paramref name="max"/>, refused past it with a message naming <paramref name="limitName"/>.</summary>
    public static float PositiveAtMost(this ContentNode node, float max, string limitName)
    {
        var value = node.Positive();
        if (value > max)
        {
            throw node.Error($"{Format(value)} is more than {Format(max)}, the most allowed ({limitName})");
        }

        return value;
    }

    public static float InRange(this ContentNode node, float min, float max)
    {
        var value = node.Number();
        if (value < min || value > max)
        {
            throw node.Error($"must be from {Format(min)} to {Format(max)}, got {Format(value)}");
        }

        return value;
    }

    public static int IntInRange(this ContentNode node, int min, int max)
    {
        var value = node.Int();
        if (value < min || value > max)
        {
            throw node.Error(max == int.MaxValue
                ? $"must be at least {min}, got {value}"
                : $"must be from {min} to {max}, got {value}");
        }

        return value;
    }

    public static Vector3 PositiveSize(this ContentNode node)
    {
        var size = node.Vec3();
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            throw node.Error("every size must be greater than 0");
        }

        return size;
    }

    public static Vector3 Vec3(this ContentNode node)
    {
        var n = node.Numbers(3);
        CheckReach(node);
        return new Vector3(n[0], n[1], n[2]);
    }

    public static Vector2 Vec2(this ContentNode node)
    {
        var n = node.Numbers(2);
        CheckReach(node);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A colour written "#RRGGBB".</summary>
    public static Rgb Colour(this ContentNode node)
    {
        if (node.OptionalText() is not { } text || !Rgb.TryParse(text, out var colour))
        {
            throw node.Error($"expected a colour \"#RRGGBB\", got {node.Describe()}");
        }

        return colour;
    }

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // Every coordinate of a position or size stays within the reach of the world.
    static void CheckReach(ContentNode numbers)
    {
        for (var i = 0; i < numbers.Count; i++)
        {
            var item = numbers.Item(i);
            if (Math.Abs(item.Double()) > ContentLimits.MaxCoordinate)
            {
                throw numbers.Error($"{item.RawText} is beyond {Format(ContentLimits.MaxCoordinate)} m, the reach of any position or size (ContentLimits.MaxCoordinate)");
            }
        }
    }
}
