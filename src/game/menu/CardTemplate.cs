using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The card face the list's pool is copied from: head, name, singer, stars, badges and buttons.</summary>
public static class CardTemplate
{
    public const float Width = 660f;

    public static ViewObject Build(ViewObject menu)
    {
        var card = SceneKit.Obj(menu, "CardTemplate", active: false);
        var face = card.AddComponent<CardFace>();
        card.AddComponent<UiTablet>();
        var back = SceneKit.Image(card, "Back", "card", Width, MenuScreen.CardHeight);
        back.Sliced = true;

        face.HEADLEVEL = SceneKit.Image(card, "HEADLEVEL", "head_1", 112, 112, -250, 14);
        // Under the head: the song's length and how fast its tiles come.
        var length = SceneKit.Label(card, "txtLength", "", 19, -250, -64, 150, 26, MenuScreen.Muted);
        length.Bold = false;
        length.FitWidth = true;
        face.txtLength = length;
        face.HOT = SceneKit.Image(card, "HOT", "badge_hot", 82, 40, -214, 60).Owner;
        face.NEW = SceneKit.Image(card, "NEW", "badge_new", 82, 40, -214, 60).Owner;

        // Text runs from the head to the card's right edge; long names shrink to fit.
        const float textLeft = -174f, textRight = 306f;
        var name = SceneKit.Label(card, "NAMESONG", "", 31, (textLeft + textRight) / 2, 48, textRight - textLeft, 44, MenuScreen.Ink);
        name.Align = TextAlign.Left;
        name.FitWidth = true;
        face.NAMESONG = name;
        // The singer shares its line with the player's bests and the song's own offset, at the right.
        const float singerRight = 86f;
        var singer = SceneKit.Label(card, "SINGER", "", 23, (textLeft + singerRight) / 2, 10, singerRight - textLeft, 34, MenuScreen.Muted);
        singer.Align = TextAlign.Left;
        singer.Bold = false;
        singer.FitWidth = true;
        face.SINGER = singer;
        var best = SceneKit.Label(card, "txtBest", "", 21, (singerRight + 10 + textRight) / 2, 10, textRight - singerRight - 10, 34, MenuScreen.Muted);
        best.Align = TextAlign.Right;
        best.FitWidth = true;
        face.txtBest = best;

        face.BESTSTAR = SceneKit.Image(card, "BESTSTAR", "stars_0", 138, 44, -104, -44);

        var fav = SceneKit.Button(card, "ButtonFAV", "fav_off", 62, 62, -4, -44, face.ButtonFAV_Click);
        face.ButtonFAV = fav.Owner.GetComponent<Image>();
        face.sprFavOn = Sprite.Get("fav_on");
        face.sprFavOff = Sprite.Get("fav_off");

        var play = SceneKit.Button(card, "ButtonPlay", "button_green", 148, 66, 224, -44, face.Button_Play_Click);
        play.Owner.GetComponent<Image>()!.Sliced = true;
        SceneKit.Image(play.Owner, "Icon", "icon_play", 34, 34, -38, 0);
        SceneKit.Label(play.Owner, "Label", "Play", 30, 18, 0, 90, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        MenuScreen.Shine(play.Owner, 148, 66);
        face.ButtonPlay = play.Owner;
        // Practice is shown and hidden with Play.
        var practice = SceneKit.Button(card, "ButtonPractice", "button_blue", 112, 66, 84, -44, face.Button_Practice_Click);
        practice.Owner.GetComponent<Image>()!.Sliced = true;
        var practiceLabel = SceneKit.Label(practice.Owner, "Label", "Practice", 24, 0, 0, 100, 50, Color.White);
        practiceLabel.FitWidth = true;
        practiceLabel.Outline = Color.Black.WithAlpha(0.35f);
        face.ButtonPractice = practice.Owner;

        var locked = SceneKit.Button(card, "ButtonLock", "lock_button", 184, 66, 30, -44, face.Button_LockClick);
        locked.Owner.GetComponent<Image>()!.Sliced = true;
        var price = SceneKit.Label(locked.Owner, "priceLockMoney", "0", 30, 10, 0, 84, 50, MenuScreen.Dark);
        price.FitWidth = true;
        SceneKit.Image(locked.Owner, "Gold", "gold_icon", 30, 30, 68, 0);
        face.priceLockMoney = price;
        face.ButtonLock = locked.Owner;

        var ads = SceneKit.Button(card, "ButtonAds", "ad_button", 164, 66, 220, -44, face.Button_Ads_Click);
        face.ButtonAds = ads.Owner;
        // Imported levels only: at the card's top left corner, clear of the buttons' row.
        var delete = SceneKit.Button(card, "ButtonDelete", "button_round", 48, 48, -302, 58, face.Button_Delete_Click);
        SceneKit.Image(delete.Owner, "Icon", "icon_close", 24, 24);
        delete.Owner.SetActive(false);
        face.ButtonDelete = delete.Owner;
        face.parts = card.Children.ToArray();
        return card;
    }
}
