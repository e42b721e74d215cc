namespace Tilefall.Platform;

/// <summary>
/// Operations run once after a delay of game time, in the delayed-call phase of the frame.
/// A call keeps its time while its owner's object is switched off, and is dropped once
/// the owner is destroyed.
/// </summary>
public sealed class DelayedCalls
{
    private const double Tolerance = 1e-6;

    private readonly GameHost _host;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new();

    internal DelayedCalls(GameHost host) => _host = host;

    public int Count => _calls.Count;

    public DelayedCall Schedule(Component? owner, string name, float seconds, Action action)
    {
        var call = new DelayedCall(owner, name, _host.Time + Math.Max(0f, seconds), action);
        _calls.Add(call);
        return call;
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Name == name) c.IsPending = false;
    }

    public bool IsScheduled(Component owner, string name)
    {
        foreach (var c in _calls)
            if (c.IsPending && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void Clear() => _calls.Clear();

    internal void Update()
    {
        _due.Clear();
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner is { IsDestroyed: true }) c.IsPending = false;
            else if (c.IsPending && _host.Time + Tolerance >= c.DueAt) _due.Add(c);
        }
        foreach (var c in _due)
        {
            if (!c.IsPending || c.Owner is { IsDestroyed: true }) continue;
            c.IsPending = false;
            c.Action();
        }
        _calls.RemoveAll(c => !c.IsPending);
    }
}
