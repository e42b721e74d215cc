using System.IO.Compression;

namespace Tilefall.Game.Tests;

/// <summary>Song bundles for tests: level 1's song packed under another level's clip name, whole or damaged.</summary>
public static class TestSongs
{
    public static byte[] Mp3 { get; } = File.ReadAllBytes(Path.Combine(TestPaths.Assets, "songs", "Song_1.mp3"));

    /// <summary>A bundle holding <paramref name="clip"/> as "song_" + id + ".mp3" (or under <paramref name="entryName"/>).</summary>
    public static byte[] Bundle(int id, byte[]? clip = null, string? entryName = null)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(entryName ?? $"song_{id}.mp3", CompressionLevel.NoCompression);
            // A fixed time, so the same song always makes the same bytes.
            entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using var stream = entry.Open();
            stream.Write(clip ?? Mp3);
        }
        return buffer.ToArray();
    }

    /// <summary>A bundle whose clip has one byte flipped in the middle: it opens, but its checksum fails.</summary>
    public static byte[] Damaged(int id)
    {
        var bytes = Bundle(id);
        bytes[bytes.Length / 2] ^= 0x5A;
        return bytes;
    }
}
