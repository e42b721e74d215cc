/*
 * Walks the raw bytes of one font and gives back either null or a sentence naming the first thing
 * found wrong. Problem is the way in: it runs Check, which returns its own findings as text, while
 * the helpers below it throw Bad to leave nested loops and recursion at once, and Problem turns
 * that into the same kind of text. Check goes in order of dependence: the directory gives the
 * tables, head and maxp give the offset format and glyph count, and the metrics, outlines and
 * character map are measured against those. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Tilefall.Platform;

/// <summary>
/// Looks a TrueType font over before the native rasteriser gets it. That rasteriser trusts
/// every offset and count in the file, so a truncated or damaged font (a player's content
/// folder may hold anything) reads past its bytes and takes the process down. Everything
/// it follows while it makes glyphs is checked here against the file's length: the table
/// directory, the header, metrics, the character map, the glyph index and every outline.
/// </summary>
public static class TrueTypeCheck
{
    /// <summary>
    /// The glyph a walk starts from is at depth 0, so depth 8 still passes and depth 9 is refused.
    /// </summary>
    private const int MaxComponentDepth = 8;

    /// <summary>Null when <paramref name="font"/> can be rasterised safely; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        // Bad alone is caught, so an exception of another type still reaches the caller.
        try
        {
            return Check(font);
        }
        catch (Bad e)
        {
            return e.Message;
        }
    }

    private static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length == 0) return "the file is empty";
        Need(f, 0, 12, "the file header");
        var version = U32(f, 0);
        if (version == 0x4F54544F) return "its outlines are CFF (an OpenType .otf); only TrueType outlines are read";
        if (version == 0x74746366) return "it is a font collection (.ttc), not one font";
        if (version != 0x00010000 && version != 0x74727565) return $"not a TrueType font (it starts with {version:x8})";

        var count = U16(f, 4);
        if (count == 0) return "it has no tables";
        // Once this holds, the 16-byte records read in the loop lie inside the file.
        Need(f, 12, 16L * count, "the table directory");
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(at, 4));
            // Held as long because two 32-bit values can add up to more than an int or uint holds.
            // After the comparison with the file length, the casts to int below lose nothing.
            long offset = U32(f, at + 8), length = U32(f, at + 12);
            if (offset + length > f.Length) return $"table '{tag.TrimEnd()}' runs past the end of the file ({offset + length} of {f.Length} bytes): the file is cut short or damaged";
            // When a tag occurs twice the first record is kept, though the later one has had its
            // bounds checked too.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
            if (!tables.ContainsKey(required)) return $"table '{required}' is missing";

        var head = Table(f, tables["head"], 54, "head");
        var unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return $"head: units per em {unitsPerEm} is out of range";
        var longOffsets = U16(head, 50);
        if (longOffsets > 1) return $"head: index-to-location format {longOffsets} is unknown";

        var numGlyphs = U16(Table(f, tables["maxp"], 6, "maxp"), 4);
        if (numGlyphs == 0) return "maxp: the font has no glyphs";

        var hMetrics = U16(Table(f, tables["hhea"], 36, "hhea"), 34);
        if (hMetrics == 0 || hMetrics > numGlyphs) return $"hhea: {hMetrics} horizontal metrics for {numGlyphs} glyphs";
        // A full metric takes 4 bytes and each remaining glyph 2: 3 metrics for 5 glyphs need 12 +
        // 4 = 16 bytes. The test above keeps the second term from going negative.
        Table(f, tables["hmtx"], 4 * hMetrics + 2 * (numGlyphs - hMetrics), "hmtx");

        var glyf = Table(f, tables["glyf"], 0, "glyf");
        // There is one entry more than there are glyphs, so the end of the last glyph can be read
        // like the others.
        var loca = Table(f, tables["loca"], (numGlyphs + 1) * (longOffsets == 1 ? 4 : 2), "loca");
        var starts = new int[numGlyphs + 1];
        for (var g = 0; g <= numGlyphs; g++)
        {
            // The short format stores half the offset: an entry of 150 means byte 300.
            long at = longOffsets == 1 ? U32(loca, 4 * g) : 2L * U16(loca, 2 * g);
            // Rising offsets within the table are what let Glyph slice from one start to the next
            // without a further check.
            if (at > glyf.Length || (g > 0 && at < starts[g - 1])) return $"loca: glyph {g} lies outside the glyph table";
            starts[g] = (int)at;
        }
        var checkedGlyphs = new int[numGlyphs]; // 0 unseen, 1 in progress, 2 good
        for (var g = 0; g < numGlyphs; g++) Glyph(glyf, starts, g, checkedGlyphs, 0);

        CharacterMap(Table(f, tables["cmap"], 4, "cmap"), numGlyphs);
        return null;
    }

    /// <summary>
    /// Checks one outline and, for a composite, its parts by recursion. The state array is shared
    /// by the whole run, so a part used by many glyphs is walked once.
    /// </summary>
    private static void Glyph(ReadOnlySpan<byte> glyf, int[] starts, int g, int[] state, int depth)
    {
        if (state[g] == 2) return;
        // Still in progress means the walk came back to a glyph whose parts it is reading, as when
        // 5 uses 7 and 7 uses 5.
        if (state[g] == 1) throw new Bad($"glyf: glyph {g} is built of itself");
        if (depth > MaxComponentDepth) throw new Bad($"glyf: glyph {g} nests components more than {MaxComponentDepth} deep");
        var length = starts[g + 1] - starts[g];
        // No bytes means no outline, as for a space, so there is no header to ask for.
        if (length == 0)
        {
            state[g] = 2;
            return;
        }
        state[g] = 1;
        var data = glyf.Slice(starts[g], length);
        if (length < 10) throw new Bad($"glyf: glyph {g} is too short for its header");
        // Read as signed: 0xFFFF becomes -1, and a negative count marks a glyph composed of
        // others.
        var contours = (short)U16(data, 0);
        if (contours >= 0) SimpleGlyph(data, g, contours);
        else
        {
            var at = 10;
            while (true)
            {
                if (at + 4 > length) throw new Bad($"glyf: glyph {g}'s components run past its end");
                var flags = U16(data, at);
                var part = U16(data, at + 2);
                if (part >= starts.Length - 1) throw new Bad($"glyf: glyph {g} uses glyph {part}, which does not exist");
                // Steps over the flags, glyph number and two arguments, which are words or bytes.
                // The next line adds the scale, where the first flag set decides: flags 0x0009
                // give 4 + 4 + 2 = 10 bytes.
                at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
                at += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
                if (at > length) throw new Bad($"glyf: glyph {g}'s components run past its end");
                Glyph(glyf, starts, part, state, depth + 1);
                if ((flags & 0x0020) == 0) break;
            }
        }
        state[g] = 2;
    }

    private static void SimpleGlyph(ReadOnlySpan<byte> data, int g, int contours)
    {
        if (contours == 0) return;
        var at = 10 + 2 * contours;
        if (at + 2 > data.Length) throw new Bad($"glyf: glyph {g}'s contours run past its end");
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var end = U16(data, 10 + 2 * c);
            // Starting from -1 lets a first contour end at point 0. As the ends do not fall, the
            // last one gives the point count.
            if (end < last) throw new Bad($"glyf: glyph {g}'s contours are out of order");
            last = end;
        }
        var points = last + 1;
        // Skips the instructions and their length field: with 2 contours and 20 instruction bytes,
        // 14 becomes 36. A position past the end is caught by the first flag read.
        at += 2 + U16(data, at);
        // Flags, each possibly repeated, then the x and y coordinates whose sizes they give.
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= data.Length) throw new Bad($"glyf: glyph {g}'s points run past its end");
            var flag = data[at++];
            var times = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= data.Length) throw new Bad($"glyf: glyph {g}'s points run past its end");
                times += data[at++];
            }
            // A repeat may claim more points than are left: at point 8 of 10, a repeat byte of 5
            // gives 6, cut to 2.
            times = Math.Min(times, points - p);
            // A short coordinate takes 1 byte, one equal to the previous takes none, and others
            // take 2.
            xBytes += times * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += times * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += times;
        }
        if (at + xBytes + yBytes > data.Length) throw new Bad($"glyf: glyph {g}'s coordinates run past its end");
    }

    // Every subtable the rasteriser might choose (Unicode, or Windows Unicode BMP and full) is
    // read through, and every glyph it maps to must exist: the metrics are read for it unchecked.
    private static void CharacterMap(ReadOnlySpan<byte> cmap, int numGlyphs)
    {
        var count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) throw new Bad("cmap: its records run past its end");
        var usable = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            // The "or" belongs to the pattern, so platform 3 is required for both encodings.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            long offset = U32(cmap, record + 4);
            if (offset + 4 > cmap.Length) throw new Bad($"cmap: subtable {i} lies outside the table");
            var sub = cmap[(int)offset..];
            var format = U16(sub, 0);
            switch (format)
            {
                case 0:
                    // Looked up by its own length field, not by the 256 entries it should have.
                    Need(sub, 0, 6, $"cmap: subtable {i}");
                    var bytes = U16(sub, 2);
                    Need(sub, 0, bytes, $"cmap: subtable {i}");
                    for (var c = 6; c < bytes; c++) GlyphIndex(sub[c], numGlyphs, i);
                    break;
                case 4:
                    Format4(sub, numGlyphs, i);
                    break;
                case 6:
                    Need(sub, 0, 10, $"cmap: subtable {i}");
                    var entries = U16(sub, 8);
                    Need(sub, 10, 2L * entries, $"cmap: subtable {i}");
                    for (var e = 0; e < entries; e++) GlyphIndex(U16(sub, 10 + 2 * e), numGlyphs, i);
                    break;
                case 12:
                case 13:
                    Need(sub, 0, 16, $"cmap: subtable {i}");
                    long groups = U32(sub, 12);
                    // Also bounds the group count by the table size, so the int arithmetic in the
                    // loop cannot overflow.
                    Need(sub, 16, 12 * groups, $"cmap: subtable {i}");
                    for (var k = 0; k < groups; k++)
                    {
                        var at = 16 + 12 * k;
                        long first = U32(sub, at), lastCode = U32(sub, at + 4), glyph = U32(sub, at + 8);
                        if (lastCode < first) throw new Bad($"cmap: subtable {i} has a group that ends before it starts");
                        // In format 12 glyphs rise with the codes, so the last is the highest:
                        // codes 0x20 to 0x7E from glyph 3 reach 3 + 94 = 97. Format 13 gives the
                        // whole group one glyph.
                        GlyphIndex(format == 13 ? glyph : glyph + (lastCode - first), numGlyphs, i);
                    }
                    break;
                default:
                    // Not read at all (the rasteriser finds no glyph in it), so harmless.
                    continue;
            }
            usable++;
        }
        if (usable == 0) throw new Bad("cmap: no Unicode character map");
    }

    private static void Format4(ReadOnlySpan<byte> sub, int numGlyphs, int i)
    {
        Need(sub, 0, 14, $"cmap: subtable {i}");
        var segX2 = U16(sub, 6);
        if (segX2 == 0 || segX2 % 2 != 0) throw new Bad($"cmap: subtable {i} has {segX2 / 2.0} segments");
        var segments = segX2 / 2;
        // The lookup is a binary search steered by these three: they must be the exact values for the count.
        var searchRange = 2;
        var selector = 0;
        // Finds the largest power of two not above segX2. For 39 segments segX2 is 78, giving a
        // range of 64, a selector of 5 and a remainder of 14.
        while (searchRange * 2 <= segX2)
        {
            searchRange *= 2;
            selector++;
        }
        if (U16(sub, 8) != searchRange || U16(sub, 10) != selector || U16(sub, 12) != segX2 - searchRange)
            throw new Bad($"cmap: subtable {i}'s search fields do not match its {segments} segments");
        // Past the 14-byte header come end codes, 2 bytes of padding, start codes and deltas,
        // three arrays of segX2 bytes.
        var idRanges = 16 + 3 * segX2;
        Need(sub, 0, idRanges + segX2, $"cmap: subtable {i}");
        for (var s = 0; s < segments; s++)
        {
            int end = U16(sub, 14 + 2 * s), start = U16(sub, 16 + segX2 + 2 * s);
            var delta = U16(sub, 16 + 2 * segX2 + 2 * s);
            var range = U16(sub, idRanges + 2 * s);
            if (end < start) continue;
            if (start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                if (range == 0)
                {
                    // The sum wraps at 16 bits, so a delta can act as negative: code 65 with delta
                    // 0xFFE3 gives glyph 36.
                    GlyphIndex((c + delta) & 0xFFFF, numGlyphs, i);
                    continue;
                }
                // The offset counts from the range entry's own position. With 2 segments idRanges
                // is 28, so a range of 4 in segment 0 puts its first code at byte 32 and the next
                // at 34.
                long at = idRanges + 2L * s + range + 2L * (c - start);
                if (at + 2 > sub.Length) throw new Bad($"cmap: subtable {i} points past its end");
                // The rasteriser takes this entry as the glyph itself.
                GlyphIndex(U16(sub, (int)at), numGlyphs, i);
            }
        }
    }

    private static void GlyphIndex(long glyph, int numGlyphs, int subtable)
    {
        if (glyph >= numGlyphs) throw new Bad($"cmap: subtable {subtable} maps a character to glyph {glyph} of {numGlyphs}");
    }

    /// <summary>
    /// Relies on Check having held the directory entry against the file length. The slice ends
    /// where the table does, so later reads are bounded by the table, not the file.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) table, long least, string name)
    {
        if (table.Length < least) throw new Bad($"table '{name}' is too short ({table.Length} bytes, needs {least})");
        return f.Slice(table.Offset, table.Length);
    }

    private static void Need(ReadOnlySpan<byte> data, long at, long length, string what)
    {
        if (at + length > data.Length) throw new Bad($"{what} runs past its end");
    }

    /// <summary>
    /// Tests its own bounds, so a read without a Need before it ends in Bad rather than a slicing
    /// exception.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int at) =>
        at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : throw new Bad("a value lies past the end of its table");

    private static uint U32(ReadOnlySpan<byte> data, int at) =>
        at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : throw new Bad("a value lies past the end of its table");

    private sealed class Bad(string message) : Exception(message);
}
