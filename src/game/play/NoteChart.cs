using System.Text.Json;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Reads a level's chart and checks that it can be laid out. A chart that cannot
/// is refused whole, so a bad file never leaves the field half-built.
/// </summary>
public static class NoteChart
{
    public const int MinNotes = 10;

    public static string ResourcePath(int idLevel) => "Level/Level_" + idLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills <paramref name="notes"/> in chart order and returns the smallest gap between
    /// consecutive notes from the second note on; null and an error naming the problem when
    /// the chart cannot be laid out. Each repeated onset writes its index and "==" to the log.
    /// </summary>
    public static int? Parse(string? text, string path, List<InfoDataNote> notes, DebugLog? log, out string? error)
    {
        notes.Clear();
        error = null;
        if (text == null) return Refuse(path + ": the chart is missing", out error);

        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return Refuse($"{path}: not valid JSON ({e.Message})", out error); }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("ListNote", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return Refuse(path + ": no \"ListNote\" array", out error);

            var count = list.GetArrayLength();
            for (var i = 0; i < count; i++)
            {
                var item = list[i];
                if (!TryInt(item, "id", out var id) || !TryInt(item, "start", out var start) || !TryInt(item, "end", out var end)
                    || !TryInt(item, "multi", out var multi) || !TryInt(item, "type", out var type))
                    return Refuse($"{path}: ListNote[{i}] needs the whole numbers \"id\", \"start\", \"end\", \"multi\" and \"type\"", out error, notes);
                notes.Add(new InfoDataNote(id, start, end, multi, type));
            }
        }

        if (notes.Count < MinNotes)
            return Refuse($"{path}: {notes.Count} note{(notes.Count == 1 ? "" : "s")}, a chart needs at least {MinNotes}", out error, notes);

        var minGap = 99999;
        for (var i = 1; i + 1 < notes.Count; i++)
        {
            var gap = notes[i + 1].start - notes[i].start;
            if (gap == 0) log?.Log(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "==");
            if (gap < minGap) minGap = gap;
        }
        for (var i = 1; i + 1 < notes.Count; i++)
            if (notes[i + 1].start <= notes[i].start)
                return Refuse($"{path}: ListNote[{i + 1}] starts at {notes[i + 1].start}, not after ListNote[{i}] at {notes[i].start}", out error, notes);
        for (var i = 1; i < notes.Count; i++)
        {
            var n = notes[i];
            // Heights are 250 x ticks in 32 bits; beyond this they would wrap.
            if ((long)LevelLayout.CellSize * n.start > int.MaxValue || (long)LevelLayout.CellSize * n.start < int.MinValue)
                return Refuse($"{path}: ListNote[{i}] starts at {n.start}, beyond ±{int.MaxValue / LevelLayout.CellSize} ticks", out error, notes);
        }
        return minGap;
    }

    private static bool TryInt(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v)
            && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static int? Refuse(string message, out string error, List<InfoDataNote>? notes = null)
    {
        notes?.Clear();
        error = message;
        return null;
    }
}
