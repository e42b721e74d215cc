using System.Globalization;
using System.Text.Json;

namespace Tilefall.Game;

/// <summary>
/// Reads the level catalogue: {"Level": [{"id", "name", "singer", "speed", "type",
/// "price", "status", "plusup"}, ...]}. Players can swap the catalogue for their own,
/// so a broken one is refused as a whole with a message that says where and what,
/// rather than half-read into a list the rest of the game indexes by id.
/// </summary>
public static class CatalogueReader
{
    /// <summary>
    /// Appends the levels of <paramref name="text"/> to <paramref name="into"/> in file order.
    /// Returns null when it did, or the one-line reason when it did not; then nothing is appended.
    /// </summary>
    public static string? Read(string? text, string fileName, List<InfoDataLevel> into)
    {
        if (text == null) return $"{fileName}: the level catalogue is missing";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            return $"{fileName}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {reason}";
        }
        catch (ArgumentException)
        {
            return $"{fileName}: not valid text (a lone UTF-16 surrogate)";
        }

        var where = "the top level";
        using (doc)
        {
            try
            {
                return ReadLevels(doc.RootElement, fileName, into, ref where);
            }
            catch (InvalidOperationException)
            {
                // The reader cannot compare or read a name or text holding half a surrogate pair.
                return $"{fileName}: {where} holds text that is not valid (a lone UTF-16 surrogate such as \\ud800)";
            }
        }
    }

    private static string? ReadLevels(JsonElement root, string fileName, List<InfoDataLevel> into, ref string where)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return $"{fileName}: expected an object holding the array \"Level\", found {Describe(root)}";
        if (!root.TryGetProperty("Level", out var levels))
            return $"{fileName}: the array \"Level\" is missing";
        if (levels.ValueKind != JsonValueKind.Array)
            return $"{fileName}: Level: expected an array, found {Describe(levels)}";

        var read = new List<InfoDataLevel>(levels.GetArrayLength());
        var i = 0;
        foreach (var entry in levels.EnumerateArray())
        {
            var path = $"Level[{i}]";
            where = path;
            if (entry.ValueKind != JsonValueKind.Object)
                return $"{fileName}: {path}: expected an object, found {Describe(entry)}";
            string? error = null;
            var id = Int(entry, path, "id", ref error);
            var name = Text(entry, path, "name", ref error);
            var singer = Text(entry, path, "singer", ref error);
            var speed = Number(entry, path, "speed", ref error);
            var type = Int(entry, path, "type", ref error);
            var price = Int(entry, path, "price", ref error);
            var status = Int(entry, path, "status", ref error);
            var plusup = Int(entry, path, "plusup", ref error);
            if (error != null) return $"{fileName}: {error}";
            // Everything else finds a level at position id - 1.
            if (id != i + 1)
                return $"{fileName}: {path}.id: expected {i + 1} (ids count 1, 2, 3... in file order), found {id}";
            // The chart loader divides by it.
            if (speed <= 0)
                return $"{fileName}: {path}.speed: expected a number of seconds above 0, found {speed.ToString(CultureInfo.InvariantCulture)}";
            // Paid out of the gold: a negative price would add gold instead.
            if (price < 0)
                return $"{fileName}: {path}.price: expected 0 or more gold, found {price.ToString(CultureInfo.InvariantCulture)}";
            read.Add(new InfoDataLevel(id, name, singer, speed, type, price, status, plusup)
            {
                isImported = Flag(entry, "imported"),
                isDeleted = Flag(entry, "deleted"),
            });
            i++;
        }
        into.AddRange(read);
        return null;
    }

    // Optional marks of imported levels; anything but true reads as absent.
    private static bool Flag(JsonElement entry, string member) =>
        entry.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.True;

    private static int Int(JsonElement entry, string path, string member, ref string? error)
    {
        if (error != null) return 0;
        if (!entry.TryGetProperty(member, out var v)) error = $"{path}.{member}: missing";
        else if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var value)) error = $"{path}.{member}: expected a whole number, found {Describe(v)}";
        else return value;
        return 0;
    }

    private static float Number(JsonElement entry, string path, string member, ref string? error)
    {
        if (error != null) return 0;
        if (!entry.TryGetProperty(member, out var v)) error = $"{path}.{member}: missing";
        else if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var value) || !float.IsFinite(value)) error = $"{path}.{member}: expected a number, found {Describe(v)}";
        else return value;
        return 0;
    }

    private static string Text(JsonElement entry, string path, string member, ref string? error)
    {
        if (error != null) return "";
        if (!entry.TryGetProperty(member, out var v)) error = $"{path}.{member}: missing";
        else if (v.ValueKind != JsonValueKind.String) error = $"{path}.{member}: expected a string, found {Describe(v)}";
        else
        {
            try
            {
                return v.GetString() ?? "";
            }
            catch (InvalidOperationException)
            {
                error = $"{path}.{member}: expected a string of valid text, found a lone UTF-16 surrogate (such as \\ud800)";
            }
        }
        return "";
    }

    private static string Describe(JsonElement v)
    {
        var kind = v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "the string",
            JsonValueKind.Number => "the number",
            JsonValueKind.True or JsonValueKind.False => "the value",
            _ => "null",
        };
        if (v.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null) return kind;
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return $"{kind} {raw}";
    }
}
