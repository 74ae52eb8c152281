/*
 * Checks which links may leave the program. The system opener is called directly with text it must
 * refuse, so the test launches nothing, while the second test puts a recording opener behind the
 * application's entry point to see what gets through.
 */
namespace Haulway.Engine.Tests.Api;

public sealed class ApplicationTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not a link")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    public void The_system_opener_refuses_anything_but_web_and_mail_links(string url)
    {
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            Assert.False(new SystemUrlOpener().Open(url));
        }
        finally
        {
            Debug.WriteToConsole = quiet;
        }
    }

    [Fact]
    public void Links_go_through_the_opener_and_empty_ones_are_dropped()
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            Application.OpenURL("https://example.org/privacy");
            Application.OpenURL("");
            // Blank text counts as empty too: of three requests only the first reaches the opener.
            Application.OpenURL("   ");
        }
        finally
        {
            Debug.WriteToConsole = quiet;
        }

        Assert.Equal(new[] { "https://example.org/privacy" }, opener.Opened);
    }
}
