using System.Text.Json;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Nine-slice borders of pictures, in pixels of the picture, read from a JSON object
/// <c>{"name": {"l": 12, "r": 12, "t": 12, "b": 12}}</c>. Pictures not listed stretch whole.
/// </summary>
public sealed class SliceTable
{
    public readonly record struct Borders(int Left, int Right, int Top, int Bottom);

    private readonly Dictionary<string, Borders> _borders = new(StringComparer.Ordinal);

    public int Count => _borders.Count;

    public bool TryGet(string sprite, out Borders borders) => _borders.TryGetValue(sprite, out borders);

    /// <summary>Reads the table; a missing, malformed or partly malformed file gives the entries that could be read.</summary>
    public static SliceTable Parse(string? json, Action<string>? log = null)
    {
        var table = new SliceTable();
        if (string.IsNullOrWhiteSpace(json)) return table;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Invoke("slices.json: expected an object of picture names");
                return table;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Object
                    && Edge(entry.Value, "l", out var l) && Edge(entry.Value, "r", out var r)
                    && Edge(entry.Value, "t", out var t) && Edge(entry.Value, "b", out var b))
                    table._borders[entry.Name] = new Borders(l, r, t, b);
                else
                    log?.Invoke($"slices.json: '{entry.Name}' needs whole numbers l, r, t, b >= 0");
            }
        }
        catch (JsonException e)
        {
            log?.Invoke("slices.json: " + e.Message);
        }
        return table;
    }

    private static bool Edge(JsonElement obj, string name, out int value)
    {
        value = 0;
        return obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 0;
    }
}
