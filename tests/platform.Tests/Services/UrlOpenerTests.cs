namespace Tilefall.Platform.Tests;

public sealed class UrlOpenerTests
{
    private readonly EventLog _events = new(() => 0);
    private readonly DebugLog _log;
    private readonly UrlOpener _urls;

    public UrlOpenerTests()
    {
        _events.CaptureInMemory();
        _log = new DebugLog(_events);
        _urls = new UrlOpener(_log, _events, dryRun: true);
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.tilefall", "https://play.example.com/store/apps/details?id=com.example.tilefall")]
    [InlineData("http://example.com/privacy", "http://example.com/privacy")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    public void Web_links_are_passed_on_in_their_normal_form(string url, string passed)
    {
        Assert.True(_urls.Open(url));
        Assert.Equal(new[] { passed }, _urls.Opened);
        var ev = Assert.Single(_events.Of("url"));
        Assert.Equal(passed, ev.GetProperty("url").GetString());
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/song")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("/privacy")]
    [InlineData("privacy.html")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/\n--help")]
    [InlineData(" https://example.com")]
    [InlineData("%%garbage%%")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_link_is_refused_with_one_log_line(string? url)
    {
        Assert.False(_urls.Open(url));
        Assert.Empty(_urls.Opened);
        Assert.Empty(_events.Of("url"));
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("url refused: ", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void With_no_browser_to_start_a_link_fails_with_one_log_line_and_no_exception()
    {
        var urls = new UrlOpener(_log, _events, dryRun: false, program: Path.Combine(Path.GetTempPath(), "no-such-browser-" + Guid.NewGuid().ToString("N")));
        Assert.False(urls.Open("https://example.com/rate"));
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("url: no browser could be started for https://example.com/rate", line);
    }

    // Refused, not started, or started and failed (an opener that finds no browser exits non-zero):
    // each is handed to the game to say so on screen, with the link as it was given.
    [Theory]
    [InlineData("refused", "javascript:alert(1)", true)]
    [InlineData("missing", "https://example.com/rate", true)]
    [InlineData("exits-1", "https://example.com/rate", true)]
    [InlineData("exits-0", "https://example.com/rate", false)]
    public void A_link_that_cannot_be_opened_is_handed_over_for_the_screen(string opener, string url, bool failed)
    {
        var program = opener switch
        {
            "missing" => Path.Combine(Path.GetTempPath(), "no-such-browser-" + Guid.NewGuid().ToString("N")),
            "exits-1" => "false",
            _ => "true",
        };
        var urls = new UrlOpener(_log, _events, dryRun: false, program: program);
        urls.Open(url);
        var taken = false;
        var got = "";
        // The exit of a started opener arrives on its own thread.
        for (var i = 0; i < 200 && !(taken = urls.TakeFailure(out got)); i++) Thread.Sleep(10);
        Assert.Equal(failed, taken);
        if (failed) Assert.Equal(url.TrimEnd('/'), got.TrimEnd('/'));
        Assert.False(urls.TakeFailure(out _));
    }
}
