namespace Tilefall.Platform;

/// <summary>Adds fields to one event line; a default writer (nobody listening) ignores everything.</summary>
public readonly struct EventWriter
{
    private readonly EventLog? _log;

    internal EventWriter(EventLog log) => _log = log;

    public EventWriter Field(string key, int value)
    {
        _log?.Json.WriteNumber(key, value);
        return this;
    }

    public EventWriter Field(string key, float value) => Field(key, (double)value);

    public EventWriter Field(string key, double value)
    {
        if (_log == null) return this;
        // JSON has no NaN or infinity; the writer would throw, and a log must never stop the game.
        if (double.IsFinite(value)) _log.Json.WriteNumber(key, Math.Round(value, 4));
        else _log.Json.WriteString(key, double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        return this;
    }

    public EventWriter Field(string key, bool value)
    {
        _log?.Json.WriteBoolean(key, value);
        return this;
    }

    public EventWriter Field(string key, string? value)
    {
        _log?.Json.WriteString(key, value);
        return this;
    }

    public void End() => _log?.Finish();
}
