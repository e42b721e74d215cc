/*
 * Finds a song's title and artist by walking the raw bytes of its file. Read picks a parser by
 * format, and the parser steps a position through length-prefixed records, passing candidate text
 * through Clean. Clean turns blank text into null and the parsers store with ??=, so the first
 * usable value wins. A record that fails a length check ends the walk with what was found so far,
 * while a slice outside the data throws and Read answers with two nulls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tilefall.Game;

/// <summary>
/// The title and artist a song file names itself by: ID3 frames of an MP3 (version 2.3/2.4,
/// else the old 128-byte tag at its end), Vorbis comments of an OGG, the INFO list of a WAV.
/// Only what names the song is read; anything malformed reads as no tag.
/// </summary>
public static class SongTags
{
    /// <summary>
    /// The format is matched exactly, in lower case and without a dot; any other string gives two
    /// nulls.
    /// </summary>
    public static (string? title, string? artist) Read(ReadOnlySpan<byte> data, string format)
    {
        try
        {
            return format switch
            {
                "mp3" => Id3(data),
                "ogg" => Vorbis(data),
                "wav" => RiffInfo(data),
                _ => (null, null),
            };
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or DecoderFallbackException)
        {
            // A throw loses a title already read, since the parser's locals go with it.
            return (null, null);
        }
    }

    private static (string?, string?) Id3(ReadOnlySpan<byte> d)
    {
        string? title = null, artist = null;
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8) && d[3] is 3 or 4)
        {
            var version = d[3];
            var size = Syncsafe(d.Slice(6, 4));
            var end = Math.Min(d.Length, 10 + size);
            var pos = 10;
            // The optional extended header comes before the frames. Its size counts its own four
            // bytes in version 4 but not in version 3, hence the extra 4.
            if ((d[5] & 0x40) != 0 && pos + 4 <= end) pos += version == 4 ? Syncsafe(d.Slice(pos, 4)) : 4 + BinaryPrimitives.ReadInt32BigEndian(d.Slice(pos, 4));
            // A zero byte where a frame id should start is padding, so the frames are over.
            while (pos + 10 <= end && d[pos] != 0)
            {
                var id = Encoding.ASCII.GetString(d.Slice(pos, 4));
                // Frame sizes are syncsafe only in version 4; reading one the wrong way would
                // misplace every later frame.
                var len = version == 4 ? Syncsafe(d.Slice(pos + 4, 4)) : BinaryPrimitives.ReadInt32BigEndian(d.Slice(pos + 4, 4));
                if (len <= 0 || pos + 10 + len > end) break;
                var body = d.Slice(pos + 10, len);
                if (id == "TIT2") title ??= Id3Text(body);
                else if (id == "TPE1") artist ??= Id3Text(body);
                pos += 10 + len;
            }
        }
        // Also runs when just one of the two is missing, and fills only that one.
        if ((title == null || artist == null) && d.Length >= 128 && d[^128..^125].SequenceEqual("TAG"u8))
        {
            // The title follows the three letters of TAG, at 128 - 3 = 125 bytes from the end; the
            // artist follows 30 bytes later, at 95.
            title ??= Clean(Encoding.Latin1.GetString(d.Slice(d.Length - 125, 30)));
            artist ??= Clean(Encoding.Latin1.GetString(d.Slice(d.Length - 95, 30)));
        }
        return (title, artist);
    }

    /// <summary>
    /// Joins four 7-bit groups, so the result is never negative: 00 00 02 01 gives 2 * 128 + 1 =
    /// 257, where plain big-endian gives 513.
    /// </summary>
    private static int Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    private static string? Id3Text(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return null;
        var text = body[1..];
        var bigEndian = text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF;
        var littleEndian = text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE;
        // The first byte names the encoding. A byte order mark is skipped so it does not end up in
        // the name; UTF-16 without one is read as little-endian.
        var s = body[0] switch
        {
            0 => Encoding.Latin1.GetString(text),
            1 when bigEndian => Encoding.BigEndianUnicode.GetString(text[2..]),
            1 when littleEndian => Encoding.Unicode.GetString(text[2..]),
            1 => Encoding.Unicode.GetString(text),
            2 => Encoding.BigEndianUnicode.GetString(text),
            _ => Encoding.UTF8.GetString(text),
        };
        return Clean(s);
    }

    // The comment header is the second Ogg packet; its fields sit within the first pages.
    private static (string?, string?) Vorbis(ReadOnlySpan<byte> d)
    {
        var head = d[..Math.Min(d.Length, 256 * 1024)];
        var at = head.IndexOf("\u0003vorbis"u8);
        if (at < 0) return (null, null);
        var pos = at + 7;
        var vendor = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(pos, 4));
        pos += 4 + vendor;
        var count = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(pos, 4));
        pos += 4;
        string? title = null, artist = null;
        // The count comes from the file, so the cap of 1000 and the window's end also bound the
        // loop.
        for (var i = 0; i < count && i < 1000 && pos + 4 <= head.Length; i++)
        {
            var len = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(pos, 4));
            pos += 4;
            if (len < 0 || pos + len > head.Length) break;
            var field = Encoding.UTF8.GetString(head.Slice(pos, len));
            pos += len;
            var eq = field.IndexOf('=');
            // Skips a field with no equals sign or with nothing before it.
            if (eq <= 0) continue;
            // Keys match in any case, and only the first equals sign splits: "Title=A=B" gives
            // TITLE and "A=B".
            var key = field[..eq].ToUpperInvariant();
            if (key == "TITLE") title ??= Clean(field[(eq + 1)..]);
            else if (key == "ARTIST") artist ??= Clean(field[(eq + 1)..]);
        }
        return (title, artist);
    }

    private static (string?, string?) RiffInfo(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8)) return (null, null);
        string? title = null, artist = null;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            if (size < 0 || pos + 8 + size > d.Length) break;
            if (d.Slice(pos, 4).SequenceEqual("LIST"u8) && size >= 4 && d.Slice(pos + 8, 4).SequenceEqual("INFO"u8))
            {
                // Entries start after the 8-byte chunk header and the 4 bytes of INFO.
                var p = pos + 12;
                var end = pos + 8 + size;
                while (p + 8 <= end)
                {
                    var id = d.Slice(p, 4);
                    var len = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(p + 4, 4));
                    if (len < 0 || p + 8 + len > end) break;
                    var text = Clean(Encoding.UTF8.GetString(d.Slice(p + 8, len)));
                    if (id.SequenceEqual("INAM"u8)) title ??= text;
                    else if (id.SequenceEqual("IART"u8)) artist ??= text;
                    p += 8 + len + (len & 1);
                }
            }
            // Chunks are padded to an even length that size leaves out: size 5 advances 8 + 5 + 1
            // = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        return (title, artist);
    }

    // Tags are padded with NULs and spaces; a name of control characters only is no name.
    private static string? Clean(string s)
    {
        var cut = s.IndexOf('\0');
        if (cut >= 0) s = s[..cut];
        s = new string(s.Where(c => !char.IsControl(c)).ToArray()).Trim();
        // The cut at 80 can leave a space at the end, so it is trimmed again.
        if (s.Length > 80) s = s[..80].TrimEnd();
        return s.Length == 0 ? null : s;
    }
}
