using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The main scene "GamePlay". Roots are made here in drawing order; each area's
/// builder fills in its own view objects and wires its own managers.
/// </summary>
public sealed class MainScene
{
    public readonly Scene Scene;
    public readonly GameOptions Options;
    /// <summary>The canvas root: world units are canvas pixels, origin at the centre, y up.</summary>
    public readonly ViewObject Canvas;
    public readonly ViewObject GAMEMENU;
    public readonly ViewObject GAMEPLAY;
    /// <summary>Root of the field's units; holds the spawner and its tiles.</summary>
    public readonly ViewObject UIManager;
    /// <summary>The in-play overlay: score, stars, judgement and the start button, drawn over the tiles.</summary>
    public readonly ViewObject OnGame;
    public readonly ViewObject LoadAB;
    public readonly ViewObject LoadOpen;
    public readonly ViewObject BlackFade;
    /// <summary>Objects of the managers that have no picture of their own.</summary>
    public readonly ViewObject DATA, ADS, MUSIC, SFX, AB, SPAWNNODE;

    private MainScene(Scene scene, GameOptions options)
    {
        Scene = scene;
        Options = options;
        Canvas = new ViewObject(scene, "Canvas");
        // The play field lies under the menu: a chosen level is switched on behind it first.
        GAMEPLAY = SceneKit.Obj(Canvas, "GAMEPLAY");
        UIManager = SceneKit.Obj(Canvas, "UIManager");
        OnGame = SceneKit.Obj(Canvas, "OnGame");
        GAMEMENU = SceneKit.Obj(Canvas, "GAMEMENU");
        LoadAB = SceneKit.Obj(Canvas, "LoadAB");
        LoadOpen = SceneKit.Obj(Canvas, "LoadOpen");
        BlackFade = SceneKit.Obj(Canvas, "BGBlackFade");
        var managers = new ViewObject(scene, "Managers");
        DATA = SceneKit.Obj(managers, "DATA");
        ADS = SceneKit.Obj(managers, "ADS");
        MUSIC = SceneKit.Obj(managers, "MUSIC");
        SFX = SceneKit.Obj(managers, "SFX");
        AB = SceneKit.Obj(managers, "AB");
        // Outside GAMEPLAY, so the start-up can bring the spawner up while the field is hidden.
        SPAWNNODE = SceneKit.Obj(UIManager, "SPAWNNODE");
    }

    public static MainScene Build(Scene scene, GameOptions options)
    {
        var main = new MainScene(scene, options);
        // Enough for the busiest moment of play: every tile's burst, the HUD's pops and the menu.
        scene.Host.Tweens.Reserve(tweens: 96, sequences: 32);
        PlayFieldBuilder.Build(main);
        StartupBuilder.Build(main);
        if (options.PlayLevel != 0)
        {
            var practice = new ViewObject(scene, "Practice").AddComponent<PracticeLauncher>();
            practice.idLevel = options.PlayLevel;
            practice.quitAfterRun = options.QuitAfterRun;
        }

        // The start-up switches these on in its own order.
        foreach (var obj in new[] { main.DATA, main.ADS, main.MUSIC, main.SFX, main.GAMEMENU, main.AB, main.SPAWNNODE, main.GAMEPLAY, main.OnGame, main.LoadAB })
            obj.SetActive(false);
        return main;
    }
}
