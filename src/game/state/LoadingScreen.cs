using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The loading screen on LoadOpen, the black fade on BGBlackFade, and the start-up that
/// switches the managers and screens on behind them (<see cref="LoadDataGame"/>).
/// </summary>
public static class LoadingScreen
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color ErrorRed = Color.FromBytes(255, 96, 84);

    public static void Build(MainScene main)
    {
        // Its background swallows presses so the menu under it stays untouched.
        var loadBack = SceneKit.Image(main.LoadOpen, "Background", "bg_loading", Canvas.Width, Canvas.Height);
        loadBack.BlocksPointer = true;
        loadBack.Opaque = true;
        SceneKit.Image(main.LoadOpen, "Logo", "logo", 560, 200, 0, 230);
        var bar = SceneKit.Obj(main.LoadOpen, "Bar", 0, -400);
        SceneKit.Image(bar, "BarFrame", "bar_frame", 500, 40);
        var barOn = SceneKit.Image(bar, "BarOn", "bar_fill", 484, 26);
        barOn.FillMethod = FillMethod.Horizontal;
        barOn.FillAmount = 0;
        SceneKit.Label(bar, "Caption", "Loading", 26, 0, 48, 300, 40, Caption);
        var errors = new TextLabel[6];
        for (var i = 0; i < errors.Length; i++)
        {
            errors[i] = SceneKit.Label(main.LoadOpen, "Error" + i, "", 24, 0, -90 - 36 * i, 680, 36, ErrorRed);
            errors[i].Owner.SetActive(false);
        }

        // The black for every screen change; the direct path shows its label on top of it.
        var black = main.BlackFade.AddComponent<Image>();
        black.Size = new System.Numerics.Vector2(Canvas.Width, Canvas.Height);
        black.Color = Color.Black.WithAlpha(0);
        black.BlocksPointer = true;
        // At full black nothing under it is drawn; its label is drawn after it.
        black.Opaque = true;
        var loadLocal = SceneKit.Label(main.BlackFade, "LoadLocal", "Loading...", 40, 0, 0, 600, 60, Caption);
        loadLocal.Alpha = 0;

        var load = SceneKit.Obj(main.DATA.Parent!, "LOADDATA").AddComponent<LoadDataGame>();
        load.ADS = main.ADS;
        load.DATA = main.DATA;
        load.GAMEMENU = main.GAMEMENU;
        load.GAMEPLAY = main.GAMEPLAY;
        load.MUSIC = main.MUSIC;
        load.SFX = main.SFX;
        load.AB = main.AB;
        load.SPAWNNODE = main.SPAWNNODE;
        load.LoadOpen = main.LoadOpen;
        load.LoadAB = main.LoadAB;
        load.LoadLocal = loadLocal;
        load.BarOn = barOn;
        load.BGBlackFade = black;
        load.txtLoadError = errors;
    }
}
