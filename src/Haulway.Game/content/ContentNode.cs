using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Haulway.Game.Content;

/// <summary>
/// One value of a parsed content file together with its field path, so that every read that finds the
/// wrong shape can say where: "content/vehicles.json: vehicles[2].tuning.wheelbase: expected a number".
/// </summary>
internal readonly struct ContentNode
{
    readonly JsonElement element;

    ContentNode(JsonElement element, string file, string path)
    {
        this.element = element;
        File = file;
        Path = path;
    }

    public string File { get; }

    /// <summary>The field path from the file's root ("" for the root itself).</summary>
    public string Path { get; }

    public bool IsNull => element.ValueKind == JsonValueKind.Null;

    /// <summary>Parses a whole file's text; malformed JSON is reported with its line and column.</summary>
    public static ContentNode Parse(string text, string file, out JsonDocument document)
    {
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, null, $"not valid JSON at line {line}, column {column}", ex);
        }

        return new ContentNode(document.RootElement, file, "");
    }

    public ContentException Error(string problem) => new(File, Path, problem);

    /// <summary>A field that must be present (and not null).</summary>
    public ContentNode Field(string name)
    {
        var child = OptionalField(name);
        if (child is null)
        {
            throw new ContentException(File, Join(name), "missing");
        }

        return child.Value;
    }

    /// <summary>A field that may be absent or null; null then.</summary>
    public ContentNode? OptionalField(string name)
    {
        RequireKind(JsonValueKind.Object, "expected an object");
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return new ContentNode(value, File, Join(name));
    }

    /// <summary>Rejects fields this object does not know, so a misspelt optional field is not silently dropped.</summary>
    public void AllowOnly(params string[] known)
    {
        RequireKind(JsonValueKind.Object, "expected an object");
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new ContentException(File, Join(property.Name), $"unknown field (known: {string.Join(", ", known)})");
            }
        }
    }

    public int Count
    {
        get
        {
            RequireKind(JsonValueKind.Array, "expected a list");
            return element.GetArrayLength();
        }
    }

    public ContentNode Item(int index)
    {
        RequireKind(JsonValueKind.Array, "expected a list");
        return new ContentNode(element[index], File, $"{Path}[{index}]");
    }

    /// <summary>The list's length, refused past <paramref name="max"/> with a message naming <paramref name="limitName"/>.</summary>
    public int CountAtMost(int max, string limitName)
    {
        var count = Count;
        if (count > max)
        {
            throw Error($"{count} items; at most {max} are allowed ({limitName})");
        }

        return count;
    }

    /// <summary>Reads every item of a list with <paramref name="read"/>.</summary>
    public List<T> List<T>(Func<ContentNode, T> read)
    {
        var count = Count;
        var items = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            items.Add(read(Item(i)));
        }

        return items;
    }

    public float Number()
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Error($"expected a number, got {Describe(element)}");
        }

        var value = element.GetDouble();
        if (Math.Abs(value) > float.MaxValue)
        {
            throw Error("number out of range");
        }

        return (float)value;
    }

    public int Int()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
        {
            throw Error($"expected a whole number, got {Describe(element)}");
        }

        return value;
    }

    public bool Bool()
    {
        return element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"expected true or false, got {Describe(element)}"),
        };
    }

    /// <summary>A string with at least one character that is not white space.</summary>
    public string Text()
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw Error($"expected a string, got {Describe(element)}");
        }

        var text = element.GetString()!;
        if (string.IsNullOrWhiteSpace(text))
        {
            throw Error("must not be empty");
        }

        return text;
    }

    /// <summary>The string value, or null when the value is not a string.</summary>
    public string? OptionalText() => element.ValueKind == JsonValueKind.String ? element.GetString() : null;

    public Vector3 Vec3()
    {
        var n = Numbers(3);
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector2 Vec2()
    {
        var n = Numbers(2);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A colour written "#RRGGBB".</summary>
    public Rgb Colour()
    {
        if (element.ValueKind != JsonValueKind.String || !Rgb.TryParse(element.GetString()!, out var colour))
        {
            throw Error($"expected a colour \"#RRGGBB\", got {Describe(element)}");
        }

        return colour;
    }

    /// <summary>One of a fixed set of words, mapped to <typeparamref name="T"/>.</summary>
    public T Word<T>(params (string Word, T Value)[] choices)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString();
            foreach (var (word, value) in choices)
            {
                if (word == text)
                {
                    return value;
                }
            }
        }

        var names = new string[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            names[i] = "\"" + choices[i].Word + "\"";
        }

        throw Error($"expected one of {string.Join(", ", names)}, got {Describe(element)}");
    }

    float[] Numbers(int count)
    {
        var ok = element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == count;
        if (ok)
        {
            foreach (var item in element.EnumerateArray())
            {
                ok &= item.ValueKind == JsonValueKind.Number && Math.Abs(item.GetDouble()) <= float.MaxValue;
            }
        }

        if (!ok)
        {
            throw Error($"expected {count} numbers");
        }

        foreach (var item in element.EnumerateArray())
        {
            if (Math.Abs(item.GetDouble()) > ContentLimits.MaxCoordinate)
            {
                throw Error($"{item.GetRawText()} is beyond {ContentNodeChecks.Format(ContentLimits.MaxCoordinate)} m, the reach of any position or size (ContentLimits.MaxCoordinate)");
            }
        }

        var values = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            values[i++] = (float)item.GetDouble();
        }

        return values;
    }

    void RequireKind(JsonValueKind kind, string problem)
    {
        if (element.ValueKind != kind)
        {
            throw Error($"{problem}, got {Describe(element)}");
        }
    }

    string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "\"" + value.GetString() + "\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}

/// <summary>Range checks with messages in the content loader's style.</summary>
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

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
