/*
 * Builds the rating prompt's object tree under the menu and stores its two movable parts in the
 * GameMenuManager: the backdrop in RATE, the frame in RateMove. Build only lays out and wires;
 * presses go straight to the manager's own click methods. The tree is left inactive, with the
 * backdrop clear and the frame at its hidden height, so showing it takes three changes: activate,
 * darken and slide.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The rating prompt: a dark backdrop (RATE) and the dialog frame (RateMove) that slides in over it.</summary>
public static class RatePrompt
{
    public static void Build(ViewObject menu, GameMenuManager game)
    {
        var backdrop = SceneKit.Image(menu, "RATE", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0));
        backdrop.BlocksPointer = true;
        game.RATE = backdrop;

        // The frame lives under the backdrop's object, so a closed prompt has nothing left to press.
        var frame = SceneKit.Obj(backdrop.Owner, "RateMove", 0, GameMenuManager.RateHiddenY);
        // SearchField.IsCovered reads RATE, not this frame, to tell that the prompt has the keys.
        game.RateMove = frame;
        frame.AddComponent<UiTablet>();
        var back = SceneKit.Image(frame, "Back", "panel", 600, 500);
        back.Sliced = true;
        back.BlocksPointer = true;
        SceneKit.Image(frame, "Stars", "stars_3", 300, 96, 0, 160);
        var title = SceneKit.Label(frame, "Title", "Enjoying Tilefall?", 42, 0, 72, 540, 60, MenuScreen.Gold);
        title.Outline = Color.Black.WithAlpha(0.4f);
        var text = SceneKit.Label(frame, "Text", "If you like the game, please rate it.\nIt only takes a moment.", 27, 0, -12, 540, 100, MenuScreen.Ink);
        text.Bold = false;

        // The two buttons are 240 wide and centred at -130 and 130, so they leave a gap of 20
        // between them.
        var now = SceneKit.Button(frame, "ButtonRateNow", "button_green", 240, 86, -130, -150, game.ButtonRateNow_Click);
        now.Owner.GetComponent<Image>()!.Sliced = true;
        SceneKit.Label(now.Owner, "Label", "Rate now", 32, 0, 0, 220, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        MenuScreen.Shine(now.Owner, 240, 86);
        var later = SceneKit.Button(frame, "ButtonRateLater", "button_grey", 240, 86, 130, -150, game.ButtonRateLater_Click);
        later.Owner.GetComponent<Image>()!.Sliced = true;
        SceneKit.Label(later.Owner, "Label", "Later", 32, 0, 0, 220, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);

        backdrop.Owner.SetActive(false);
    }
}
