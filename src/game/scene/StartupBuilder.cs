using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The loading screen, the black fade, the menu's gold label and the start-up's managers.</summary>
public static class StartupBuilder
{
    public static void Build(MainScene main)
    {
        SceneKit.Image(main.LoadOpen, "Background", "bg_loading", Canvas.Width, Canvas.Height);
        var bar = SceneKit.Image(main.LoadOpen, "BarOn", "bar_fill", 480, 28, 0, -420);
        bar.FillAmount = 0;
        var black = SceneKit.Image(main.BlackFade, "Image", null, Canvas.Width, Canvas.Height, color: Color.Black);
        black.Alpha = 0;
    }
}
