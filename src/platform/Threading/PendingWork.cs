namespace Tilefall.Platform;

/// <summary>One piece of work begun on the main thread and finished on another; see <see cref="HandOver"/>.</summary>
public sealed class PendingWork
{
    private readonly HandOver _owner;
    private readonly bool _gated;
    private readonly object _gate = new();
    private bool _arrived, _released, _finished, _abandoned;

    internal PendingWork(HandOver owner, string what, long id, double dueAt, bool gated)
    {
        _owner = owner;
        What = what;
        Id = id;
        DueAt = dueAt;
        _gated = gated;
    }

    public string What { get; }
    public long Id { get; }
    /// <summary>Game time from which a headless run reveals the work.</summary>
    public double DueAt { get; }

    /// <summary>
    /// Called once, from the work's own thread, with what the work has to tell the game. In a
    /// window it runs at once; in a headless run it blocks until the main thread reaches the
    /// work's due frame, runs there (on this thread, while the main thread waits), and returns.
    /// Returns false when the host closed first and nothing was revealed.
    /// </summary>
    public bool Reveal(Action reveal)
    {
        if (!_gated)
        {
            reveal();
            _owner.Forget(this);
            return true;
        }
        lock (_gate)
        {
            if (_arrived) throw new InvalidOperationException($"work '{What}' was revealed twice");
            _arrived = true;
            Monitor.PulseAll(_gate);
            while (!_released && !_abandoned) Monitor.Wait(_gate);
            if (_abandoned && !_released) return false;
        }
        try
        {
            reveal();
        }
        finally
        {
            lock (_gate)
            {
                _finished = true;
                Monitor.PulseAll(_gate);
            }
        }
        return true;
    }

    /// <summary>Ends the work with nothing to reveal (cancelled, or its result is not wanted).</summary>
    public void Drop() => Reveal(() => { });

    /// <summary>Main thread, headless: waits for the work to arrive, lets its reveal run, waits for it to end.</summary>
    internal bool LetThrough(TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        lock (_gate)
        {
            while (!_arrived)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    _abandoned = true;
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            _released = true;
            Monitor.PulseAll(_gate);
            while (!_finished) Monitor.Wait(_gate);
        }
        return true;
    }

    internal void Abandon()
    {
        lock (_gate)
        {
            _abandoned = true;
            Monitor.PulseAll(_gate);
        }
    }
}
