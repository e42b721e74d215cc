/*
 * Checks the length AudioFormats.DurationOf finds for WAV and MP3 bytes, and that the headless
 * device gives a loaded clip that length. The files are built in memory: Chunk and Fmt make the
 * parts that Wav joins into a RIFF file, while Id3 and Frames make a tag and a run of MP3 frames.
 * Two tables pair such files with their expected seconds, 0 where no length can be found.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tilefall.Platform.Tests;

public sealed class AudioFormatsTests
{
    /// <summary>
    /// A chunk is a four-letter id, a little-endian size, the body and a pad byte if the body is
    /// odd. A 5-byte body takes 14 bytes, yet its size field says 5. Use declaredSize to make the
    /// header disagree with the body.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body, int? declaredSize = null)
    {
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), declaredSize ?? body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    private static byte[] Fmt(int channels, int rate, int bits)
    {
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(0), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Bytes a second: 44100 * 2 * 16 / 8 = 176400 for 16-bit stereo.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), (short)bits);
        return fmt;
    }

    private static byte[] Wav(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var riff = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(riff, 0);
        // The RIFF size leaves out its own first 8 bytes, so it is 4 for "WAVE" plus the chunks.
        BinaryPrimitives.WriteInt32LittleEndian(riff.AsSpan(4), 4 + body.Length);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(riff, 8);
        body.CopyTo(riff, 12);
        return riff;
    }

    /// <summary>
    /// Expected seconds are data bytes over bytes a second: 8000 / 16000 = 0.5. When the declared
    /// size is too large or -1, the bytes present count instead, so 800 / 8000 = 0.1. The odd-sized
    /// chunk checks that its pad byte is skipped.
    /// </summary>
    public static TheoryData<string, byte[], float> Wavs => new()
    {
        { "mono 16-bit 8 kHz, 4000 samples", Wav(Chunk("fmt ", Fmt(1, 8000, 16)), Chunk("data", new byte[8000])), 0.5f },
        { "stereo 16-bit 44.1 kHz, 1 s", Wav(Chunk("fmt ", Fmt(2, 44100, 16)), Chunk("data", new byte[176400])), 1f },
        { "odd-sized chunk before the data", Wav(Chunk("fmt ", Fmt(1, 8000, 8)), Chunk("LIST", new byte[5]), Chunk("data", new byte[2000])), 0.25f },
        { "data cut short of its declared size", Wav(Chunk("fmt ", Fmt(1, 8000, 8)), Chunk("data", new byte[800], declaredSize: 8000)), 0.1f },
        { "streamed data of unknown size", Wav(Chunk("fmt ", Fmt(1, 8000, 8)), Chunk("data", new byte[4000], declaredSize: -1)), 0.5f },
        { "no format before the data", Wav(Chunk("data", new byte[8000])), 0f },
        { "not a RIFF file", Encoding.ASCII.GetBytes("OggS and then some bytes"), 0f },
        { "empty", [], 0f },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void WavDurationComesFromItsHeader(string name, byte[] data, float seconds)
    {
        _ = name; // names the row in the test list
        Assert.Equal(seconds, AudioFormats.DurationOf(data, ".wav"), 1e-6f);
    }

    // MPEG audio frames: 4-byte header, the rest silence. MPEG-1 layer III at 128 kbps,
    // 44.1 kHz is 417 bytes (418 padded) and 1152 samples; MPEG-2 layer III at 32 kbps,
    // 22.05 kHz is 104 bytes and 576 samples.
    private static byte[] Frames(int count, byte b1, byte b2, int length, bool padEveryOther = false)
    {
        var data = new List<byte>();
        for (var i = 0; i < count; i++)
        {
            var padded = padEveryOther && i % 2 == 1;
            var frame = new byte[length + (padded ? 1 : 0)];
            frame[0] = 0xFF;
            frame[1] = b1;
            // The padding bit must go with the extra byte, or a reader stepping from frame to
            // frame would lose its place.
            frame[2] = (byte)(b2 | (padded ? 0x02 : 0));
            frame[3] = 0xC4;
            data.AddRange(frame);
        }
        return data.ToArray();
    }

    private static byte[] Id3(int bodyLength)
    {
        var tag = new byte[10 + bodyLength];
        Encoding.ASCII.GetBytes("ID3").CopyTo(tag, 0);
        tag[3] = 4;
        // The tag size is stored seven bits to a byte and leaves out the 10-byte header: 300
        // becomes 0, 0, 2, 44.
        tag[6] = (byte)((bodyLength >> 21) & 0x7F);
        tag[7] = (byte)((bodyLength >> 14) & 0x7F);
        tag[8] = (byte)((bodyLength >> 7) & 0x7F);
        tag[9] = (byte)(bodyLength & 0x7F);
        // Bytes inside the tag that look like a frame start must not be counted.
        for (var i = 10; i + 1 < tag.Length; i += 2)
        {
            tag[i] = 0xFF;
            tag[i + 1] = 0xFB;
        }
        return tag;
    }

    /// <summary>
    /// Seconds are frames times samples per frame over the rate: 100 * 1152 / 44100 is about 2.61.
    /// A tag in front must add nothing.
    /// </summary>
    public static TheoryData<string, byte[], double> Mp3s => new()
    {
        { "MPEG-1 128 kbps 44.1 kHz", Frames(100, 0xFB, 0x90, 417, padEveryOther: true), 100 * 1152 / 44100.0 },
        { "MPEG-2 32 kbps 22.05 kHz", Frames(50, 0xF3, 0x40, 104), 50 * 576 / 22050.0 },
        { "behind an ID3 tag with false frame starts", [.. Id3(300), .. Frames(40, 0xFB, 0x90, 417)], 40 * 1152 / 44100.0 },
        { "behind a tag longer than 127 bytes", [.. Id3(1000), .. Frames(10, 0xFB, 0x90, 417)], 10 * 1152 / 44100.0 },
        { "no frames", new byte[2000], 0 },
    };

    [Theory]
    [MemberData(nameof(Mp3s))]
    public void Mp3DurationCountsItsFrames(string name, byte[] data, double seconds)
    {
        _ = name;
        // The type is given here in capitals and without a dot, which must work as well as ".wav"
        // does above.
        Assert.Equal(seconds, AudioFormats.DurationOf(data, "MP3"), 1e-4);
    }

    [Fact]
    public void UnknownFormatHasNoKnownLength()
    {
        var wav = Wav(Chunk("fmt ", Fmt(1, 8000, 16)), Chunk("data", new byte[8000]));
        // The bytes are a valid WAV, so the 0 shows that the extension decides how they are read.
        Assert.Equal(0f, AudioFormats.DurationOf(wav, ".ogg"));
    }

    [Fact]
    public void HeadlessDeviceGivesLoadedClipsTheirLength()
    {
        using var world = new TestWorld();
        // 16000 bytes at 16000 bytes a second make the 1 s expected below.
        var wav = Wav(Chunk("fmt ", Fmt(1, 8000, 16)), Chunk("data", new byte[16000]));

        var clip = world.Audio.LoadClip("SFXClick", wav, ".wav");

        Assert.Equal("SFXClick", clip.Name);
        Assert.Equal(1f, clip.Length);
    }
}
