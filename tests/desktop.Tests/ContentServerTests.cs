/*
 * Starts the songs' server on a temporary folder and queries it with a real HTTP client. Serve
 * writes the files first and then starts the server in one of two ways: embedded, which takes its
 * port at once but comes up only when a song is asked for, or started and awaited on a free
 * loopback port. The first two tests cover the embedded way, the others what is served and what is
 * not found. Each test disposes its own server, while Dispose handles the client and the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using Tilefall.Server;

namespace Tilefall.Desktop.Tests;

/// <summary>The songs' server as the game and a CDN client see it, on loopback.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly TempDir _temp = new();
    /// <summary>
    /// A request that is never answered fails after 20 seconds instead of hanging the run.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(20) };

    public void Dispose()
    {
        _client.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// The bytes run 7, 38, 69 and so on, modulo 256, and repeat only after 256 bytes, so a range
    /// cut a few bytes off does not compare equal.
    /// </summary>
    private static byte[] Song(int size) => Enumerable.Range(0, size).Select(i => (byte)(i * 31 + 7)).ToArray();

    /// <summary>
    /// The caller must dispose the server. notes.txt sits next to the song so that a test can show
    /// it is not given out. Port 0 lets the system pick a free port.
    /// </summary>
    private async Task<(ContentServer server, byte[] song)> Serve(bool embedded = true)
    {
        var song = Song(100_000);
        File.WriteAllBytes(_temp.File("song_7"), song);
        File.WriteAllText(_temp.File("notes.txt"), "private");
        var server = embedded
            ? ContentServer.StartEmbedded(new[] { _temp.Path })
            : await ContentServer.StartAsync(new[] { _temp.Path }, new IPEndPoint(IPAddress.Loopback, 0));
        return (server, song);
    }

    [Fact]
    public async Task The_built_in_server_listens_on_loopback_at_once_and_answers_a_request_made_before_it_is_up()
    {
        var (server, song) = await Serve();
        await using (server)
        {
            // Sent straight away: the taken port queues it until the server comes up.
            var body = await _client.GetByteArrayAsync(server.SongBase + "7");

            Assert.Equal("127.0.0.1", server.Address.Host);
            Assert.EndsWith("/song_", server.SongBase);
            Assert.Equal(song, body);
        }
    }

    [Fact]
    public async Task The_built_in_server_stays_down_until_a_song_is_asked_for_and_closes_at_once_if_none_was()
    {
        var (server, _) = await Serve();
        var port = server.Address.Port;
        await Task.Delay(600);
        // With no request made, 600 ms have passed and the server has still not come up.
        Assert.False(server.Ready.IsCompleted);
        await server.DisposeAsync();

        // The port is given back.
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Bind throws if the port is still held, so reaching the end is the check.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }

    [Fact]
    public async Task A_song_comes_with_its_length_and_answers_HEAD_and_ranges_as_a_static_server_does()
    {
        var (server, song) = await Serve(embedded: false);
        await using (server)
        {
            var url = server.SongBase + "7";
            using var get = await _client.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, get.StatusCode);
            Assert.Equal(song.Length, get.Content.Headers.ContentLength);
            Assert.Equal("application/octet-stream", get.Content.Headers.ContentType?.MediaType);

            using var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(song.Length, head.Content.Headers.ContentLength);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());

            var range = new HttpRequestMessage(HttpMethod.Get, url);
            // Both ends of an HTTP range are inclusive: 1000 to 1999 is 1000 bytes, the same as
            // the slice 1000..2000, whose end is exclusive.
            range.Headers.Range = new RangeHeaderValue(1000, 1999);
            using var part = await _client.SendAsync(range);
            Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
            Assert.Equal(song[1000..2000], await part.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory]
    [InlineData("song_8")]
    [InlineData("notes.txt")]
    [InlineData("song_7.mp3")]
    [InlineData("bundles/song_7")]
    [InlineData("")]
    public async Task Anything_but_a_song_file_there_is_not_found(string path)
    {
        var (server, _) = await Serve(embedded: false);
        await using (server)
        {
            // The path follows the root address rather than SongBase, so names without the song_
            // prefix can be asked for too. Of these, notes.txt does exist in the folder.
            using var answer = await _client.GetAsync(server.Address + path);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        }
    }

    // A link out of the folder, within it, to nothing, a pipe and an empty file are all not found,
    // and a pipe asked for many times over does not stop the server.
    [LinuxFact]
    public async Task Only_regular_files_in_the_folder_itself_are_served_never_a_link_or_a_pipe()
    {
        var (server, song) = await Serve(embedded: false);
        await using (server)
        {
            // Lies outside the served folder, so Dispose does not remove it and the finally block
            // must.
            var outside = Path.Combine(Path.GetTempPath(), "tilefall-outside-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(outside, "secret");
            try
            {
                File.CreateSymbolicLink(_temp.File("song_6"), outside);
                // Points at a real song in the same folder, so its refusal shows that being a link
                // is enough.
                File.CreateSymbolicLink(_temp.File("song_5"), "song_7");
                File.CreateSymbolicLink(_temp.File("song_4"), _temp.File("gone"));
                Fifo.Make(_temp.File("song_3"));
                File.WriteAllBytes(_temp.File("song_2"), []);

                foreach (var id in new[] { 6, 5, 4, 3, 2 })
                {
                    using var answer = await _client.GetAsync(server.SongBase + id);
                    Assert.True(answer.StatusCode == HttpStatusCode.NotFound, $"song_{id}: {answer.StatusCode}");
                }
                // The query is lazy: WhenAll enumerates it, which starts all 300 requests before
                // the first answer is looked at.
                var pipes = Enumerable.Range(0, 300).Select(_ => _client.GetAsync(server.SongBase + "3"));
                foreach (var answer in await Task.WhenAll(pipes))
                    using (answer) Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
                Assert.Equal(song, await _client.GetByteArrayAsync(server.SongBase + "7"));
            }
            finally
            {
                File.Delete(outside);
            }
        }
    }
}
