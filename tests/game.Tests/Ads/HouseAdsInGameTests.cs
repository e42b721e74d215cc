/*
 * Runs whole games in which the ad manager uses the desktop's own ad service, in its house, fail
 * and flaky modes. Each test starts the game to its menu, or just lets it run, then presses the
 * same buttons a player would and moves game time forward with Run. Results are read from the
 * saved gold, the ad screen, the connection panel or the event log. Manager and screen are reached
 * through static instances, so a game has to be running before they are used.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The ad manager with the desktop's own ad service, in a whole game.</summary>
public sealed class HouseAdsInGameTests
{
    private static TestGame Menu(HouseAdMode mode, int seed = 1)
    {
        // The seed goes both to the options and to the test game, so that the two draw from the
        // same starting point.
        var game = new TestGame(new GameOptions { Ads = mode, Seed = seed }, seed: seed);
        Startup.ToStep2(game);
        // Long enough for the list, the service's start and both first loads.
        game.Run(4f);
        return game;
    }

    /// <summary>
    /// Found by its scene path through the running game's manager, so it must be read again for a
    /// new game and not kept from an earlier one.
    /// </summary>
    private static HouseAdScreen Screen => ADSMANAGER.instance!.Owner.Scene.Find("Canvas/HouseAd")!.GetComponent<HouseAdScreen>()!;

    /// <summary>
    /// Six seconds outlast the countdown and pay 20 gold; two seconds end before it and pay
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(6f, 20)]
    [InlineData(2f, 0)]
    public void A_house_ad_watched_to_its_end_pays_the_gold_once_and_closed_early_pays_nothing(float watched, int gold)
    {
        using var game = Menu(HouseAdMode.House);
        var data = DataManager.instance!;
        var before = data.Get_Money_Gold();
        // Without a loaded ad the button would open the connection panel, and the test would say
        // nothing about house ads.
        Assert.True(ADSMANAGER.instance!.rewardedAd!.IsLoaded());

        GameMenuManager.instance!.ButtonAds_RewardGold();
        var screen = Screen;
        Assert.True(screen.Owner.ActiveInHierarchy);
        Assert.True(screen.Showing!.Rewarded);
        game.Run(watched);
        // House ads tell of the reward as the countdown ends; it is paid once the ad is closed.
        Assert.Equal(before, data.Get_Money_Gold());

        screen.btnClose!.Click();
        Assert.False(screen.Owner.ActiveInHierarchy);
        game.Run(1f);
        Assert.Equal(before + gold, data.Get_Money_Gold());
        // The further seconds would show a second payment for the same ad.
        game.Run(3f);
        Assert.Equal(before + gold, data.Get_Money_Gold());
        // The close started the next load.
        Assert.True(ADSMANAGER.instance.rewardedAd!.IsLoaded());
    }

    [Theory]
    [InlineData(false, "Unlock it for ")]
    [InlineData(true, "Free to play now")]
    public void The_house_ad_offers_an_unlock_only_for_a_level_still_locked(bool allUnlocked, string offer)
    {
        var store = new MemoryKeyValueStore();
        if (allUnlocked)
        {
            // A returning player who has opened every level.
            store.SetInt("KEY_OPENGAME", 1);
            for (var id = 1; id <= 12; id++) store.SetInt("KEY_LEVEL" + id, 1);
        }
        using var game = new TestGame(new GameOptions { Ads = HouseAdMode.House }, store);
        Startup.ToStep2(game);
        game.Run(4f);
        // Confirms the starting state: with the saved keys no card is locked, and without them at
        // least one is.
        Assert.Equal(allUnlocked, LevelManager.instance!.lstLevel.All(c => !c.isLocked));

        GameMenuManager.instance!.ButtonAds_RewardGold();
        Assert.True(Screen.Owner.ActiveInHierarchy);
        Assert.StartsWith(offer, Screen.txtOffer!.Text);
    }

    [Fact]
    public void The_call_to_action_can_be_pressed_only_once_closing_the_ad_loses_nothing()
    {
        using var game = Menu(HouseAdMode.House);
        GameMenuManager.instance!.ButtonAds_RewardGold();
        var screen = Screen;
        // One second in, the reward is still to come: the X works, but the action button would
        // cost the player the reward and stays off. After five more seconds, six in all, it is on.
        game.Run(1f);
        // A rewarded ad: not before its reward, though the X already closes it for nothing.
        Assert.True(screen.btnClose!.Interactable);
        Assert.False(screen.btnAction!.Interactable);
        game.Run(5f);
        Assert.True(screen.btnAction.Interactable);
        screen.btnAction.Click();
        Assert.False(screen.Owner.ActiveInHierarchy);

        // An interstitial: from the moment it can be closed.
        game.Run(2f);
        ADSMANAGER.instance!.Show_Inter();
        Assert.True(screen.Owner.ActiveInHierarchy);
        // Off after one second and on after four, as an interstitial has no reward to wait for.
        game.Run(1f);
        Assert.False(screen.btnAction.Interactable);
        game.Run(3f);
        Assert.True(screen.btnAction.Interactable);
    }

    [Fact]
    public void With_every_load_failing_the_gold_button_shows_the_connection_failed_panel_until_it_is_closed()
    {
        using var game = Menu(HouseAdMode.Fail);
        var ads = ADSMANAGER.instance!;
        GameMenuManager.instance!.ButtonAds_RewardGold();
        Assert.True(ads.CONNECTFAIL!.ActiveInHierarchy);
        Assert.False(Screen.Owner.ActiveInHierarchy);
        // Clicks the panel's own button instead of calling the manager, so the button's wiring is
        // tested as well.
        ads.CONNECTFAIL.Find("ButtonClose")!.RequireComponent<Button>().Click();
        Assert.False(ads.CONNECTFAIL.ActiveInHierarchy);
    }

    [Fact]
    public void Flaky_runs_with_one_seed_log_the_same_cycles_each_ending_within_its_retries()
    {
        List<string> Run()
        {
            using var game = new TestGame(new GameOptions { Ads = HouseAdMode.Flaky, Seed = 3 }, seed: 3);
            game.Run(20f);
            // Whole log lines are compared, with their times, so a retry that merely came at
            // another moment would also fail.
            return game.Host.Events.Lines.Where(l => l.Contains("\"ev\":\"ad\"")).ToList();
        }
        var first = Run();
        Assert.Equal(first, Run());

        // The helper hands back plain text, so a third identical run supplies events whose
        // properties can be read.
        using var again = new TestGame(new GameOptions { Ads = HouseAdMode.Flaky, Seed = 3 }, seed: 3);
        again.Run(20f);
        foreach (var kind in new[] { "inter", "reward" })
        {
            // Some ad events may carry no kind, so the property is tried first, as GetProperty
            // would throw on a missing one.
            var requests = again.Host.Events.Of("ad").Where(e => e.TryGetProperty("kind", out var k) && k.GetString() == kind).ToList();
            Assert.NotEmpty(requests);
            var last = requests[^1].GetProperty("op").GetString();
            // Nothing was shown, so the start-up cycle ends loaded or after its sixth failure.
            Assert.True(last == "loaded" || (last == "load-failed" && requests[^1].GetProperty("retry").GetInt32() == 5), $"{kind} ended on {last}");
            // Retry 0 is the first load and 5 the last, six loads at most in one cycle.
            Assert.All(requests, e => Assert.InRange(e.GetProperty("retry").GetInt32(), 0, 5));
        }
    }
}
