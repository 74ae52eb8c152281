namespace Haulway.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--ads-inspector" }, true)]
    [InlineData(new[] { "--scene", "Game_Scene", "--ads-inspector", "--frames", "5" }, true)]
    public void The_ads_inspector_flag_opens_the_inspector_at_start(string[] args, bool open)
    {
        var line = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(open, line!.AdsInspector);
    }

    [Fact]
    public void The_ads_inspector_flag_takes_no_value()
    {
        Assert.Null(CommandLine.Parse(["--ads-inspector", "yes"], out var error));
        Assert.Equal("unknown argument 'yes'", error);
    }
}
