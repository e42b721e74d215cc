namespace Tilefall.Platform;

/// <summary>
/// Runs every tween and sequence of the game, once per frame in the tween phase
/// (after routines and delayed calls). Rules the game can rely on:
/// <list type="bullet">
/// <item>A tween created during frame F first advances in frame F + 1, by that frame's duration.</item>
/// <item>Tweens advance in the order they were created, so when two drive the same property the newer one's value stands.</item>
/// <item>The start value is read when the tween starts, after its delay, not when it is created.</item>
/// <item>Completion steps run inside the update, after the end value is written; they may create and kill tweens freely.</item>
/// <item>A tween whose target (view object or component) is destroyed stops silently.</item>
/// <item>Nothing is allocated while tweens run: finished tweens go back to a pool, and handles carry a version so a handle kept too long does nothing.</item>
/// </list>
/// </summary>
public sealed class TweenEngine
{
    private readonly GameHost _host;
    private readonly List<AnimationCore> _running = new();
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    // Above zero while the list is being walked; sweeping waits until the walk is over.
    private int _walking;

    internal TweenEngine(GameHost host) => _host = host;

    internal GameRandom Random => _host.Random;

    /// <summary>Tweens and sequences running on their own (tweens inside a sequence count with it).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++)
                if (IsTopLevel(_running[i])) n++;
            return n;
        }
    }

    // ----- tween kinds -----

    /// <summary>Fades a picture's or label's alpha.</summary>
    public Tween Fade(Graphic graphic, float to, float seconds) => Scalar(TweenKind.Fade, graphic, to, seconds);

    /// <summary>Animates an image's fill amount.</summary>
    public Tween Fill(Image image, float to, float seconds) => Scalar(TweenKind.Fill, image, to, seconds);

    /// <summary>Scales an object evenly on every axis, to (to, to, to).</summary>
    public Tween Scale(ViewObject obj, float to, float seconds) => Scalar(TweenKind.Scale, obj, to, seconds);

    /// <summary>Scales an object vertically only.</summary>
    public Tween ScaleY(ViewObject obj, float to, float seconds) => Scalar(TweenKind.ScaleY, obj, to, seconds);

    /// <summary>Moves an object's local x.</summary>
    public Tween MoveX(ViewObject obj, float to, float seconds) => Scalar(TweenKind.MoveX, obj, to, seconds);

    /// <summary>Moves an object's local y.</summary>
    public Tween MoveY(ViewObject obj, float to, float seconds) => Scalar(TweenKind.MoveY, obj, to, seconds);

    /// <summary>Tints a picture or label towards a colour, alpha included.</summary>
    public Tween ColorTo(Graphic graphic, Color to, float seconds)
    {
        var core = Create(TweenKind.Color, graphic, seconds);
        core.ToColor = to;
        return new Tween(core);
    }

    /// <summary>Fades an audio source's volume.</summary>
    public Tween Volume(AudioSource source, float to, float seconds) => Scalar(TweenKind.Volume, source, to, seconds);

    /// <summary>
    /// Counts a label up to <paramref name="to"/>: its digits appear from the left while the
    /// places not yet revealed show random digits, until the number stands whole.
    /// </summary>
    public Tween NumberText(TextLabel label, int to, float seconds)
    {
        var core = Create(TweenKind.NumberText, label, seconds);
        core.ToNumber = to;
        return new Tween(core);
    }

    /// <summary>
    /// Any other value: <paramref name="setter"/> receives the value every frame. Give a
    /// <paramref name="target"/> to make the tween reachable by <see cref="Kill"/> and stop with it.
    /// </summary>
    public Tween Float(float from, float to, float seconds, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Create(TweenKind.Float, target, seconds);
        core.From = from;
        core.To = to;
        core.HasFrom = true;
        core.Setter = setter;
        return new Tween(core);
    }

    /// <summary>
    /// Fills the pools up front, so that a busy moment later (many tweens at once) does not
    /// grow them in the middle of play.
    /// </summary>
    public void Reserve(int tweens, int sequences)
    {
        while (_tweenPool.Count < tweens) _tweenPool.Push(NewTween());
        while (_sequencePool.Count < sequences)
        {
            var core = NewSequence();
            core.Entries.Capacity = 8;
            _sequencePool.Push(core);
        }
        if (_running.Capacity < tweens + sequences) _running.Capacity = tweens + sequences;
    }

    /// <summary>Tweens made since the engine started, reserved ones included: a count that grows in play means the pool was too small.</summary>
    public int TweensMade { get; private set; }

    /// <summary>Sequences made since the engine started, reserved ones included.</summary>
    public int SequencesMade { get; private set; }

    private TweenCore NewTween()
    {
        TweensMade++;
        return new TweenCore();
    }

    private SequenceCore NewSequence()
    {
        SequencesMade++;
        return new SequenceCore();
    }

    /// <summary>An empty sequence; fill it in the frame it is created.</summary>
    public Sequence Sequence()
    {
        var core = _sequencePool.Count > 0 ? _sequencePool.Pop() : NewSequence();
        Enlist(core);
        return new Sequence(core);
    }

    // ----- stopping -----

    /// <summary>
    /// Stops every tween on <paramref name="target"/>, and every sequence holding one. With
    /// <paramref name="complete"/> each jumps to its end value and runs its completion step.
    /// Targets are exact: an object's moves and scales are on the <see cref="ViewObject"/>,
    /// its fades on the <see cref="Graphic"/>.
    /// </summary>
    public void Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        _walking++;
        try
        {
            // Tweens a completion step creates meanwhile are new work, not among those asked to stop.
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var a = _running[i];
                if (IsTopLevel(a) && a.Concerns(target)) a.Kill(complete);
            }
        }
        finally
        {
            _walking--;
        }
        SweepIfIdle();
    }

    /// <summary>
    /// Kills one animation for its handle. Marked as a walk so that a completion step that
    /// kills by target cannot sweep (and let a new tween reuse) the animation still finishing here.
    /// </summary>
    internal void KillOne(AnimationCore core, bool complete)
    {
        _walking++;
        try
        {
            core.Kill(complete);
        }
        finally
        {
            _walking--;
        }
        SweepIfIdle();
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _running.Count; i++)
        {
            var a = _running[i];
            if (IsTopLevel(a) && a.Concerns(target)) return true;
        }
        return false;
    }

    /// <summary>Stops everything running now (a scene load does this without completing).</summary>
    public void KillAll(bool complete)
    {
        _walking++;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var a = _running[i];
                if (IsTopLevel(a)) a.Kill(complete);
            }
        }
        finally
        {
            _walking--;
        }
        SweepIfIdle();
    }

    // ----- the frame -----

    internal void Update(float deltaTime)
    {
        var frame = _host.FrameCount;
        _walking++;
        try
        {
            // Anything added during the walk was created this frame and waits for the next.
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var a = _running[i];
                if (IsTopLevel(a) && a.CreatedFrame != frame) a.Advance(deltaTime);
            }
        }
        finally
        {
            _walking--;
        }
        SweepIfIdle();
    }

    private static bool IsTopLevel(AnimationCore a) => a.Alive && a is not TweenCore { Parent: not null };

    private Tween Scalar(TweenKind kind, object target, float to, float seconds)
    {
        var core = Create(kind, target, seconds);
        core.To = to;
        return new Tween(core);
    }

    private TweenCore Create(TweenKind kind, object? target, float seconds)
    {
        if (kind != TweenKind.Float) ArgumentNullException.ThrowIfNull(target);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds,
                $"A {kind} tween of {AnimationCore.NameOf(target)} needs a duration of zero or more seconds.");
        var core = _tweenPool.Count > 0 ? _tweenPool.Pop() : NewTween();
        core.Kind = kind;
        core.Target = target;
        core.Duration = seconds;
        Enlist(core);
        return core;
    }

    private void Enlist(AnimationCore core)
    {
        core.Engine = this;
        core.Alive = true;
        core.InList = true;
        core.CreatedFrame = _host.FrameCount;
        _running.Add(core);
    }

    /// <summary>
    /// Drops finished entries from the list and returns them to their pools, keeping the
    /// order of the rest. A tween inside a sequence leaves the list at once but returns to
    /// the pool only with its sequence.
    /// </summary>
    private void SweepIfIdle()
    {
        if (_walking > 0) return;
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var a = _running[i];
            if (IsTopLevel(a))
            {
                _running[kept++] = a;
                continue;
            }
            a.InList = false;
            if (!a.Alive) Recycle(a);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Recycle(AnimationCore a)
    {
        switch (a)
        {
            case TweenCore t:
                // Still owned by a sequence that has not been recycled yet: it goes back with it.
                if (t.Parent != null) return;
                t.Clear();
                _tweenPool.Push(t);
                break;
            case SequenceCore s:
                foreach (var entry in s.Entries)
                {
                    if (entry.Tween is not { } child) continue;
                    child.Parent = null;
                    if (!child.InList)
                    {
                        child.Clear();
                        _tweenPool.Push(child);
                    }
                }
                s.Clear();
                _sequencePool.Push(s);
                break;
        }
    }
}
