namespace Tilefall.Platform.Tests;

/// <summary>A plain thread for tests of work that finishes off the main thread.</summary>
public static class Worker
{
    public static Thread Start(Action body)
    {
        var thread = new Thread(() => body()) { IsBackground = true };
        thread.Start();
        return thread;
    }
}
