/*
 * Drives HttpGet against a local server and checks the state it shows while running and after it
 * ends. A test starts a request, polls with WaitUntil or WaitDone as a game loop might, then reads
 * the result properties. Bad statuses count as HTTP errors; refused, cut, stalled, slow or
 * cancelled transfers count as network errors, and neither kind leaves any Data. One server serves
 * the whole class, so tests that pause a reply use gate names of their own, while each case has
 * its own client.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tilefall.Platform.Tests;

// Real sockets on the loopback interface, so the waits here are real (and bounded).
public sealed class HttpGetTests : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Longer than the 30 s timeout of the shared client, so a stuck request can report its own
    /// error before the waiting test gives up.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(45);

    private readonly LoopbackServer _server;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public HttpGetTests(LoopbackServer server) => _server = server;

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Polls every 5 ms and throws after Limit, so a condition that never comes true fails the test
    /// instead of hanging the run.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit) throw new TimeoutException("waited too long for " + what);
            Thread.Sleep(5);
        }
    }

    private static void WaitDone(HttpGet get) => WaitUntil(() => get.IsDone, "the request to end");

    [Fact]
    public void A_whole_body_arrives_with_progress_reaching_one()
    {
        using var get = HttpGet.Start(_client, $"{_server.BaseUrl}/ok/300000");
        // Progress samples taken during the download. They must lie within 0 and 1, and equal
        // their own sorted copy, which means progress never went backwards.
        var seen = new List<float>();
        var clock = Stopwatch.StartNew();
        while (!get.IsDone)
        {
            seen.Add(get.Progress);
            if (clock.Elapsed > Limit) throw new TimeoutException("waited too long for the body");
            Thread.Sleep(1);
        }

        Assert.False(get.IsNetworkError);
        Assert.False(get.IsHttpError);
        Assert.Null(get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal(LoopbackServer.Body(300000), get.Data);
        Assert.Equal(1f, get.Progress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void Progress_is_the_fraction_of_the_announced_length_while_the_body_flows()
    {
        using var get = HttpGet.Start(_client, $"{_server.BaseUrl}/half/200000/progress");
        // The server sends 100000 of 200000 bytes and then waits for the gate, so the request
        // cannot finish during the checks below and progress is exactly 0.5.
        WaitUntil(() => get.BytesReceived >= 100000, "the first half");

        Assert.False(get.IsDone);
        Assert.Equal(0.5f, get.Progress);
        Assert.Null(get.Data);

        // Has to come before WaitDone, since the second half is not sent until the gate opens.
        _server.Release("progress");
        WaitDone(get);
        Assert.Equal(1f, get.Progress);
        Assert.Equal(LoopbackServer.Body(200000), get.Data);
    }

    [Fact]
    public void Without_an_announced_length_progress_stays_zero_until_the_end()
    {
        using var get = HttpGet.Start(_client, $"{_server.BaseUrl}/chunked/50000/chunked");
        WaitUntil(() => get.BytesReceived >= 25000, "the first half");

        Assert.False(get.IsDone);
        // Half the body is here, but without a Content-Length there is no total to divide by.
        Assert.Equal(0f, get.Progress);

        _server.Release("chunked");
        WaitDone(get);
        Assert.False(get.IsNetworkError);
        Assert.Equal(1f, get.Progress);
        Assert.Equal(LoopbackServer.Body(50000), get.Data);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(403)]
    public void An_error_status_is_an_http_error_with_no_data(int status)
    {
        using var get = HttpGet.Start(_client, $"{_server.BaseUrl}/status/{status}");
        WaitDone(get);

        Assert.True(get.IsHttpError);
        Assert.False(get.IsNetworkError);
        Assert.Equal(status, get.StatusCode);
        // The server does send an error page with these statuses; it must not be handed out as if
        // it were the requested file.
        Assert.Null(get.Data);
        Assert.Contains(status.ToString(), get.Error);
    }

    [Theory]
    [InlineData("refused", "refused")]
    [InlineData("/truncated", "")]
    // .invalid never resolves; without a resolver at all this ends as a timeout instead.
    [InlineData("http://songs.tilefall.invalid/song_2", "")]
    [InlineData("ftp://127.0.0.1/song_2", "not an http")]
    [InlineData("song_2", "not an http")]
    [InlineData("", "not an http")]
    public void A_failed_transfer_is_a_network_error_with_no_data(string target, string errorText)
    {
        // Bound and never listening: refused, and no other program can take the port meanwhile.
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is read back below to build the
        // address.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var url = target switch
        {
            "refused" => $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndPoint!).Port}/song_2",
            _ when target.StartsWith('/') => _server.BaseUrl + target,
            _ => target,
        };
        // Even an address that is no http URL must not throw here; the failure is reported through
        // the finished request like the others.
        using var get = HttpGet.Start(_client, url);
        WaitDone(get);

        Assert.True(get.IsNetworkError, get.Error);
        Assert.False(get.IsHttpError);
        Assert.Null(get.Data);
        Assert.NotNull(get.Error);
        // Every string contains the empty one, so cases with an empty errorText ask just for an
        // error that is not null.
        Assert.Contains(errorText, get.Error);
        // A caller that watches progress alone must not take a failed transfer for a complete one.
        Assert.True(get.Progress < 1f);
    }

    [Theory]
    [InlineData("/stall-headers")]
    [InlineData("/stall-body")]
    public void A_server_that_goes_quiet_times_out(string path)
    {
        // A client of its own with a 300 ms limit. One path sends no headers at all, the other 100
        // of 10000 bytes, so the limit has to cover the body as well as the headers.
        using var client = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        using var get = HttpGet.Start(client, _server.BaseUrl + path);
        WaitDone(get);

        Assert.True(get.IsNetworkError);
        Assert.Contains("timed out", get.Error);
        Assert.Null(get.Data);
    }

    // Over a window of 0.5 s the floor of 4 KB/s asks for 2 KB: one byte every 20 ms is far below it,
    // 4 KB every 50 ms far above it (and 1 MB then takes about 13 s, so the test stops it early).
    [Theory]
    [InlineData(1, 20, true)]
    [InlineData(4096, 50, false)]
    public void A_body_that_trickles_below_the_floor_over_a_whole_window_ends_as_too_slow(int bytes, int ms, bool fails)
    {
        using var get = HttpGet.Start(_client, $"{_server.BaseUrl}/trickle/{bytes}/{ms}", stallTimeout: TimeSpan.FromMilliseconds(500));
        var clock = Stopwatch.StartNew();
        // The slow case ends by itself. The fast one leaves the wait after 3 s, six windows long,
        // and must still be running then; the using declaration cancels it.
        WaitUntil(() => get.IsDone || clock.Elapsed > TimeSpan.FromSeconds(3), "the floor");

        Assert.Equal(fails, get.IsDone);
        if (!fails) return;
        Assert.True(get.IsNetworkError);
        Assert.Contains("too slow", get.Error);
        Assert.True(get.BytesReceived > 0, "bytes were coming, so the stall timer alone never fired");
        Assert.Null(get.Data);
    }

    [LinuxFact]
    public void A_connect_that_never_completes_times_out()
    {
        // A listener that never accepts: once its queue is full, new connections get no answer.
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(filler);
                // Not awaited, because those beyond the queue's room may never complete.
                _ = filler.ConnectAsync(IPAddress.Loopback, port);
            }
            // Gives the fillers time to take up the queue before the real request tries to
            // connect.
            Thread.Sleep(200);
            // The connect limit of 0.5 s lies far below the overall 20 s, so it must be the one
            // that fires, and the error has to name it.
            using var client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromMilliseconds(500) }) { Timeout = TimeSpan.FromSeconds(20) };
            using var get = HttpGet.Start(client, $"http://127.0.0.1:{port}/song_2");
            WaitDone(get);

            Assert.True(get.IsNetworkError);
            Assert.Contains("ConnectTimeout", get.Error);
            Assert.Null(get.Data);
        }
        finally
        {
            foreach (var f in fillers) f.Dispose();
            listener.Dispose();
        }
    }

    [Fact]
    public void Dispose_cancels_a_running_request()
    {
        // Held without using, because Dispose itself is under test and the state is read after it.
        var get = HttpGet.Start(_client, _server.BaseUrl + "/stall-body");
        WaitUntil(() => get.BytesReceived > 0, "the first bytes");
        Assert.False(get.IsDone);

        get.Dispose();
        WaitDone(get);
        Assert.True(get.IsNetworkError);
        Assert.Equal("cancelled", get.Error);
        Assert.Null(get.Data);
        // A second Dispose must not throw.
        get.Dispose();
    }
}
