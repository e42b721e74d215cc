/*
 * Checks when the rating prompt opens by itself as the player returns to the menu, and that
 * opening it by hand leaves that schedule alone. Each return is a ReloadLevelBackHome call, and
 * openings are counted from the host's "rate" events, so the tests compare the count before and
 * after a return. The schedule lives in the key-value store under KEY_RATE_COUNT and
 * KEY_RATE_SHOW, which is why it can outlive a fixture.
 */
namespace Tilefall.Game.Tests;

public sealed class RatingPromptTests
{
    private static int Opens(MenuFixture menu) => menu.Host.Events.Of("rate").Count(e => e.GetProperty("op").GetString() == "open");

    [Fact]
    public void After_a_fresh_install_the_prompt_opens_on_returns_3_8_and_15_whatever_closes_it()
    {
        using var menu = new MenuFixture();
        var openedOn = new List<int>();
        for (var back = 1; back <= 24; back++)
        {
            var before = Opens(menu);
            menu.Levels.ReloadLevelBackHome();
            // The opening is animated, so these frames run before Alpha and LocalY are compared
            // with their final values.
            menu.Frames(12);
            if (Opens(menu) == before) continue;
            openedOn.Add(back);
            Assert.True(menu.Menu.RATE!.Owner.ActiveSelf);
            Assert.Equal(0.75f, menu.Menu.RATE.Alpha, 3);
            Assert.Equal(0f, menu.Menu.RateMove!.LocalY, 3);
            // Rate now and Later take turns: neither moves the schedule.
            menu.Tap(openedOn.Count % 2 == 1 ? "ButtonRateNow" : "ButtonRateLater");
            menu.Frames(20);
            Assert.False(menu.Menu.RATE.Owner.ActiveSelf);
            Assert.Equal(GameMenuManager.RateHiddenY, menu.Menu.RateMove.LocalY, 3);
        }
        // The waits grow by two returns each time: 3, then 5, 7 and 9, giving 3, 8, 15 and 24.
        Assert.Equal(new[] { 3, 8, 15, 24 }, openedOn);
        Assert.Equal(10, menu.Store.GetInt("KEY_RATE_SHOW"));
        // Only the first and third openings were answered with Rate now, so the link was opened
        // twice.
        Assert.Equal(Enumerable.Repeat(new Uri(GAMECONFIG.instance!.urlRate).AbsoluteUri, 2), menu.Host.Urls.Opened);
    }

    [Fact]
    public void The_schedule_carries_on_across_a_restart()
    {
        var store = new Tilefall.Platform.MemoryKeyValueStore();
        using (var first = new MenuFixture(store: store))
            for (var i = 0; i < 5; i++) first.Levels.ReloadLevelBackHome();
        using var second = new MenuFixture(store: store);
        var before = Opens(second);
        second.Levels.ReloadLevelBackHome();
        second.Levels.ReloadLevelBackHome();
        // Returns 6 and 7 stay quiet and the next is the 8th, counting the five made before the
        // restart.
        Assert.Equal(before, Opens(second));
        second.Levels.ReloadLevelBackHome();
        Assert.Equal(before + 1, Opens(second));
    }

    [Fact]
    public void The_menus_rate_button_opens_the_prompt_and_leaves_the_counters_alone()
    {
        using var menu = new MenuFixture();
        menu.Levels.ReloadLevelBackHome();
        menu.Tap("TopBar/ButtonShowRate");
        menu.Frames(12);
        Assert.True(menu.Menu.RATE!.Owner.ActiveSelf);
        Assert.Equal((1, 2), (menu.Store.GetInt("KEY_RATE_COUNT"), menu.Store.GetInt("KEY_RATE_SHOW")));
        Assert.Equal("Click_Bottom", menu.Host.Events.Of("sfx").Last().GetProperty("clip").GetString());
        // The backdrop takes every press while the prompt is open.
        menu.Tap("TabHot");
        Assert.Equal(0, menu.Menu.idMenuToped);
    }
}
