// A small JSON writer for the content generator: number lists and short objects stay on one line so the
// content files read well and diff well.
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

/// <summary>An ordered JSON object.</summary>
sealed class JObj : IEnumerable
{
    /// <summary>
    /// A list, not a dictionary, so fields are written in the order they were added.
    /// </summary>
    public readonly List<(string Key, object? Value)> Fields = new();

    /// <summary>
    /// Together with IEnumerable this allows the initialiser form new JObj { { "key", value } }.
    /// Keys are not checked for duplicates.
    /// </summary>
    public void Add(string key, object? value) => Fields.Add((key, value));

    public IEnumerator GetEnumerator() => Fields.GetEnumerator();
}

/// <summary>
/// Write calls Emit, which asks Inline for a one-line form and opens the value over several lines
/// when there is none or it is too long. Emit then calls itself for each member, one level deeper.
/// </summary>
static class JsonText
{
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Emit(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Emit(StringBuilder sb, object? value, int indent)
    {
        switch (value)
        {
            case JObj obj:
            {
                var inline = Inline(obj);
                // The limit of 150 includes the indent, two spaces a level, so at level 3 the text
                // may take 144 characters. The key before it is not counted.
                if (inline != null && inline.Length + (indent * 2) <= 150)
                {
                    sb.Append(inline);
                    return;
                }

                sb.Append("{\n");
                for (var i = 0; i < obj.Fields.Count; i++)
                {
                    var (key, v) = obj.Fields[i];
                    sb.Append(' ', (indent + 1) * 2).Append(Quote(key)).Append(": ");
                    Emit(sb, v, indent + 1);
                    // JSON allows no comma after the last member.
                    sb.Append(i + 1 < obj.Fields.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append('}');
                return;
            }

            // A float[] is also an IList; leaving it out here sends it to the default case, which
            // keeps it on one line at any length.
            case IList list when value is not float[]:
            {
                var inline = Inline(value);
                if (inline != null && inline.Length + (indent * 2) <= 150)
                {
                    sb.Append(inline);
                    return;
                }

                sb.Append("[\n");
                for (var i = 0; i < list.Count; i++)
                {
                    sb.Append(' ', (indent + 1) * 2);
                    Emit(sb, list[i], indent + 1);
                    sb.Append(i + 1 < list.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append(']');
                return;
            }

            default:
                sb.Append(Inline(value));
                return;
        }
    }

    /// <summary>The one-line form, or null when the value holds a list of objects (always written open).</summary>
    static string? Inline(object? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return Quote(s);
            case bool b:
                return b ? "true" : "false";
            case int i:
                return i.ToString(CultureInfo.InvariantCulture);
            case float f:
                return Num(f);
            case double d:
                // Doubles are narrowed to float, so both types print with the same two decimals.
                return Num((float)d);
            case Vector3 v:
                return $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";
            case Vector2 v:
                return $"[{Num(v.X)}, {Num(v.Y)}]";
            case JObj obj:
            {
                var parts = new List<string>();
                foreach (var (key, v) in obj.Fields)
                {
                    // A list that starts with an object rules out one line at once. Otherwise a
                    // null from a nested value is passed up, so every object around it is opened
                    // too.
                    var text = v is IList { Count: > 0 } l && l[0] is JObj ? null : Inline(v);
                    if (text == null)
                    {
                        return null;
                    }

                    parts.Add($"{Quote(key)}: {text}");
                }

                return "{ " + string.Join(", ", parts) + " }";
            }

            case IList list:
            {
                var parts = new List<string>();
                foreach (var item in list)
                {
                    // A list of Vector3 is opened to give each point its own line, while Vector2
                    // items may stay together, as in [[1, 2], [3, 4]].
                    if (item is JObj or Vector3)
                    {
                        return null;
                    }

                    parts.Add(Inline(item)!);
                }

                return "[" + string.Join(", ", parts) + "]";
            }

            default:
                // Types without a case, such as long, stop the generator here.
                throw new InvalidOperationException($"cannot write {value.GetType()}");
        }
    }

    public static string Num(float f)
    {
        // Halves round to the even digit: 0.125 gives 0.12. Trailing zeros are dropped, so 1.50
        // prints as 1.5 and 2 as 2.
        var r = MathF.Round(f, 2);
        if (r == 0f)
        {
            // Negative zero also equals 0f. Without this, -0.001 would print as "-0".
            r = 0f;
        }

        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Backslashes are doubled first; the other order would double the ones just added before
    /// quotes.
    /// </summary>
    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
