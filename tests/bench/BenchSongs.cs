using Tilefall.Platform;
using Tilefall.Server;

namespace Tilefall.Bench;

/// <summary>The game's own content server over the built bundles, as the desktop program starts it.</summary>
public static class BenchSongs
{
    private static readonly Lazy<ContentServer> server =
        new(() => ContentServer.StartEmbedded(new[] { Path.Combine(AssetStore.FindAssetsDir(), "bundles") }));

    public static ContentServer Server => server.Value;

    public static string SongBase => Server.SongBase;
}
