namespace Tilefall.Platform;

/// <summary>
/// What a running tween and a running sequence share: pooled life, loops, callbacks
/// and the bookkeeping the engine's list needs. Handles (<see cref="Tween"/>,
/// <see cref="Sequence"/>) remember <see cref="Version"/>; it moves on when the
/// animation retires, so a handle kept past that point no longer reaches the recycled object.
/// </summary>
internal abstract class AnimationCore
{
    /// <summary>
    /// Time tolerance in seconds: a boundary reached within it counts as reached, so a sum
    /// of float frame lengths that lands a hair short of a duration does not cost a frame.
    /// </summary>
    internal const double Epsilon = 1e-5;

    internal TweenEngine Engine = null!;
    internal int Version;
    internal bool Alive;
    /// <summary>Still referenced from the engine's running list (alive or waiting to be swept).</summary>
    internal bool InList;
    internal long CreatedFrame;
    /// <summary>Seconds this animation has been advanced, its delay included.</summary>
    internal double Elapsed;
    internal bool Started;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Action? StartAction;
    internal Action? CompleteAction;

    /// <summary>One frame of a top-level animation: advance, write values, finish when due.</summary>
    internal abstract void Advance(float deltaTime);

    /// <summary>Stops now; with <paramref name="complete"/> jumps to the end value and runs the completion step.</summary>
    internal abstract void Kill(bool complete);

    internal abstract bool Concerns(object target);

    /// <summary>A target was destroyed: the animation must stop silently.</summary>
    internal abstract bool TargetGone { get; }

    /// <summary>Names the animation in error messages.</summary>
    internal abstract string Describe();

    /// <summary>Called by the engine when the object goes back to its pool: drop every reference.</summary>
    internal virtual void Clear()
    {
        Alive = false;
        Started = false;
        Elapsed = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        StartAction = null;
        CompleteAction = null;
    }

    protected void Retire()
    {
        Alive = false;
        Version++;
    }

    internal static string NameOf(object? target) => target switch
    {
        null => "no target",
        ViewObject o => $"'{o.Path}'",
        Component c => NameOf(c),
        _ => target.GetType().Name,
    };

    private static string NameOf(Component c)
    {
        // Only error messages come here, so a detached component may cost an exception.
        try
        {
            return $"{c.GetType().Name} of '{c.Owner.Path}'";
        }
        catch (InvalidOperationException)
        {
            return c.GetType().Name;
        }
    }
}
