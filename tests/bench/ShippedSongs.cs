using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>The twelve shipped songs as files an import takes, and the onsets their scores put in them.</summary>
public static class ShippedSongs
{
    public static string Assets => AssetStore.FindAssetsDir();

    /// <summary>The MP3 of level <paramref name="id"/>: level 1's file, or the clip inside the others' bundles.</summary>
    public static byte[] Mp3(int id)
    {
        if (id == 1) return File.ReadAllBytes(Path.Combine(Assets, "songs", "Song_1.mp3"));
        using var bundle = ContentBundle.Open(Path.Combine(Assets, "bundles", "song_" + id), out var error)
            ?? throw new InvalidOperationException(error);
        return bundle.ReadEntry($"song_{id}.mp3") ?? throw new InvalidOperationException(bundle.LastError);
    }

    /// <summary>The true onsets of level <paramref name="id"/>'s tiles, in seconds of the decoded song.</summary>
    public static double[] Onsets(int id) =>
        File.ReadLines(Path.Combine(Assets, "scores", "onsets", id + ".txt"))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture) / 1000)
            .ToArray();

    /// <summary>The score's header tempo, and whether any section changes it.</summary>
    public static (double tempo, bool steady) Tempo(int id)
    {
        var file = Directory.GetFiles(Path.Combine(Assets, "scores"), $"{id:00}-*.txt").Single();
        var text = File.ReadAllLines(file);
        var tempo = double.Parse(text.First(l => l.StartsWith("tempo:", StringComparison.Ordinal))[6..].Trim(), CultureInfo.InvariantCulture);
        var steady = !text.Any(l => !l.TrimStart().StartsWith('#') && l.Contains("tempo=", StringComparison.Ordinal));
        return (tempo, steady);
    }

    /// <summary>Each time's distance to the nearest of <paramref name="truth"/> (sorted), in seconds.</summary>
    public static double[] Errors(IEnumerable<double> times, double[] truth) =>
        times.Select(t =>
        {
            var i = Array.BinarySearch(truth, t);
            if (i < 0) i = ~i;
            var best = double.MaxValue;
            if (i < truth.Length) best = Math.Abs(truth[i] - t);
            if (i > 0) best = Math.Min(best, Math.Abs(truth[i - 1] - t));
            return best;
        }).ToArray();
}
