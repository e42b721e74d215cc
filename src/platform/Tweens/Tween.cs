namespace Tilefall.Platform;

/// <summary>
/// A handle to one running tween: an animation of one property towards an end value.
/// Configure it fluently in the frame it is made, e.g.
/// <c>Tweens.Fade(image, 0f, 0.25f).SetEase(Ease.Linear).OnComplete(Hide)</c>.
/// <para>
/// The ease is <see cref="Ease.OutQuad"/> unless <see cref="SetEase"/> says otherwise.
/// Loops count whole plays: <c>SetLoops(4, LoopType.Yoyo)</c> goes there and back twice
/// and ends where it started.
/// </para>
/// <para>
/// The handle is a small value that stays valid until the tween finishes or is killed.
/// After that <see cref="IsActive"/> is false, <see cref="Kill"/> and <see cref="Complete"/>
/// do nothing (even once the engine has reused the tween for something else), and any
/// configuring call throws. <c>default(Tween)</c> is such a spent handle.
/// </para>
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>Running, waiting out its delay, or held by a running sequence.</summary>
    public bool IsActive => _core != null && _core.Version == _version && _core.Alive;

    /// <summary>What the tween animates (a graphic, view object, audio source or label); null once it is over.</summary>
    public object? Target => IsActive ? _core!.Target : null;

    internal TweenCore Core(string operation)
    {
        if (_core == null)
            throw new InvalidOperationException($"{operation} on an empty tween handle; handles come from the tween engine.");
        if (!IsActive)
            throw new InvalidOperationException($"{operation} on a tween that has already finished or been killed.");
        return _core;
    }

    public Tween SetEase(Ease ease)
    {
        Core(nameof(SetEase)).Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        var core = TimingCore(nameof(SetDelay));
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"SetDelay on the {core.Describe()} needs zero or more seconds.");
        core.Delay = seconds;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all, or without end for -1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var core = TimingCore(nameof(SetLoops));
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, $"SetLoops on the {core.Describe()} takes -1 (endless) or a count of 1 or more.");
        if (loops < 0 && core.Duration <= 0f)
            throw new InvalidOperationException($"SetLoops(-1) on the {core.Describe()}, which takes no time, would repeat forever within one frame.");
        core.Loops = loops;
        core.LoopType = type;
        return this;
    }

    /// <summary>Runs when the tween starts, after its delay (in a sequence: every time the sequence plays it).</summary>
    public Tween OnStart(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Core(nameof(OnStart)).StartAction = action;
        return this;
    }

    /// <summary>Runs once the end value is written (in a sequence: at the end of every play of it).</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Core(nameof(OnComplete)).CompleteAction = action;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is, or with <paramref name="complete"/> jumps it to its end
    /// value and runs its completion step. An endless loop completes at the end of its
    /// current cycle. A spent handle does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (_core!.Parent != null)
            throw new InvalidOperationException($"Kill on the {_core.Describe()}, which its sequence drives; kill the sequence instead.");
        _core.Engine.KillOne(_core, complete);
    }

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    private TweenCore TimingCore(string operation)
    {
        var core = Core(operation);
        if (core.Parent != null)
            throw new InvalidOperationException($"{operation} on the {core.Describe()} after it was put in a sequence; set its delay and loops first.");
        if (core.Started || core.Elapsed > 0)
            throw new InvalidOperationException($"{operation} on the {core.Describe()} after it has begun running.");
        return core;
    }

    public override string ToString() => IsActive ? _core!.Describe() : "spent tween";
}
