/*
 * Carries a song from float samples to the encoder's input. FromSong dithers and rounds, ToWav
 * wraps the result in a WAV header, and MonoFloat gives the same samples back as floats, so the
 * offset can be measured against exactly what was encoded.
 */
using System.Buffers.Binary;

namespace Tilefall.Content;

/// <summary>16-bit stereo PCM and its WAV file, the form the encoder takes.</summary>
public sealed class Pcm16(short[] interleaved)
{
    public short[] Interleaved { get; } = interleaved;
    public int Frames => Interleaved.Length / 2;

    /// <summary>Rounds to 16 bits with triangular dither from a fixed seed, so a render is repeatable.</summary>
    public static Pcm16 FromSong(RenderedSong song)
    {
        var data = new short[song.Frames * 2];
        var state = 0x2545F491u;
        // This xorshift generator would stay at zero for ever if it began there, so the seed must
        // not be zero. It yields values from 0 to 1.
        float Noise()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue;
        }

        for (var i = 0; i < song.Frames; i++)
        {
            // The difference of two even draws is triangular between -1 and 1 steps. The draws run
            // left then right, and changing their order changes the bytes.
            data[2 * i] = Quantise(song.Left[i] * 32767f + Noise() - Noise());
            data[2 * i + 1] = Quantise(song.Right[i] * 32767f + Noise() - Noise());
        }

        return new Pcm16(data);
    }

    /// <summary>
    /// Clamping comes before the cast, so 40000 becomes 32767 instead of wrapping to a negative
    /// value.
    /// </summary>
    private static short Quantise(float v) => (short)Math.Clamp(MathF.Round(v), short.MinValue, short.MaxValue);

    public float[] MonoFloat()
    {
        var mono = new float[Frames];
        for (var i = 0; i < Frames; i++)
        {
            // Averages and scales in one step: 16384 on both sides gives 32768 / 65536 = 0.5.
            mono[i] = (Interleaved[2 * i] + Interleaved[2 * i + 1]) / 65536f;
        }

        return mono;
    }

    public byte[] ToWav()
    {
        var dataBytes = Interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SongClock.SampleRate);
        // A frame takes 4 bytes, two channels of two bytes each.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SongClock.SampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < Interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], Interleaved[i]);
        }

        return bytes;
    }
}
