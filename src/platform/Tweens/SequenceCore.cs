namespace Tilefall.Platform;

/// <summary>
/// The pooled state of a sequence: a timeline of tweens and callbacks built before its
/// first frame, then played by position. Each cycle replays every tween in it, start and
/// completion steps included; the start values read in the first cycle are kept.
/// </summary>
internal sealed class SequenceCore : AnimationCore
{
    internal readonly List<SequenceEntry> Entries = new();
    private double _end;
    private double _lastStart;
    private long _cycle;

    internal bool IsLooping => Loops < 0;

    /// <summary>Length of one cycle in seconds.</summary>
    internal double Length => _end;

    internal override bool TargetGone
    {
        get
        {
            for (var i = 0; i < Entries.Count; i++)
                if (Entries[i].Tween is { TargetGone: true }) return true;
            return false;
        }
    }

    internal override bool Concerns(object target)
    {
        for (var i = 0; i < Entries.Count; i++)
            if (Entries[i].Tween is { } t && t.Concerns(target)) return true;
        return false;
    }

    internal override string Describe()
    {
        for (var i = 0; i < Entries.Count; i++)
            if (Entries[i].Tween is { } t) return $"sequence starting with the {t.Describe()}";
        return "empty sequence";
    }

    internal void Add(TweenCore tween, bool join)
    {
        EnsureNotStarted(join ? "Join" : "Append");
        if (tween.Parent != null)
            throw new InvalidOperationException($"The {tween.Describe()} is already in a sequence; a tween belongs to one sequence at most.");
        if (tween.Started || tween.Elapsed > 0)
            throw new InvalidOperationException($"The {tween.Describe()} is already running on its own; add a tween to a sequence in the frame it is created.");
        if (tween.IsLooping)
            throw new InvalidOperationException($"The {tween.Describe()} loops without end, so the {Describe()} could never go past it.");
        tween.Parent = this;
        var start = join ? _lastStart : _end;
        if (!join) _lastStart = start;
        _end = Math.Max(_end, start + tween.Length);
        Entries.Add(new SequenceEntry { Start = start, Tween = tween });
    }

    internal void AddInterval(float seconds)
    {
        EnsureNotStarted("AppendInterval");
        _end += seconds;
    }

    internal void AddCallback(Action callback)
    {
        EnsureNotStarted("AppendCallback");
        Entries.Add(new SequenceEntry { Start = _end, Callback = callback });
    }

    internal void EnsureNotStarted(string operation)
    {
        if (Started)
            throw new InvalidOperationException($"{operation} on the {Describe()} after it has started; build a sequence completely in the frame it is created.");
    }

    internal override void Advance(float deltaTime)
    {
        if (TargetGone)
        {
            RetireAll();
            return;
        }
        if (!Started)
        {
            Started = true;
            if (IsLooping && _end < Epsilon)
                throw new InvalidOperationException($"The {Describe()} loops without end but takes no time; it would repeat forever within one frame.");
        }
        Elapsed += deltaTime;
        if (!Drive(Elapsed) || !Alive) return;
        var done = CompleteAction;
        RetireAll();
        done?.Invoke();
    }

    /// <summary>Plays the timeline up to <paramref name="time"/>, finishing each cycle it passes; true when the last cycle has ended.</summary>
    private bool Drive(double time)
    {
        while (true)
        {
            var local = time - _cycle * _end;
            var cycleEnds = local + Epsilon >= _end;
            DriveEntries(cycleEnds ? _end : local);
            if (!Alive || !cycleEnds) return false;
            _cycle++;
            if (!IsLooping && _cycle >= Loops) return true;
            for (var i = 0; i < Entries.Count; i++)
            {
                var e = Entries[i];
                e.Done = false;
                Entries[i] = e;
                if (e.Tween != null) e.Tween.Started = false;
            }
        }
    }

    /// <summary>
    /// Brings every slot that has begun by <paramref name="position"/> up to it, in timeline
    /// order, so a long frame still runs ends and starts in the order they were laid out.
    /// </summary>
    private void DriveEntries(double position)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Done) continue;
            // Slots are in order of their start, so nothing further has begun either.
            if (position + Epsilon < e.Start) break;
            if (e.Tween == null)
            {
                MarkDone(i);
                e.Callback!();
                if (!Alive) return;
                continue;
            }
            var finished = e.Tween.Seek(position - e.Start);
            if (!Alive) return;
            if (!finished) continue;
            MarkDone(i);
            e.Tween.CompleteAction?.Invoke();
            if (!Alive) return;
        }
    }

    private void MarkDone(int index)
    {
        var e = Entries[index];
        e.Done = true;
        Entries[index] = e;
    }

    internal override void Kill(bool complete)
    {
        if (!Alive) return;
        if (complete && !TargetGone)
        {
            // The rest of the current cycle runs at once, its steps in order.
            DriveEntries(_end);
            if (!Alive) return;
        }
        var done = complete ? CompleteAction : null;
        RetireAll();
        done?.Invoke();
    }

    private void RetireAll()
    {
        Retire();
        for (var i = 0; i < Entries.Count; i++) Entries[i].Tween?.RetireWithSequence();
    }

    internal override void Clear()
    {
        base.Clear();
        Entries.Clear();
        _end = 0;
        _lastStart = 0;
        _cycle = 0;
    }
}
