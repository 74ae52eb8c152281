using System.Globalization;
using System.Text.Json;

namespace Haulway.Packages.Ads;

/// <summary>A bad ad network config: the message names the file and the field.</summary>
public sealed class AdNetworkConfigException(string message) : Exception(message);

/// <summary>A range of seconds; each answer waits a uniformly drawn time within it.</summary>
public readonly record struct LatencyRange(double MinSeconds, double MaxSeconds);

/// <summary>
/// How often something happens: <see cref="Always"/>, <see cref="Never"/>, or with a probability drawn
/// from the network's seeded random source.
/// </summary>
public readonly record struct Chance(double Probability)
{
    public static readonly Chance Always = new(1);
    public static readonly Chance Never = new(0);

    public override string ToString() => Probability >= 1 ? "always" : Probability <= 0 ? "never" : Probability.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>What the network does with one ad unit: fill, latency, failures to show, revenue per paid event.</summary>
public sealed record AdUnitRule(Chance Fill, LatencyRange Latency, Chance ShowFailure, long ValueMicros);

/// <summary>
/// One adapter of the start-up map. An adapter with <see cref="MinMemoryMb"/> above the device's memory
/// reports itself not ready.
/// </summary>
public sealed record AdapterConfig(string ClassName, AdapterState State, string Description, int MinMemoryMb);

/// <summary>
/// The simulated ad network's settings, read from JSON:
/// <code>
/// {
///   "seed": 7,                                  // seeds the fill and show-failure draws
///   "initLatencyMs": [200, 400],                // start-up answer
///   "adapters": [ { "className": "...", "state": "ready" | "notReady" | 0 | 1,
///                   "description": "...", "minMemoryMb": 0 } ],
///   "fullScreen": { "autoCloseMs": 6000,        // 0: stays until the player closes it
///                   "rewardAfterMs": 5000 },    // rewarded formats grant the reward after this long on screen
///   "defaultUnit": { "fill": "always" | "never" | 0.75, "latencyMs": [150, 600] | 300,
///                    "showFailure": "never" | 0.1, "valueMicros": 1200 },
///   "units": { "AD-UNIT-ID": { ...any field of defaultUnit... } }
/// }
/// </code>
/// Every field is optional; a unit's missing fields come from "defaultUnit". Unknown fields are errors.
/// </summary>
public sealed class AdNetworkConfig
{
    /// <summary>The class name of the network's own entry in the adapter map.</summary>
    public const string OwnAdapterClassName = "com.haulway.ads.MobileAds";

    /// <summary>The class name of the second, mediated network's adapter.</summary>
    public const string MediatedAdapterClassName = "com.haulway.ads.mediation.MilepostMediationAdapter";

    public static readonly AdUnitRule StandardUnit = new(Chance.Always, new LatencyRange(0.15, 0.6), Chance.Never, 1200);

    public int Seed { get; init; } = 1;

    public LatencyRange InitLatency { get; init; } = new(0.2, 0.4);

    public IReadOnlyList<AdapterConfig> Adapters { get; init; } = StandardAdapters;

    /// <summary>Seconds a full-screen ad stays up before it closes by itself; 0 keeps it until the player closes it.</summary>
    public double AutoCloseSeconds { get; init; } = 6;

    /// <summary>Seconds on screen after which a rewarded format grants its reward.</summary>
    public double RewardAfterSeconds { get; init; } = 5;

    public AdUnitRule DefaultUnit { get; init; } = StandardUnit;

    public IReadOnlyDictionary<string, AdUnitRule> Units { get; init; } = new Dictionary<string, AdUnitRule>(StringComparer.Ordinal);

    /// <summary>Where the config was read from, for messages.</summary>
    public string Source { get; init; } = "(built in)";

    public static IReadOnlyList<AdapterConfig> StandardAdapters { get; } =
    [
        new(OwnAdapterClassName, AdapterState.Ready, "Ready", 0),
        new(MediatedAdapterClassName, AdapterState.Ready, "Ready", 0),
    ];

    /// <summary>The rule of an ad unit: its own, or the default one.</summary>
    public AdUnitRule RuleFor(string adUnitId) => Units.TryGetValue(adUnitId, out var rule) ? rule : DefaultUnit;

    /// <summary>Reads a config file; fails with <see cref="AdNetworkConfigException"/> naming the file and the field.</summary>
    public static AdNetworkConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AdNetworkConfigException($"ads config '{path}': cannot be read: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>Parses config JSON; <paramref name="source"/> names it in messages.</summary>
    public static AdNetworkConfig Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AdNetworkConfigException($"ads config '{source}': not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}");
        }

        using (document)
        {
            return new Reader(source).Read(document.RootElement);
        }
    }

    sealed class Reader(string source)
    {
        AdNetworkConfigException Bad(string field, string problem) => new($"ads config '{source}': field '{field}' {problem}");

        public AdNetworkConfig Read(JsonElement root)
        {
            RequireObject(root, "(top level)");
            var seed = 1;
            var initLatency = new LatencyRange(0.2, 0.4);
            IReadOnlyList<AdapterConfig> adapters = StandardAdapters;
            double autoClose = 6, rewardAfter = 5;
            var defaultUnit = StandardUnit;
            JsonElement? units = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "seed":
                        seed = Int(p.Value, "seed", int.MinValue);
                        break;
                    case "initLatencyMs":
                        initLatency = Latency(p.Value, "initLatencyMs");
                        break;
                    case "adapters":
                        adapters = Adapters(p.Value);
                        break;
                    case "fullScreen":
                        RequireObject(p.Value, "fullScreen");
                        foreach (var f in p.Value.EnumerateObject())
                        {
                            switch (f.Name)
                            {
                                case "autoCloseMs":
                                    autoClose = Int(f.Value, "fullScreen.autoCloseMs", 0) / 1000.0;
                                    break;
                                case "rewardAfterMs":
                                    rewardAfter = Int(f.Value, "fullScreen.rewardAfterMs", 0) / 1000.0;
                                    break;
                                default:
                                    throw Bad("fullScreen." + f.Name, "is not a known field (autoCloseMs, rewardAfterMs)");
                            }
                        }

                        break;
                    case "defaultUnit":
                        defaultUnit = Rule(p.Value, "defaultUnit", StandardUnit);
                        break;
                    case "units":
                        RequireObject(p.Value, "units");
                        units = p.Value;
                        break;
                    default:
                        throw Bad(p.Name, "is not a known field (seed, initLatencyMs, adapters, fullScreen, defaultUnit, units)");
                }
            }

            var rules = new Dictionary<string, AdUnitRule>(StringComparer.Ordinal);
            if (units is { } u)
            {
                foreach (var unit in u.EnumerateObject())
                {
                    var field = $"units.\"{unit.Name}\"";
                    if (string.IsNullOrWhiteSpace(unit.Name))
                    {
                        throw Bad(field, "names an empty ad unit id");
                    }

                    rules[unit.Name] = Rule(unit.Value, field, defaultUnit);
                }
            }

            return new AdNetworkConfig
            {
                Seed = seed,
                InitLatency = initLatency,
                Adapters = adapters,
                AutoCloseSeconds = autoClose,
                RewardAfterSeconds = rewardAfter,
                DefaultUnit = defaultUnit,
                Units = rules,
                Source = source,
            };
        }

        IReadOnlyList<AdapterConfig> Adapters(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Bad("adapters", "must be a list of adapters");
            }

            var list = new List<AdapterConfig>();
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var field = $"adapters[{i}]";
                RequireObject(item, field);
                string? className = null;
                var state = AdapterState.Ready;
                string? description = null;
                var minMemory = 0;
                foreach (var p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "className":
                            className = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                            if (string.IsNullOrWhiteSpace(className))
                            {
                                throw Bad(field + ".className", "must be a non-empty text");
                            }

                            break;
                        case "state":
                            state = State(p.Value, field + ".state");
                            break;
                        case "description":
                            description = p.Value.ValueKind == JsonValueKind.String
                                ? p.Value.GetString()
                                : throw Bad(field + ".description", "must be a text");
                            break;
                        case "minMemoryMb":
                            minMemory = Int(p.Value, field + ".minMemoryMb", 0);
                            break;
                        default:
                            throw Bad(field + "." + p.Name, "is not a known field (className, state, description, minMemoryMb)");
                    }
                }

                if (className == null)
                {
                    throw Bad(field + ".className", "is missing");
                }

                if (list.Exists(a => a.ClassName == className))
                {
                    throw Bad(field + ".className", $"repeats '{className}'; class names are the keys of the adapter map");
                }

                list.Add(new AdapterConfig(className, state, description ?? (state == AdapterState.Ready ? "Ready" : "Not ready"), minMemory));
                i++;
            }

            return list;
        }

        AdapterState State(JsonElement value, string field)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return value.GetString() switch
                {
                    "ready" => AdapterState.Ready,
                    "notReady" => AdapterState.NotReady,
                    var s => throw Bad(field, $"must be \"ready\", \"notReady\" or a whole number, not \"{s}\""),
                };
            }

            return (AdapterState)Int(value, field, int.MinValue);
        }

        AdUnitRule Rule(JsonElement value, string field, AdUnitRule inherited)
        {
            RequireObject(value, field);
            var rule = inherited;
            foreach (var p in value.EnumerateObject())
            {
                var name = field + "." + p.Name;
                rule = p.Name switch
                {
                    "fill" => rule with { Fill = ChanceOf(p.Value, name) },
                    "latencyMs" => rule with { Latency = Latency(p.Value, name) },
                    "showFailure" => rule with { ShowFailure = ChanceOf(p.Value, name) },
                    "valueMicros" => rule with { ValueMicros = Int(p.Value, name, 0) },
                    _ => throw Bad(name, "is not a known field (fill, latencyMs, showFailure, valueMicros)"),
                };
            }

            return rule;
        }

        Chance ChanceOf(JsonElement value, string field)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String when value.GetString() == "always":
                    return Chance.Always;
                case JsonValueKind.String when value.GetString() == "never":
                    return Chance.Never;
                case JsonValueKind.Number when value.TryGetDouble(out var p) && p >= 0 && p <= 1:
                    return new Chance(p);
                default:
                    throw Bad(field, $"must be \"always\", \"never\" or a number from 0 to 1, not {value.GetRawText()}");
            }
        }

        LatencyRange Latency(JsonElement value, string field)
        {
            if (value.ValueKind == JsonValueKind.Number)
            {
                var ms = Int(value, field, 0);
                return new LatencyRange(ms / 1000.0, ms / 1000.0);
            }

            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            {
                throw Bad(field, $"must be milliseconds or a [min, max] pair of milliseconds, not {value.GetRawText()}");
            }

            var min = Int(value[0], field + "[0]", 0);
            var max = Int(value[1], field + "[1]", 0);
            if (max < min)
            {
                throw Bad(field, $"has its maximum {max} below its minimum {min}");
            }

            return new LatencyRange(min / 1000.0, max / 1000.0);
        }

        int Int(JsonElement value, string field, int min)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
            {
                throw Bad(field, $"must be a whole number, not {value.GetRawText()}");
            }

            if (n < min)
            {
                throw Bad(field, $"must be {min} or more, not {n}");
            }

            return n;
        }

        void RequireObject(JsonElement value, string field)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw Bad(field, $"must be an object, not {value.ValueKind.ToString().ToLowerInvariant()}");
            }
        }
    }
}
