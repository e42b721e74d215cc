/*
 * Lays out what the player sees first and wires up the start-up's managers on view objects that
 * MainScene already holds. Build makes the pictures and labels first, because the gold label goes
 * to DataManager and the bar, error rows, black fade and its label go to LoadDataGame at the end.
 * LoadText and LoadClip turn an asset path into content, and both answer a missing or unreadable
 * file with an empty result instead of an exception, so a damaged content folder does not stop the
 * building.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The loading screen, the black fade, the menu's gold label and the start-up's managers.</summary>
public static class StartupBuilder
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);
    private static readonly Color ErrorRed = Color.FromBytes(255, 96, 84);

    public static void Build(MainScene main)
    {
        var host = main.Scene.Host;

        // Loading screen. Its background swallows presses so the menu under it stays untouched.
        var loadBack = SceneKit.Image(main.LoadOpen, "Background", "bg_loading", Canvas.Width, Canvas.Height);
        loadBack.BlocksPointer = true;
        SceneKit.Image(main.LoadOpen, "Logo", "logo", 560, 200, 0, 230);
        var bar = SceneKit.Obj(main.LoadOpen, "Bar", 0, -400);
        SceneKit.Image(bar, "BarFrame", "bar_frame", 500, 40);
        // Smaller than its frame by 16 by 14, which leaves a rim of 8 at the sides and 7 above and
        // below when both share a centre.
        var barOn = SceneKit.Image(bar, "BarOn", "bar_fill", 484, 26);
        barOn.FillMethod = FillMethod.Horizontal;
        barOn.FillAmount = 0;
        SceneKit.Label(bar, "Caption", "Loading", 26, 0, 48, 300, 40, Caption);
        var errors = new TextLabel[6];
        for (var i = 0; i < errors.Length; i++)
        {
            // Rows step down by their own height, so they touch without overlapping: row 0 sits at
            // -90, row 5 at -270, still above the bar at -400.
            errors[i] = SceneKit.Label(main.LoadOpen, "Error" + i, "", 24, 0, -90 - 36 * i, 680, 36, ErrorRed);
            errors[i].Owner.SetActive(false);
        }

        // The black for every screen change; the direct path shows its label on top of it.
        var black = main.BlackFade.AddComponent<Image>();
        black.Size = new System.Numerics.Vector2(Canvas.Width, Canvas.Height);
        // Starts fully transparent; PracticeLauncher treats the fade as over only once this object
        // is inactive, not when its alpha is 0.
        black.Color = Color.Black.WithAlpha(0);
        black.BlocksPointer = true;
        var loadLocal = SceneKit.Label(main.BlackFade, "LoadLocal", "Loading...", 40, 0, 0, 600, 60, Caption);
        loadLocal.Alpha = 0;

        // The menu's own builder adds the rest; this much keeps it from appearing empty.
        SceneKit.Image(main.GAMEMENU, "Background", "bg_menu", Canvas.Width, Canvas.Height);
        SceneKit.Image(main.GAMEMENU, "Logo", "logo", 360, 128, 0, 380);
        var goldBox = SceneKit.Obj(main.GAMEMENU, "Gold", -250, 590);
        SceneKit.Image(goldBox, "Icon", "gold_icon", 56, 56, -60, 0);
        // The "0" stands only until DataManager.Start writes the stored gold through
        // LoadMoneyMenu.
        var gold = SceneKit.Label(goldBox, "tmpMoneyGold", "0", 36, 76, 0, 200, 56, Gold);
        gold.Align = TextAlign.Left;

        var data = main.DATA.AddComponent<DataManager>();
        // DataManager.Awake copies text, name and error out of this asset into statics, so it has
        // to be assigned before Awake runs; a later change here would not reach the catalogue
        // reader.
        data.AssetData = LoadText(host, "Data/Levels.json");
        data.tmpMoneyGold = gold;

        var music = main.MUSIC.AddComponent<MusicManager>();
        music.aSource = main.MUSIC.AddComponent<AudioSource>();

        var sfx = main.SFX.AddComponent<SfxManager>();
        sfx.aSource = main.SFX.AddComponent<AudioSource>();
        // Collects the names from all the Sound calls below, so that missing clips give one log
        // line together.
        var missing = new List<string>();
        sfx.Click = Sound(host, "Click", missing);
        sfx.Click_Bottom = Sound(host, "Click_Bottom", missing);
        sfx.Play = Sound(host, "Play", missing);
        sfx.GoldUp = Sound(host, "GoldUp", missing);
        sfx.GoldDown = Sound(host, "GoldDown", missing);
        sfx.GoldNot = Sound(host, "GoldNot", missing);
        sfx.WinClap = Sound(host, "WinClap", missing);
        sfx.BoxWin = Sound(host, "BoxWin", missing);
        sfx.CountContinues = Sound(host, "CountContinues", missing);
        sfx.StarEnd = Sound(host, "StarEnd", missing);
        sfx.ScoreUp = Sound(host, "ScoreUp", missing);
        sfx.TouchLose = Sound(host, "TouchLose", missing);
        if (missing.Count > 0) host.Debug.Log("sounds missing (played silently): " + string.Join(", ", missing));

        // Placed beside DATA, under the same parent, so DATA must already have one when Build
        // runs.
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

    /// <summary>A text file of the assets (a content folder first), named by its full path for messages.</summary>
    public static TextAsset LoadText(GameHost host, string relativePath)
    {
        var path = host.Assets.Resolve(relativePath);
        // With no resolved path, the relative one serves as the name; the null text later makes
        // CatalogueReader report the catalogue as missing.
        if (path == null) return new TextAsset(relativePath, null);
        try
        {
            return new TextAsset(path, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures end here; any other exception reaches the caller.
            host.Debug.Log($"{path}: cannot be read: {e.Message}");
            return new TextAsset(path, null);
        }
    }

    /// <summary>A clip of the assets, or null when the file is missing or will not decode: the game then plays it silently.</summary>
    public static AudioClip? LoadClip(GameHost host, string relativePath, params string[] extensions)
    {
        var path = host.Assets.Resolve(relativePath, extensions);
        if (path == null) return null;
        try
        {
            return host.Audio.LoadClipFile(path);
        }
        catch (Exception e)
        {
            // Catches every exception, since a clip can also fail in decoding. Such a clip is
            // logged here with its reason and again by name in Build's list.
            host.Debug.Log($"{path}: cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static AudioClip? Sound(GameHost host, string name, List<string> missing)
    {
        // The name carries no extension, so "Click" is looked up as "sounds/Click" with ".wav"
        // passed separately to Resolve.
        var clip = LoadClip(host, "sounds/" + name, ".wav");
        if (clip == null) missing.Add(name);
        return clip;
    }
}
