using System.Runtime.CompilerServices;

namespace Tilefall.Game.Tests;

/// <summary>The repository's assets, found from this source file so that any build output folder works.</summary>
public static class TestPaths
{
    public static string Assets { get; } = Path.GetFullPath(Path.Combine(Here(), "..", "..", "assets"));

    /// <summary>The game's own content server over the built bundles, shared by every test that plays a level above 1.</summary>
    public static Tilefall.Server.ContentServer Songs => songs.Value;

    private static readonly Lazy<Tilefall.Server.ContentServer> songs =
        new(() => Tilefall.Server.ContentServer.StartEmbedded(new[] { Path.Combine(Assets, "bundles") }));

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
