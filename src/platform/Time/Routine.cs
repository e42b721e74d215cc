/*
 * Holds one routine's step iterator and its wait, which RoutineScheduler checks each frame,
 * dropping the routine once IsRunning is false.
 */
namespace Tilefall.Platform;

/// <summary>A running timed routine: a sequence of steps separated by waits.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    /// <summary>
    /// Both this and ResumeFrame must be reached; a one-frame wait sets this to 0.
    /// </summary>
    internal double ResumeAt;
    internal long ResumeFrame;

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Runs the finally blocks a suspended body is still inside.
        Body.Dispose();
    }
}
