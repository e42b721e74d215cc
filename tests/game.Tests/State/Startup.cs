using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Steps a test game to the moments of the start-up that tests look at.</summary>
public static class Startup
{
    public const float Frame = 1f / 60f;

    /// <summary>A game on <paramref name="assets"/> (and <paramref name="store"/>), not yet stepped.</summary>
    public static TestGame Game(AssetStore assets, IKeyValueStore? store = null)
    {
        var game = new TestGame(store: store);
        game.Host.Assets = assets;
        return game;
    }

    /// <summary>Steps until the main scene is live; no frame of it has run yet.</summary>
    public static void ToMainScene(TestGame game)
    {
        for (var i = 0; i < 600 && game.Host.Scenes.Current?.Name != GameSetup.MainSceneName; i++) game.Host.Step(Frame);
        Assert.Equal(GameSetup.MainSceneName, game.Host.Scenes.Current?.Name);
    }

    /// <summary>Steps until the start routine has run its second step.</summary>
    public static void ToStep2(TestGame game)
    {
        ToMainScene(game);
        for (var i = 0; i < 600 && LoadDataGame.instance?.isLoadDataDone != true && !game.Host.QuitRequested; i++) game.Host.Step(Frame);
        Assert.True(LoadDataGame.instance?.isLoadDataDone, "the start routine never reached its second step");
    }

    /// <summary>Steps until the loading screen is gone and the menu, with its music, is up.</summary>
    public static void ToMenu(TestGame game)
    {
        ToStep2(game);
        var load = LoadDataGame.instance!;
        for (var i = 0; i < 600 && (load.LoadOpen is { IsDestroyed: false } || load.BGBlackFade!.Owner.ActiveSelf); i++) game.Host.Step(Frame);
        Assert.True(load.LoadOpen?.IsDestroyed ?? true, "the loading screen never ended");
    }

    public static void Frames(TestGame game, int frames)
    {
        for (var i = 0; i < frames; i++) game.Host.Step(Frame);
    }
}
