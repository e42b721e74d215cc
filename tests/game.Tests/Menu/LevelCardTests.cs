/*
 * Checks what the buttons on a level card do to the store, the card and the level about to start.
 * Unlocking by gold or by advertisement and pressing play all end in LevelManager.infoLevelPlay
 * naming the chosen card, with the static InfoLevel.isClickPlay raised so that a second press
 * can't start another level. The tests follow that guard through success, refusal, a failed
 * advertisement and the return home. Progress is seeded and read back through the KEY_ entries of
 * the fixture's store.
 */
namespace Tilefall.Game.Tests;

public sealed class LevelCardTests
{
    // Catalogue(6): level 1 free, levels 2..6 locked at 100 x id gold.
    private static MenuFixture WithGold(int gold, Action<Tilefall.Platform.IKeyValueStore>? more = null) =>
        new(seed: kv =>
        {
            // Gold is written before the extra seeding runs, so a caller's action can still
            // override it.
            kv.SetInt("KEY_MONEY_GOLD", gold);
            more?.Invoke(kv);
        });

    [Fact]
    public void Gold_exactly_the_price_unlocks_saves_and_starts_the_level_leaving_0()
    {
        // Level 3 costs 3 x 100 = 300, so this is the boundary where the whole purse goes and 300
        // - 300 leaves 0.
        using var menu = WithGold(300);
        menu.Tap("GAMEMENU/Levels/3/ButtonLock");
        var card = menu.Card(3);
        Assert.Equal(0, menu.Store.GetInt("KEY_MONEY_GOLD"));
        Assert.Equal(1, menu.Store.GetInt("KEY_LEVEL3"));
        Assert.Equal((1, false), (card.iDataLevel, card.isLocked));
        // Once unlocked, the card lets go of its lock and advertisement buttons, but the objects
        // stay in the scene, inactive; hence the search by name below.
        Assert.Null(card.ButtonLock);
        Assert.Null(card.ButtonAds);
        Assert.False(card.Owner.Find("ButtonLock")!.ActiveSelf || card.Owner.Find("ButtonAds")!.ActiveSelf);
        Assert.True(card.ButtonPlay!.ActiveSelf && card.BESTSTAR!.Owner.ActiveSelf && card.ButtonFAV!.Owner.ActiveSelf);
        Assert.Same(card, menu.Levels.infoLevelPlay);
        Assert.True(InfoLevel.isClickPlay);
        Assert.Contains(menu.Host.Events.Of("sfx"), e => e.GetProperty("clip").GetString() == "GoldDown");
        Assert.True(menu.Levels.GAMEPLAY!.ActiveSelf);
        // The store changes at once while the label counts towards the new amount, so it needs
        // some frames before it reads 0.
        menu.Frames(20);
        Assert.Equal("0", menu.Card(1).Owner.Scene.Find("Canvas/GAMEMENU/TopBar/Gold/tmpMoneyGold")?.GetComponent<Tilefall.Platform.TextLabel>()?.Text);
    }

    [Fact]
    public void One_gold_short_plays_the_no_gold_sound_and_leaves_every_card_usable()
    {
        using var menu = WithGold(299);
        menu.Tap("GAMEMENU/Levels/3/ButtonLock");
        Assert.Equal(299, menu.Store.GetInt("KEY_MONEY_GOLD"));
        // A refused purchase must leave no key at all, not even a 0.
        Assert.False(menu.Store.HasKey("KEY_LEVEL3"));
        Assert.True(menu.Card(3).isLocked);
        Assert.False(InfoLevel.isClickPlay);
        Assert.Equal("GoldNot", menu.Host.Events.Of("sfx").Last().GetProperty("clip").GetString());
        Assert.Null(menu.Levels.infoLevelPlay);
        // The guard is clear, so the next card's button works at once.
        menu.Tap("GAMEMENU/Levels/2/ButtonLock");
        // Level 2 costs 200, and 299 - 200 = 99 shows that the refused attempt on level 3 took
        // nothing.
        Assert.Equal(99, menu.Store.GetInt("KEY_MONEY_GOLD"));
        Assert.Same(menu.Card(2), menu.Levels.infoLevelPlay);
    }

    [Fact]
    public void A_locked_level_priced_0_unlocks_with_no_gold()
    {
        // The type decides whether a level is locked, not the price: type 1 gives a lock even at
        // price 0, and 0 gold is enough to open it.
        var catalogue = "{\"Level\":[{\"id\":1,\"name\":\"Gift\",\"singer\":\"C\",\"speed\":60,\"type\":1,\"price\":0,\"status\":0,\"plusup\":0}]}";
        using var menu = new MenuFixture(catalogue);
        Assert.True(menu.Card(1).isLocked);
        menu.Tap("GAMEMENU/Levels/1/ButtonLock");
        Assert.False(menu.Card(1).isLocked);
        Assert.Equal(1, menu.Store.GetInt("KEY_LEVEL1"));
    }

    [Theory]
    [InlineData("GAMEMENU/Levels/2/ButtonLock")]
    [InlineData("GAMEMENU/Levels/1/ButtonPlay")]
    public void While_a_level_is_starting_no_other_card_button_does_anything(string second)
    {
        // Ample gold makes sure that level 2's lock is refused by the guard and not for want of
        // money; the saved key makes level 4 playable.
        using var menu = WithGold(10000, kv => kv.SetInt("KEY_LEVEL4", 1));
        menu.Levels.GAMEPLAY!.SetActive(false);
        menu.Card(4).Button_Play_Click();
        Assert.True(InfoLevel.isClickPlay);
        var path = second;
        // The slashes on both sides match a whole path segment, so "/2/" finds card 2 and no other
        // id that contains a 2.
        var card = menu.Levels.lstLevel.Single(c => path.Contains("/" + c.idLevel + "/"));
        // The range keeps what follows the last slash, such as "ButtonLock". Click is called
        // directly, so the test doesn't depend on a pointer reaching the button while a level is
        // starting.
        card.Owner.Find(path[(path.LastIndexOf('/') + 1)..])!.RequireComponent<Tilefall.Platform.Button>().Click();
        Assert.Same(menu.Card(4), menu.Levels.infoLevelPlay);
        // The single event is card 4's own start; a second one would mean the guard let the other
        // press through.
        Assert.Single(menu.Host.Events.Of("level-start"));
        Assert.Equal(10000, menu.Store.GetInt("KEY_MONEY_GOLD"));
        Assert.True(menu.Card(2).isLocked);
    }

    [Fact]
    public void The_favourite_toggle_saves_1_then_0_and_is_not_held_by_the_guard()
    {
        using var menu = new MenuFixture();
        // The guard is raised by hand to show that marking a favourite works even while a level is
        // starting.
        InfoLevel.isClickPlay = true;
        menu.Card(1).ButtonFAV_Click();
        Assert.Equal(1, menu.Store.GetInt("KEY_LEVEL_FAV1"));
        Assert.Equal("fav_on", menu.Card(1).ButtonFAV!.Picture!.Name);
        menu.Card(1).ButtonFAV_Click();
        // Unmarking writes 0 and keeps the key, so readers must look at the value and not at
        // whether the key exists.
        Assert.True(menu.Store.HasKey("KEY_LEVEL_FAV1"));
        Assert.Equal(0, menu.Store.GetInt("KEY_LEVEL_FAV1"));
        Assert.Equal(("fav_off", false), (menu.Card(1).ButtonFAV!.Picture!.Name, menu.Card(1).isFAV));
        Assert.Empty(menu.Levels.lstLevelFavorite);
    }

    [Fact]
    public void Coming_back_home_shows_the_new_best_stars_refreshes_gold_and_releases_the_guard()
    {
        using var menu = WithGold(0);
        menu.Card(1).Button_Play_Click();
        Assert.True(InfoLevel.isClickPlay);
        // Written straight to the store, as a finished run would leave it; the card and the label
        // show it only after ReloadLevelBackHome reads it again.
        menu.Store.SetInt("KEY_LEVEL_STAR1", 2);
        menu.Store.SetInt("KEY_MONEY_GOLD", 57);
        menu.Levels.ReloadLevelBackHome();
        Assert.False(InfoLevel.isClickPlay);
        Assert.Equal("stars_2", menu.Card(1).BESTSTAR!.Picture!.Name);
        Assert.Equal("57", DataManager.instance!.tmpMoneyGold!.Text);
        Assert.Equal(1, menu.Store.GetInt("KEY_RATE_COUNT"));
    }
}

public sealed class CardAdsTests
{
    [Fact]
    public void An_unlock_advertisement_unlocks_and_starts_the_card_that_asked()
    {
        using var menu = new MenuFixture(options: new GameOptions { Ads = Tilefall.Platform.HouseAdMode.Instant });
        menu.Tap("GAMEMENU/Levels/4/ButtonAds");
        menu.Frames(3);
        var card = menu.Card(4);
        Assert.False(card.isLocked);
        Assert.Equal(1, menu.Store.GetInt("KEY_LEVEL4"));
        Assert.Same(card, menu.Levels.infoLevelPlay);
        // The advertisement route touches no gold, and 0 could not have paid level 4's 400 anyway.
        Assert.Equal(0, menu.Store.GetInt("KEY_MONEY_GOLD"));
        Assert.Equal(new[] { "Click", "Play" }, menu.Host.Events.Of("sfx").TakeLast(2).Select(e => e.GetProperty("clip").GetString()));
    }

    [Fact]
    public void With_no_advertisement_the_connection_panel_shows_and_closing_it_frees_every_card()
    {
        using var menu = new MenuFixture(options: new GameOptions { Ads = Tilefall.Platform.HouseAdMode.Fail });
        menu.Frames(600);
        menu.Tap("GAMEMENU/Levels/4/ButtonAds");
        menu.Frames(3);
        Assert.True(ADSMANAGER.instance!.CONNECTFAIL!.ActiveSelf);
        // The guard stays raised while the connection panel is open; closing the panel is what
        // releases it, so a new way out of the panel must release it too.
        Assert.True(InfoLevel.isClickPlay);
        Assert.True(menu.Card(4).isLocked);
        menu.Tap("CONNECTFAIL/ButtonClose");
        Assert.False(InfoLevel.isClickPlay);
        menu.Tap("GAMEMENU/Levels/1/ButtonPlay");
        Assert.Same(menu.Card(1), menu.Levels.infoLevelPlay);
    }

    [Fact]
    public void The_gold_button_pays_20_after_its_advertisement_and_counts_the_label_up()
    {
        using var menu = new MenuFixture(options: new GameOptions { Ads = Tilefall.Platform.HouseAdMode.Instant }, seed: kv => kv.SetInt("KEY_MONEY_GOLD", 5));
        menu.Tap("TopBar/ButtonAdsGold");
        menu.Frames(2);
        // 5 + 20 = 25 is in the store as soon as the advertisement is over; the label takes the
        // further frames below to count up to it.
        Assert.Equal(25, menu.Store.GetInt("KEY_MONEY_GOLD"));
        menu.Frames(30);
        Assert.Equal("25", DataManager.instance!.tmpMoneyGold!.Text);
        Assert.Equal("GoldUp", menu.Host.Events.Of("sfx").Last().GetProperty("clip").GetString());
    }
}
