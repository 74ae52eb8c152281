using System.Reflection;
using System.Text.Json;

namespace Haulway.Game.Ads;

/// <summary>A bad ad unit config: the message names the file and the field.</summary>
public sealed class AdUnitConfigException(string message) : Exception(message);

/// <summary>
/// The ads manager's settings, read from content/ads/ad-units.json: the three id records (Android, iOS,
/// test), the test-ads switch, the level-event debug switch, and the app-open ad units:
/// <code>
/// { "enableTestAds": false, "logTest": false,
///   "android": { "ADMOB_APP_ID": "...", "ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM": "...", ... all 19 ... },
///   "ios": { ... }, "test": { ... },
///   "appOpen": { "high": "...", "medium": "...", "low": "..." } }
/// </code>
/// Every id field must be present and not empty; unknown fields are errors.
/// </summary>
public sealed class AdUnitConfig
{
    static readonly FieldInfo[] IdFields = typeof(AdmobId).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public bool EnableTestAds { get; private init; }

    public bool LogTest { get; private init; }

    public AdmobId Android { get; private init; } = new();

    public AdmobId Ios { get; private init; } = new();

    public AdmobId Test { get; private init; } = new();

    public string AppOpenHigh { get; private init; } = string.Empty;

    public string AppOpenMedium { get; private init; } = string.Empty;

    public string AppOpenLow { get; private init; } = string.Empty;

    /// <summary>The file shipped next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "ads", "ad-units.json");

    public static AdUnitConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AdUnitConfigException($"ad unit config '{path}': cannot be read: {e.Message}");
        }

        return Parse(text, path);
    }

    public static AdUnitConfig Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AdUnitConfigException($"ad unit config '{source}': not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(source, "(top level)", "must be an object");
            }

            bool enableTest = false, logTest = false;
            AdmobId? android = null, ios = null, test = null;
            (string High, string Medium, string Low)? appOpen = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "enableTestAds":
                        enableTest = Bool(source, p);
                        break;
                    case "logTest":
                        logTest = Bool(source, p);
                        break;
                    case "android":
                        android = Record(source, p);
                        break;
                    case "ios":
                        ios = Record(source, p);
                        break;
                    case "test":
                        test = Record(source, p);
                        break;
                    case "appOpen":
                        appOpen = AppOpen(source, p);
                        break;
                    default:
                        throw Bad(source, p.Name, "is not a known field (enableTestAds, logTest, android, ios, test, appOpen)");
                }
            }

            return new AdUnitConfig
            {
                EnableTestAds = enableTest,
                LogTest = logTest,
                Android = android ?? throw Bad(source, "android", "is missing"),
                Ios = ios ?? throw Bad(source, "ios", "is missing"),
                Test = test ?? throw Bad(source, "test", "is missing"),
                AppOpenHigh = appOpen?.High ?? throw Bad(source, "appOpen", "is missing"),
                AppOpenMedium = appOpen.Value.Medium,
                AppOpenLow = appOpen.Value.Low,
            };
        }
    }

    static AdUnitConfigException Bad(string source, string field, string problem) => new($"ad unit config '{source}': field '{field}' {problem}");

    static bool Bool(string source, JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(source, p.Name, $"must be true or false, not {p.Value.GetRawText()}"),
    };

    static string Id(string source, string field, JsonElement value)
    {
        var id = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrWhiteSpace(id))
        {
            throw Bad(source, field, $"must be a non-empty text, not {value.GetRawText()}");
        }

        return id;
    }

    static AdmobId Record(string source, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            throw Bad(source, p.Name, "must be an object of ad unit ids");
        }

        var record = new AdmobId();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in p.Value.EnumerateObject())
        {
            var field = Array.Find(IdFields, x => x.Name == f.Name)
                ?? throw Bad(source, $"{p.Name}.{f.Name}", "is not a field of an id record");
            field.SetValue(record, Id(source, $"{p.Name}.{f.Name}", f.Value));
            seen.Add(f.Name);
        }

        foreach (var field in IdFields)
        {
            if (!seen.Contains(field.Name))
            {
                throw Bad(source, $"{p.Name}.{field.Name}", "is missing");
            }
        }

        return record;
    }

    static (string, string, string) AppOpen(string source, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            throw Bad(source, p.Name, "must be an object with high, medium and low");
        }

        string? high = null, medium = null, low = null;
        foreach (var f in p.Value.EnumerateObject())
        {
            var field = $"appOpen.{f.Name}";
            switch (f.Name)
            {
                case "high": high = Id(source, field, f.Value); break;
                case "medium": medium = Id(source, field, f.Value); break;
                case "low": low = Id(source, field, f.Value); break;
                default: throw Bad(source, field, "is not a known field (high, medium, low)");
            }
        }

        return (high ?? throw Bad(source, "appOpen.high", "is missing"),
            medium ?? throw Bad(source, "appOpen.medium", "is missing"),
            low ?? throw Bad(source, "appOpen.low", "is missing"));
    }
}
