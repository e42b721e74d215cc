using System.Text;
using System.Text.Json;

namespace Tilefall.Platform;

/// <summary>
/// One JSON object a line, <c>{"t": game seconds, "ev": name, ...}</c>, written as things
/// happen: the automation surface that tests, demos and bug reports follow. It reads
/// only game time, so the same seed and input give the same log. When nothing listens,
/// writing an event costs nothing and allocates nothing.
/// </summary>
public sealed class EventLog : IDisposable
{
    // An event may begin while another is still being written (a field's value that logs
    // as it is computed): each open event has its own line, and the inner one is written first.
    private const int MaxOpen = 8;

    private static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<double> _clock;
    private readonly List<(MemoryStream Line, Utf8JsonWriter Json)> _lines = new();
    private int _open;
    private Stream? _sink;
    private Action<string>? _sinkFailed;
    private List<string>? _memory;

    public EventLog(Func<double> clock) => _clock = clock;

    public bool Enabled => _sink != null || _memory != null;

    /// <summary>Lines kept in memory, when <see cref="CaptureInMemory"/> was called.</summary>
    public IReadOnlyList<string> Lines => _memory ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Writes every line to <paramref name="sink"/> as it ends. A log must never stop the game:
    /// when the sink fails (a full disk), writing stops, <paramref name="failed"/> hears the
    /// reason once (standard error without it), and play goes on.
    /// </summary>
    public void WriteTo(Stream sink, Action<string>? failed = null)
    {
        _sink = sink;
        _sinkFailed = failed;
    }

    public void CaptureInMemory() => _memory ??= new List<string>();

    public EventWriter Event(string name)
    {
        if (!Enabled) return default;
        // Events begun and never ended pile up only this far; then they are dropped.
        if (_open == MaxOpen) _open = 0;
        var slot = _open++;
        if (slot == _lines.Count)
        {
            var stream = new MemoryStream();
            _lines.Add((stream, new Utf8JsonWriter(stream, Options)));
        }
        var (line, json) = _lines[slot];
        line.SetLength(0);
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("t", Math.Round(_clock(), 4));
        json.WriteString("ev", name);
        return new EventWriter(this, slot);
    }

    internal Utf8JsonWriter Json(int slot) => _lines[slot].Json;

    internal void Finish(int slot)
    {
        var (line, json) = _lines[slot];
        // Ending an event also closes any begun inside it and never ended.
        _open = slot;
        json.WriteEndObject();
        json.Flush();
        line.WriteByte((byte)'\n');
        if (_sink != null)
        {
            try
            {
                line.Position = 0;
                line.CopyTo(_sink);
                _sink.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                StopWriting(e.Message);
            }
        }
        _memory?.Add(Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length - 1));
    }

    /// <summary>Lines of one event kind, parsed, for tests.</summary>
    public IEnumerable<JsonElement> Of(string name)
    {
        foreach (var line in Lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("ev").GetString() == name) yield return doc.RootElement.Clone();
        }
    }

    private void StopWriting(string reason)
    {
        var sink = _sink;
        _sink = null;
        try
        {
            sink?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // What it still held is lost with the rest.
        }
        Report(reason);
    }

    private void Report(string reason)
    {
        if (_sinkFailed != null) _sinkFailed(reason);
        else Console.Error.WriteLine("event log: " + reason);
    }

    public void Dispose()
    {
        foreach (var (_, json) in _lines) json.Dispose();
        var sink = _sink;
        _sink = null;
        try
        {
            sink?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report(e.Message);
        }
    }
}
