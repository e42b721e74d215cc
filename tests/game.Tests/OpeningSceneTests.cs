/*
 * Checks the scene at 0.15 s and again at 0.25 s, so the handover has to happen between those two
 * moments.
 */
namespace Tilefall.Game.Tests;

public class OpeningSceneTests
{
    [Fact]
    public void Opening_scene_hands_over_to_the_main_scene_after_a_fifth_of_a_second()
    {
        using var game = new TestGame();
        game.Run(0.15f);
        Assert.Equal(GameSetup.OpeningSceneName, game.Host.Scenes.Current!.Name);
        game.Run(0.1f);
        Assert.Equal(GameSetup.MainSceneName, game.Host.Scenes.Current!.Name);
        Assert.Equal(60, game.Host.TargetFrameRate);
    }
}
