using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The play field: lanes, tap line, lose wall, the tile template and pools' parent,
/// the start button and the HUD. World units are field units (the canvas has unit scale).
/// </summary>
public static class PlayFieldBuilder
{
    public const float TileWidth = 176f;
    /// <summary>Colliders span the whole lane, so a tap near a tile's edge still lands on it.</summary>
    public const float ColliderWidth = 180f;
    /// <summary>The lose wall's bottom: a missed tile ends the run as its last pixels leave the screen.</summary>
    public const float WallBottom = -570f;
    public const float WallTop = -400f;

    public static void Build(MainScene main)
    {
        BuildField(main.GAMEPLAY);
        var error = SceneKit.Label(main.GAMEPLAY, "txtLevelError", "", 34, 0, 0, 640, 300, Color.FromBytes(255, 120, 100));
        error.Owner.SetActive(false);
        var template = BuildTileTemplate(main.UIManager);
        BuildLoseWall(main.UIManager);
        var hud = BuildHud(main.OnGame);

        var spawn = main.SPAWNNODE.AddComponent<SpawnNode>();
        spawn.objNode = template;
        spawn.UIManager = main.UIManager;
        spawn.OnGame = main.OnGame;
        spawn.ButtonStart = hud;
        spawn.txtLevelError = error;
        hud.RequireComponent<Button>().OnClick.Add(spawn.ButtonStart_Click);

        main.GAMEPLAY.AddComponent<PlayController>();
        main.GAMEPLAY.AddComponent<SongSyncProbe>();
        if (main.Options.Autoplay) main.GAMEPLAY.AddComponent<AutoPlayer>();
    }

    private static void BuildField(ViewObject field)
    {
        SceneKit.Image(field, "Background", "bg_play", Canvas.Width, Canvas.Height);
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
        wall.Tag = "walllose";
        var trigger = wall.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(Canvas.Width * 2, WallTop - WallBottom);
    }

    private static ViewObject BuildHud(ViewObject onGame)
    {
        var result = onGame.AddComponent<ResultTap>();
        // Over the tiles: they come out of the dark at the top and sink into it at the bottom.
        SceneKit.Image(onGame, "FieldShade", "field_shade", Canvas.Width, Canvas.Height, color: Color.FromBytes(6, 8, 28));

        var bar = SceneKit.Obj(onGame, "StarLine", 0, 590);
        SceneKit.Image(bar, "Back", "starline_bg", 600, 24);
        var fill = SceneKit.Image(bar, "LineStarOn", "starline_fill", 600, 24);
        fill.FillAmount = 0;
        result.LineStarOn = fill;
        // Icons sit where their thresholds fall along the line: a third, two thirds, the end.
        foreach (var at in new[] { 1f / 3f, 2f / 3f, 1f })
        {
            SceneKit.Image(bar, "StarSlot", "star_small", 52, 52, -300 + 600 * at, 0, Color.FromBytes(60, 64, 92));
            var star = SceneKit.Image(bar, "Star", "star_small", 52, 52, -300 + 600 * at, 0);
            star.Alpha = 0;
            result.lstStarLine.Add(star);
        }

        var score = SceneKit.Label(onGame, "txtScore", "", 84, 0, 500, 600, 100);
        score.Outline = Color.Black.WithAlpha(0.6f);
        result.txtScore = score;

        var judge = SceneKit.Image(onGame, "imgResultTap", "judge_perfect", 400, 120, 0, 170);
        judge.Alpha = 0;
        result.imgResultTap = judge;
        result.Perfect = Platform.Sprite.Get("judge_perfect");
        result.Good = Platform.Sprite.Get("judge_good");
        result.Cool = Platform.Sprite.Get("judge_cool");
        result.Miss = Platform.Sprite.Get("judge_miss");
        var combo = SceneKit.Label(onGame, "txtCombo", "", 56, 0, 80, 400, 70, Color.FromBytes(255, 226, 140));
        combo.Outline = Color.Black.WithAlpha(0.6f);
        combo.Alpha = 0;
        result.txtCombo = combo;

        var start = SceneKit.Button(onGame, "ButtonStart", "start_tile", TileWidth, 250, -90, LevelLayout.TapLineY);
        start.Owner.SetActive(false);
        return start.Owner;
    }

    private static SpriteView Sprite(ViewObject parent, string name, string picture, float width, float height)
    {
        var sprite = SceneKit.Obj(parent, name).AddComponent<SpriteView>();
        sprite.Picture = Platform.Sprite.Get(picture);
        sprite.Size = new Vector2(width, height);
        return sprite;
    }
}
