using System.Text.Json;

namespace Haulway.Engine.Json;

/// <summary>
/// One value of a parsed JSON file together with the file's name and the value's field path, so that a
/// read that finds the wrong shape can say where: "vehicles[2].tuning.wheelbase". What the message
/// around that looks like, and the exception it travels in, is the <see cref="JsonProblems"/> the file
/// was parsed with. Files may hold comments and trailing commas.
/// </summary>
public readonly struct JsonPathNode
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly JsonElement element;
    readonly JsonProblems problems;

    JsonPathNode(JsonElement element, string file, string path, JsonProblems problems)
    {
        this.element = element;
        this.problems = problems;
        File = file;
        Path = path;
    }

    public string File { get; }

    /// <summary>The field path from the file's root ("" for the root itself).</summary>
    public string Path { get; }

    public JsonValueKind Kind => element.ValueKind;

    public bool IsNull => element.ValueKind == JsonValueKind.Null;

    /// <summary>The value as it is written in the file.</summary>
    public string RawText => element.GetRawText();

    /// <summary>
    /// Parses a whole file's text; malformed JSON is reported with its line and column. The caller
    /// disposes <paramref name="document"/> once it has read what it needs.
    /// </summary>
    public static JsonPathNode Parse(string text, string file, JsonProblems problems, out JsonDocument document)
    {
        ArgumentNullException.ThrowIfNull(problems);
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw problems.Create(file, null, problems.NotValidJson(line, column), ex);
        }

        return new JsonPathNode(document.RootElement, file, "", problems);
    }

    /// <summary>A problem with this value, naming the file and this value's path.</summary>
    public Exception Error(string problem) => problems.Create(File, Path, problem, null);

    /// <summary>A problem with the field <paramref name="name"/> of this object, present or not.</summary>
    public Exception ErrorAt(string name, string problem) => problems.Create(File, Join(name), problem, null);

    /// <summary>A field that must be present (and not null).</summary>
    public JsonPathNode Field(string name)
    {
        var child = OptionalField(name);
        if (child is null)
        {
            throw ErrorAt(name, "missing");
        }

        return child.Value;
    }

    /// <summary>A field that may be absent or null; null then.</summary>
    public JsonPathNode? OptionalField(string name)
    {
        RequireKind(JsonValueKind.Object, "expected an object");
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return new JsonPathNode(value, File, Join(name), problems);
    }

    /// <summary>Rejects fields this object does not know, so a misspelt optional field is not silently dropped.</summary>
    public void AllowOnly(params string[] known)
    {
        RequireKind(JsonValueKind.Object, "expected an object");
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw ErrorAt(property.Name, $"unknown field (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Every field of this object in file order, with its name. <paramref name="quoteNames"/> writes the
    /// names in the paths in double quotes, for objects keyed by ids rather than by field names.
    /// The caller has checked that this is an object.
    /// </summary>
    public IEnumerable<(string Name, JsonPathNode Value)> Properties(bool quoteNames = false)
    {
        var file = File;
        var path = Path;
        var owner = problems;
        foreach (var property in element.EnumerateObject())
        {
            var segment = quoteNames ? "\"" + property.Name + "\"" : property.Name;
            var childPath = path.Length == 0 ? segment : path + "." + segment;
            yield return (property.Name, new JsonPathNode(property.Value, file, childPath, owner));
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

    public JsonPathNode Item(int index)
    {
        RequireKind(JsonValueKind.Array, "expected a list");
        return new JsonPathNode(element[index], File, $"{Path}[{index}]", problems);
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
    public List<T> List<T>(Func<JsonPathNode, T> read)
    {
        var count = Count;
        var items = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            items.Add(read(Item(i)));
        }

        return items;
    }

    /// <summary>A number that fits a float.</summary>
    public float Number()
    {
        var value = Double();
        if (Math.Abs(value) > float.MaxValue)
        {
            throw Error("number out of range");
        }

        return (float)value;
    }

    /// <summary>A number at full precision.</summary>
    public double Double()
    {
        if (!TryDouble(out var value))
        {
            throw Error($"expected a number, got {Describe()}");
        }

        return value;
    }

    /// <summary>True with the value when this is a number.</summary>
    public bool TryDouble(out double value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out value);
    }

    public int Int()
    {
        if (!TryInt(out var value))
        {
            throw Error($"expected a whole number, got {Describe()}");
        }

        return value;
    }

    /// <summary>True with the value when this is a whole number that fits an int.</summary>
    public bool TryInt(out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    public bool Bool()
    {
        return element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"expected true or false, got {Describe()}"),
        };
    }

    /// <summary>A string with at least one character that is not white space.</summary>
    public string Text()
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw Error($"expected a string, got {Describe()}");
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

        throw Error($"expected one of {string.Join(", ", names)}, got {Describe()}");
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers that each fit a float.</summary>
    public float[] Numbers(int count)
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

        var values = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            values[i++] = (float)item.GetDouble();
        }

        return values;
    }

    /// <summary>The value in a few words for a message: "an object", "a list", "\"text\"", "12", "null".</summary>
    public string Describe() => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "\"" + element.GetString() + "\"",
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    void RequireKind(JsonValueKind kind, string problem)
    {
        if (element.ValueKind != kind)
        {
            throw Error($"{problem}, got {Describe()}");
        }
    }

    string Join(string name) => Path.Length == 0 ? name : Path + "." + name;
}
