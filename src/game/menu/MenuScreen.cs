using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The main menu (GAMEMENU): background, gold counter and its advertisement button,
/// rate and settings buttons, the tab row, the scrolling list of level cards with the
/// card template, the settings panel and the rating prompt.
/// </summary>
public static class MenuScreen
{
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);
    public static readonly Color Ink = Color.FromBytes(236, 240, 255);
    public static readonly Color Muted = Color.FromBytes(160, 176, 224);
    public static readonly Color Dark = Color.FromBytes(40, 30, 10);

    /// <summary>The list's viewport: from under the tabs to the bottom of the screen.</summary>
    public const float ListTop = 282f, ListBottom = -632f, ListWidth = 690f;
    public const float CardHeight = 176f, CardSpacing = 14f;

    public static readonly string[] TabNames = { "All", "New", "Hot", "Favourites" };

    public static void Build(MainScene main)
    {
        var menu = main.GAMEMENU;
        // Opaque: the field that comes on under the menu at a Play press is not drawn (nor its
        // pictures loaded) until the menu has gone behind the black.
        SceneKit.Image(menu, "Background", "bg_menu", Canvas.Width, Canvas.Height).Opaque = true;
        // Smaller than on the loading screen, to leave the search row room under it.
        SceneKit.Image(menu, "Logo", "logo", 250, 90, 0, 490);

        var levels = menu.AddComponent<LevelManager>();
        var game = menu.AddComponent<GameMenuManager>();
        levels.GAMEPLAY = main.GAMEPLAY;

        BuildList(menu, levels);
        BuildTopBar(main, menu, game);
        BuildTabs(menu, game);
        MenuNotice.Build(menu, menu.Find("TopBar/ButtonAdsGold")!);
        SearchRow.Build(menu);
        game.SETTING = SettingsPanel.Build(menu);
        RatePrompt.Build(menu, game);
        QuitPrompt.Build(menu);
        ListKeys.Build(menu.Find("LevelList")!, menu.Find("LevelList")!.RequireComponent<ScrollView>(),
            game.SETTING, game.RATE!.Owner, main.CONNECTFAIL, main.LINKFAIL, main.HouseAd, main.PRACTICE);
        var next = menu.AddComponent<NextLevel>();
        next.BlackFade = main.BlackFade;
        next.RATE = game.RATE?.Owner;
    }

    private static void BuildList(ViewObject menu, LevelManager levels)
    {
        var height = ListTop - ListBottom;
        var list = SceneKit.Obj(menu, "LevelList", 0, (ListTop + ListBottom) / 2);
        var view = list.AddComponent<ScrollView>();
        view.Size = new Vector2(ListWidth, height);
        view.WheelStep = CardHeight + CardSpacing;
        var content = SceneKit.Obj(list, "Levels", 0, height / 2);
        view.Content = content;
        var layout = content.AddComponent<VerticalLayout>();
        layout.ItemHeight = CardHeight;
        layout.Spacing = CardSpacing;
        layout.Padding = 12;
        layout.View = view;

        var hintBack = SceneKit.Image(list, "Empty", "card", 640, 150, 0, height / 2 - 120);
        hintBack.Sliced = true;
        var hint = SceneKit.Label(hintBack.Owner, "txtEmpty", "", 29, 0, 0, 600, 120, Ink);
        hint.Bold = false;
        hintBack.Owner.SetActive(false);
        var empty = list.AddComponent<EmptyListHint>();
        empty.objHint = hintBack.Owner;
        empty.txtHint = hint;

        levels.Content = content;
        levels.objLevel = CardTemplate.Build(menu);
        // After the layout on the same object: faces go where the cards were just placed.
        var pool = content.AddComponent<CardPool>();
        pool.objTemplate = levels.objLevel;
        pool.View = view;
        pool.Layout = layout;
        pool.Parking = SceneKit.Obj(list, "CardPool", active: false);
        view.Virtual = true;
        view.ItemHeight = CardHeight;
        view.Scrolled = pool.Refresh;
        levels.pool = pool;
        // Seven pictures: the list hands out all but the last, so six animals take turns.
        for (var i = 1; i <= 7; i++) levels.lstHead.Add(Sprite.Get("head_" + i));
        for (var i = 0; i <= 3; i++) levels.lstStarMenu.Add(Sprite.Get("stars_" + i));
    }

    private static void BuildTopBar(MainScene main, ViewObject menu, GameMenuManager game)
    {
        var bar = SceneKit.Obj(menu, "TopBar", 0, 578);
        var goldBox = SceneKit.Image(bar, "Gold", "tab_off", 236, 68, -222, 0);
        goldBox.Sliced = true;
        SceneKit.Image(goldBox.Owner, "Icon", "gold_icon", 54, 54, -84, 0);
        var gold = SceneKit.Label(goldBox.Owner, "tmpMoneyGold", "0", 34, 22, 0, 150, 60, Gold);
        gold.Align = TextAlign.Left;
        gold.FitWidth = true;
        main.DATA.RequireComponent<DataManager>().tmpMoneyGold = gold;

        // Gold for an advertisement: a green "+20" with the video mark, shining now and then.
        var ads = SceneKit.Button(bar, "ButtonAdsGold", "button_green", 128, 62, -40, 0, game.ButtonAds_RewardGold);
        ads.Owner.GetComponent<Image>()!.Sliced = true;
        SceneKit.Image(ads.Owner, "Icon", "icon_video", 38, 38, -34, 0);
        SceneKit.Label(ads.Owner, "Label", "+20", 28, 20, 0, 70, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        Shine(ads.Owner, 128, 62);

        RoundButton(bar, "ButtonShowRate", "icon_rate", 206, game.ButtonShowRate_Click);
        RoundButton(bar, "ButtonSetting", "icon_settings", 300, game.ButtonSetting_Click);
    }

    private static void RoundButton(ViewObject parent, string name, string icon, float x, Action onClick)
    {
        var button = SceneKit.Button(parent, name, "button_round", 80, 80, x, 0, onClick);
        SceneKit.Image(button.Owner, "Icon", icon, 46, 46);
    }

    private static void BuildTabs(ViewObject menu, GameMenuManager game)
    {
        var row = SceneKit.Obj(menu, "Tabs", 0, 334);
        game.bgBtnTopOn = Sprite.Get("tab_on");
        game.bgBtnTopOff = Sprite.Get("tab_off");
        for (var i = 0; i < TabNames.Length; i++)
        {
            var id = i;
            var tab = SceneKit.Button(row, "Tab" + TabNames[i], i == 0 ? "tab_on" : "tab_off", 166, 66, -264 + 176 * i, 0, () => game.ButtonMenuTop(id));
            var image = tab.Owner.GetComponent<Image>()!;
            image.Sliced = true;
            var label = SceneKit.Label(tab.Owner, "Label", TabNames[i], 26, 0, 0, 150, 50, Color.White);
            label.Outline = Color.Black.WithAlpha(0.45f);
            label.FitWidth = true;
            label.Alpha = i == 0 ? 1f : 0.5f;
            game.lstButtonTop.Add(image);
            game.lstTextButtonTop.Add(label);
        }
    }

    /// <summary>A shine strip that sweeps across a button: it rests just off the left edge, clipped to the button.</summary>
    public static GlassButton Shine(ViewObject button, float width, float height)
    {
        button.AddComponent<Mask>().Size = new Vector2(width, height);
        var strip = SceneKit.Image(button, "Glass", "glass_shine", height * 0.6f, height * 1.1f, -(width / 2 + height * 0.6f), 0);
        strip.Alpha = 0.55f;
        var glass = button.AddComponent<GlassButton>();
        glass.Glass = strip.Owner;
        return glass;
    }
}
