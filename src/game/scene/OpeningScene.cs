using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The first scene: a plain background while the main scene is prepared.</summary>
public static class OpeningScene
{
    public static void Build(Scene scene)
    {
        var root = new ViewObject(scene, "Canvas");
        SceneKit.Image(root, "Background", "bg_loading", Canvas.Width, Canvas.Height);
        root.AddComponent<LoadOpenGame>();
    }
}
