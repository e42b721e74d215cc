using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The level card every list entry is copied from: head, name, singer, stars, badge and buttons.</summary>
public static class CardTemplate
{
    public const float Width = 660f;

    public static ViewObject Build(ViewObject menu)
    {
        var card = SceneKit.Obj(menu, "CardTemplate", active: false);
        var info = card.AddComponent<InfoLevel>();
        card.AddComponent<UiTablet>();
        var back = SceneKit.Image(card, "Back", "card", Width, MenuScreen.CardHeight);
        back.Sliced = true;

        info.HEADLEVEL = SceneKit.Image(card, "HEADLEVEL", "head_1", 124, 124, -250, 0);
        info.HOT = SceneKit.Image(card, "HOT", "badge_hot", 82, 40, -214, 60).Owner;
        info.NEW = SceneKit.Image(card, "NEW", "badge_new", 82, 40, -214, 60).Owner;

        // Text runs from the head to the card's right edge; long names shrink to fit.
        const float textLeft = -174f, textRight = 306f;
        var name = SceneKit.Label(card, "NAMESONG", "", 31, (textLeft + textRight) / 2, 48, textRight - textLeft, 44, MenuScreen.Ink);
        name.Align = TextAlign.Left;
        name.FitWidth = true;
        info.NAMESONG = name;
        // The singer shares its line with the player's bests and the song's own offset, at the right.
        const float singerRight = 86f;
        var singer = SceneKit.Label(card, "SINGER", "", 23, (textLeft + singerRight) / 2, 10, singerRight - textLeft, 34, MenuScreen.Muted);
        singer.Align = TextAlign.Left;
        singer.Bold = false;
        singer.FitWidth = true;
        info.SINGER = singer;
        var best = SceneKit.Label(card, "txtBest", "", 21, (singerRight + 10 + textRight) / 2, 10, textRight - singerRight - 10, 34, MenuScreen.Muted);
        best.Align = TextAlign.Right;
        best.FitWidth = true;
        info.txtBest = best;

        info.BESTSTAR = SceneKit.Image(card, "BESTSTAR", "stars_0", 138, 44, -104, -44);

        var fav = SceneKit.Button(card, "ButtonFAV", "fav_off", 62, 62, 28, -44, info.ButtonFAV_Click);
        info.ButtonFAV = fav.Owner.GetComponent<Image>();
        info.sprFavOn = Sprite.Get("fav_on");
        info.sprFavOff = Sprite.Get("fav_off");

        var play = SceneKit.Button(card, "ButtonPlay", "button_green", 172, 66, 212, -44, info.Button_Play_Click);
        play.Owner.GetComponent<Image>()!.Sliced = true;
        SceneKit.Image(play.Owner, "Icon", "icon_play", 34, 34, -44, 0);
        SceneKit.Label(play.Owner, "Label", "Play", 30, 18, 0, 100, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        MenuScreen.Shine(play.Owner, 172, 66);
        info.ButtonPlay = play.Owner;

        var locked = SceneKit.Button(card, "ButtonLock", "lock_button", 184, 66, 30, -44, info.Button_LockClick);
        locked.Owner.GetComponent<Image>()!.Sliced = true;
        var price = SceneKit.Label(locked.Owner, "priceLockMoney", "0", 30, 10, 0, 84, 50, MenuScreen.Dark);
        price.FitWidth = true;
        SceneKit.Image(locked.Owner, "Gold", "gold_icon", 30, 30, 68, 0);
        info.priceLockMoney = price;
        info.ButtonLock = locked.Owner;

        var ads = SceneKit.Button(card, "ButtonAds", "ad_button", 164, 66, 220, -44, info.Button_Ads_Click);
        info.ButtonAds = ads.Owner;
        return card;
    }
}
