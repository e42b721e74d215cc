using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The download screen (LoadAB): the song's name, a progress bar with its line of text,
/// Cancel while it comes, and the error panel with Home and Retry; and the song loader that drives it.
/// </summary>
public static class DownloadScreen
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Bright = Color.FromBytes(246, 248, 255);
    private static readonly Color ErrorRed = Color.FromBytes(255, 120, 100);

    public static void Build(MainScene main)
    {
        var root = main.LoadAB;
        // The screen swallows presses, so the menu and field under it stay untouched.
        var back = SceneKit.Image(root, "Background", "bg_loading", Canvas.Width, Canvas.Height);
        back.BlocksPointer = true;
        back.Opaque = true;
        SceneKit.Image(root, "Logo", "logo", 480, 171, 0, 330);
        SceneKit.Label(root, "Title", "Fetching the song", 30, 0, 130, 640, 50, Caption);
        var name = SceneKit.Label(root, "txtSongName", "", 44, 0, 74, 660, 64, Bright);
        name.FitWidth = true;

        var bar = SceneKit.Obj(root, "Bar", 0, -10);
        SceneKit.Image(bar, "BarFrame", "bar_frame", 520, 44);
        var fill = SceneKit.Image(bar, "BarOn", "bar_fill", 502, 28);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var progress = SceneKit.Label(root, "txtDownloading", "LOADING: 0%", 36, 0, -80, 640, 60, Bright);
        SceneKit.Label(root, "Hint", "Each song is fetched once and kept for later plays.", 22, 0, -140, 640, 40, Caption.WithAlpha(0.75f));

        var error = SceneKit.Obj(root, "ErrorNetwork", 0, -330);
        var panel = SceneKit.Image(error, "Panel", "panel", 560, 300);
        panel.Sliced = true;
        SceneKit.Label(error, "Message", "The song could not be fetched.", 30, 0, 80, 500, 48, ErrorRed);
        SceneKit.Label(error, "Advice", "Check the connection and try again.", 22, 0, 32, 500, 40, Caption);

        var assets = main.AB.AddComponent<ASSETBUNDLE>();
        var cancel = SceneKit.Button(root, "ButtonCancel", "button_grey", 240, 86, 0, -240, assets.ButtonCancel_Click);
        cancel.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(cancel.Owner, "Label", "Cancel", 34, 0, 0, 220, 60, Bright);
        cancel.Owner.SetActive(false);

        var home = SceneKit.Button(error, "ButtonHome", "button_blue", 240, 96, -130, -70, assets.ButtonHome);
        home.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Image(home.Owner, "Icon", "icon_home", 52, 52, -58, 0);
        SceneKit.Label(home.Owner, "Label", "Home", 34, 26, 0, 120, 60, Bright);
        var retry = SceneKit.Button(error, "ButtonRetry", "button_green", 240, 96, 130, -70, assets.ButtonRetry);
        retry.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(retry.Owner, "Label", "Retry", 34, 0, 0, 220, 60, Bright);
        error.SetActive(false);

        assets.SPAWNNODE = main.SPAWNNODE;
        assets.ErrorNetwork = error;
        assets.ButtonCancel = cancel.Owner;
        assets.txtDownloading = progress;
        assets.barDownloading = fill;
        assets.txtSongName = name;
        assets.Song_1 = SongSource.BuiltIn(main.Scene.Host);
        // The program points the downloads at its own server, or at the one the player named.
        var config = main.ADS.Parent!.GetComponentInChildren<GAMECONFIG>();
        if (main.Options.ContentServer != null && config != null) config.urlAB = main.Options.ContentServer;
    }
}
