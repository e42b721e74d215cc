using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The play field: lanes, tap line, lose wall, the tile template and pools' parent and
/// the start button, wired to the spawner, the touch controller and their helpers.
/// World units are field units (the canvas has unit scale).
/// </summary>
public static class PlayField
{
    public const float TileWidth = 176f;
    /// <summary>Colliders span the whole lane, so a tap near a tile's edge still lands on it.</summary>
    public const float ColliderWidth = 180f;
    /// <summary>The lose wall's bottom: a missed tile ends the run as its last pixels leave the screen.</summary>
    public const float WallBottom = -570f;
    public const float WallTop = -400f;

    /// <summary>Builds into GAMEPLAY and UIManager, and puts the start button over the HUD on OnGame.</summary>
    public static void Build(MainScene main)
    {
        BuildField(main.GAMEPLAY);
        var error = SceneKit.Label(main.GAMEPLAY, "txtLevelError", "", 34, 0, 0, 640, 300, Color.FromBytes(255, 120, 100));
        // A refused level is a dead end without a way back to the menu, where every card works again.
        var home = SceneKit.Button(error.Owner, "ButtonHome", "button_blue", 300, 96, 0, -180, () => LoadDataGame.instance?.LoadBackMenu());
        home.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Image(home.Owner, "Icon", "icon_home", 48, 48, -80, 0);
        SceneKit.Label(home.Owner, "Label", "Home", 36, 26, 0, 160, 60, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        error.Owner.SetActive(false);
        var template = BuildTileTemplate(main.UIManager);
        BuildLoseWall(main.UIManager);
        HighContrastLook.Build(main);
        var start = SceneKit.Button(main.OnGame, "ButtonStart", "start_tile", TileWidth, 250, -90, LevelLayout.TapLineY);
        start.Owner.SetActive(false);

        var spawn = main.SPAWNNODE.AddComponent<SpawnNode>();
        spawn.objNode = template;
        spawn.UIManager = main.UIManager;
        spawn.OnGame = main.OnGame;
        spawn.ButtonStart = start.Owner;
        spawn.txtLevelError = error;
        start.OnClick.Add(spawn.ButtonStart_Click);

        main.GAMEPLAY.AddComponent<PlayController>();
        main.GAMEPLAY.AddComponent<SongSyncProbe>();
        if (main.Options.Autoplay) main.GAMEPLAY.AddComponent<AutoPlayer>().adScreen = main.HouseAd.GetComponent<HouseAdScreen>();
        LaneKeyLabels.Build(main);
        HitErrorLine.Build(main);
    }

    private static void BuildField(ViewObject field)
    {
        SceneKit.Image(field, "Background", "bg_play", Canvas.Width, Canvas.Height).Opaque = true;
        foreach (var x in new[] { -180f, 0f, 180f })
            SceneKit.Image(field, "Lane", "lane_line", 4, Canvas.Height, x, 0, Color.White.WithAlpha(0.35f));
        SceneKit.Image(field, "TapLine", "tap_line", Canvas.Width, 12, 0, LevelLayout.TapLineY);
    }

    private static ViewObject BuildTileTemplate(ViewObject uiManager)
    {
        var tile = SceneKit.Obj(uiManager, "Node");
        var node = tile.AddComponent<InfoNode>();

        node.sprNodeDefault = Sprite(tile, "Face", "tile_short", TileWidth, 250);
        node.LightNode = Sprite(tile, "Light", "tile_light", TileWidth, 250).Owner;

        // The body grows up from the top of the first cell; the hold progress hangs under it
        // from the bottom of the tile, so grown to body + 250 it covers the whole tile.
        var body = SceneKit.Obj(tile, "Long", 0, 125).AddComponent<SlicedSprite>();
        body.Picture = Platform.Sprite.Get("tile_long_body");
        body.Width = TileWidth;
        body.Height = 0;
        node.sprNodeLong = body;
        var hold = SceneKit.Obj(body.Owner, "Hold", 0, -250).AddComponent<SlicedSprite>();
        hold.Picture = Platform.Sprite.Get("tile_hold");
        hold.Width = TileWidth - 16;
        hold.Height = 250;
        node.sprNodeLong_Touch = hold;
        hold.Owner.SetActive(false);
        var spark = Sprite(hold.Owner, "Spark", "hold_spark", 150, 80);
        node.ParTouchLong = spark.Owner;
        spark.Owner.SetActive(false);

        var burst = Sprite(tile, "Burst", "touch_burst", 64, 64);
        node.sprTouchDone = burst;
        burst.Owner.SetActive(false);

        var collider = tile.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(ColliderWidth, 300);
        collider.Offset = new Vector2(0, 50);
        node.ColliderNode = collider;

        tile.SetActive(false);
        return tile;
    }

    private static void BuildLoseWall(ViewObject uiManager)
    {
        var wall = SceneKit.Obj(uiManager, "WallLose", 0, (WallTop + WallBottom) / 2);
        wall.Tag = InfoNode.WallTag;
        var trigger = wall.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(Canvas.Width * 2, WallTop - WallBottom);
    }

    private static SpriteView Sprite(ViewObject parent, string name, string picture, float width, float height)
    {
        var sprite = SceneKit.Obj(parent, name).AddComponent<SpriteView>();
        sprite.Picture = Platform.Sprite.Get(picture);
        sprite.Size = new Vector2(width, height);
        return sprite;
    }
}
