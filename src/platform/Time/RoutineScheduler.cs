namespace Tilefall.Platform;

/// <summary>
/// Runs timed routines. A routine's first step runs inside <see cref="Start"/>; later
/// steps run in the routine phase of the frame whose game time has reached the end
/// of the wait (or of the next frame, for a one-frame wait). A routine belongs to its
/// owner's object: switching that object off or destroying it ends the routine for
/// good, and a routine cannot start on an object that is off.
/// </summary>
public sealed class RoutineScheduler
{
    // Waits end on the frame whose clock reaches them; the tolerance absorbs float sums like 12 x 1/60 vs 0.2.
    private const double Tolerance = 1e-6;

    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _stepping = new();

    internal RoutineScheduler(GameHost host) => _host = host;

    public int Count => _routines.Count;

    public Routine Start(Component owner, string name, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, name, body);
        if (!Alive(owner))
        {
            // Silently dropping it would hide the mistake; the log says what did not run.
            _host.Debug.Log($"Routine '{name}' not started: {OwnerPath(owner)} is inactive.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.Stop();
        _routines.RemoveAll(r => !r.IsRunning);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
        _routines.RemoveAll(r => !r.IsRunning);
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.IsRunning && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void Update()
    {
        _stepping.Clear();
        _stepping.AddRange(_routines);
        foreach (var r in _stepping)
        {
            if (!r.IsRunning) continue;
            if (!Alive(r.Owner))
            {
                r.Stop();
                continue;
            }
            if (_host.FrameCount < r.ResumeFrame || _host.Time + Tolerance < r.ResumeAt) continue;
            Advance(r);
        }
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (!_routines[i].IsRunning) _routines.RemoveAt(i);
    }

    private static bool Alive(Component owner) => !owner.IsDestroyed && owner.IsAttached && owner.Owner.ActiveInHierarchy;

    private static string OwnerPath(Component owner) => owner.IsAttached ? $"'{owner.Owner.Path}'" : owner.GetType().Name;

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext())
        {
            r.IsRunning = false;
            return;
        }
        if (!r.IsRunning) return; // the step stopped its own routine
        var wait = r.Body.Current;
        // Every wait, even of zero seconds, ends on a later frame than the one it began in:
        // a routine started from a per-frame step must not run its next step in the same frame.
        r.ResumeFrame = _host.FrameCount + 1;
        r.ResumeAt = wait.IsFrame ? 0 : _host.Time + wait.Seconds;
    }
}
