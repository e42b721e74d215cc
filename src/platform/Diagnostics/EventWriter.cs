namespace Tilefall.Platform;

/// <summary>Adds fields to one event line; a default writer (nobody listening) ignores everything.</summary>
public readonly struct EventWriter
{
    private readonly EventLog? _log;
    private readonly int _slot;

    internal EventWriter(EventLog log, int slot)
    {
        _log = log;
        _slot = slot;
    }

    public EventWriter Field(string key, int value)
    {
        _log?.Json(_slot).WriteNumber(key, value);
        return this;
    }

    public EventWriter Field(string key, float value) => Field(key, (double)value);

    public EventWriter Field(string key, double value)
    {
        if (_log == null) return this;
        // JSON has no NaN or infinity; the writer would throw, and a log must never stop the game.
        if (double.IsFinite(value)) _log.Json(_slot).WriteNumber(key, Math.Round(value, 4));
        else _log.Json(_slot).WriteString(key, double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        return this;
    }

    public EventWriter Field(string key, bool value)
    {
        _log?.Json(_slot).WriteBoolean(key, value);
        return this;
    }

    public EventWriter Field(string key, string? value)
    {
        _log?.Json(_slot).WriteString(key, value);
        return this;
    }

    public void End() => _log?.Finish(_slot);
}
