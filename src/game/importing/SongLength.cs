/*
 * Finds a song's length for display without decoding it. Seconds reads at most the first 64 KB,
 * lets SongImport.Sniff name the format and passes the bytes to that format's reader, along with
 * the file size or the last 64 KB; a MIDI file goes to MidiSong instead. The readers answer 0 when
 * the bytes they need are missing, as Seconds does for the exceptions it catches, and Text turns
 * that 0 into an empty string.
 */
using System.Buffers.Binary;

namespace Tilefall.Game;

/// <summary>
/// A song file's length from its first and last few kilobytes, for the file browser: a WAV's
/// header, an MP3's Xing/Info frame count or its bitrate against its size, an OGG's last
/// granule position against its sample rate. 0 when it cannot tell.
/// </summary>
public static class SongLength
{
    private const int Head = 64 * 1024;

    public static double Seconds(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var size = f.Length;
            var head = new byte[(int)Math.Min(Head, size)];
            f.ReadExactly(head);
            if (head.AsSpan().StartsWith("MThd"u8))
            {
                // Reading the head has moved the position, and the MIDI reader has to start at the
                // first byte.
                f.Position = 0;
                return MidiSong.Read(f).Length;
            }

            var format = SongImport.Sniff(head);
            switch (format)
            {
                case "wav":
                    return WavSeconds(head, size);
                case "mp3":
                    return Mp3Seconds(head, size);
                case "ogg":
                    // For a file of 64 KB or less this is the same bytes as the head.
                    var tail = new byte[(int)Math.Min(Head, size)];
                    f.Seek(size - tail.Length, SeekOrigin.Begin);
                    f.ReadExactly(tail);
                    return OggSeconds(head, tail);
                default:
                    return 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or EndOfStreamException or MidiImportException)
        {
            return 0;
        }
    }

    /// <summary>"3:05", or "" when the length is unknown.</summary>
    public static string Text(double seconds) =>
        seconds <= 0 ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");

    private static double WavSeconds(byte[] d, long size)
    {
        var pos = 12;
        var byteRate = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.AsSpan(pos, 4);
            var len = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4, 4));
            // The byte rate sits 8 bytes into the chunk's body. This chunk has to come before
            // "data", or the rate is still 0 there and the length stays unknown.
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 16, 4));
            if (id.SequenceEqual("data"u8))
            {
                // A negative len is an unsigned size of 2 GB or more, such as 0xFFFFFFFF; the rest
                // of the file is counted then. Otherwise len is cut to what the file holds.
                // 1,764,000 bytes at 176,400 a second give 10 s.
                var bytes = len < 0 ? size - pos - 8 : Math.Min(len, size - pos - 8);
                return byteRate > 0 ? bytes / (double)byteRate : 0;
            }
            if (len < 0) return 0;
            // Chunks are padded to an even length: a body of 5 bytes moves pos by 14.
            pos += 8 + len + (len & 1);
        }
        return 0;
    }

    /// <summary>
    /// Indexed by the header's 4-bit bitrate field, with the same values as in
    /// SongImport.Mp3FrameLength; entries 0 and 15 are rejected before use.
    /// </summary>
    private static readonly int[] Kbps1 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    private static readonly int[] Kbps2 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };
    private static readonly int[] Rates = { 44100, 48000, 32000, 0 };

    private static double Mp3Seconds(byte[] d, long size)
    {
        var pos = 0;
        if (d.Length >= 10 && d.AsSpan(0, 3).SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        // A tag that fills the whole head leaves nothing to search, and the result is 0.
        for (; pos + 4 <= d.Length; pos++)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE6) != 0xE2) continue;
            var version = (d[pos + 1] >> 3) & 3;
            var bitrate = d[pos + 2] >> 4;
            var rateIndex = (d[pos + 2] >> 2) & 3;
            if (version == 1 || bitrate is 0 or 15 || rateIndex == 3) continue;
            var mpeg1 = version == 3;
            var rate = Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
            var samples = mpeg1 ? 1152 : 576;
            // A Xing or Info frame counts the frames of a variable bitrate file.
            var span = d.AsSpan(pos, Math.Min(200, d.Length - pos));
            var tag = span.IndexOf("Xing"u8);
            if (tag < 0) tag = span.IndexOf("Info"u8);
            // Bit 0 of the flags, whose last byte is at tag + 7, says that a frame count follows.
            // 7000 frames of 1152 samples at 44100 Hz give about 182.9 s.
            if (tag >= 0 && tag + 12 <= span.Length && (span[tag + 7] & 1) != 0)
                return BinaryPrimitives.ReadInt32BigEndian(span.Slice(tag + 8, 4)) * (double)samples / rate;
            var kbps = (mpeg1 ? Kbps1 : Kbps2)[bitrate];
            // Takes the first frame's bitrate for the whole file: 4,000,000 bytes at 128 kbps give
            // 250 s.
            return (size - pos) * 8.0 / (kbps * 1000.0);
        }
        return 0;
    }

    private static double OggSeconds(byte[] head, byte[] tail)
    {
        // Looks for the Vorbis identification header, which has the sample rate 12 bytes in; an
        // OGG with another codec gives 0.
        var id = head.AsSpan().IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > head.Length) return 0;
        var rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(id + 12, 4));
        if (rate <= 0) return 0;
        var last = tail.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > tail.Length) return 0;
        // The last page's granule position is the count of samples up to its end: 7,938,000 at
        // 44100 Hz give 180 s. A page on which no packet ends holds -1, which gives 0.
        var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6, 8));
        return granule > 0 ? granule / (double)rate : 0;
    }
}
