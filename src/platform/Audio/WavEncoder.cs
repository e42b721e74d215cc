/*
 * Writes a fixed 44-byte header and then the samples to the caller's stream in one forward pass,
 * so the stream needs no seeking and stays open afterwards.
 */
using System.Buffers.Binary;

namespace Tilefall.Platform;

/// <summary>16-bit PCM WAV, the song format every backend can write without help.</summary>
public static class WavEncoder
{
    public static void Write(Stream output, ReadOnlySpan<short> interleaved, int sampleRate, int channels)
    {
        var dataBytes = interleaved.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size excludes its own tag and length field: 44 - 8 = 36 header bytes, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        output.Write(header);
        // Samples go out through a buffer of at most 65536 bytes (32768 samples); empty input
        // gives a zero-length buffer, skips the loop and leaves only the header.
        var bytes = new byte[Math.Min(dataBytes, 1 << 16)];
        for (var i = 0; i < interleaved.Length;)
        {
            var n = Math.Min(bytes.Length / 2, interleaved.Length - i);
            for (var k = 0; k < n; k++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * k), interleaved[i + k]);
            }

            // The last block may be partly filled, so only the n samples just converted are
            // written.
            output.Write(bytes, 0, n * 2);
            i += n;
        }
    }
}
