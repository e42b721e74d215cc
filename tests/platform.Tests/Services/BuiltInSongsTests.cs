/*
 * Tests an HTTP client that answers requests for songs from local folders. The tests put real
 * files into temporary folders, fetch them through HttpGet and compare status, length and bytes.
 * Folders are tried in order and the first one that has the name decides. Whatever is not a plain,
 * non-empty song file directly in a folder must come back as a 404.
 */
namespace Tilefall.Platform.Tests;

/// <summary>The game's own songs through an HTTP client without a server: only song files of the folders come out.</summary>
public sealed class BuiltInSongsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly string _first;
    private readonly string _second;
    private readonly HttpClient _client;

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own empty folders and
    /// client. "not-there" is deliberately never created: a missing folder must not break the
    /// client.
    /// </summary>
    public BuiltInSongsTests()
    {
        _first = _dir.File("content");
        _second = _dir.File("assets");
        Directory.CreateDirectory(_first);
        Directory.CreateDirectory(_second);
        _client = BuiltInSongs.Client([_first, _second, _dir.File("not-there")]);
    }

    public void Dispose()
    {
        _client.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A repeatable byte pattern, cut to 8 bits: with salt 7 it starts 7, 38, 69. Another salt
    /// shifts all the bytes, so one song cannot pass for another.
    /// </summary>
    private static byte[] Song(int size, int salt = 7) => Enumerable.Range(0, size).Select(i => (byte)(i * 31 + salt)).ToArray();

    /// <summary>
    /// Returns only once the request has ended, well or badly, and fails the test after 30 seconds.
    /// The caller has to dispose the result.
    /// </summary>
    private HttpGet Get(string url)
    {
        var get = HttpGet.Start(_client, url);
        Assert.True(get.WaitFor(long.MaxValue, TimeSpan.FromSeconds(30)), "the request did not end");
        return get;
    }

    [Fact]
    public void A_song_comes_whole_with_its_length_the_first_folders_copy_first()
    {
        File.WriteAllBytes(Path.Combine(_first, "song_7"), Song(300_000));
        // The same name with just 10 bytes, so the length alone tells which folder was served.
        File.WriteAllBytes(Path.Combine(_second, "song_7"), Song(10));
        File.WriteAllBytes(Path.Combine(_second, "song_12"), Song(1_000_000, salt: 3));

        using var seven = Get(BuiltInSongs.SongBase + "7");
        using var twelve = Get(BuiltInSongs.SongBase + "12");

        Assert.Null(seven.Error);
        Assert.Equal((200, 300_000L), (seven.StatusCode, seven.Length));
        Assert.Equal(Song(300_000), seven.Data);
        Assert.Equal(Song(1_000_000, salt: 3), twelve.Data);
    }

    /// <summary>
    /// Paths to append to the client's base address, each with the expected error. All but song_8
    /// have a file behind them, written by the test, so the 404 is a refusal and not simply a
    /// missing file.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "song_8", "HTTP 404 Not Found" },                   // in no folder
        { "notes.txt", "HTTP 404 Not Found" },                // in the folder, but no song
        { "song_7.mp3", "HTTP 404 Not Found" },
        { "sub/song_7", "HTTP 404 Not Found" },               // a song in a folder below
        { "..%2Foutside%2Fsong_7", "HTTP 404 Not Found" },    // a way out of the folder
        { "%2e%2e/outside/song_7", "HTTP 404 Not Found" },
        { "song_5", "HTTP 404 Not Found" },                   // empty in the first folder: the second's is not looked for
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_a_song_file_of_the_folders_is_not_found(string path, string error)
    {
        File.WriteAllBytes(Path.Combine(_first, "song_7.mp3"), Song(100));
        File.WriteAllText(Path.Combine(_first, "notes.txt"), "private");
        Directory.CreateDirectory(Path.Combine(_first, "sub"));
        File.WriteAllBytes(Path.Combine(_first, "sub", "song_7"), Song(100));
        Directory.CreateDirectory(_dir.File("outside"));
        File.WriteAllBytes(Path.Combine(_dir.File("outside"), "song_7"), Song(100));
        File.WriteAllBytes(Path.Combine(_first, "song_5"), []);
        File.WriteAllBytes(Path.Combine(_second, "song_5"), Song(100));

        using var get = Get(BuiltInSongs.Address.AbsoluteUri + path);

        Assert.True(get.IsHttpError, get.ToString());
        Assert.Equal(error, get.Error);
        Assert.Null(get.Data);
    }

    [LinuxFact]
    public async Task A_link_or_a_named_pipe_is_not_found_and_is_never_waited_on()
    {
        var outside = _dir.File("secret");
        File.WriteAllText(outside, "secret");
        File.CreateSymbolicLink(Path.Combine(_first, "song_6"), outside);
        File.WriteAllBytes(Path.Combine(_first, "song_4"), Song(100));
        // The target is a proper song in the same folder, so the refusal is for being a link and
        // not for where it leads.
        File.CreateSymbolicLink(Path.Combine(_first, "song_5"), "song_4");
        var pipe = Path.Combine(_first, "song_3");
        // Opening a named pipe to read normally blocks until something opens it to write, so a
        // client that tried would hang here instead of answering.
        Fifo.Make(pipe);

        var errors = await Fifo.Within(pipe, () => string.Join(", ", new[] { 6, 5, 3 }.Select(id =>
        {
            using var get = Get(BuiltInSongs.SongBase + id);
            return get.Error;
        })));

        Assert.Equal("HTTP 404 Not Found, HTTP 404 Not Found, HTTP 404 Not Found", errors);
    }

    [Fact]
    public async Task Another_host_is_no_song_and_nothing_but_reading_is_answered()
    {
        // Reported as a network error and not as an HTTP status. The address is numeric and needs
        // no lookup, so the "name not found" comes from the client itself.
        using var other = Get("http://127.0.0.1:9/song_7");
        Assert.True(other.IsNetworkError);
        Assert.StartsWith("name not found", other.Error);

        File.WriteAllBytes(Path.Combine(_first, "song_7"), Song(100));
        using var post = await _client.PostAsync(BuiltInSongs.SongBase + "7", new ByteArrayContent([1]));
        Assert.Equal(System.Net.HttpStatusCode.MethodNotAllowed, post.StatusCode);
        // HEAD counts as reading: it succeeds and gives the file's length of 100.
        using var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, BuiltInSongs.SongBase + "7"));
        Assert.Equal(100, head.Content.Headers.ContentLength);
    }
}
