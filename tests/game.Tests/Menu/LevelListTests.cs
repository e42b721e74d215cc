/*
 * Checks how the level list is built and filtered: the order and timing of cards, head pictures,
 * badges, tabs, favourites and best stars. LevelManager makes one InfoLevel per catalogue entry
 * and keeps id lists for the new, hot and favourite tabs; choosing a tab switches card objects on
 * or off, which MenuFixture.Shown reads back. A card out of view has no face, so its face members
 * are null until it is scrolled to. The last class runs the game's own catalogue instead of a test
 * one.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class LevelListTests
{
    /// <summary>
    /// The picture index is the card's position modulo (heads - 1): with 3 heads the fourth card
    /// gets 3 % 2 = 1, and with 6 heads the sixth gets 5 % 5 = 0. A list of 1 has nothing left
    /// after dropping the last entry, so its single picture is used.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(2, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 0, 1, 2, 3, 4, 0 })]
    public void Head_pictures_rotate_over_all_but_the_last_entry(int heads, int[] expected)
    {
        var pictures = Enumerable.Range(0, heads).Select(i => Sprite.Get("head_test_" + i)).ToList();
        // The pictures must be in place before the cards are built, which is why they go in
        // through beforeBuild; the list is a copy, so the test's own stays as it was.
        using var menu = new MenuFixture(beforeBuild: l => l.lstHead = new List<Sprite>(pictures));
        var given = menu.Levels.lstLevel.Select(c => pictures.IndexOf(c.sprHead!)).ToArray();
        Assert.Equal(expected, given);
        // A card in view wears its picture; one below the view has no face to wear it on.
        Assert.Same(menu.Card(1).sprHead, menu.Card(1).HEADLEVEL!.Picture);
        Assert.Null(menu.Card(6).HEADLEVEL);
    }

    [Fact]
    public void The_first_screenful_comes_in_a_card_a_step_the_rest_at_once_and_the_last_ends_the_loading()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(12));
        var cards = menu.Host.Events.Of("card").Select(e => e.GetProperty("t").GetDouble()).ToArray();
        Assert.Equal(12, cards.Length);
        var screenful = menu.Levels.ScreenfulCount();
        Assert.Equal(5, screenful);
        for (var i = 1; i < screenful; i++) Assert.True(cards[i] > cards[i - 1], $"cards {i} and {i + 1} came in one frame");
        // The sixth card, index 5, still comes a step after the fifth; it then shares its frame
        // with all that follow, so a long catalogue doesn't lengthen the loading.
        Assert.True(cards[screenful] > cards[screenful - 1]);
        Assert.All(cards[screenful..], t => Assert.Equal(cards[screenful], t));
        var done = menu.Host.Events.Of("startup").Single(e => e.GetProperty("step").ToString() == "list").GetProperty("t").GetDouble();
        // The loading may not be reported as done before the last card exists.
        Assert.True(done >= cards[^1]);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), menu.Levels.lstLevel.Select(c => c.Owner.Name));
        // Stacked top-down without gaps, in catalogue order.
        var ys = menu.Levels.lstLevel.Select(c => c.Owner.LocalY).ToArray();
        for (var i = 1; i < ys.Length; i++) Assert.Equal(MenuScreen.CardHeight + MenuScreen.CardSpacing, ys[i - 1] - ys[i], 3);
    }

    [Fact]
    public void Badges_and_tab_lists_follow_the_status()
    {
        // Status 1 new, 2 hot, anything else neither.
        var catalogue = "{\"Level\":[" + string.Join(",", new[] { 1, 2, 0, 7, -1, 2 }.Select((status, i) =>
            $"{{\"id\":{i + 1},\"name\":\"S{i + 1}\",\"singer\":\"C\",\"speed\":60,\"type\":0,\"price\":0,\"status\":{status},\"plusup\":0}}")) + "]}";
        using var menu = new MenuFixture(catalogue);
        // By id the statuses are 1, 2, 0, 7, -1, 2, so level 1 is new, 2 and 6 are hot, and the
        // unknown values 7 and -1 count as neither.
        Assert.Equal(new[] { 1 }, menu.Levels.lstLevelNew);
        Assert.Equal(new[] { 2, 6 }, menu.Levels.lstLevelHot);
        // A badge that is null and one that is inactive both count as not shown.
        string Badges(InfoLevel c) => (c.HOT is { ActiveSelf: true } ? "H" : "") + (c.NEW is { ActiveSelf: true } ? "N" : "");
        Assert.Equal(new[] { "N", "H", "", "", "" }, menu.Levels.lstLevel.Take(5).Select(Badges));
        // A badge the card does not show is hidden on its face and not the card's at all.
        Assert.Null(menu.Card(3).HOT);
        Assert.False(menu.Card(3).Owner.Find("HOT")!.ActiveSelf);
        Assert.False(menu.Card(3).Owner.Find("NEW")!.ActiveSelf);
        // Card 6 starts below the view; scrolled to, a face it borrows shows its own badge only.
        menu.Levels.ScrollToCard(menu.Card(6));
        Assert.Equal("H", Badges(menu.Card(6)));
        Assert.False(menu.Card(6).Owner.Find("NEW")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(1, new[] { 1, 4 })]
    [InlineData(2, new[] { 2, 5 })]
    [InlineData(3, new[] { 3, 6 })]
    public void A_tab_shows_its_levels(int tab, int[] shown)
    {
        using var menu = new MenuFixture(seed: kv =>
        {
            // Seeded as 6 then 3, yet the favourites tab must show 3 then 6: the order comes from
            // the ids.
            kv.SetInt("KEY_LEVEL_FAV6", 1);
            kv.SetInt("KEY_LEVEL_FAV3", 1);
        });
        menu.Levels.ShowLevel(tab);
        Assert.Equal(shown, menu.Shown());
        Assert.Equal(tab == 3, menu.Levels.isShowFAV);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void A_tab_number_outside_0_to_3_changes_nothing(int tab)
    {
        using var menu = new MenuFixture();
        // Starts from tab 2 rather than the first tab, so an unwanted fall back to the full list
        // would show.
        menu.Menu.ButtonMenuTop(2);
        menu.Levels.ShowLevel(tab);
        Assert.Equal(new[] { 2, 5 }, menu.Shown());
        menu.Menu.ButtonMenuTop(tab);
        // The press is recorded in idMenuToping even when out of range, but idMenuToped keeps the
        // last tab that was really shown.
        Assert.Equal((tab, 2), (menu.Menu.idMenuToping, menu.Menu.idMenuToped));
        Assert.Equal(new[] { 2, 5 }, menu.Shown());
        Assert.Equal("tab_on", menu.Menu.lstButtonTop[2].Picture!.Name);
    }

    [Fact]
    public void Favourites_are_kept_in_id_order_whatever_order_they_come_in()
    {
        using var menu = new MenuFixture(ContentDir.Catalogue(10));
        var card = menu.Card(1).Owner;
        // The same card object is passed for every id, since the favourites list goes by the id
        // alone.
        foreach (var id in new[] { 5, 2, 9 }) menu.Levels.ChangeFav(id, true, card);
        Assert.Equal(new[] { 2, 5, 9 }, menu.Levels.lstLevelFavorite);
        menu.Levels.ChangeFav(1, true, card);
        menu.Levels.ChangeFav(10, true, card);
        // Taking 5 out of 1, 2, 5, 9, 10 must leave the rest in order; 1 and 10 covered insertion
        // at both ends.
        menu.Levels.ChangeFav(5, false, card);
        Assert.Equal(new[] { 1, 2, 9, 10 }, menu.Levels.lstLevelFavorite);
    }

    [Fact]
    public void Unmarking_a_favourite_on_the_favourites_tab_hides_its_card_at_once_and_marking_elsewhere_changes_no_view()
    {
        using var menu = new MenuFixture(seed: kv =>
        {
            // Levels 1 and 3 are made playable, because a locked card hides the favourite toggle
            // the test taps.
            kv.SetInt("KEY_LEVEL1", 1);
            kv.SetInt("KEY_LEVEL3", 1);
            kv.SetInt("KEY_LEVEL_FAV1", 1);
            kv.SetInt("KEY_LEVEL_FAV3", 1);
        });
        menu.Tap("TabFavourites");
        Assert.Equal(new[] { 1, 3 }, menu.Shown());
        menu.Tap("GAMEMENU/Levels/3/ButtonFAV");
        Assert.Equal(new[] { 1 }, menu.Shown());
        Assert.Equal(0, menu.Store.GetInt("KEY_LEVEL_FAV3"));

        menu.Tap("TabNew");
        Assert.Equal(new[] { 1, 4 }, menu.Shown());
        // Two taps take the mark off and put it back, so level 1 ends as a favourite and the new
        // tab never loses its card.
        menu.Tap("GAMEMENU/Levels/1/ButtonFAV");
        menu.Tap("GAMEMENU/Levels/1/ButtonFAV");
        Assert.Equal(new[] { 1, 4 }, menu.Shown());
        Assert.Equal(new[] { 1 }, menu.Levels.lstLevelFavorite);
    }

    [Fact]
    public void Favourites_marked_in_one_launch_are_the_favourites_tab_of_the_next()
    {
        var store = new MemoryKeyValueStore();
        // The first game is disposed before the second starts; only the store passes between them.
        using (var first = new MenuFixture(store: store))
        {
            first.Tap("GAMEMENU/Levels/1/ButtonFAV");
            // Locked levels carry a hidden toggle; favourite one the way an unlock would show it.
            first.Host.Store.SetInt("KEY_LEVEL_FAV4", 1);
            // A stored 0 is a key that exists but does not mark a favourite.
            first.Host.Store.SetInt("KEY_LEVEL_FAV2", 0);
        }
        // No seed is given, so whatever this launch shows comes from what the first one left in
        // the store.
        using var second = new MenuFixture(store: store);
        Assert.Equal(new[] { 1, 4 }, second.Levels.lstLevelFavorite);
        second.Tap("TabFavourites");
        Assert.Equal(new[] { 1, 4 }, second.Shown());
        Assert.True(second.Card(1).isFAV);
        Assert.Equal("fav_on", second.Card(1).ButtonFAV!.Picture!.Name);
        Assert.False(second.Card(2).isFAV);
        // Card 2 is hidden on the favourites tab; its toggle can be read once the full list has it
        // in view again.
        second.Tap("TabAll");
        second.Frames(1);
        Assert.Equal("fav_off", second.Card(2).ButtonFAV!.Picture!.Name);
    }

    [Fact]
    public void Best_stars_show_for_playable_levels_and_a_locked_level_gets_the_zero_star_picture()
    {
        using var menu = new MenuFixture(seed: kv =>
        {
            kv.SetInt("KEY_LEVEL_STAR1", 3); // free, never "unlocked"
            kv.SetInt("KEY_LEVEL_STAR2", 2); // locked, stars left from elsewhere
            kv.SetInt("KEY_LEVEL3", 1);
            kv.SetInt("KEY_LEVEL_STAR3", 1); // unlocked
            // Counts no run can save, from an older or edited store: the nearest picture, no crash.
            kv.SetInt("KEY_LEVEL4", 1);
            kv.SetInt("KEY_LEVEL_STAR4", 9);
            kv.SetInt("KEY_LEVEL5", 1);
            kv.SetInt("KEY_LEVEL_STAR5", -2);
        });
        // Saved counts are held to 0..3, so 9 shows as 3 and -2 as 0; level 2 shows 0 in spite of
        // its saved 2 because it is locked.
        Assert.Equal(new[] { "stars_3", "stars_0", "stars_1", "stars_3", "stars_0" },
            menu.Levels.lstLevel.Take(5).Select(c => c.BESTSTAR!.Picture!.Name));
        Assert.True(menu.Card(1).BESTSTAR!.Owner.ActiveSelf);
        Assert.True(menu.Card(1).ButtonFAV!.Owner.ActiveSelf);
        // The locked card has its star picture set but hidden, along with the toggle.
        Assert.False(menu.Card(2).BESTSTAR!.Owner.ActiveSelf);
        Assert.False(menu.Card(2).ButtonFAV!.Owner.ActiveSelf);
        Assert.Equal("200", menu.Card(2).priceLockMoney!.Text);
        Assert.Null(menu.Card(3).ButtonLock);
        Assert.False(menu.Card(3).Owner.Find("ButtonLock")!.ActiveSelf);
    }
}

public sealed class ShippedCatalogueTests
{
    [Fact]
    public void The_shipped_levels_give_the_menu_free_and_locked_cards_both_badges_and_prices_within_reach()
    {
        using var game = new TestGame();
        // Steps until the catalogue is read and every entry has its card, giving up after 600
        // steps. While LevelManager has no instance the comparison is null against a number, which
        // counts as different and keeps the loop going.
        for (var i = 0; i < 600 && (DataManager.listLevels.Count == 0 || LevelManager.instance?.lstLevel.Count != DataManager.listLevels.Count); i++)
            game.Host.Step(Startup.Frame);
        var levels = DataManager.listLevels;
        Assert.Contains(levels, l => l.type == 0);
        Assert.Contains(levels, l => l.type != 0);
        Assert.NotEmpty(LevelManager.instance!.lstLevelNew);
        Assert.NotEmpty(LevelManager.instance.lstLevelHot);
        // The cheapest lock opens after a run or two with its reward box; none is out of reach.
        var prices = levels.Where(l => l.type != 0).Select(l => l.price).ToArray();
        Assert.InRange(prices.Min(), 1, 200);
        Assert.All(prices, p => Assert.InRange(p, 1, 5000));
        // Level 1 is free: its song ships with the game, so a fresh install can always play.
        Assert.Equal(0, levels[0].type);
    }
}
