namespace Tilefall.Game.Tests;

/// <summary>Runs a step on a thread of its own and waits for it: the way an ad service reports.</summary>
public static class Worker
{
    public static void Run(Action body)
    {
        var thread = new Thread(() => body()) { IsBackground = true };
        thread.Start();
        thread.Join();
    }
}
