using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The one door from the program into the game.</summary>
public static class GameSetup
{
    public const string OpeningSceneName = "Open";
    public const string MainSceneName = "GamePlay";

    /// <summary>Registers both scenes and loads the opening one.</summary>
    public static void Install(GameHost host, GameOptions options)
    {
        GameStatics.ResetAll();
        host.Scenes.Register(OpeningSceneName, OpeningScene.Build);
        host.Scenes.Register(MainSceneName, scene => MainScene.Build(scene, options));
        host.Scenes.LoadNow(OpeningSceneName);
    }
}
