using System.IO.Compression;

namespace Tilefall.Platform.Tests;

/// <summary>Bundles whose entries claim or inflate to far more than a download may bring.</summary>
public sealed class BundleLimitTests
{
    private static readonly HeadlessAudioDevice Audio = new();

    // Zeros deflate about a thousand to one: a body of a few hundred KB that unpacks to 100 MB.
    private static byte[] Bomb(long size)
    {
        var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry("song_2.mp3", CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            for (long at = 0; at < size; at += zeros.Length) entry.Write(zeros, 0, (int)Math.Min(zeros.Length, size - at));
        }
        return zip.ToArray();
    }

    // A small stored entry whose headers claim it is <paramref name="claim"/> bytes long.
    private static byte[] Liar(uint claim)
    {
        var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry("song_2.mp3", CompressionLevel.NoCompression).Open();
            entry.Write(new byte[1000]);
        }
        var bytes = zip.ToArray();
        // The uncompressed size sits 22 bytes into a local header and 24 into a central one.
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            var sig = BitConverter.ToUInt32(bytes, i);
            if (sig == 0x04034b50) BitConverter.TryWriteBytes(bytes.AsSpan(i + 22), claim);
            if (sig == 0x02014b50) BitConverter.TryWriteBytes(bytes.AsSpan(i + 24), claim);
        }
        return bytes;
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "deflated 100 MB", "too large" },
        { "claims 60 MB", "damaged" },
        { "claims 250 MB", "too large" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_entry_is_refused_without_memory_for_more_than_its_bytes(string kind, string why)
    {
        var body = kind switch
        {
            "deflated 100 MB" => Bomb(100L << 20),
            "claims 60 MB" => Liar(60u << 20),
            _ => Liar(250u << 20),
        };
        Assert.True(body.Length < 512 * 1024, $"the body is {body.Length} bytes");
        using var bundle = ContentBundle.Open(body, "the body", out var error);
        Assert.NotNull(bundle);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAudioClip("song_2.mp3", Audio));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(why, bundle.LastError);
        Assert.True(allocated < 8L << 20, $"{kind}: {allocated / 1024} KB allocated to refuse a {body.Length / 1024} KB body");
    }
}
