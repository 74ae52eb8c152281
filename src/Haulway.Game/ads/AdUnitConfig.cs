/*
 * Turns the ad unit JSON into an immutable settings object, or throws an error that points at the
 * offending field. Load reads the text and hands it to Parse, which walks the root object once,
 * sends each known field to Bool, Record or AppOpen, and checks for missing sections only after
 * the walk. Id vets every single ad unit id. Id records are filled by reflection, so the public
 * fields of AdmobId themselves define which JSON names are accepted and required.
 */
using System.Reflection;
using System.Text.Json;
using Haulway.Engine.Json;
using Haulway.Game.Content;
using Haulway.Packages.Ads;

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
    /// <summary>
    /// Adding, renaming or removing a public instance field of AdmobId changes the required JSON
    /// names of all three records at once. Record stores strings through this table, so a field of
    /// a type that can't hold a string would make SetValue throw.
    /// </summary>
    static readonly FieldInfo[] IdFields = typeof(AdmobId).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public bool EnableTestAds { get; private init; }

    public bool LogTest { get; private init; }

    public AdmobId Android { get; private init; } = new();

    public AdmobId Ios { get; private init; } = new();

    public AdmobId Test { get; private init; } = new();

    public string AppOpenHigh { get; private init; } = string.Empty;

    public string AppOpenMedium { get; private init; } = string.Empty;

    public string AppOpenLow { get; private init; } = string.Empty;

    /// <summary>The file in the game's content folder, found as every other content file is (beside the executable first).</summary>
    public static string DefaultPath => ContentPaths.AdsFile("ad-units.json");

    /// <summary>
    /// The path doubles as the source name that Parse passes to the JSON reader.
    /// </summary>
    public static AdUnitConfig Load(string path) => Parse(Problems.ReadText(path), path);

    public static AdUnitConfig Parse(string json, string source)
    {
        var root = JsonPathNode.Parse(json, source, Problems, out var document);
        // Everything is read while the document is open; the result keeps only flags, strings and
        // id records, so it doesn't depend on the document afterwards.
        using (document)
        {
            if (root.Kind != JsonValueKind.Object)
            {
                throw root.Error("must be an object");
            }

            // Both switches are optional and stay false when left out. The sections below start as
            // null so that an absent one can be told from one that was read.
            bool enableTest = false, logTest = false;
            AdmobId? android = null, ios = null, test = null;
            (string High, string Medium, string Low)? appOpen = null;
            foreach (var (name, value) in root.Properties())
            {
                switch (name)
                {
                    case "enableTestAds":
                        enableTest = Bool(value);
                        break;
                    case "logTest":
                        logTest = Bool(value);
                        break;
                    case "android":
                        android = Record(value);
                        break;
                    case "ios":
                        ios = Record(value);
                        break;
                    case "test":
                        test = Record(value);
                        break;
                    case "appOpen":
                        appOpen = AppOpen(value);
                        break;
                    default:
                        throw value.Error("is not a known field (enableTestAds, logTest, android, ios, test, appOpen)");
                }
            }

            // Initialisers run in the order written, so with several sections missing the first of
            // android, ios, test and appOpen is reported. The AppOpenHigh line also guards the two
            // after it: once it passes, appOpen has a value.
            return new AdUnitConfig
            {
                EnableTestAds = enableTest,
                LogTest = logTest,
                Android = android ?? throw root.ErrorAt("android", "is missing"),
                Ios = ios ?? throw root.ErrorAt("ios", "is missing"),
                Test = test ?? throw root.ErrorAt("test", "is missing"),
                AppOpenHigh = appOpen?.High ?? throw root.ErrorAt("appOpen", "is missing"),
                AppOpenMedium = appOpen.Value.Medium,
                AppOpenLow = appOpen.Value.Low,
            };
        }
    }

    static readonly AdConfigProblems Problems = new("ad unit config", message => new AdUnitConfigException(message));

    /// <summary>
    /// Only the JSON literals true and false pass; "true" in quotes, 1 or null is an error, even
    /// though the field itself may be omitted.
    /// </summary>
    static bool Bool(JsonPathNode value) => value.Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw value.Error($"must be true or false, not {value.RawText}"),
    };

    static string Id(JsonPathNode value)
    {
        var id = value.OptionalText();
        // Blank text such as "  " is refused like an empty one, but an accepted id is returned
        // untrimmed, with any spaces around it.
        if (string.IsNullOrWhiteSpace(id))
        {
            throw value.Error($"must be a non-empty text, not {value.RawText}");
        }

        return id;
    }

    static AdmobId Record(JsonPathNode value)
    {
        if (value.Kind != JsonValueKind.Object)
        {
            throw value.Error("must be an object of ad unit ids");
        }

        var record = new AdmobId();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, f) in value.Properties())
        {
            // Names must match exactly, including case, so a misspelt name stops here as unknown
            // before the missing-field check runs.
            var field = Array.Find(IdFields, x => x.Name == name)
                ?? throw f.Error("is not a field of an id record");
            field.SetValue(record, Id(f));
            seen.Add(name);
        }

        // Presence is judged by the names seen, not by field values, so a default inside AdmobId
        // can't hide an absent name. With 18 of 19 ids given, the one left out is named in the
        // error.
        foreach (var field in IdFields)
        {
            if (!seen.Contains(field.Name))
            {
                throw value.ErrorAt(field.Name, "is missing");
            }
        }

        return record;
    }

    /// <summary>
    /// The tuple is matched by position in Parse, so the order high, medium, low must be kept.
    /// </summary>
    static (string, string, string) AppOpen(JsonPathNode value)
    {
        if (value.Kind != JsonValueKind.Object)
        {
            throw value.Error("must be an object with high, medium and low");
        }

        string? high = null, medium = null, low = null;
        foreach (var (name, f) in value.Properties())
        {
            switch (name)
            {
                case "high": high = Id(f); break;
                case "medium": medium = Id(f); break;
                case "low": low = Id(f); break;
                default: throw f.Error("is not a known field (high, medium, low)");
            }
        }

        // All three tiers are required; the first missing one, from high to low, is reported.
        return (high ?? throw value.ErrorAt("high", "is missing"),
            medium ?? throw value.ErrorAt("medium", "is missing"),
            low ?? throw value.ErrorAt("low", "is missing"));
    }
}
