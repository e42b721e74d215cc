namespace Tilefall.Platform;

/// <summary>Single diagnostic lines: to standard error when asked, and always to the event log as "log".</summary>
public sealed class DebugLog
{
    private readonly EventLog _events;

    public DebugLog(EventLog events) => _events = events;

    public bool Echo { get; set; }
    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        if (Echo) Console.Error.WriteLine(line);
        _events.Event("log").Field("msg", line).End();
    }

    /// <summary>A line for bug reports only: kept and written to the event log, never shown on the terminal.</summary>
    public void Detail(string line)
    {
        Lines.Add(line);
        _events.Event("log").Field("msg", line).Field("detail", true).End();
    }
}
