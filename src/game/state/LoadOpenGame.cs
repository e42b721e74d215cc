/*
 * Sets the target frame rate to 60, waits 0.2 seconds, then has the host load the main scene.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

public class LoadOpenGame : Component
{
    protected override void Start()
    {
        StartRoutine("OpenGame", OpenGame());
    }

    private IEnumerator<Wait> OpenGame()
    {
        Host.TargetFrameRate = 60;
        yield return Wait.ForSeconds(0.2f);
        Host.Scenes.LoadScene(GameSetup.MainSceneName);
    }
}
