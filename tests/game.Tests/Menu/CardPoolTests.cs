using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class CardPoolTests
{
    private static ScrollView List(MenuFixture menu) => menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/LevelList")!.RequireComponent<ScrollView>();

    /// <summary>Every card in view wears a face that shows its own level; none out of view has one.</summary>
    private static void AssertDressedAsTheirData(MenuFixture menu)
    {
        var worn = 0;
        foreach (var card in menu.Levels.lstLevel)
        {
            if (card.face == null)
            {
                Assert.Null(card.ButtonPlay);
                continue;
            }
            worn++;
            Assert.Same(card, card.face.card);
            Assert.Equal(card.nameLevel, card.NAMESONG!.Text);
            Assert.Equal(card.singer, card.SINGER!.Text);
            Assert.Same(card.sprHead, card.HEADLEVEL!.Picture);
            Assert.Equal(!card.isLocked, card.face.ButtonPlay!.ActiveSelf);
            Assert.Equal(card.isLocked, card.face.ButtonLock!.ActiveSelf);
            Assert.Equal(card.status == 2, card.face.HOT!.ActiveSelf);
            Assert.Equal(card.status == 1, card.face.NEW!.ActiveSelf);
            if (card.isLocked) Assert.Equal(card.price.ToString(), card.priceLockMoney!.Text);
            Assert.Equal(card.isFAV ? "fav_on" : "fav_off", card.face.ButtonFAV!.Picture!.Name);
            // The face's parts sit under the card itself, so its buttons keep their paths.
            Assert.Same(card.Owner, card.face.ButtonPlay.Parent);
        }
        Assert.InRange(worn, 1, menu.Levels.ScreenfulCount() + 1);
    }

    [Fact]
    public void Scrolling_a_long_list_moves_a_few_faces_from_card_to_card_each_dressed_as_its_card()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(300), seed: kv =>
        {
            kv.SetInt("KEY_LEVEL7", 1);
            kv.SetInt("KEY_LEVEL_FAV7", 1);
            kv.SetInt("KEY_LEVEL_STAR7", 2);
        });
        var list = List(menu);
        var pool = menu.Levels.pool!;
        AssertDressedAsTheirData(menu);
        // Steps that do not divide the card height, so faces change hands in every order.
        for (var scroll = 0f; scroll < list.MaxScroll; scroll += 523f)
        {
            list.Scroll = scroll;
            AssertDressedAsTheirData(menu);
            menu.Frames(1);
            AssertDressedAsTheirData(menu);
        }
        list.Scroll = list.MaxScroll;
        menu.Frames(1);
        AssertDressedAsTheirData(menu);
        Assert.NotNull(menu.Card(300).face);
        Assert.InRange(pool.lstWorn.Count + pool.lstFree.Count, 1, menu.Levels.ScreenfulCount() + 2);

        // Back up to a card whose unlock, favourite and stars were saved: its borrowed face shows them.
        menu.Levels.ScrollToCard(menu.Card(7));
        Assert.Equal(("stars_2", true, "fav_on"), (menu.Card(7).BESTSTAR!.Picture!.Name, menu.Card(7).ButtonPlay!.ActiveSelf, menu.Card(7).ButtonFAV!.Picture!.Name));
    }

    [Fact]
    public void A_tab_change_takes_the_faces_off_the_hidden_cards_and_dresses_the_ones_now_on_top()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(60));
        List(menu).Scroll = 3000;
        menu.Frames(1);
        menu.Tap("TabHot");
        menu.Frames(1);
        AssertDressedAsTheirData(menu);
        Assert.All(menu.Levels.lstLevel.Where(c => c.face != null), c => Assert.Equal(2, c.status));
        // A tab shown for the first time opens at its top (each tab keeps its own scroll).
        Assert.NotNull(menu.Card(2).face);
        Assert.Null(menu.Card(59).face);
    }

    [Fact]
    public void A_button_on_a_card_far_down_is_pressed_by_its_path_and_the_card_keeps_what_was_done_after_it_scrolls_away()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(200), seed: kv => kv.SetInt("KEY_LEVEL150", 1));
        Assert.Null(menu.Card(150).face);
        menu.Tap("GAMEMENU/Levels/150/ButtonFAV");
        Assert.Equal(1, menu.Store.GetInt("KEY_LEVEL_FAV150"));
        Assert.True(menu.Card(150).isFAV);
        List(menu).Scroll = 0;
        menu.Frames(1);
        Assert.Null(menu.Card(150).face);
        menu.Tap("TabFavourites");
        menu.Frames(1);
        Assert.Equal(new[] { 150 }, menu.Shown());
        Assert.Equal("fav_on", menu.Card(150).ButtonFAV!.Picture!.Name);
    }
}
