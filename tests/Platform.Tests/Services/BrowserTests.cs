/*
 * Checks which addresses Browser passes to its backend. A recording backend stands in for the
 * desktop, so the tests see exactly what would have been launched.
 */
using ConcreteCrown.Platform.Services;

namespace ConcreteCrown.Platform.Tests.Services;

public sealed class BrowserTests
{
    /// <summary>
    /// Launch reports success every time, so a false from Browser.Open can only come from Browser's
    /// own check.
    /// </summary>
    private sealed class RecordingBackend : IBrowserBackend
    {
        public List<Uri> Launched { get; } = [];

        public bool Launch(Uri address, out string failure)
        {
            Launched.Add(address);
            failure = string.Empty;
            return true;
        }
    }

    /// <summary>
    /// Scheme and form both matter: on Unix, .NET reads "/privacy.html" as an absolute file
    /// address, so being absolute is not enough. Whitespace inside an address is refused, while
    /// whitespace around it is trimmed in the test below.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/privacy.html")]
    [InlineData("privacy.html")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://example.test/a page")]
    [InlineData("https://example.test/a\tpage")]
    [InlineData("ftp://example.test/file")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("--new-window https://example.test")]
    [InlineData("http://")]
    public void Anything_but_an_absolute_web_address_is_refused_and_never_reaches_the_desktop(string address)
    {
        var backend = new RecordingBackend();
        var browser = new Browser(backend);
        var lines = new List<string>();
        using var log = LogCapture.Start(lines);

        Assert.False(browser.Open(address));

        Assert.Empty(backend.Launched);
        Assert.Contains(lines, l => l.Contains("not opened", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.test/privacy", "https://example.test/privacy")]
    [InlineData("  http://example.test/store?id=crown \n", "http://example.test/store?id=crown")]
    public void A_web_address_is_trimmed_and_handed_over_whole(string address, string expected)
    {
        var backend = new RecordingBackend();
        var browser = new Browser(backend);

        Assert.True(browser.Open(address));

        // Single both demands exactly one launch and returns its address for the comparison.
        Assert.Equal(expected, Assert.Single(backend.Launched).ToString());
        Assert.Single(browser.Opened);
    }
}
