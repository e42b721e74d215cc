/*
 * Builds the practice views once and hands them to the two components that run them. Build adds
 * the PracticeManager and PracticePanel, then assigns the labels, images and buttons to their
 * public fields; clicks go straight to those components' handlers. Nothing here updates a view
 * later: PracticeManager.SyncHud shows the field line and writes its text, and PracticePanel.Show
 * and Refresh do so for the panel. Both views are left inactive until then.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Practice's views: the set-up panel on PRACTICE (over the menu and the end of a run), and on the
/// field a line saying what is practised with a Stop button, in place of the star line.
/// </summary>
public static class PracticeScreen
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 200);
    private static readonly Color Shadow = Color.Black.WithAlpha(0.4f);
    private static readonly Color BarBack = Color.FromBytes(10, 14, 40, 230);
    private static readonly Color Range = Color.FromBytes(110, 180, 255, 150);
    private static readonly Color Mark = Color.FromBytes(255, 214, 92);

    /// <summary>
    /// PracticePanel reads the width from the image itself, so a change here moves the end labels,
    /// the marks and the tap mapping together. The panel is 660 wide, which leaves 50 on either
    /// side.
    /// </summary>
    public const float BarWidth = 560f;

    public static void Build(MainScene main)
    {
        var manager = main.GAMEPLAY.AddComponent<PracticeManager>();
        // The field is off until a level starts; practice is set up before that.
        PracticeManager.instance ??= manager;
        BuildHud(main, manager);
        BuildPanel(main.PRACTICE);
    }

    private static void BuildHud(MainScene main, PracticeManager manager)
    {
        var hud = SceneKit.Obj(main.OnGame, "Practice", 0, 596, active: false);
        // Spans -340 to 200, and Stop begins at 214, so widening either one makes them overlap.
        var line = SceneKit.Label(hud, "txtHud", "", 26, -70, 0, 540, 44, Color.White);
        line.Align = TextAlign.Left;
        line.FitWidth = true;
        line.Outline = Color.Black.WithAlpha(0.6f);
        manager.txtHud = line;
        var stop = Button(hud, "ButtonStop", "button_orange", "Stop", 280, 0, 132, 60, manager.Stop_Click);
        // Kept so that IsOverHud can tell a press on Stop from a tap on the field.
        manager.ButtonStop = stop;
        manager.objHud = hud;
        manager.objStarLine = main.OnGame.Find("StarLine");
    }

    private static void BuildPanel(ViewObject root)
    {
        // Refresh and Show use nearly all of the panel's view fields without a null check, so each
        // must be assigned here before the panel is first opened.
        var panel = root.AddComponent<PracticePanel>();
        PracticePanel.instance ??= panel;
        SceneKit.Image(root, "Dim", "white", Canvas.Width, Canvas.Height, 0, 0, Dim).BlocksPointer = true;
        SceneKit.Image(root, "Panel", "panel", 660, 560, 0, 20).Sliced = true;
        var title = SceneKit.Label(root, "txtTitle", "", 36, 0, 250, 600, 56);
        title.FitWidth = true;
        title.Outline = Shadow;
        panel.txtTitle = title;

        SceneKit.Label(root, "RateCaption", "PLAYBACK RATE (PITCH KEPT)", 26, 0, 196, 500, 36, Caption);
        Button(root, "ButtonSlower", "button_blue", "\u2212", -170, 136, 100, 70, panel.Slower_Click);
        var rate = SceneKit.Label(root, "txtRate", "1.00\u00D7", 44, 0, 136, 200, 60, Color.White);
        rate.Outline = Shadow;
        panel.txtRate = rate;
        Button(root, "ButtonFaster", "button_blue", "+", 170, 136, 100, 70, panel.Faster_Click);

        SceneKit.Label(root, "Caption", "SECTION LOOP", 26, 0, 70, 400, 36, Caption);
        // Bar_Click turns a tap's place along this width into song time, and Refresh does the
        // reverse. With a 62 s bar, a tap 140 right of the centre is 0.75 of the way, so 46.5 s,
        // and its mark lands at -280 + 560 * 46.5 / 62 = 140.
        var bar = SceneKit.Button(root, "Bar", null, BarWidth, 64, 0, -6, panel.Bar_Click);
        var image = bar.Owner.RequireComponent<Image>();
        image.Color = BarBack;
        panel.imgBar = image;
        // The width of 10 never shows: Refresh sets width and centre from A and B before the range
        // is seen.
        var range = SceneKit.Image(bar.Owner, "Range", null, 10, 64, 0, 0, Range);
        range.Owner.SetActive(false);
        panel.imgRange = range;
        // Marks and range are children of the bar because Refresh gives their LocalX from the
        // bar's centre.
        panel.MarkA = Marker(bar.Owner, "A");
        panel.MarkB = Marker(bar.Owner, "B");
        var start = SceneKit.Label(bar.Owner, "Start", "0:00.0", 20, -BarWidth / 2 + 50, -50, 100, 28, Caption);
        start.Align = TextAlign.Left;
        var end = SceneKit.Label(bar.Owner, "txtSongEnd", "", 20, BarWidth / 2 - 50, -50, 100, 28, Caption);
        end.Align = TextAlign.Right;
        panel.txtSongEnd = end;
        var loop = SceneKit.Label(root, "txtLoop", "", 24, 0, -100, 600, 36, Color.White);
        loop.FitWidth = true;
        panel.txtLoop = loop;

        Button(root, "ButtonClear", "button_blue", "Clear", -200, -190, 180, 84, panel.Clear_Click);
        Button(root, "ButtonCancel", "button_orange", "Cancel", 0, -190, 180, 84, panel.Cancel_Click);
        Button(root, "ButtonStart", "button_green", "Start", 200, -190, 180, 84, panel.Start_Click);
        root.SetActive(false);
    }

    private static ViewObject Marker(ViewObject bar, string name)
    {
        // Line and letter hang under one object, so Refresh moves and hides a mark as a whole.
        var mark = SceneKit.Obj(bar, "Mark" + name, active: false);
        SceneKit.Image(mark, "Line", null, 4, 80, 0, 0, Mark);
        SceneKit.Label(mark, "Label", name, 24, 0, 54, 40, 30, Mark).Outline = Shadow;
        return mark;
    }

    public static ViewObject Button(ViewObject parent, string name, string face, string text, float x, float y, float width, float height, Action onClick)
    {
        var button = SceneKit.Button(parent, name, face, width, height, x, y, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        // Leaves a margin of 10 on each side of the face.
        var label = SceneKit.Label(button.Owner, "Label", text, 30, 0, 0, width - 20, height - 20, Color.White);
        label.FitWidth = true;
        label.Outline = Color.Black.WithAlpha(0.35f);
        return button.Owner;
    }
}
