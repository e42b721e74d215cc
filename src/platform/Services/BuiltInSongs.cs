using System.Net;
using System.Net.Http.Headers;

namespace Tilefall.Platform;

/// <summary>
/// The game's own songs handed to its downloads without a web server: an HTTP client built on
/// this answers requests for <see cref="SongBase"/> + id from the song folders, the file's bytes
/// read as the download reads them, a chunk at a time, with the status and length a content
/// server would give. The download, its progress, its limits and its errors are the same as
/// over the network; no socket is opened and no web stack is loaded.
/// </summary>
public sealed class BuiltInSongs : HttpMessageHandler
{
    /// <summary>
    /// The base of the download addresses: a level id appended names its song. A reserved name, so
    /// it never stands for a real host; a constant, so naming it loads none of the HTTP code.
    /// </summary>
    public const string SongBase = "http://songs.tilefall.invalid/song_";

    /// <summary>Where the songs seem to be.</summary>
    public static readonly Uri Address = new(SongBase[..SongBase.LastIndexOf('/')] + "/");

    private readonly string[] _roots;

    /// <summary>Songs of <paramref name="folders"/>, the first folder's file first; folders that do not exist now are left out.</summary>
    public BuiltInSongs(IReadOnlyList<string> folders)
    {
        _roots = folders.Where(Directory.Exists).Select(Path.GetFullPath).ToArray();
    }

    /// <summary>A client for these songs, with the timeout of the game's own.</summary>
    public static HttpClient Client(IReadOnlyList<string> folders) =>
        new(new BuiltInSongs(folders)) { Timeout = HttpGet.DefaultStallTimeout };

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var uri = request.RequestUri;
        if (uri == null || !uri.IsAbsoluteUri || Uri.Compare(uri, Address, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
            throw new HttpRequestException(HttpRequestError.NameResolutionError, $"only the game's own songs are here, not {uri}");
        if (request.Method != HttpMethod.Get && request.Method != HttpMethod.Head)
            return Task.FromResult(Answer(request, HttpStatusCode.MethodNotAllowed));

        // The same files the content server would send: a song's name, found and allowed in the folders.
        var file = ServedFile.Find(_roots, uri.AbsolutePath.TrimStart('/'));
        if (file == null) return Task.FromResult(Answer(request, HttpStatusCode.NotFound));
        FileStream stream;
        try
        {
            // Unbuffered: each read of the download is one read of the file.
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or locked since it was looked at: as a server that no longer finds it.
            return Task.FromResult(Answer(request, HttpStatusCode.NotFound));
        }

        var answer = Answer(request, HttpStatusCode.OK);
        var length = stream.Length;
        if (request.Method == HttpMethod.Head)
        {
            stream.Dispose();
            answer.Content = new ByteArrayContent([]);
        }
        else answer.Content = new StreamContent(stream);
        answer.Content.Headers.ContentLength = length;
        answer.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return Task.FromResult(answer);
    }

    private static HttpResponseMessage Answer(HttpRequestMessage request, HttpStatusCode status) =>
        new(status) { RequestMessage = request, Version = request.Version };
}
