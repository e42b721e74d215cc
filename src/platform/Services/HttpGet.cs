namespace Tilefall.Platform;

/// <summary>
/// One HTTP GET into memory, running in the background and polled by the game once per
/// frame. Nothing calls back into the game: the worker only publishes its result, and
/// <see cref="IsDone"/> turns true after everything else is in place, so a poll that
/// sees it done also sees the result.
/// </summary>
public sealed class HttpGet : IDisposable
{
    /// <summary>Bodies larger than this are refused: the whole body is held in memory.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>A transfer that receives no byte for this long has stalled.</summary>
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(15);

    /// <summary>A body slower than this over a whole stall window has failed, however steadily its bytes come.</summary>
    public const double DefaultMinBytesPerSecond = 4096;

    private const int ChunkSize = 64 * 1024;

    private readonly CancellationTokenSource _cts;
    private readonly object _gate = new();
    private long _received;
    private long _length = -1;
    private volatile bool _done;
    private bool _workerFinished;
    private bool _disposed;

    private HttpGet(string url, CancellationTokenSource cts)
    {
        Url = url;
        _cts = cts;
    }

    public string Url { get; }

    /// <summary>True once the request has ended, in success or failure.</summary>
    public bool IsDone => _done;

    /// <summary>
    /// Bytes received over the announced length, 0 to 1. When the server announces no
    /// length (a chunked reply) it stays 0 until the body is complete; it is 1 once done
    /// with success.
    /// </summary>
    public float Progress
    {
        get
        {
            if (_done && Data != null) return 1f;
            var length = Interlocked.Read(ref _length);
            if (length <= 0) return 0f;
            return (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)length);
        }
    }

    /// <summary>Bytes of body received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The length the server announced; -1 until the headers came, or when it announced none.</summary>
    public long Length => Interlocked.Read(ref _length);

    /// <summary>
    /// Blocks until at least <paramref name="bytes"/> of body have arrived or the request has
    /// ended; false when <paramref name="timeout"/> ran out first. For a caller that must see
    /// the transfer at a fixed point (a headless run), never for the main loop's own poll.
    /// </summary>
    public bool WaitFor(long bytes, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!_done && Interlocked.Read(ref _received) < bytes)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>No reply or a broken one: refused, name not found, timed out, connection dropped, body cut short, cancelled.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The reply's status code; 0 when no reply came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The whole body after a success; null otherwise.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>
    /// Starts the request. Only absolute http and https addresses are fetched; anything
    /// else ends at once as a network error. The client's timeout bounds the wait for the
    /// headers; a body that then goes <paramref name="stallTimeout"/> without a byte (the
    /// client's timeout when not given) counts as a timeout too, and so does one that brings
    /// fewer than <paramref name="minBytesPerSecond"/> over any such stretch (0: no floor).
    /// </summary>
    public static HttpGet Start(HttpClient client, string url, CancellationToken ct = default, long maxBytes = DefaultMaxBytes,
        TimeSpan? stallTimeout = null, double minBytesPerSecond = DefaultMinBytesPerSecond)
    {
        ArgumentNullException.ThrowIfNull(client);
        var get = new HttpGet(url, CancellationTokenSource.CreateLinkedTokenSource(ct));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            get.FailNetwork("not an http or https address: " + url);
            get.WorkerFinished();
            return get;
        }
        _ = Task.Run(() => get.RunAsync(client, uri, maxBytes, stallTimeout ?? client.Timeout, minBytesPerSecond));
        return get;
    }

    private async Task RunAsync(HttpClient client, Uri uri, long maxBytes, TimeSpan idle, double minBytesPerSecond)
    {
        var token = _cts.Token;
        RateFloor? floor = null;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (StatusCode >= 400)
            {
                IsHttpError = true;
                Error = $"HTTP {StatusCode} {response.ReasonPhrase}".TrimEnd();
                return;
            }

            var length = response.Content.Headers.ContentLength ?? -1;
            if (length > maxBytes)
            {
                FailNetwork($"body of {length} bytes is over the limit of {maxBytes}");
                return;
            }
            Interlocked.Exchange(ref _length, length);

            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var slow = CancellationTokenSource.CreateLinkedTokenSource(token);
            if (minBytesPerSecond > 0 && idle > TimeSpan.Zero && idle.TotalMilliseconds < int.MaxValue)
                floor = new RateFloor(() => Interlocked.Read(ref _received), minBytesPerSecond, idle, slow);
            // Declared after the source it cancels, so its timer is gone before that source is.
            using var watching = floor;
            var buffer = new MemoryStream(length > 0 ? (int)length : ChunkSize);
            var chunk = new byte[ChunkSize];
            while (true)
            {
                int read;
                // The client's timeout covers only the wait for the headers; a body that
                // stops flowing would otherwise hang the download screen for ever.
                using (var stall = CancellationTokenSource.CreateLinkedTokenSource(slow.Token))
                {
                    if (idle > TimeSpan.Zero && idle.TotalMilliseconds < int.MaxValue) stall.CancelAfter(idle);
                    try
                    {
                        read = await body.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!token.IsCancellationRequested)
                    {
                        FailNetwork(floor?.Why is { } why
                            ? $"timed out: {why} after {buffer.Length} bytes"
                            : $"timed out: no data for {idle.TotalSeconds:0.#} s after {buffer.Length} bytes");
                        return;
                    }
                }
                if (read == 0) break;
                if (buffer.Length + read > maxBytes)
                {
                    FailNetwork($"body is over the limit of {maxBytes} bytes");
                    return;
                }
                buffer.Write(chunk, 0, read);
                Interlocked.Add(ref _received, read);
                lock (_gate) Monitor.PulseAll(_gate);
            }

            if (length >= 0 && buffer.Length != length)
            {
                FailNetwork($"body cut short: {buffer.Length} of {length} bytes");
                return;
            }
            Data = buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            FailNetwork("cancelled");
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException inner)
        {
            // The handler's connect timeout and the client's own look alike but for the inner message.
            FailNetwork(inner.Message.Contains("ConnectTimeout", StringComparison.Ordinal)
                ? "timed out: " + inner.Message
                : $"timed out after {client.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            FailNetwork(Describe(e));
        }
        catch (IOException e)
        {
            FailNetwork("connection broken: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever else a handler throws still ends the request, never the game.
            FailNetwork($"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            floor?.Dispose();
            WorkerFinished();
        }
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError when e.InnerException is System.Net.Sockets.SocketException s && s.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionRefused
            => "connection refused: " + e.Message,
        HttpRequestError.NameResolutionError => "name not found: " + e.Message,
        HttpRequestError.ResponseEnded => "connection closed early: " + e.Message,
        _ => e.Message,
    };

    private void FailNetwork(string error)
    {
        IsNetworkError = true;
        Error = error;
        Data = null;
    }

    private void WorkerFinished()
    {
        bool dispose;
        lock (_gate)
        {
            _workerFinished = true;
            dispose = _disposed;
        }
        // Results are written above; publishing done last makes them visible with it.
        _done = true;
        lock (_gate) Monitor.PulseAll(_gate);
        if (dispose) _cts.Dispose();
    }

    /// <summary>Cancels a request still running (it ends as a network error, "cancelled") and releases it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!_workerFinished)
            {
                _cts.Cancel();
                return;
            }
        }
        _cts.Dispose();
    }

    public override string ToString() => $"GET {Url}: " + (!IsDone ? $"{Progress:P0}" : Error ?? $"{StatusCode}, {Data?.Length ?? 0} bytes");
}

