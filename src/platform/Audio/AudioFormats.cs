/*
 * Works out how long a sound lasts from the raw bytes of its file, keeping no state between calls.
 * DurationOf picks a reader by the extension alone, and the reader then checks the bytes for its
 * own format's marks. WAV and QOA divide a size or sample count by a rate from the headers, while
 * MP3 frames are walked one by one and their times summed. Unrecognised data gives 0, which
 * AudioClip takes as an unknown length.
 */
using System.Buffers.Binary;

namespace Tilefall.Platform;

/// <summary>Reads a clip's length from its header without decoding it.</summary>
public static class AudioFormats
{
    private static readonly int[] Mpeg1Layer3Kbps = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    private static readonly int[] Mpeg2Layer3Kbps = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };
    private static readonly int[] Mpeg1Rates = { 44100, 48000, 32000, 0 };

    /// <summary>Seconds of audio in a WAV, MP3 or QOA file; 0 when the format is not understood.</summary>
    public static float DurationOf(ReadOnlySpan<byte> data, string extension)
    {
        var ext = extension.TrimStart('.').ToLowerInvariant();
        return ext switch
        {
            "wav" => WavDuration(data),
            "mp3" => Mp3Duration(data),
            "qoa" => QoaDuration(data),
            _ => 0f,
        };
    }

    private static float WavDuration(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        int byteRate = 0, pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            if (id.SequenceEqual("data"u8))
            {
                // Writers that stream to a pipe leave the size unknown (0xFFFFFFFF): the data runs to the end.
                var available = d.Length - pos - 8;
                var bytes = size < 0 ? available : Math.Min(size, available);
                // The rate comes from a "fmt " chunk met earlier in the walk; without one the
                // result is 0. For example, 88200 bytes at 176400 bytes a second last 0.5 s.
                return byteRate > 0 ? bytes / (float)byteRate : 0f;
            }
            if (size < 0) return 0f;
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 16, 4));
            // Chunks start on even offsets, so an odd size carries a pad byte: size 5 moves on by
            // 14.
            pos += 8 + size + (size & 1);
        }
        return 0f;
    }

    // "qoaf", the samples per channel (big-endian), then the first frame's channels and 24-bit rate.
    private static float QoaDuration(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("qoaf"u8)) return 0f;
        var samples = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        var rate = d[9] << 16 | d[10] << 8 | d[11];
        return rate > 0 ? samples / (float)rate : 0f;
    }

    private static float Mp3Duration(ReadOnlySpan<byte> d)
    {
        var pos = 0;
        // The tag size holds 7 bits per byte and leaves out the 10-byte header: size bytes 0, 0,
        // 2, 1 mean 257, so the search starts at 267.
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        double seconds = 0;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            var version = (d[pos + 1] >> 3) & 3; // 3 = MPEG1, 2 = MPEG2, 0 = MPEG2.5
            var layer = (d[pos + 1] >> 1) & 3;   // 1 = layer III
            var bitrateIndex = d[pos + 2] >> 4;
            var rateIndex = (d[pos + 2] >> 2) & 3;
            var padding = (d[pos + 2] >> 1) & 1;
            if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) { pos++; continue; }
            var mpeg1 = version == 3;
            // The table holds MPEG1 rates; MPEG2 halves them and MPEG2.5 quarters them, so 44100
            // becomes 22050 or 11025.
            var rate = Mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
            var kbps = (mpeg1 ? Mpeg1Layer3Kbps : Mpeg2Layer3Kbps)[bitrateIndex];
            var samples = mpeg1 ? 1152 : 576;
            // Bytes to the next header: MPEG1 at 128 kbps and 44100 Hz gives 144 * 128 * 1000 /
            // 44100 = 417, plus padding.
            var length = samples / 8 * kbps * 1000 / rate + padding;
            if (length <= 4) { pos++; continue; }
            seconds += (double)samples / rate;
            pos += length;
        }
        return (float)seconds;
    }
}
