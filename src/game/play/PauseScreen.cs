/*
 * Builds the pause controls of a level once and hands them to a PauseManager, which holds all the
 * pause state and logic. Build adds that component to GAMEPLAY and gives it the scene's panels,
 * then makes the corner button, the count label and the panel's four buttons, whose clicks call
 * its Button_ methods. From then on PauseManager only switches these objects on and off.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The pause in a level: a small pause button at the top corner of the field, the pause
/// panel (PAUSE: Resume, Restart, Settings, Menu) and the 3-2-1 count before play goes on.
/// </summary>
public static class PauseScreen
{
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 200);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    public static void Build(MainScene main)
    {
        var pause = main.GAMEPLAY.AddComponent<PauseManager>();
        pause.PAUSE = main.PAUSE;
        pause.ONGAME = main.OnGame;
        pause.CONTINUES = main.CONTINUES;
        pause.ENDGAME = main.ENDGAME;
        pause.GAMEMENU = main.GAMEMENU;
        pause.SETTING = main.GAMEMENU.Find("SETTING");
        // Looked up through SETTING, so that field has to be assigned first.
        pause.objMenuOnly = pause.SETTING?.Find("Panel/Rows/RowsContent/ButtonCalibrateRow");

        // Top left, above the lanes' playing height and clear of the star line and the score.
        var button = SceneKit.Button(main.OnGame, "ButtonPause", "button_round", 72, 72, -312, 528, pause.Button_Pause);
        var bars = button.Owner;
        SceneKit.Image(bars, "BarL", "white", 10, 30, -8, 0, Color.White);
        SceneKit.Image(bars, "BarR", "white", 10, 30, 8, 0, Color.White);
        // Starts hidden; PauseManager.Update shows it in steps where CanPause holds.
        bars.SetActive(false);
        pause.ButtonPause = bars;

        // Hangs on OnGame rather than PAUSE, because Button_Resume hides the panel before the
        // count starts.
        var count = SceneKit.Label(main.OnGame, "txtPauseCount", "3", 160, 0, 140, 300, 200, Color.White);
        count.Outline = Color.Black.WithAlpha(0.6f);
        count.Owner.SetActive(false);
        pause.txtCount = count;

        var root = main.PAUSE;
        SceneKit.Image(root, "Dim", "white", Canvas.Width, Canvas.Height, color: Dim).BlocksPointer = true;
        SceneKit.Image(root, "Panel", "panel", 520, 640, 0, 0).Sliced = true;
        SceneKit.Label(root, "Title", "Paused", 56, 0, 236, 460, 76, Gold).Outline = Color.Black.WithAlpha(0.4f);
        var focus = PanelKeys.Frame(root);
        // Rows step down by 112 for buttons 96 high, leaving gaps of 16; the last ends at -274,
        // inside the panel's bottom edge at -320.
        var resume = Wide(root, "ButtonResume", "button_green", "icon_play", "Resume", 110, pause.Button_Resume);
        var restart = Wide(root, "ButtonRestart", "button_blue", "icon_replay", "Restart", -2, pause.Button_Restart);
        var settings = Wide(root, "ButtonSettings", "button_orange", "icon_settings", "Settings", -114, pause.Button_Settings);
        var menu = Wide(root, "ButtonMenu", "button_blue", "icon_home", "Menu", -226, pause.Button_Menu);
        // Button_Settings moves SETTING under this same root, where it lies over these buttons.
        PanelKeys.Build(root, focus, resume, restart, settings, menu).objCover = pause.SETTING;
    }

    private static Button Wide(ViewObject root, string name, string face, string icon, string caption, float y, Action onClick)
    {
        var button = SceneKit.Button(root, name, face, 400, 96, 0, y, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Image(button.Owner, "Icon", icon, 48, 48, -140, 0);
        SceneKit.Label(button.Owner, "Label", caption, 38, 20, 0, 280, 60, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        return button;
    }
}
