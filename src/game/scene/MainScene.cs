using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The main scene "GamePlay": its roots in drawing order and one builder call per
/// subsystem. Each builder lives beside its managers (play/PlayField, result/ResultHud,
/// menu/MenuScreen, ...), fills in its own roots and wires its own managers.
/// A new screen adds its root to the list below and its builder call to <see cref="Build"/>.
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
    /// <summary>The calibration run, over the menu and its settings panel.</summary>
    public readonly ViewObject CALIBRATION;
    /// <summary>The level flow's screens over the field: the continue offer and the end-of-level screen.</summary>
    public readonly ViewObject CONTINUES, ENDGAME;
    /// <summary>A run's timing and the level's bests, over the end screen.</summary>
    public readonly ViewObject RESULTS;
    /// <summary>The pause panel over a level; the settings panel visits it when opened from there.</summary>
    public readonly ViewObject PAUSE;
    /// <summary>Practice's set-up, over the menu and the end of a run.</summary>
    public readonly ViewObject PRACTICE;
    public readonly ViewObject LoadAB;
    public readonly ViewObject LoadOpen;
    public readonly ViewObject BlackFade;
    /// <summary>Over everything: the ads' connection-failed panel and the house ad itself.</summary>
    public readonly ViewObject CONNECTFAIL, HouseAd;
    /// <summary>Says that a link could not be opened, with its address to copy.</summary>
    public readonly ViewObject LINKFAIL;
    /// <summary>Objects of the managers that have no picture of their own.</summary>
    public readonly ViewObject DATA, ADS, MUSIC, SFX, AB, SPAWNNODE;

    private MainScene(Scene scene, GameOptions options)
    {
        Scene = scene;
        Options = options;
        Canvas = new ViewObject(scene, "Canvas");
        // Roots of the canvas, bottom to top; a new screen's root goes in its drawing place.
        // Roots made "off" are switched on by the start-up (LoadDataGame) in its own order.
        // The play field lies under the menu: a chosen level is switched on behind it first.
        GAMEPLAY = SceneKit.Obj(Canvas, "GAMEPLAY", active: false);
        UIManager = SceneKit.Obj(Canvas, "UIManager");
        OnGame = SceneKit.Obj(Canvas, "OnGame", active: false);
        CONTINUES = SceneKit.Obj(Canvas, "CONTINUES", active: false);
        ENDGAME = SceneKit.Obj(Canvas, "ENDGAME", active: false);
        RESULTS = SceneKit.Obj(Canvas, "RESULTS", active: false);
        PAUSE = SceneKit.Obj(Canvas, "PAUSE", active: false);
        GAMEMENU = SceneKit.Obj(Canvas, "GAMEMENU", active: false);
        CALIBRATION = SceneKit.Obj(Canvas, "CALIBRATION", active: false);
        PRACTICE = SceneKit.Obj(Canvas, "PRACTICE", active: false);
        LoadAB = SceneKit.Obj(Canvas, "LoadAB", active: false);
        LoadOpen = SceneKit.Obj(Canvas, "LoadOpen");
        BlackFade = SceneKit.Obj(Canvas, "BGBlackFade");
        CONNECTFAIL = SceneKit.Obj(Canvas, "CONNECTFAIL", active: false);
        LINKFAIL = SceneKit.Obj(Canvas, "LINKFAIL", active: false);
        HouseAd = SceneKit.Obj(Canvas, "HouseAd", active: false);
        var managers = new ViewObject(scene, "Managers");
        DATA = SceneKit.Obj(managers, "DATA", active: false);
        ADS = SceneKit.Obj(managers, "ADS", active: false);
        MUSIC = SceneKit.Obj(managers, "MUSIC", active: false);
        SFX = SceneKit.Obj(managers, "SFX", active: false);
        AB = SceneKit.Obj(managers, "AB", active: false);
        // Outside GAMEPLAY, so the start-up can bring the spawner up while the field is hidden.
        SPAWNNODE = SceneKit.Obj(UIManager, "SPAWNNODE", active: false);
    }

    public static MainScene Build(Scene scene, GameOptions options)
    {
        var main = new MainScene(scene, options);
        // The busiest moment of play has about twenty animations running at once (tile bursts,
        // the HUD's pops); the menu's cards and panels and the end screen's stars, counters and
        // box take as many again. The rest is headroom, so the pools never grow in play.
        scene.Host.Tweens.Reserve(tweens: 128, sequences: 48);

        // Managers first, so a screen's builder can hand its views to them.
        DataSetup.Build(main);
        AudioSetup.Build(main);
        AdsScreens.Build(main);
        // Screens. Where two share a root, the later call draws on top.
        ResultHud.Build(main);
        PlayField.Build(main);
        TapFeedback.Build(main);
        ContinuePanel.Build(main);
        EndGameScreen.Build(main);
        ResultsScreen.Build(main);
        PracticeScreen.Build(main);
        MenuScreen.Build(main);
        ImportScreen.Build(main);
        SaveWarningPanel.Build(main);
        CalibrationScreen.Build(main);
        LoadingScreen.Build(main);
        DownloadScreen.Build(main);
        PracticeLauncher.Build(main);
        PauseScreen.Build(main);
        LinkPanel.Build(main);
        // Last: Esc's routes name the views of every screen.
        BackRoutes.Build(main);
        return main;
    }
}
