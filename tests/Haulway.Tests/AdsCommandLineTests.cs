/*
 * Runs the game in process with ad and device options and checks how they reach the ads. Run adds
 * the test's own data folder to the arguments and returns the exit code with the captured error
 * text, while AdsLog reads the ad lines back from the log in that folder. Tests that need ads from
 * the first scene call AcceptedBefore ahead of Run, since both use the same folder.
 */
using Haulway.Engine;
using Haulway.Tests.Fixtures;

namespace Haulway.Tests;

[Collection(InProcessGame.Name)]
public sealed class AdsCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's settings or log.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "haulway-cli-ads-" + Guid.NewGuid().ToString("N"));

    public AdsCommandLineTests() => Debug.WriteToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            // Tuple items are evaluated left to right, so the error text is read after the run has
            // finished writing it.
            return (App.Run([.. args, "--data-dir", dataDir]), error.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>Saves the privacy notice as accepted in an earlier run, so the ads start with scene 0.</summary>
    void AcceptedBefore()
    {
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            Assert.Equal(0, App.Run(["settings", "set", "PrivacyAccepted", "1", "--int", "--data-dir", dataDir]));
        }
        finally
        {
            Console.SetOut(output);
        }
    }

    /// <summary>
    /// Cuts away whatever precedes the marker on a line, so "prefix QV &gt;&gt; text" becomes "QV
    /// &gt;&gt; text". Lines without the marker turn into null, and OfType drops them.
    /// </summary>
    List<string> AdsLog() =>
        File.ReadAllLines(Path.Combine(dataDir, "logs", "haulway.log"))
            .Select(l => l.IndexOf("QV >> ", StringComparison.Ordinal) is var i and >= 0 ? l[i..] : null)
            .OfType<string>()
            .ToList();

    [Theory]
    [InlineData("{ \"units\": { \"u\": { \"fill\": 2 } } }", "field 'units.\"u\".fill' must be")]
    [InlineData("{ \"seed\": ", "not valid JSON")]
    public void A_bad_ads_config_stops_the_run_naming_the_file_and_the_field(string json, string expected)
    {
        Directory.CreateDirectory(dataDir);
        var config = Path.Combine(dataDir, "net.json");
        File.WriteAllText(config, json);

        var (code, error) = Run("--headless", "--frames", "1", "--ads-config", config);

        Assert.Equal(2, code);
        Assert.Contains($"haulway: ads config '{config}': ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void An_ads_config_replaces_the_shipped_one()
    {
        Directory.CreateDirectory(dataDir);
        var config = Path.Combine(dataDir, "net.json");
        // Zero latencies let the initialization and the refused request both be logged within the
        // 30 frames of the run.
        File.WriteAllText(config, """{ "initLatencyMs": 0, "adapters": [ { "className": "x.MobileAds" } ], "defaultUnit": { "fill": "never", "latencyMs": 0 } }""");
        AcceptedBefore();

        Assert.Equal(0, Run("--headless", "--frames", "30", "--ads-config", config).Code);

        var log = AdsLog();
        Assert.Contains("QV >> Adapter: x.MobileAds is initialized.", log);
        Assert.Contains("QV >> Admob:iad:NoInventory_L_Ecpm :: NoFill (code 3): no ad to show", log);
    }

    /// <summary>
    /// A memory of exactly 1024 falls on the side that shows no ads. Offline, the memory line still
    /// says ads are shown, yet no load request follows; initialization is attempted in all three
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--offline" }, "QV >> System Memory is greater than 1024, Showing Ads", false)]
    [InlineData(new[] { "--device-memory-mb", "1024" }, "QV >> System Memory is less than or equal to 1024, Not Showing Ads", false)]
    [InlineData(new[] { "--device-memory-mb", "2048" }, "QV >> System Memory is greater than 1024, Showing Ads", true)]
    public void Device_facts_from_the_command_line_reach_the_ads(string[] facts, string memoryLine, bool requests)
    {
        AcceptedBefore();
        Assert.Equal(0, Run(["--headless", "--frames", "120", .. facts]).Code);

        var log = AdsLog();
        Assert.Equal(memoryLine, log[0]);
        Assert.Contains("QV >> Admob:AttemptingInit", log);
        Assert.Equal(requests, log.Contains("QV >> Admob:iad:LoadRequest_H_Ecpm"));
    }
}
