using System.Text;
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
        byte[] utf8;
        try { utf8 = StrictUtf8.GetBytes(text); }
        catch (EncoderFallbackException) { return Refuse($"{path}: not valid text (a lone UTF-16 surrogate)", out error, notes); }
        return Check(utf8, path, notes, log, out error);
    }

    /// <summary>
    /// <see cref="Parse(string?, string, List{InfoDataNote}, DebugLog?, out string?)"/> from the file's own
    /// bytes, handed to the JSON reader as they are: no copy of a long chart as a string. A file that
    /// is not plain UTF-8 (a UTF-16 mark, bytes that are not UTF-8) is read as text first, as it
    /// always was, so it is taken or refused exactly as before.
    /// </summary>
    public static int? Parse(byte[]? bytes, string path, List<InfoDataNote> notes, DebugLog? log, out string? error)
    {
        notes.Clear();
        error = null;
        if (bytes == null) return Refuse(path + ": the chart is missing", out error);
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8Mark)) span = span[Utf8Mark.Length..];
        if (span.StartsWith(Utf16Mark) || span.StartsWith(Utf16BigMark) || span.StartsWith(Utf32BigMark) || !System.Text.Unicode.Utf8.IsValid(span))
        {
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(reader.ReadToEnd(), path, notes, log, out error);
        }
        return Check(span, path, notes, log, out error);
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];
    private static ReadOnlySpan<byte> Utf16Mark => [0xFF, 0xFE];
    private static ReadOnlySpan<byte> Utf16BigMark => [0xFE, 0xFF];
    private static ReadOnlySpan<byte> Utf32BigMark => [0x00, 0x00, 0xFE, 0xFF];

    private static int? Check(ReadOnlySpan<byte> utf8, string path, List<InfoDataNote> notes, DebugLog? log, out string? error)
    {
        error = null;
        var problem = ReadNotes(utf8, notes);
        if (problem != null) return Refuse($"{path}: {problem}", out error, notes);

        if (notes.Count < MinNotes)
            return Refuse($"{path}: {notes.Count} note{(notes.Count == 1 ? "" : "s")}, a chart needs at least {MinNotes}", out error, notes);

        for (var i = 1; i < notes.Count; i++)
        {
            // Heights are 250 x ticks in 32 bits; beyond this they would wrap.
            var n = notes[i];
            if (!WithinTicks(n.start))
                return Refuse($"{path}: ListNote[{i}] starts at {n.start}, beyond ±{MaxTicks} ticks", out error, notes);
            // A long note's end is used only through its length: the end itself may lie past the last height.
            if (n.type == 1 && !WithinTicks((long)n.end - n.start))
                return Refuse($"{path}: ListNote[{i}] is a long note from {n.start} to {n.end}: its length must lie within ±{MaxTicks} ticks", out error, notes);
        }

        var minGap = 99999;
        for (var i = 1; i + 1 < notes.Count; i++)
        {
            var gap = notes[i + 1].start - notes[i].start;
            if (gap == 0) log?.Detail(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "==");
            if (gap < minGap) minGap = gap;
        }
        for (var i = 1; i + 1 < notes.Count; i++)
            if (notes[i + 1].start <= notes[i].start)
                return Refuse($"{path}: ListNote[{i + 1}] starts at {notes[i + 1].start}, not after ListNote[{i}] at {notes[i].start}", out error, notes);

        // The field scrolls from tick 0 up to the last note; a last note at or below it gives no scroll at all, or one upwards.
        var last = notes[^1];
        var posLast = LevelLayout.Pos(last.start, minGap);
        if (posLast <= 0)
            return Refuse($"{path}: the last note, ListNote[{notes.Count - 1}], starts at tick {last.start}, {posLast} field units above tick 0: the field scrolls from tick 0 up to the last note, which must lie above it", out error, notes);
        return minGap;
    }

    /// <summary>The largest tick whose height, 250 x ticks, fits in 32 bits.</summary>
    public const int MaxTicks = int.MaxValue / LevelLayout.CellSize;

    private static bool WithinTicks(long ticks) => ticks >= -MaxTicks && ticks <= MaxTicks;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private const string NoList = "no \"ListNote\" array";

    /// <summary>
    /// Reads the notes in one pass over the text, without building a document of it first:
    /// a player's chart may hold a million notes. Returns what is wrong, or null.
    /// Broken JSON anywhere in the text is reported before anything else.
    /// </summary>
    private static string? ReadNotes(ReadOnlySpan<byte> utf8, List<InfoDataNote> notes)
    {
        var reader = new Utf8JsonReader(utf8);
        try
        {
            var problem = ReadRoot(ref reader, notes);
            while (reader.Read()) { }
            return problem;
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({e.Message})";
        }
    }

    private static string? ReadRoot(ref Utf8JsonReader reader, List<InfoDataNote> notes)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) return NoList;
        // As with any JSON object, a member named twice counts as its last value.
        string? list = NoList;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (!IsValidText(ref reader)) return BadText("the chart");
            var isList = NameIs(ref reader, "ListNote"u8);
            reader.Read();
            if (!isList)
            {
                if (!SkipChecked(ref reader)) return BadText("the chart");
                continue;
            }
            notes.Clear();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                list = NoList;
                if (!SkipChecked(ref reader)) return BadText("the chart");
                continue;
            }
            list = ReadList(ref reader, notes);
            if (list != null) return list;
        }
        return list;
    }

    private static string? ReadList(ref Utf8JsonReader reader, List<InfoDataNote> notes)
    {
        for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
                return SkipChecked(ref reader) ? NeedsNumbers(i) : BadText($"ListNote[{i}]");
            int id = 0, start = 0, end = 0, multi = 0, type = 0, seen = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (!IsValidText(ref reader)) return BadText($"ListNote[{i}]");
                var member = Member(ref reader);
                reader.Read();
                if (member != 0 && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    seen |= member;
                    switch (member)
                    {
                        case 1: id = value; break;
                        case 2: start = value; break;
                        case 4: end = value; break;
                        case 8: multi = value; break;
                        default: type = value; break;
                    }
                    continue;
                }
                seen &= ~member;
                if (!SkipChecked(ref reader)) return BadText($"ListNote[{i}]");
            }
            if (seen != 31) return NeedsNumbers(i);
            notes.Add(new InfoDataNote(id, start, end, multi, type));
        }
        return null;
    }

    private static string NeedsNumbers(int i) => $"ListNote[{i}] needs the whole numbers \"id\", \"start\", \"end\", \"multi\" and \"type\"";

    private static string BadText(string where) => $"{where} holds text that is not valid (a lone UTF-16 surrogate such as \\ud800)";

    /// <summary>The bit of a note's member named at the reader, 0 for any other name.</summary>
    private static int Member(ref Utf8JsonReader reader) =>
        NameIs(ref reader, "id"u8) ? 1 : NameIs(ref reader, "start"u8) ? 2 : NameIs(ref reader, "end"u8) ? 4
        : NameIs(ref reader, "multi"u8) ? 8 : NameIs(ref reader, "type"u8) ? 16 : 0;

    private static bool NameIs(ref Utf8JsonReader reader, ReadOnlySpan<byte> name) =>
        reader.ValueIsEscaped ? reader.ValueTextEquals(name) : reader.ValueSpan.SequenceEqual(name);

    /// <summary>Half a surrogate pair is valid JSON but no text: any name or string holding one refuses the chart.</summary>
    private static bool IsValidText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) return true;
        try
        {
            reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Steps over the value at the reader, checking its text; false at text that is not valid.</summary>
    private static bool SkipChecked(ref Utf8JsonReader reader)
    {
        if (!IsValidText(ref reader)) return false;
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return true;
        var depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
            if (!IsValidText(ref reader)) return false;
        return true;
    }

    private static int? Refuse(string message, out string error, List<InfoDataNote>? notes = null)
    {
        notes?.Clear();
        error = message;
        return null;
    }
}
