using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The continue offer on CONTINUES (a dimmed field, the countdown, its bar, the continue
/// button with its ad badge and the decline button) and the level flow that runs it,
/// wired to the ad manager's continue and end-screen outcomes.
/// </summary>
public static class ContinuePanel
{
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 200);
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    public static void Build(MainScene main)
    {
        var flow = SceneKit.Obj(main.DATA.Parent!, "GAMEPLAYMANAGER").AddComponent<GamePlayManager>();
        flow.CONTINUES = main.CONTINUES;
        flow.ENDGAME = main.ENDGAME;
        flow.AB = main.AB;
        flow.ONGAME = main.OnGame;
        flow.SPAWNNODE = main.SPAWNNODE;

        var panel = main.CONTINUES;
        // The stopped field stays in sight under the dim; presses never reach it.
        SceneKit.Image(panel, "Dim", "white", Canvas.Width, Canvas.Height, color: Dim).BlocksPointer = true;
        var card = SceneKit.Image(panel, "Panel", "panel", 560, 600, 0, 40);
        card.Sliced = true;
        SceneKit.Label(panel, "Title", "Continue?", 52, 0, 270, 500, 70, Gold).Outline = Color.Black.WithAlpha(0.4f);
        SceneKit.Label(panel, "Caption", "Watch a video to play on", 28, 0, 206, 500, 40, Caption);

        SceneKit.Image(panel, "Ring", "button_round", 190, 190, 0, 70);
        var count = SceneKit.Label(panel, "txtContinues", "5", 110, 0, 70, 180, 140);
        count.Outline = Color.Black.WithAlpha(0.45f);
        flow.txtContinues = count;

        var bar = SceneKit.Obj(panel, "Bar", 0, -62);
        SceneKit.Image(bar, "Frame", "bar_frame", 440, 36);
        var fill = SceneKit.Image(bar, "BarContinues", "bar_fill", 426, 24);
        fill.FillMethod = FillMethod.Horizontal;
        flow.BarContinues = fill;

        var yes = SceneKit.Button(panel, "ButtonContinues", "button_green", 400, 110, 0, -170, flow.ButtonContinues_Click);
        yes.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(yes.Owner, "Label", "Continue", 44, 0, 0, 300, 64).Outline = Color.Black.WithAlpha(0.35f);
        // The ad badge: this button plays a video.
        SceneKit.Image(yes.Owner, "AdBadge", "box_ads", 62, 62, 190, 44);

        // Declining is offered only from "3" on: a small close mark on the panel's corner.
        var no = SceneKit.Button(panel, "ButtonXContinues", "icon_close", 76, 76, 238, 300, flow.ButtonContinuesX_Click);
        var noImage = no.Owner.RequireComponent<Image>();
        noImage.Alpha = 0f;
        flow.ButtonXContinues = noImage;
        no.Owner.SetActive(false);
    }
}
