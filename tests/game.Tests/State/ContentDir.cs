/*
 * Gives a test its own assets folder under the system temp path. The constructor creates the
 * folder under a fresh GUID name, the With calls write files into it and return the same object so
 * they can be chained, and Assets makes a new store on it at each read. The static helpers only
 * build content, as a string or bytes, and leave the writing to the caller. Dispose deletes the
 * folder and its files.
 */
using System.Text;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>A throwaway assets folder: the catalogue and clips a test needs, and nothing else.</summary>
public sealed class ContentDir : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tilefall-test-" + Guid.NewGuid().ToString("N"));

    public ContentDir() => Directory.CreateDirectory(Root);

    public ContentDir WithText(string relativePath, string text) => WithBytes(relativePath, Encoding.UTF8.GetBytes(text));

    public ContentDir WithBytes(string relativePath, byte[] data)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return this;
    }

    public ContentDir WithCatalogue(string json) => WithText("Data/Levels.json", json);

    public AssetStore Assets => new(Root);

    /// <summary>A valid catalogue of levels 1..n; level 2 has a speed with a fraction.</summary>
    public static string Catalogue(int n)
    {
        // Level 1 gets type 0 and later ones type 1, so id 3 gives type 1, price 300, status 0 and
        // plusup 30.
        var entries = Enumerable.Range(1, n).Select(id =>
            $"{{\"id\":{id},\"name\":\"Song {id}\",\"singer\":\"Composer {id}\",\"speed\":{(id == 2 ? "95.5" : (60 + id).ToString())}," +
            $"\"type\":{(id > 1 ? 1 : 0)},\"price\":{id * 100},\"status\":{id % 3},\"plusup\":{id * 10}}}");
        return "{\"Level\":[" + string.Join(",", entries) + "]}";
    }

    /// <summary>A silent 16-bit mono WAV of <paramref name="seconds"/>.</summary>
    public static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
