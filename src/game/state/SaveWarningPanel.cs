/*
 * Builds the save warning's views once under GAMEMENU and wires them to a SaveWarning component.
 * That component sits on the root while only the child PANEL is switched off, so its Update still
 * runs with the menu and can open the panel when the store reports a reason.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The panel "Progress cannot be saved", over the menu and its dialogs.</summary>
public static class SaveWarningPanel
{
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 225);
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Warn = Color.FromBytes(255, 150, 110);

    public static void Build(MainScene main)
    {
        var root = SceneKit.Obj(main.GAMEMENU, "SaveWarning");
        var warning = root.AddComponent<SaveWarning>();
        var panel = SceneKit.Obj(root, "PANEL");
        // Covers the whole canvas and takes the presses, so the menu underneath cannot be used
        // until OK closes the panel.
        SceneKit.Image(panel, "Dim", "white", Canvas.Width, Canvas.Height, color: Dim).BlocksPointer = true;
        SceneKit.Image(panel, "Panel", "panel", 620, 560, 0, 20).Sliced = true;
        SceneKit.Label(panel, "Title", "Progress cannot be saved", 42, 0, 220, 560, 64, Warn);
        // Stays empty until SaveWarning fills in the reason, wrapped to two lines at most.
        warning.txtWhy = SceneKit.Label(panel, "txtWhy", "", 30, 0, 120, 560, 90);
        SceneKit.Label(panel, "Message", "Unlocks, stars and gold of this session\nlast only until the game closes.", 26, 0, 20, 560, 80, Caption);
        SceneKit.Label(panel, "FolderCaption", "Data folder:", 22, 0, -50, 560, 34, Caption);
        warning.txtFolder = SceneKit.Label(panel, "txtFolder", "", 22, 0, -84, 560, 34, Caption);
        warning.txtFolder.FitWidth = true;
        var ok = SceneKit.Button(panel, "ButtonOK", "button_blue", 260, 90, 0, -180, warning.Button_OK_Click);
        ok.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(ok.Owner, "Label", "OK", 40, 0, 0, 240, 60);
        panel.SetActive(false);
        warning.PANEL = panel;
    }
}
