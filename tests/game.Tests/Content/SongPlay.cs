using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A headless game opening one level through the song loader against a given server, in a
/// data folder the test owns (so a second launch can find the first one's cache).
/// </summary>
public sealed class SongPlay : IDisposable
{
    public readonly TestGame Game;

    public SongPlay(int level, string songBase, string dataDir, Action<GameHost>? configure = null,
        double bytesPerSecond = 20_000_000, float quietSeconds = 5f, bool open = true)
    {
        Game = new TestGame(new GameOptions { PlayLevel = open ? level : 0, ContentServer = songBase }, configure: host =>
        {
            host.Files = new DataFiles(dataDir);
            // Short limits, so a quiet server fails within the test's patience.
            host.Http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { Timeout = TimeSpan.FromSeconds(quietSeconds) };
            configure?.Invoke(host);
        });
        for (var i = 0; i < 120 && ASSETBUNDLE.instance == null; i++) Host.Step(1f / 60f);
        Assets.headlessBytesPerSecond = bytesPerSecond;
        Assets.stallSeconds = quietSeconds;
    }

    public GameHost Host => Game.Host;
    public ASSETBUNDLE Assets => ASSETBUNDLE.instance!;
    public LoadDataGame Load => LoadDataGame.instance!;

    public bool ErrorShown => Assets.ErrorNetwork!.ActiveInHierarchy;
    public bool FieldReady => SpawnNode.instance?.ButtonStart?.ActiveInHierarchy ?? false;
    public bool BlackOn => Load.BGBlackFade!.Owner.ActiveSelf;

    /// <summary>Steps until the error panel shows or the field is laid out with the cover lifted.</summary>
    public SongPlay RunToOutcome(float limitSeconds = 30)
    {
        for (var i = 0; i < limitSeconds * 60 && !ErrorShown && !(FieldReady && !BlackOn) && !Host.QuitRequested; i++)
            Host.Step(1f / 60f);
        return this;
    }

    public List<System.Text.Json.JsonElement> Events(string name) => Host.Events.Of(name).ToList();

    public List<string> Ops(string name) => Events(name).Select(e => e.GetProperty("op").GetString()!).ToList();

    public void Dispose() => Game.Dispose();
}
