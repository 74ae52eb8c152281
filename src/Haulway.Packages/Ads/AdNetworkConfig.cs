using System.Globalization;
using System.Text.Json;
using Haulway.Engine.Json;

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
    public static AdNetworkConfig Load(string path) => Parse(Problems.ReadText(path), path);

    /// <summary>Parses config JSON; <paramref name="source"/> names it in messages.</summary>
    public static AdNetworkConfig Parse(string json, string source)
    {
        var root = JsonPathNode.Parse(json, source, Problems, out var document);
        using (document)
        {
            return Reader.Read(root, source);
        }
    }

    static readonly AdConfigProblems Problems = new("ads config", message => new AdNetworkConfigException(message));

    static class Reader
    {
        public static AdNetworkConfig Read(JsonPathNode root, string source)
        {
            RequireObject(root);
            var seed = 1;
            var initLatency = new LatencyRange(0.2, 0.4);
            IReadOnlyList<AdapterConfig> adapters = StandardAdapters;
            double autoClose = 6, rewardAfter = 5;
            var defaultUnit = StandardUnit;
            JsonPathNode? units = null;
            foreach (var (name, value) in root.Properties())
            {
                switch (name)
                {
                    case "seed":
                        seed = Int(value, int.MinValue);
                        break;
                    case "initLatencyMs":
                        initLatency = Latency(value);
                        break;
                    case "adapters":
                        adapters = Adapters(value);
                        break;
                    case "fullScreen":
                        RequireObject(value);
                        foreach (var (field, f) in value.Properties())
                        {
                            switch (field)
                            {
                                case "autoCloseMs":
                                    autoClose = Int(f, 0) / 1000.0;
                                    break;
                                case "rewardAfterMs":
                                    rewardAfter = Int(f, 0) / 1000.0;
                                    break;
                                default:
                                    throw f.Error("is not a known field (autoCloseMs, rewardAfterMs)");
                            }
                        }

                        break;
                    case "defaultUnit":
                        defaultUnit = Rule(value, StandardUnit);
                        break;
                    case "units":
                        RequireObject(value);
                        units = value;
                        break;
                    default:
                        throw value.Error("is not a known field (seed, initLatencyMs, adapters, fullScreen, defaultUnit, units)");
                }
            }

            var rules = new Dictionary<string, AdUnitRule>(StringComparer.Ordinal);
            if (units is { } u)
            {
                foreach (var (id, unit) in u.Properties(quoteNames: true))
                {
                    if (string.IsNullOrWhiteSpace(id))
                    {
                        throw unit.Error("names an empty ad unit id");
                    }

                    rules[id] = Rule(unit, defaultUnit);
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

        static IReadOnlyList<AdapterConfig> Adapters(JsonPathNode value)
        {
            if (value.Kind != JsonValueKind.Array)
            {
                throw value.Error("must be a list of adapters");
            }

            var list = new List<AdapterConfig>();
            for (var i = 0; i < value.Count; i++)
            {
                var item = value.Item(i);
                RequireObject(item);
                string? className = null;
                var state = AdapterState.Ready;
                string? description = null;
                var minMemory = 0;
                foreach (var (name, p) in item.Properties())
                {
                    switch (name)
                    {
                        case "className":
                            className = p.OptionalText();
                            if (string.IsNullOrWhiteSpace(className))
                            {
                                throw p.Error("must be a non-empty text");
                            }

                            break;
                        case "state":
                            state = State(p);
                            break;
                        case "description":
                            description = p.OptionalText() ?? throw p.Error("must be a text");
                            break;
                        case "minMemoryMb":
                            minMemory = Int(p, 0);
                            break;
                        default:
                            throw p.Error("is not a known field (className, state, description, minMemoryMb)");
                    }
                }

                if (className == null)
                {
                    throw item.ErrorAt("className", "is missing");
                }

                if (list.Exists(a => a.ClassName == className))
                {
                    throw item.ErrorAt("className", $"repeats '{className}'; class names are the keys of the adapter map");
                }

                list.Add(new AdapterConfig(className, state, description ?? (state == AdapterState.Ready ? "Ready" : "Not ready"), minMemory));
            }

            return list;
        }

        static AdapterState State(JsonPathNode value)
        {
            if (value.Kind == JsonValueKind.String)
            {
                return value.OptionalText() switch
                {
                    "ready" => AdapterState.Ready,
                    "notReady" => AdapterState.NotReady,
                    var s => throw value.Error($"must be \"ready\", \"notReady\" or a whole number, not \"{s}\""),
                };
            }

            return (AdapterState)Int(value, int.MinValue);
        }

        static AdUnitRule Rule(JsonPathNode value, AdUnitRule inherited)
        {
            RequireObject(value);
            var rule = inherited;
            foreach (var (name, p) in value.Properties())
            {
                rule = name switch
                {
                    "fill" => rule with { Fill = ChanceOf(p) },
                    "latencyMs" => rule with { Latency = Latency(p) },
                    "showFailure" => rule with { ShowFailure = ChanceOf(p) },
                    "valueMicros" => rule with { ValueMicros = Int(p, 0) },
                    _ => throw p.Error("is not a known field (fill, latencyMs, showFailure, valueMicros)"),
                };
            }

            return rule;
        }

        static Chance ChanceOf(JsonPathNode value)
        {
            switch (value.OptionalText())
            {
                case "always":
                    return Chance.Always;
                case "never":
                    return Chance.Never;
            }

            if (value.TryDouble(out var p) && p >= 0 && p <= 1)
            {
                return new Chance(p);
            }

            throw value.Error($"must be \"always\", \"never\" or a number from 0 to 1, not {value.RawText}");
        }

        static LatencyRange Latency(JsonPathNode value)
        {
            if (value.Kind == JsonValueKind.Number)
            {
                var ms = Int(value, 0);
                return new LatencyRange(ms / 1000.0, ms / 1000.0);
            }

            if (value.Kind != JsonValueKind.Array || value.Count != 2)
            {
                throw value.Error($"must be milliseconds or a [min, max] pair of milliseconds, not {value.RawText}");
            }

            var min = Int(value.Item(0), 0);
            var max = Int(value.Item(1), 0);
            if (max < min)
            {
                throw value.Error($"has its maximum {max} below its minimum {min}");
            }

            return new LatencyRange(min / 1000.0, max / 1000.0);
        }

        static int Int(JsonPathNode value, int min)
        {
            if (!value.TryInt(out var n))
            {
                throw value.Error($"must be a whole number, not {value.RawText}");
            }

            if (n < min)
            {
                throw value.Error($"must be {min} or more, not {n}");
            }

            return n;
        }

        static void RequireObject(JsonPathNode value)
        {
            if (value.Kind != JsonValueKind.Object)
            {
                throw value.Error($"must be an object, not {value.Kind.ToString().ToLowerInvariant()}");
            }
        }
    }
}
