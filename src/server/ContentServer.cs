using System.Net;
using System.Net.Sockets;

namespace Tilefall.Server;

/// <summary>
/// The songs' web server: the bundles song_2, song_3, ... of one or more folders, served
/// as a static file server or a CDN would serve them (Content-Length, HEAD, ranges,
/// validators), and nothing else. Runs inside the game (loopback, a free port) or alone.
/// </summary>
public sealed class ContentServer : IAsyncDisposable, IDisposable
{
    private const int NotStarted = 0;
    private const int Started = 1;
    private const int Disposed = 2;

    private readonly Socket? _preBound;
    private readonly Func<Task<IAsyncDisposable>>? _starter;
    // Typed by what is done with it, so the web stack's assemblies load only once a server starts.
    private readonly TaskCompletionSource<IAsyncDisposable> _app = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _state;

    private ContentServer(Uri address, Socket? preBound, Func<Task<IAsyncDisposable>>? starter)
    {
        Address = address;
        _preBound = preBound;
        _starter = starter;
    }

    /// <summary>Where the songs are: the address of the folder, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>The base of the download addresses: a level id appended names its song.</summary>
    public string SongBase => LoopbackPort.SongBase(Address);

    /// <summary>Completes once the server answers; faults when it could not start. Does not start it.</summary>
    public Task Ready => _app.Task;

    /// <summary>Brings the server up now if it is not up or coming up already; the same task as <see cref="Ready"/>.</summary>
    public Task Start()
    {
        if (Interlocked.CompareExchange(ref _state, Started, NotStarted) == NotStarted && _starter != null)
        {
            Task.Run(_starter).ContinueWith(t =>
            {
                if (t.IsFaulted) _app.TrySetException(t.Exception!.InnerExceptions);
                else if (t.IsCanceled) _app.TrySetCanceled();
                else _app.TrySetResult(t.Result);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return _app.Task;
    }

    /// <summary>
    /// A server on 127.0.0.1. The port is taken and listened on here, at once, so the address
    /// is known and a request waits in the socket's queue instead of being refused; the web
    /// server itself comes up when the first request knocks (or <see cref="Start"/> is called),
    /// so a session that downloads nothing never pays for it.
    /// </summary>
    public static ContentServer StartEmbedded(IReadOnlyList<string> folders) =>
        StartEmbedded(folders, LoopbackPort.Take(out var address), address);

    /// <summary>As <see cref="StartEmbedded(IReadOnlyList{string})"/>, on a port already taken with <see cref="LoopbackPort.Take"/>.</summary>
    public static ContentServer StartEmbedded(IReadOnlyList<string> folders, Socket socket, Uri address)
    {
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var server = new ContentServer(address, socket, async () => await SongWebApp.StartAsync(folders, new IPEndPoint(IPAddress.Loopback, port), socket).ConfigureAwait(false));
        // A server that failed to come up must refuse, not leave requests waiting in the queue.
        _ = server._app.Task.ContinueWith(_ => socket.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        new Thread(server.StartOnFirstRequest) { IsBackground = true, Name = "content server: first request" }.Start();
        return server;
    }

    // Waits, without taking the connection, until one is queued on the taken port.
    private void StartOnFirstRequest()
    {
        try
        {
            while (Volatile.Read(ref _state) == NotStarted)
            {
                if (_preBound!.Poll(250_000, SelectMode.SelectRead))
                {
                    Start();
                    return;
                }
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            // Closed before anyone asked for a song.
        }
    }

    /// <summary>Starts a server on <paramref name="endPoint"/> (port 0: any free one) and waits until it answers.</summary>
    public static async Task<ContentServer> StartAsync(IReadOnlyList<string> folders, IPEndPoint endPoint)
    {
        var app = await SongWebApp.StartAsync(folders, endPoint, preBound: null).ConfigureAwait(false);
        var url = app.Urls.First();
        var port = new Uri(url).Port;
        var host = endPoint.Address.Equals(IPAddress.Any) || endPoint.Address.Equals(IPAddress.IPv6Any) ? "127.0.0.1" : endPoint.Address.ToString();
        var address = new UriBuilder("http", host.Contains(':') ? $"[{host}]" : host, port, "/").Uri;
        var server = new ContentServer(address, null, null) { _state = Started };
        server._app.SetResult(app);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.CompareExchange(ref _state, Disposed, NotStarted) != Started)
        {
            // Never asked for: only the taken port to give back.
            _preBound?.Dispose();
            return;
        }
        try
        {
            var app = await _app.Task.ConfigureAwait(false);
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
