/*
 * Checks that gold stays right when another copy of the game changes the same store between this
 * copy's calls, or when the game stops between two writes. Menu starts a MenuFixture on a
 * RivalStore seeded with gold; a test then sets OtherTurn to act as the other copy, or walks
 * Commits to see what each write left behind. Results are read from store.Inner, which does not
 * trigger another turn. The remaining tests cover the top of the int range and negative prices.
 */
namespace Tilefall.Game.Tests;

/// <summary>Gold on a data folder that a second copy of the game uses at the same time, and a crash mid-payment.</summary>
public sealed class SharedGoldTests
{
    // Catalogue(6): levels 2..6 locked at 100 x id gold.
    private static MenuFixture Menu(RivalStore store, int gold) =>
        new(store: store, seed: kv => kv.SetInt("KEY_MONEY_GOLD", gold));

    /// <summary>
    /// These names are matched by the switch in the test; "reward box" is the one that takes its
    /// default arm.
    /// </summary>
    public static TheoryData<string> GoldChanges => new() { "run's gold", "menu +20", "reward box" };

    [Theory]
    [MemberData(nameof(GoldChanges))]
    public void Gold_the_other_copy_adds_meanwhile_is_never_lost(string change)
    {
        var store = new RivalStore();
        using var menu = Menu(store, 500);
        var data = DataManager.instance!;
        store.OtherTurns = 0;
        store.OtherTurn = kv => kv.AddInt("KEY_MONEY_GOLD", 20);

        var plus = change switch
        {
            "run's gold" => Do(() => data.SetGold_Plus(37), 37),
            "menu +20" => Do(() => data.SetGold_Plus_TextMenu(20), 20),
            _ => Do(() => data.SetGold_Plus(100), 100),
        };
        store.OtherTurn = null;

        // With one store call, the run's gold must end at 500 + 37 + 20 = 557. Writing back a
        // total read before the other copy's turn would lose that 20.
        Assert.Equal(500 + plus + 20 * store.OtherTurns, store.Inner.GetInt("KEY_MONEY_GOLD"));
    }

    private static int Do(Action act, int plus)
    {
        act();
        return plus;
    }

    [Fact]
    public void A_payment_never_spends_gold_the_other_copy_spent_first()
    {
        var store = new RivalStore();
        using var menu = Menu(store, 300);
        // The other copy buys level 2 for 200 the moment this one has looked at the gold.
        var spent = false;
        // The other copy tries after each store call of this one until its payment succeeds, then
        // stops, so it buys level 2 at most once.
        store.OtherTurn = kv =>
        {
            if (!spent) spent = kv.Spend("KEY_MONEY_GOLD", 200, "KEY_LEVEL2", 1, out _);
        };
        menu.Tap("GAMEMENU/Levels/3/ButtonLock");
        store.OtherTurn = null;

        // Every payment that happened is in the gold left, and none made it negative.
        var bought = store.Inner.GetInt("KEY_LEVEL3") == 1;
        // If the other copy pays first, 100 is left, too little for level 3 at 300; if this copy
        // pays first, 0 is left.
        Assert.Equal(300 - (spent ? 200 : 0) - (bought ? 300 : 0), store.Inner.GetInt("KEY_MONEY_GOLD"));
    }

    [Fact]
    public void A_crash_after_any_write_of_an_unlock_by_gold_keeps_both_the_payment_and_the_unlock_or_neither()
    {
        var store = new RivalStore();
        using var menu = Menu(store, 450);
        // Drops the snapshots taken while the menu was built, so the loop judges only what the tap
        // wrote.
        store.Commits.Clear();
        menu.Tap("GAMEMENU/Levels/4/ButtonLock");

        Assert.NotEmpty(store.Commits);
        foreach (var commit in store.Commits)
        {
            // Level 4 costs 400, so 450 becomes 50 once paid. A snapshot with 50 gold but no
            // KEY_LEVEL4 would be a payment without its unlock.
            var paid = commit["KEY_MONEY_GOLD"] == 50;
            var unlocked = commit.GetValueOrDefault("KEY_LEVEL4") == 1;
            Assert.True(paid == unlocked, $"gold {commit["KEY_MONEY_GOLD"]} with KEY_LEVEL4 = {commit.GetValueOrDefault("KEY_LEVEL4")}");
        }
        Assert.Equal((50, 1), (store.Inner.GetInt("KEY_MONEY_GOLD"), store.Inner.GetInt("KEY_LEVEL4")));
        Assert.False(menu.Card(4).isLocked);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(50, -20, 30)]
    public void Gold_stops_at_the_top_of_its_range_instead_of_wrapping(int gold, int plus, int after)
    {
        var store = new RivalStore();
        using var menu = Menu(store, gold);
        DataManager.instance!.SetGold_Plus(plus);
        Assert.Equal(after, store.Inner.GetInt("KEY_MONEY_GOLD"));
    }

    [Fact]
    public void A_negative_price_pays_nothing()
    {
        var store = new RivalStore();
        using var menu = Menu(store, 10);
        // Subtracting a negative price would add gold: 10 - (-5) is 15, and the larger value would
        // even pass the int range. The second call also names level 3, whose key must stay absent.
        Assert.False(DataManager.instance!.isUnlockLevelGold(-2147483647));
        Assert.False(DataManager.instance.isUnlockLevelGold(-5, 3));
        Assert.Equal(10, store.Inner.GetInt("KEY_MONEY_GOLD"));
        Assert.False(store.Inner.HasKey("KEY_LEVEL3"));
    }
}
