using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The play field: lanes, tap line, lose wall, tiles, start button and HUD.</summary>
public static class PlayFieldBuilder
{
    public static void Build(MainScene main)
    {
        SceneKit.Image(main.GAMEPLAY, "Background", "bg_play", Canvas.Width, Canvas.Height);
    }
}
