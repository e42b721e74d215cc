/*
 * Gives the content tests their view of the committed assets: level count, catalogue, charts,
 * onsets and song bytes. The repository root is found once, from metadata in the test assembly,
 * and the other paths are built on it. Files are read anew on each call, so nothing but the root
 * is kept.
 */
using System.Text.Json;

namespace Tilefall.Content.Tests;

/// <summary>The committed content, read the way the game reads it.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>
    /// Levels are counted by their score files, so ids must run from 1 to the count without a gap.
    /// </summary>
    public static int LevelCount => Directory.GetFiles(Path.Combine(Assets, "scores"), "*.txt").Length;

    public static IEnumerable<object[]> LevelIds() => Enumerable.Range(1, LevelCount).Select(i => new object[] { i });

    public static JsonElement Catalogue() =>
        JsonDocument.Parse(File.ReadAllText(ContentBuilder.CataloguePath(Assets))).RootElement.GetProperty("Level");

    /// <summary>
    /// Relies on catalogue order: level 3 is read from index 2, and the entry's own id is not
    /// checked.
    /// </summary>
    public static JsonElement CatalogueEntry(int id) => Catalogue()[id - 1];

    public static List<ChartNote> Chart(int id)
    {
        var notes = JsonDocument.Parse(File.ReadAllText(ContentBuilder.ChartPath(Assets, id))).RootElement.GetProperty("ListNote");
        return notes.EnumerateArray().Select(n => new ChartNote(
            n.GetProperty("id").GetInt32(),
            n.GetProperty("start").GetInt32(),
            n.GetProperty("end").GetInt32(),
            n.GetProperty("multi").GetInt32(),
            n.GetProperty("type").GetInt32())).ToList();
    }

    public static OnsetsFile Onsets(int id) => OnsetsFile.Parse(File.ReadAllText(ContentBuilder.OnsetsPath(Assets, id)));

    public static byte[] SongMp3(int id) => id == 1
        ? File.ReadAllBytes(ContentBuilder.BuiltInSongPath(Assets))
        : ContentBundle.Read(File.ReadAllBytes(ContentBuilder.BundlePath(Assets, id)), ContentBundle.ClipName(id));

    private static string FindRoot()
    {
        var root = typeof(Repo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        // The solution file must be there, so an outdated path fails here rather than at the first
        // asset read.
        return root is not null && File.Exists(Path.Combine(root, "Tilefall.slnx"))
            ? root
            : throw new DirectoryNotFoundException("the test assembly does not know where the repository is");
    }
}
