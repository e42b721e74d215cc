using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end-of-level screen on ENDGAME, the object that carries its managers: total gold,
/// the song's name, three star slots, score and earned gold, the button panel (Home,
/// Replay, Rate) that slides in after the count-up, and the reward box under it.
/// </summary>
public static class EndGameScreen
{
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);
    private static readonly Color Shadow = Color.Black.WithAlpha(0.4f);

    /// <summary>Where the button panel rests; it slides up into place from 400 below.</summary>
    public const float MenuY = -200f;

    public static void Build(MainScene main)
    {
        var screen = main.ENDGAME;
        var end = screen.AddComponent<EndgameManager>();
        var stars = screen.AddComponent<StarEndGame>();

        SceneKit.Image(screen, "Background", "bg_menu", Canvas.Width, Canvas.Height).BlocksPointer = true;

        var goldBox = SceneKit.Image(screen, "TopGold", "tab_off", 236, 68, -222, 578);
        goldBox.Sliced = true;
        SceneKit.Image(goldBox.Owner, "Icon", "gold_icon", 54, 54, -84, 0);
        var topGold = SceneKit.Label(goldBox.Owner, "txtTopGold", "0", 34, 22, 0, 150, 60, Gold);
        topGold.Align = TextAlign.Left;
        topGold.FitWidth = true;
        end.txtTopGold = topGold;

        var card = SceneKit.Image(screen, "Panel", "panel", 620, 560, 0, 196);
        card.Sliced = true;
        var name = SceneKit.Label(screen, "txtNameSong", "", 44, 0, 404, 560, 64);
        name.FitWidth = true;
        name.Outline = Shadow;
        end.txtNameSong = name;

        // The middle star stands a little higher and larger, as on a podium.
        var slots = new[] { (x: -170f, y: 246f, size: 136f), (x: 0f, y: 270f, size: 168f), (x: 170f, y: 246f, size: 136f) };
        foreach (var (x, y, size) in slots)
        {
            var slot = SceneKit.Obj(screen, "Star", x, y);
            SceneKit.Image(slot, "Slot", "end_star_slot", size, size);
            var color = SceneKit.Image(slot, "Color", "end_star_color", size, size);
            color.Owner.SetActive(false);
            stars.lstStarColor.Add(color.Owner);
            var white = SceneKit.Image(slot, "White", "end_star_white", size, size);
            white.Alpha = 0f;
            white.Owner.LocalScale = new Vector3(3f, 3f, 3f);
            stars.lstStarWhite.Add(white);
        }

        SceneKit.Label(screen, "Caption", "SCORE", 28, 0, 126, 300, 40, Caption);
        var score = SceneKit.Label(screen, "txtScore", "0", 76, 0, 62, 500, 96, Gold);
        score.Outline = Shadow;
        end.txtScore = score;

        // Icon, "+" and the earned gold, read left to right; the number grows to the right.
        var earned = SceneKit.Obj(screen, "GoldPlus", -20, -20);
        SceneKit.Image(earned, "Icon", "gold_icon", 52, 52, -50, 0);
        SceneKit.Label(earned, "Plus", "+", 40, -8, 2, 30, 60);
        var goldPlus = SceneKit.Label(earned, "txtGoldPlus", "0", 40, 88, 0, 160, 60);
        goldPlus.Align = TextAlign.Left;
        end.txtGoldPlus = goldPlus;
        HitErrorLine.BuildOnEndScreen(screen, -118);

        var holder = SceneKit.Obj(screen, "MenuHolder", 0, MenuY);
        var menu = SceneKit.Obj(holder, "MenuEndGame", 0, -400, active: false);
        end.MenuEndGame = menu;
        var focus = PanelKeys.Frame(menu);
        MenuButton(menu, "ButtonHome", "button_blue", "icon_home", "Home", -255, end.Home_Click);
        MenuButton(menu, "ButtonReplay", "button_green", "icon_replay", "Replay", -85, end.Replay_Click);
        end.ButtonNext = MenuButton(menu, "ButtonNext", "button_green", "icon_play", "Next", 85, end.Next_Click);
        MenuButton(menu, "ButtonRate", "button_orange", "icon_rate", "Rate", 255, end.Rate_Click);
        ResultsEntry.Build(screen);
        // The reward box last: while it opens, its backdrop dims the whole screen, buttons included.
        end.objBoxReward = RewardBoxView.Build(main, screen);
        // By keys the panel opens on Next, the way on.
        var keys = PanelKeys.Build(menu, focus, Buttons(menu, "ButtonHome", "ButtonReplay", "ButtonNext", "ButtonRate"));
        keys.idStart = 2;
        keys.lstCovers = new[] { end.objBoxReward.Find("BackBox")!, main.RESULTS };

        screen.SetActive(false);
    }

    private static Button[] Buttons(ViewObject menu, params string[] names) =>
        names.Select(n => menu.Find(n)!.RequireComponent<Button>()).ToArray();

    // Each icon says in words what it does, under the button.
    private static ViewObject MenuButton(ViewObject menu, string name, string face, string icon, string caption, float x, Action onClick)
    {
        var button = SceneKit.Button(menu, name, face, 150, 100, x, 0, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Image(button.Owner, "Icon", icon, 64, 64);
        SceneKit.Label(button.Owner, "Label", caption, 26, 0, -74, 160, 36, Caption).Outline = Shadow;
        return button.Owner;
    }
}
