/*
 * Builds the calibration screen's object tree under `main.CALIBRATION` and wires it to a
 * `CalibrationManager` added to that same root. `Build` lays out the play field look, the labels
 * and Cancel, then has `BuildResult` add the result panel; both hand the views they make to the
 * manager's fields and give the buttons its methods as handlers. The labels start empty, and the
 * tiles, the panel and finally the root itself are left inactive, so nothing shows until they are
 * activated.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The calibration screen (CALIBRATION), over the menu: the play field's look with the
/// two middle lanes, the tap line, a counter of presses, Cancel, and the result panel
/// with the proposed offset and Accept, Retry, Cancel.
/// </summary>
public static class CalibrationScreen
{
    private const int TilePool = 8;

    public static void Build(MainScene main)
    {
        var root = main.CALIBRATION;
        var manager = root.AddComponent<CalibrationManager>();
        manager.aSource = root.AddComponent<AudioSource>();
        // Opened from the settings panel's keyboard rows, and refreshes them when it closes.
        var keys = main.GAMEMENU.GetComponentInChildren<KeySettings>();
        // The link runs both ways and is looked up once, so the menu's `KeySettings` must exist
        // before this runs; without one, the manager's side is null.
        if (keys != null) keys.calibration = manager;
        manager.keySettings = keys;

        var back = SceneKit.Image(root, "Background", "bg_play", Canvas.Width, Canvas.Height);
        back.BlocksPointer = true;
        // Lines at -180, 0 and 180 mark off two lanes, each 180 wide, with their centres at -90
        // and 90.
        foreach (var x in new[] { -180f, 0f, 180f })
            SceneKit.Image(root, "Lane", "lane_line", 4, Canvas.Height, x, 0, Color.White.WithAlpha(0.35f));
        var tiles = SceneKit.Obj(root, "Tiles");
        for (var i = 0; i < TilePool; i++)
        {
            var tile = SceneKit.Obj(tiles, "Tile" + i, active: false).AddComponent<SpriteView>();
            tile.Picture = Sprite.Get("tile_short");
            tile.Size = new System.Numerics.Vector2(PlayField.TileWidth, 250);
            manager.lstTiles.Add(tile);
            var light = SceneKit.Obj(tile.Owner, "Light").AddComponent<SpriteView>();
            light.Picture = Sprite.Get("tile_light");
            light.Size = tile.Size;
            // Shares its index with the tile in `lstTiles`, so the two lists must grow together.
            manager.lstLights.Add(light.Owner);
        }
        SceneKit.Image(root, "TapLine", "tap_line", Canvas.Width, 12, 0, LevelLayout.TapLineY);
        FieldShade.Build(root);

        var title = SceneKit.Label(root, "Title", "Calibration", 56, 0, 560, 640, 80, MenuScreen.Gold);
        title.Outline = Color.Black.WithAlpha(0.5f);
        manager.txtHint = Line(root, "Hint", 26, 488, MenuScreen.Ink);
        manager.txtCount = Line(root, "Count", 34, 426, Color.White);
        manager.txtCurrent = Line(root, "Current", 24, 378, MenuScreen.Muted);

        var cancel = SceneKit.Button(root, "ButtonCancel", "button_grey", 260, 80, 0, -560, manager.Button_Cancel);
        cancel.Owner.GetComponent<Image>()!.Sliced = true;
        Caption(cancel.Owner, "Cancel");

        BuildResult(root, manager);
        root.SetActive(false);
    }

    private static void BuildResult(ViewObject root, CalibrationManager manager)
    {
        var result = SceneKit.Obj(root, "Result", active: false);
        // Covers the whole canvas, the Cancel button at -560 included, which is why the panel
        // carries a Cancel of its own.
        var shade = SceneKit.Image(result, "Shade", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0.6f));
        shade.BlocksPointer = true;
        var panel = SceneKit.Image(result, "Panel", "panel", 620, 600);
        panel.Sliced = true;
        panel.BlocksPointer = true;
        manager.objResult = result;
        // Inside the panel's frame: a long reason shrinks to fit rather than run over the border.
        manager.txtResultTitle = Line(result, "Title", 40, 220, MenuScreen.Gold, 540);
        manager.txtResultValue = Line(result, "Value", 96, 110, Color.White, 540);
        manager.txtResultWords = Line(result, "Words", 34, 10, MenuScreen.Ink, 540);
        manager.txtResultDetail = Line(result, "Detail", 22, -50, MenuScreen.Muted, 540);
        manager.txtResultDetail.Bold = false;

        var accept = SceneKit.Button(result, "ButtonAccept", "button_green", 440, 80, 0, -130, manager.Button_Accept);
        accept.Owner.GetComponent<Image>()!.Sliced = true;
        Caption(accept.Owner, "Accept and save");
        manager.ButtonAccept = accept.Owner;
        // Two 210 wide buttons centred at -115 and 115 reach from -220 to 220, the width of Accept
        // above, with a gap of 20 between them.
        var retry = SceneKit.Button(result, "ButtonRetry", "button_blue", 210, 76, -115, -224, manager.Button_Retry);
        retry.Owner.GetComponent<Image>()!.Sliced = true;
        Caption(retry.Owner, "Retry");
        var cancel = SceneKit.Button(result, "ButtonCancel", "button_grey", 210, 76, 115, -224, manager.Button_Cancel);
        cancel.Owner.GetComponent<Image>()!.Sliced = true;
        Caption(cancel.Owner, "Cancel");
    }

    /// <summary>
    /// The box height follows the font size, so size 40 gets 56. A width of 540 inside the 620
    /// panel leaves 40 free on each side.
    /// </summary>
    private static TextLabel Line(ViewObject parent, string name, float size, float y, Color color, float width = 600)
    {
        var label = SceneKit.Label(parent, name, "", size, 0, y, width, size * 1.4f, color);
        label.Outline = Color.Black.WithAlpha(0.45f);
        label.FitWidth = true;
        return label;
    }

    /// <summary>
    /// The 400 wide label is centred on the button and does not shrink to fit, so a caption must be
    /// short enough for the narrowest button, 210.
    /// </summary>
    private static void Caption(ViewObject button, string text) =>
        SceneKit.Label(button, "Label", text, 32, 0, 0, 400, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
}
