using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The menu on GAMEMENU: background, logo and the gold counter, which it hands to the data manager.</summary>
public static class MenuScreen
{
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    public static void Build(MainScene main)
    {
        var menu = main.GAMEMENU;
        SceneKit.Image(menu, "Background", "bg_menu", Canvas.Width, Canvas.Height);
        SceneKit.Image(menu, "Logo", "logo", 360, 128, 0, 380);
        var goldBox = SceneKit.Obj(menu, "Gold", -250, 590);
        SceneKit.Image(goldBox, "Icon", "gold_icon", 56, 56, -60, 0);
        var gold = SceneKit.Label(goldBox, "tmpMoneyGold", "0", 36, 76, 0, 200, 56, Gold);
        gold.Align = TextAlign.Left;
        main.DATA.RequireComponent<DataManager>().tmpMoneyGold = gold;
    }
}
