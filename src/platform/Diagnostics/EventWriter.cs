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

    public EventWriter Field(string key, float value)
    {
        _log?.Json.WriteNumber(key, Math.Round(value, 4));
        return this;
    }

    public EventWriter Field(string key, double value)
    {
        _log?.Json.WriteNumber(key, Math.Round(value, 4));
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
