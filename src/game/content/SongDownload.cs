using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// One song's transfer as the game sees it, read once a frame with <see cref="Poll"/>.
/// <para>
/// In the window the poll reads the live request, so the progress is the real one. A
/// headless run must not depend on how fast the machine or the network is, so there the
/// transfer is seen through a link of fixed speed: every frame is handed the body up to
/// the bytes that link would have carried by then (the hand-over phase waits for them),
/// and the end, good or bad, shows on the frame that link would have reached it. The
/// frames of its progress and of its end then depend only on the server's answer.
/// </para>
/// </summary>
public sealed class SongDownload : IDisposable
{
    // Longer than the stall and connect timeouts, so a quiet server ends the request first;
    // shorter than the hand-over's own patience.
    private static readonly TimeSpan HeadlessWait = TimeSpan.FromSeconds(45);

    private readonly GameHost _host;
    private readonly HttpGet _get;
    private readonly double _startedAt;
    private readonly double _bytesPerSecond;
    private PendingWork? _stage;
    // Written by a stage's reveal while the main thread waits for it; read after.
    private Snapshot _revealed;
    private bool _hasRevealed;

    private SongDownload(GameHost host, HttpGet get, double bytesPerSecond)
    {
        _host = host;
        _get = get;
        _startedAt = host.Time;
        _bytesPerSecond = bytesPerSecond;
    }

    public string Url => _get.Url;
    public bool IsDone { get; private set; }
    /// <summary>Bytes of body seen so far.</summary>
    public long BytesReceived { get; private set; }
    /// <summary>The announced length; -1 until known, or when the server announced none.</summary>
    public long Length { get; private set; } = -1;
    /// <summary>The whole body once done with success; null otherwise.</summary>
    public byte[]? Data { get; private set; }
    /// <summary>Why the transfer failed once done without a body; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Received over announced, 0 to 1; 0 while the length is unknown, 1 once the body is complete.</summary>
    public float Progress => Data != null ? 1f : Length > 0 ? (float)Math.Min(1.0, BytesReceived / (double)Length) : 0f;

    /// <summary>Starts fetching <paramref name="url"/>; a headless run sees it through a link of <paramref name="headlessBytesPerSecond"/>.</summary>
    public static SongDownload Start(GameHost host, string url, double headlessBytesPerSecond, TimeSpan stallTimeout)
    {
        var get = HttpGet.Start(host.Http, url, stallTimeout: stallTimeout);
        return new SongDownload(host, get, Math.Max(1.0, headlessBytesPerSecond));
    }

    /// <summary>Brings the game's view of the transfer up to this frame. Main thread, once a frame.</summary>
    public void Poll()
    {
        if (IsDone) return;
        if (!_host.Headless)
        {
            // Done is published last, so a poll that sees it also sees the result.
            var done = _get.IsDone;
            Apply(new Snapshot(done, _get.BytesReceived, _get.Length, done ? _get.Data : null, done ? _get.Error : null));
            return;
        }
        if (_hasRevealed)
        {
            _hasRevealed = false;
            _stage = null;
            Apply(_revealed);
        }
        if (IsDone || _stage != null) return;

        // What the link has carried by the next frame, which is when this stage is handed over.
        var carried = (long)Math.Floor((_host.Time - _startedAt + _host.DeltaTime) * _bytesPerSecond);
        var stage = _host.HandOver.Begin("download " + _get.Url);
        _stage = stage;
        var get = _get;
        _ = Task.Run(() =>
        {
            // One byte past the mark tells "more is coming" from "that was all".
            get.WaitFor(carried + 1, HeadlessWait);
            stage.Reveal(() =>
            {
                var received = get.BytesReceived;
                var finished = get.IsDone && received <= carried;
                _revealed = finished
                    ? new Snapshot(true, received, get.Length, get.Data, get.Error)
                    : new Snapshot(false, Math.Min(received, carried), get.Length, null, null);
                _hasRevealed = true;
            });
        });
    }

    private void Apply(Snapshot s)
    {
        BytesReceived = s.Received;
        Length = s.Length;
        if (!s.Done) return;
        IsDone = true;
        Data = s.Data;
        Error = s.Data == null ? s.Error ?? "no body" : null;
    }

    /// <summary>Releases the request; one still running is cancelled.</summary>
    public void Dispose() => _get.Dispose();

    private readonly record struct Snapshot(bool Done, long Received, long Length, byte[]? Data, string? Error);
}
