using System.Diagnostics;
using System.Text.Json;

namespace Tilefall.AvMeasure;

/// <summary>
/// The game writes its event log into a named pipe that we read line by line: each line is
/// stamped as it arrives, which is within a fraction of a millisecond of its writing (the log
/// flushes every line).
/// </summary>
internal sealed class EventTap
{
    private readonly Thread _reader;
    private readonly List<StampedEvent> _events = new();

    public EventTap(string fifo)
    {
        Path = fifo;
        var mk = Process.Start("mkfifo", new[] { fifo }) ?? throw new InvalidOperationException("mkfifo did not start");
        mk.WaitForExit();
        if (mk.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
        _reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest };
        _reader.Start();
    }

    public string Path { get; }

    private void Read()
    {
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var line = new List<byte>(256);
        var buffer = new byte[4096];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            var now = Recorder.Seconds(Stopwatch.GetTimestamp());
            for (var i = 0; i < n; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    line.Add(buffer[i]);
                    continue;
                }
                try
                {
                    using var doc = JsonDocument.Parse(line.ToArray());
                    var name = doc.RootElement.GetProperty("ev").GetString() ?? "";
                    lock (_events) _events.Add(new StampedEvent(now, name, doc.RootElement.Clone()));
                }
                catch (JsonException)
                {
                }
                line.Clear();
            }
        }
    }

    public List<StampedEvent> Finish()
    {
        _reader.Join(3000);
        lock (_events) return new List<StampedEvent>(_events);
    }
}
