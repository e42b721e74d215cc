using System.Collections.Concurrent;

namespace Tilefall.Platform;

/// <summary>
/// The one door through which work finished on another thread (ad services, downloads)
/// reaches the game, in the hand-over phase of the frame.
/// <para>
/// Work is begun on the main thread with <see cref="Begin"/>; its thread later calls
/// <see cref="PendingWork.Reveal"/> with whatever it has to tell the game (raising its
/// events, posting actions with <see cref="Post"/>). In a window the reveal runs at once on
/// that thread, so the game sees results as soon as they exist. In a headless run the
/// reveal waits for the frame at which the work was declared due, and the main thread waits
/// there for it: the frame on which a result appears then depends only on the work, never on
/// how fast the machine is, and the event log stays the same byte for byte.
/// </para>
/// </summary>
public sealed class HandOver
{
    /// <summary>How long a headless frame waits for one piece of work before giving up on it.</summary>
    public static TimeSpan HeadlessPatience = TimeSpan.FromSeconds(60);

    private readonly GameHost _host;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<PendingWork> _pending = new();
    private readonly List<PendingWork> _due = new();
    private int _mainThreadId;
    private long _nextId;

    internal HandOver(GameHost host)
    {
        _host = host;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Pieces of work begun and not yet revealed or dropped.</summary>
    public int PendingCount
    {
        get
        {
            lock (_pending) return _pending.Count;
        }
    }

    /// <summary>
    /// Starts tracking a piece of work from the main thread. <paramref name="dueAfter"/> is the
    /// game time after which a headless run reveals it (its simulated duration); zero means the
    /// next frame's hand-over phase.
    /// </summary>
    public PendingWork Begin(string what, float dueAfter = 0f)
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException($"work '{what}' must be begun on the main thread, so its due frame is fixed");
        var work = new PendingWork(this, what, ++_nextId, _host.Time + Math.Max(0f, dueAfter), _host.Headless);
        lock (_pending) _pending.Add(work);
        return work;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next hand-over phase; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    internal void Forget(PendingWork work)
    {
        lock (_pending) _pending.Remove(work);
    }

    /// <summary>The frame's hand-over phase: due work is revealed in the order it was begun, then posted actions run.</summary>
    internal void Run()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        if (_host.Headless) RevealDue();
        while (_posted.TryDequeue(out var action)) action();
    }

    private void RevealDue()
    {
        _due.Clear();
        lock (_pending)
        {
            foreach (var work in _pending)
                if (_host.Time + 1e-9 >= work.DueAt) _due.Add(work);
        }
        foreach (var work in _due)
        {
            if (!work.LetThrough(HeadlessPatience))
                _host.Debug.Log($"{work.What}: no answer within {HeadlessPatience.TotalSeconds:0} s; dropped");
            Forget(work);
        }
    }

    /// <summary>Lets every waiting thread go without revealing anything (the host is closing).</summary>
    internal void Abandon()
    {
        PendingWork[] all;
        lock (_pending)
        {
            all = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var work in all) work.Abandon();
    }
}
