using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Tilefall.Server;

/// <summary>
/// The songs' web server: the bundles song_2, song_3, ... of one or more folders, served
/// as a static file server or a CDN would serve them (Content-Length, HEAD, ranges,
/// validators), and nothing else. Runs inside the game (loopback, a free port) or alone.
/// </summary>
public sealed partial class ContentServer : IAsyncDisposable, IDisposable
{
    private readonly Socket? _preBound;
    private readonly Task<WebApplication> _app;

    private ContentServer(Uri address, Socket? preBound, Task<WebApplication> app)
    {
        Address = address;
        _preBound = preBound;
        _app = app;
    }

    /// <summary>Where the songs are: the address of the folder, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>The base of the download addresses: a level id appended names its song.</summary>
    public string SongBase => Address.AbsoluteUri + "song_";

    /// <summary>Completes once the server answers; faults when it could not start.</summary>
    public Task Ready => _app;

    /// <summary>
    /// Starts a server on 127.0.0.1 without waiting for it. The port is taken and listened on
    /// here, at once, so the address is known and a request made before the server has come
    /// up waits in the socket's queue instead of being refused.
    /// </summary>
    public static ContentServer StartEmbedded(IReadOnlyList<string> folders)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var address = new Uri($"http://127.0.0.1:{port}/");
        var app = Task.Run(() => StartAsync(folders, new IPEndPoint(IPAddress.Loopback, port), socket));
        // A server that failed to come up must refuse, not leave requests waiting in the queue.
        _ = app.ContinueWith(_ => socket.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return new ContentServer(address, socket, app);
    }

    /// <summary>Starts a server on <paramref name="endPoint"/> (port 0: any free one) and waits until it answers.</summary>
    public static async Task<ContentServer> StartAsync(IReadOnlyList<string> folders, IPEndPoint endPoint)
    {
        var app = await StartAsync(folders, endPoint, preBound: null).ConfigureAwait(false);
        var url = app.Urls.First();
        var port = new Uri(url).Port;
        var host = endPoint.Address.Equals(IPAddress.Any) || endPoint.Address.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : endPoint.Address.ToString();
        var address = new UriBuilder("http", host.Contains(':') ? $"[{host}]" : host, port, "/").Uri;
        return new ContentServer(address, null, Task.FromResult(app));
    }

    private static async Task<WebApplication> StartAsync(IReadOnlyList<string> folders, IPEndPoint endPoint, Socket? preBound)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (preBound != null) builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => preBound);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(endPoint);
        });
        var app = builder.Build();

        var providers = folders.Where(Directory.Exists).Select(f => (IFileProvider)new PhysicalFileProvider(Path.GetFullPath(f))).ToArray();
        // Only songs: a folder given to the stand-alone server may hold other files.
        app.Use((context, next) =>
        {
            if (!SongPath().IsMatch(context.Request.Path.Value ?? ""))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new CompositeFileProvider(providers),
            ContentTypeProvider = new NoTypes(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync().ConfigureAwait(false);
        return app;
    }

    [GeneratedRegex(@"^/song_[0-9]{1,10}$")]
    private static partial Regex SongPath();

    // Song files have no extension; every one is the same kind of archive.
    private sealed class NoTypes : IContentTypeProvider
    {
        public bool TryGetContentType(string subpath, out string contentType)
        {
            contentType = "application/octet-stream";
            return true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            var app = await _app.ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A server that never came up has nothing to stop.
        }
        _preBound?.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
