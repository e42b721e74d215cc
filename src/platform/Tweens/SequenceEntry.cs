namespace Tilefall.Platform;

/// <summary>One slot of a sequence's timeline: a tween, or a callback of no length.</summary>
internal struct SequenceEntry
{
    internal double Start;
    internal TweenCore? Tween;
    internal Action? Callback;
    /// <summary>Finished (or called) in the current cycle.</summary>
    internal bool Done;
}
