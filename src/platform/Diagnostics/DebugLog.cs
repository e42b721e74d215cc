namespace Tilefall.Platform;

/// <summary>Single diagnostic lines: to standard error when asked, and always to the event log as "log".</summary>
public sealed class DebugLog
{
    private readonly EventLog _events;

    public DebugLog(EventLog events) => _events = events;

    /// <summary>Problems (<see cref="Log"/>) go to standard error.</summary>
    public bool Echo { get; set; }
    /// <summary>Trace lines (<see cref="Detail"/>) go to standard error too.</summary>
    public bool Verbose { get; set; }
    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        if (Echo) Console.Error.WriteLine(line);
        _events.Event("log").Field("msg", line).End();
    }

    /// <summary>A line for bug reports only: kept and written to the event log, shown on the terminal only when verbose.</summary>
    public void Detail(string line)
    {
        Lines.Add(line);
        if (Verbose) Console.Error.WriteLine(line);
        _events.Event("log").Field("msg", line).Field("detail", true).End();
    }
}
