using System.Text.Json;

namespace Tilefall.AvMeasure;

/// <summary>One line of the game's event log and the monotonic time it was read at.</summary>
internal sealed record StampedEvent(double Seconds, string Name, JsonElement Line)
{
    public double Number(string field) => Line.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    public string? Text(string field) => Line.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
