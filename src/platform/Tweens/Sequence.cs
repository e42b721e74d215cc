namespace Tilefall.Platform;

/// <summary>
/// A handle to a timeline of tweens and callbacks that plays as one animation, e.g.
/// <c>Tweens.Sequence().Append(fadeIn).Append(fadeOut.SetDelay(10f)).SetLoops(-1)</c>.
/// <para>
/// Build it in the frame it is created; it starts on the next frame and changing it then
/// throws. The tweens in it are driven only by it: a tween's delay postpones its slot,
/// and each loop replays every tween in it, with its start and completion steps.
/// Loops restart; back-and-forth loops belong on the tweens inside.
/// </para>
/// <para>Like <see cref="Tween"/>, a handle kept after the sequence ends is spent: killing it does nothing.</para>
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    public bool IsActive => _core != null && _core.Version == _version && _core.Alive;

    /// <summary>Length of one cycle in seconds, as built so far.</summary>
    public float Duration => IsActive ? (float)_core!.Length : 0f;

    private SequenceCore Core(string operation)
    {
        if (_core == null)
            throw new InvalidOperationException($"{operation} on an empty sequence handle; sequences come from the tween engine.");
        if (!IsActive)
            throw new InvalidOperationException($"{operation} on a sequence that has already finished or been killed.");
        return _core;
    }

    /// <summary>Places <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        var core = Core(nameof(Append));
        core.Add(tween.Core(nameof(Append) + " to a sequence"), join: false);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        var core = Core(nameof(Join));
        core.Add(tween.Core(nameof(Join) + " to a sequence"), join: true);
        return this;
    }

    /// <summary>A pause of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var core = Core(nameof(AppendInterval));
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"AppendInterval on the {core.Describe()} needs zero or more seconds.");
        core.AddInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches this point.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core(nameof(AppendCallback)).AddCallback(callback);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times, or without end for -1; each cycle restarts it.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var core = Core(nameof(SetLoops));
        core.EnsureNotStarted(nameof(SetLoops));
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, $"SetLoops on the {core.Describe()} takes -1 (endless) or a count of 1 or more.");
        if (type != LoopType.Restart)
            throw new NotSupportedException($"SetLoops on the {core.Describe()}: sequences loop by restarting; give back-and-forth loops to the tweens inside.");
        core.Loops = loops;
        core.LoopType = type;
        return this;
    }

    /// <summary>Runs when the whole sequence (every loop) has ended.</summary>
    public Sequence OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Core(nameof(OnComplete)).CompleteAction = action;
        return this;
    }

    /// <summary>
    /// Stops the sequence, or with <paramref name="complete"/> plays the rest of its current
    /// cycle at once (every step and callback in order) and runs its completion step.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) _core!.Engine.KillOne(_core, complete);
    }

    public override string ToString() => IsActive ? _core!.Describe() : "spent sequence";
}
