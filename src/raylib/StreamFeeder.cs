namespace Tilefall.RaylibBackend;

/// <summary>
/// Keeps the songs' streams filled from a thread of its own, a few milliseconds apart, so that
/// the music goes on through a frame that comes late (a slow draw, a loaded machine). The frame
/// still refills them too; this only adds refills in between.
/// </summary>
internal sealed class StreamFeeder : IDisposable
{
    private const int IntervalMs = 4;

    private readonly Lock _gate = new();
    private readonly List<RaylibVoice> _voices = new();
    private RaylibVoice[] _snapshot = Array.Empty<RaylibVoice>();
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <summary>How the feeder's thread is scheduled, once it has started; for the log.</summary>
    public static string? Scheduling { get; private set; }

    public StreamFeeder()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "song feeder", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public void Add(RaylibVoice voice)
    {
        lock (_gate)
        {
            _voices.Add(voice);
            _snapshot = _voices.ToArray();
        }
    }

    public void Remove(RaylibVoice voice)
    {
        lock (_gate)
        {
            if (_voices.Remove(voice)) _snapshot = _voices.ToArray();
        }
    }

    private void Run()
    {
        // Below the sound thread, which must never wait for a refill.
        Scheduling = RealtimeThread.Raise(5);
        while (!_stopping)
        {
            foreach (var voice in _snapshot) voice.Feed();
            Thread.Sleep(IntervalMs);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
    }
}
