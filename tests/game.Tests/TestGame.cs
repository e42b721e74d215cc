/*
 * Builds a headless host with the game installed, in an order that matters: globals are reset
 * first, and the store, assets and event capture are in place before the install.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>A headless host with the game installed and every global reset.</summary>
public sealed class TestGame : IDisposable
{
    public readonly GameHost Host;

    public TestGame(GameOptions? options = null, IKeyValueStore? store = null, int seed = 1,
        string? contentDir = null, Action<GameHost>? configure = null, IAudioDevice? audio = null)
    {
        GameStatics.ResetAll();
        Host = new GameHost(audio, seed: seed) { Headless = true };
        if (store != null) Host.Store = store;
        Host.Assets = new AssetStore(TestPaths.Assets, contentDir);
        Host.Events.CaptureInMemory();
        // Runs before the install, so a test can change the host first.
        configure?.Invoke(Host);
        options ??= new GameOptions();
        options.ContentServer ??= TestPaths.Songs.SongBase;
        GameSetup.Install(Host, options);
    }

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Host.Dispose();
        // Statics outlive the host.
        GameStatics.ResetAll();
    }
}
