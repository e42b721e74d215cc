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
    private readonly Func<double> _clock;
    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _json;
    private Stream? _sink;
    private List<string>? _memory;

    public EventLog(Func<double> clock)
    {
        _clock = clock;
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public bool Enabled => _sink != null || _memory != null;

    /// <summary>Lines kept in memory, when <see cref="CaptureInMemory"/> was called.</summary>
    public IReadOnlyList<string> Lines => _memory ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void WriteTo(Stream sink) => _sink = sink;

    public void CaptureInMemory() => _memory ??= new List<string>();

    public EventWriter Event(string name)
    {
        if (!Enabled) return default;
        _line.SetLength(0);
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber("t", Math.Round(_clock(), 4));
        _json.WriteString("ev", name);
        return new EventWriter(this);
    }

    internal Utf8JsonWriter Json => _json;

    internal void Finish()
    {
        _json.WriteEndObject();
        _json.Flush();
        _line.WriteByte((byte)'\n');
        if (_sink != null)
        {
            _line.Position = 0;
            _line.CopyTo(_sink);
            _sink.Flush();
        }
        _memory?.Add(Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length - 1));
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

    public void Dispose()
    {
        _json.Dispose();
        _sink?.Dispose();
        _sink = null;
    }
}
