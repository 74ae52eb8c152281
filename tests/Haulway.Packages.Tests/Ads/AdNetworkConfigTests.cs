/*
 * Checks how the ads config JSON becomes adapters, timings and per-unit rules, and how bad input
 * is reported. Load reads a file, while Parse takes the text and a source name, so most tests need
 * no file and can still check that the name appears in the error. Bad configs end in an
 * AdNetworkConfigException that names the source. The last test covers the scripted network, which
 * takes its adapters as a list and refuses a repeated class name with an ArgumentException.
 */
using Haulway.Packages.Ads;

namespace Haulway.Packages.Tests.Ads;

public sealed class AdNetworkConfigTests
{
    [Fact]
    public void The_shipped_config_reads_with_both_adapters_and_a_rule_per_unit()
    {
        // The path starts at the test's output folder, so the result does not depend on the
        // current directory.
        var path = Path.Combine(AppContext.BaseDirectory, "content", "ads", "network.json");
        var config = AdNetworkConfig.Load(path);

        Assert.Equal(path, config.Source);
        // The comparison is ordered: the own adapter has to come before the mediated one.
        Assert.Equal([AdNetworkConfig.OwnAdapterClassName, AdNetworkConfig.MediatedAdapterClassName], config.Adapters.Select(a => a.ClassName));
        Assert.Contains("MobileAds", config.Adapters[0].ClassName);
        Assert.All(config.Adapters, a => Assert.Equal(AdapterState.Ready, a.State));
        Assert.NotEmpty(config.Units);
        Assert.All(config.Units.Values, r => Assert.True(r.Latency.MaxSeconds >= r.Latency.MinSeconds));
    }

    [Fact]
    public void A_unit_inherits_the_fields_it_leaves_out_from_the_default_unit()
    {
        // The text holds a comment and a trailing comma after "units", so this also fails if the
        // parser becomes strict JSON.
        var config = AdNetworkConfig.Parse("""
            {
              // comments are allowed
              "seed": 9,
              "initLatencyMs": 50,
              "adapters": [ { "className": "a.MobileAds", "state": 0, "description": "Timeout", "minMemoryMb": 3000 } ],
              "fullScreen": { "autoCloseMs": 0, "rewardAfterMs": 2500 },
              "defaultUnit": { "fill": 0.25, "latencyMs": [100, 200], "showFailure": "always", "valueMicros": 7 },
              "units": { "u1": { "fill": "never" } },
            }
            """, "t.json");

        Assert.Equal(9, config.Seed);
        // A single number gives a range with equal ends, and milliseconds become seconds: 50
        // becomes 0.05 to 0.05.
        Assert.Equal(new LatencyRange(0.05, 0.05), config.InitLatency);
        // The numeric state 0 reads as NotReady; the error rows below show that names are accepted
        // too.
        Assert.Equal(new AdapterConfig("a.MobileAds", AdapterState.NotReady, "Timeout", 3000), Assert.Single(config.Adapters));
        Assert.Equal(0, config.AutoCloseSeconds);
        Assert.Equal(2.5, config.RewardAfterSeconds);
        // Only fill is overridden. Latency 100 to 200 ms, showFailure and the value 7 come from
        // the default unit.
        Assert.Equal(new AdUnitRule(Chance.Never, new LatencyRange(0.1, 0.2), Chance.Always, 7), config.RuleFor("u1"));
        // An id that is not listed gets the default rule whole, including its fill of 0.25, and
        // does not throw.
        Assert.Equal(new AdUnitRule(new Chance(0.25), new LatencyRange(0.1, 0.2), Chance.Always, 7), config.RuleFor("unknown"));
    }

    /// <summary>
    /// Each row breaks one rule and gives the part of the message that identifies it. Unknown field
    /// names are errors at each level tried, so a misspelt "sead" is reported, not ignored. List
    /// entries are named by index, as in adapters[1], and units by their quoted id.
    /// </summary>
    [Theory]
    [InlineData("{ \"seed\": 1,", "not valid JSON at line 1")]
    [InlineData("[1]", "field '(top level)' must be an object")]
    [InlineData("{ \"sead\": 1 }", "field 'sead' is not a known field")]
    [InlineData("{ \"seed\": \"one\" }", "field 'seed' must be a whole number")]
    [InlineData("{ \"initLatencyMs\": [300, 100] }", "field 'initLatencyMs' has its maximum 100 below its minimum 300")]
    [InlineData("{ \"initLatencyMs\": [1, 2, 3] }", "field 'initLatencyMs' must be milliseconds or a [min, max] pair")]
    [InlineData("{ \"adapters\": {} }", "field 'adapters' must be a list of adapters")]
    [InlineData("{ \"adapters\": [ { \"state\": \"ready\" } ] }", "field 'adapters[0].className' is missing")]
    [InlineData("{ \"adapters\": [ { \"className\": \"x\", \"state\": \"maybe\" } ] }", "field 'adapters[0].state' must be \"ready\", \"notReady\" or a whole number")]
    [InlineData("{ \"adapters\": [ { \"className\": \"x\", \"minMemoryMb\": -1 } ] }", "field 'adapters[0].minMemoryMb' must be 0 or more")]
    [InlineData("{ \"adapters\": [ { \"className\": \"x\" }, { \"className\": \"x\" } ] }", "field 'adapters[1].className' repeats 'x'")]
    [InlineData("{ \"fullScreen\": { \"closeMs\": 1 } }", "field 'fullScreen.closeMs' is not a known field")]
    [InlineData("{ \"defaultUnit\": { \"fill\": 1.5 } }", "field 'defaultUnit.fill' must be \"always\", \"never\" or a number from 0 to 1, not 1.5")]
    [InlineData("{ \"units\": { \"u\": { \"fill\": \"sometimes\" } } }", "field 'units.\"u\".fill' must be \"always\", \"never\" or a number from 0 to 1")]
    [InlineData("{ \"units\": { \"u\": { \"latency\": 1 } } }", "field 'units.\"u\".latency' is not a known field")]
    [InlineData("{ \"units\": { \"\": { } } }", "names an empty ad unit id")]
    [InlineData("{ \"units\": { \"u\": 3 } }", "field 'units.\"u\"' must be an object")]
    public void A_bad_config_names_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<AdNetworkConfigException>(() => AdNetworkConfig.Parse(json, "/configs/net.json"));
        // The prefix carries the source name given to Parse, which is how a reader learns which
        // config to open.
        Assert.StartsWith("ads config '/configs/net.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<AdNetworkConfigException>(() => AdNetworkConfig.Load("/no/such/net.json"));
        // Only the start is compared, which leaves the wording of the cause after it free.
        Assert.StartsWith("ads config '/no/such/net.json': cannot be read", e.Message);
    }

    [Fact]
    public void Two_scripted_adapters_with_one_class_name_are_refused()
    {
        // The two entries are identical, and the class name alone is what the message reports.
        var e = Assert.Throws<ArgumentException>(() => SimulatedAdNetwork.Scripted(new Engine.DeviceFacts(), [new("x", AdapterState.Ready, "", 0), new("x", AdapterState.Ready, "", 0)]));
        Assert.Contains("lists 'x' twice", e.Message);
    }
}
