/*
 * Checks how start-up settles the saved progress and how DataManager reads and writes it
 * afterwards. A test that needs an existing save fills a MemoryKeyValueStore first and passes it
 * to Started, which runs the game to its second start-up step. Results are then compared in the
 * store, in DataManager's getters and on the gold label, while StoreWrites gives the order of
 * writes from the event log. Data goes through a static instance, so a game must be started before
 * it is used.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class SavedProgressTests : IDisposable
{
    private readonly ContentDir _content = new ContentDir().WithCatalogue(ContentDir.Catalogue(3));

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Keys must be seeded before this call, because the save is checked and completed while the
    /// game steps towards step two.
    /// </summary>
    private TestGame Started(IKeyValueStore? store = null)
    {
        var game = Startup.Game(_content.Assets, store);
        Startup.ToStep2(game);
        return game;
    }

    /// <summary>
    /// Turns each store event into "wipe" or "key=value", in the order logged. Values a test seeds
    /// straight into the store do not show up here, which is why an untouched save gives an empty
    /// list.
    /// </summary>
    private static List<string> StoreWrites(TestGame game) =>
        game.Host.Events.Of("store")
            .Select(e => e.TryGetProperty("wipe", out _) ? "wipe" : $"{e.GetProperty("key").GetString()}={e.GetProperty("value").GetInt32()}")
            .ToList();

    private static DataManager Data => DataManager.instance!;

    [Fact]
    public void Fresh_install_wipes_then_writes_exactly_five_keys_in_order()
    {
        var store = new MemoryKeyValueStore();
        using var game = Started(store);

        // The wipe has to come first, or it would take the new keys with it.
        Assert.Equal(new[] { "wipe", "KEY_LEVEL_SELECTED=1", "KEY_OPENGAME=1", "KEY_RATE_COUNT=0", "KEY_RATE_SHOW=2", "KEY_RATE=2" }, StoreWrites(game));
        Assert.Equal(
            new Dictionary<string, int> { ["KEY_LEVEL_SELECTED"] = 1, ["KEY_OPENGAME"] = 1, ["KEY_RATE"] = 2, ["KEY_RATE_COUNT"] = 0, ["KEY_RATE_SHOW"] = 2 },
            store.Snapshot());
        Assert.Equal("0", Data.tmpMoneyGold!.Text);
        Assert.Contains("0", game.Host.Debug.Lines);
    }

    [Fact]
    public void Saved_version_without_rating_keys_keeps_progress_and_writes_only_the_rating_keys()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("KEY_OPENGAME", 1);
        store.SetInt("KEY_LEVEL_SELECTED", 4);
        store.SetInt("KEY_MONEY_GOLD", 250);
        store.SetInt("KEY_LEVEL5", 1);
        using var game = Started(store);

        // KEY_OPENGAME is already 1, so there is no wipe, and the missing rating keys are filled
        // in with the same values as on a fresh install.
        Assert.Equal(new[] { "KEY_RATE_COUNT=0", "KEY_RATE_SHOW=2", "KEY_RATE=2" }, StoreWrites(game));
        Assert.Equal(250, Data.Get_Money_Gold());
        Assert.Equal(1, Data.GetLevel(5));
        Assert.Equal(4, Data.GetLevel_Selected());
        Assert.Equal("250", Data.tmpMoneyGold!.Text);
    }

    [Fact]
    public void Current_saves_are_left_untouched()
    {
        var store = new MemoryKeyValueStore();
        // The counters 6 and 3 differ from the fresh values 2 and 0, so resetting them would show.
        foreach (var (k, v) in new[] { ("KEY_OPENGAME", 1), ("KEY_RATE", 2), ("KEY_RATE_SHOW", 6), ("KEY_RATE_COUNT", 3), ("KEY_MONEY_GOLD", 40) })
            store.SetInt(k, v);
        using var game = Started(store);

        Assert.Empty(StoreWrites(game));
        Assert.Equal(6, Data.Get_Rate_Show());
        Assert.Equal(3, Data.Get_Rate_Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Saves_of_another_version_are_wiped(int savedVersion)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("KEY_OPENGAME", savedVersion);
        store.SetInt("KEY_MONEY_GOLD", 900);
        store.SetInt("KEY_LEVEL_STAR3", 3);
        using var game = Started(store);

        // Only the first write is compared; the getters below then show the old gold and stars
        // gone and the selected level back at 1.
        Assert.Equal("wipe", StoreWrites(game)[0]);
        Assert.Equal(0, Data.Get_Money_Gold());
        Assert.Equal(0, Data.GetLevel_BestStar(3));
        Assert.Equal(1, Data.GetLevel_Selected());
    }

    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(299, 300, false, 299)]
    [InlineData(1000, 250, true, 750)]
    [InlineData(0, 0, true, 0)]
    public void Unlock_by_gold_pays_only_when_the_gold_covers_the_price(int gold, int price, bool unlocked, int goldAfter)
    {
        var store = new MemoryKeyValueStore();
        // With both version keys current, start-up has nothing to write and the gold stays as
        // seeded.
        foreach (var (k, v) in new[] { ("KEY_OPENGAME", 1), ("KEY_RATE", 2), ("KEY_MONEY_GOLD", gold) })
            store.SetInt(k, v);
        using var game = Started(store);
        var writesBefore = StoreWrites(game).Count;

        Assert.Equal(unlocked, Data.isUnlockLevelGold(price));
        // Gives the label time to finish counting to the new amount before its text is compared.
        Startup.Frames(game, 30);

        Assert.Equal(goldAfter, store.GetInt("KEY_MONEY_GOLD"));
        Assert.Equal(goldAfter.ToString(), Data.tmpMoneyGold!.Text);
        // A payment is exactly one write and a refusal none. The 0 gold, 0 price row also counts
        // as a payment, so it expects one write though the amount stays 0.
        Assert.Equal(unlocked ? 1 : 0, StoreWrites(game).Count - writesBefore);
        // The unlock itself is the caller's to record.
        Assert.False(store.HasKey("KEY_LEVEL2"));
    }

    [Fact]
    public void Gold_for_the_menu_counts_the_label_up_but_plain_gold_leaves_it()
    {
        using var game = Started();

        // The 100 is stored, yet the label still reads 0 after half a second.
        Data.SetGold_Plus(100);
        Startup.Frames(game, 30);
        Assert.Equal("0", Data.tmpMoneyGold!.Text);

        Data.SetGold_Plus_TextMenu(20);
        Startup.Frames(game, 10);
        // Three characters after 10 frames means the label has already left its single 0 behind;
        // by frame 22 it must have settled on 100 + 20 = 120.
        Assert.Equal(3, Data.tmpMoneyGold.Text.Length);
        Startup.Frames(game, 12);
        Assert.Equal("120", Data.tmpMoneyGold.Text);
        Assert.Equal(120, Data.Get_Money_Gold());

        Data.LoadMoneyMenu();
        Assert.Equal("120", Data.tmpMoneyGold.Text);
    }

    [Fact]
    public void Favourite_switched_off_is_stored_as_zero_not_removed()
    {
        var store = new MemoryKeyValueStore();
        using var game = Started(store);

        Data.SetLevel_Fav(3, true);
        Assert.Equal(1, Data.GetLevel_Fav(3));
        Data.SetLevel_Fav(3, false);

        Assert.True(store.HasKey("KEY_LEVEL_FAV3"));
        Assert.Equal(0, store.GetInt("KEY_LEVEL_FAV3"));
        // Level 9 was never touched, so this shows that a stored 0 and a missing key read the
        // same.
        Assert.Equal(Data.GetLevel_Fav(9), Data.GetLevel_Fav(3));
    }

    [Fact]
    public void Per_level_keys_of_levels_1_and_11_never_meet_each_other_or_the_fixed_keys()
    {
        var store = new MemoryKeyValueStore();
        using var game = Started(store);

        Data.SetLevel(1);
        Data.SetLevel_BestStar(1, 2);
        Data.SetLevel_Fav(1, true);
        // Level 11 gets only stars, so a mix-up between the ids 1 and 11 would show as a wrong
        // value in the getters below.
        Data.SetLevel_BestStar(11, 3);

        Assert.Equal(1, Data.GetLevel(1));
        Assert.Equal(0, Data.GetLevel(11));
        Assert.Equal(2, Data.GetLevel_BestStar(1));
        Assert.Equal(3, Data.GetLevel_BestStar(11));
        Assert.Equal(1, Data.GetLevel_Fav(1));
        Assert.Equal(0, Data.GetLevel_Fav(11));
        Assert.Equal(1, Data.GetLevel_Selected());
        // The digit filter drops fixed keys such as KEY_LEVEL_SELECTED. Ordinal order puts digits
        // before the underscore, hence KEY_LEVEL1 comes ahead of KEY_LEVEL_FAV1.
        Assert.Equal(
            new[] { "KEY_LEVEL1", "KEY_LEVEL_FAV1", "KEY_LEVEL_STAR1", "KEY_LEVEL_STAR11" },
            store.Snapshot().Keys.Where(k => k.Any(char.IsDigit)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Rating_counters_store_their_values_and_the_count_goes_to_the_debug_log()
    {
        using var game = Started();

        Data.Set_Rate_Count(7);
        Data.Set_Rate_Show(5);

        Assert.Equal(7, Data.Get_Rate_Count());
        Assert.Equal(5, Data.Get_Rate_Show());
        // Set_Rate_Show ran after the count was set, so 7 can be the last line only if that call
        // logs nothing after it.
        Assert.Equal("7", game.Host.Debug.Lines[^1]);
        Assert.Contains(game.Host.Events.Of("log"), e => e.GetProperty("msg").GetString() == "7");
    }
}
