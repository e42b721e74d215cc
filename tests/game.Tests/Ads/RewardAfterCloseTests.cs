/*
 * Checks for four rewards, two in the menu and two in play, that nothing happens behind a house ad
 * and that the outcome comes once after the close. Each case brings its ad up its own way and
 * hands a condition to WatchThenClose, which plays the ad to its reward, tests that the condition
 * is still false, closes the ad and tests that it has become true. The cases then look at the log
 * or the store for repeats.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A rewarded house ad tells of its reward when its countdown ends, but stays up until the
/// player closes it: what the reward does on screen must wait for the close, and happen once.
/// </summary>
public class RewardAfterCloseTests
{
    private static HouseAdScreen Screen => ADSMANAGER.instance!.Owner.Scene.Find("Canvas/HouseAd")!.GetComponent<HouseAdScreen>()!;

    /// <summary>
    /// The op is tested first, so kind is read from delivery events alone; GetProperty throws when
    /// a property is missing. Interstitial deliveries are not counted.
    /// </summary>
    private static int Delivered(GameHost host) =>
        host.Events.Of("ad").Count(e => e.GetProperty("op").GetString() == "delivered" && e.GetProperty("kind").GetString() == "reward");

    /// <summary>Runs the ad to its reward, checks nothing of it is done yet, closes it and checks it is done once.</summary>
    private static void WatchThenClose(GameHost host, Func<bool> done)
    {
        Assert.True(Screen.Owner.ActiveInHierarchy);
        host.Run(6f);
        // Proves the countdown has ended, without which the two checks below would pass for an ad
        // that had earned nothing.
        Assert.True(Screen.Showing!.Earned);
        Assert.Equal(0, Delivered(host));
        Assert.False(done(), "the reward acted behind the ad");

        Screen.btnClose!.Click();
        host.Run(4f);
        Assert.Equal(1, Delivered(host));
        Assert.True(done(), "the reward never came after the close");
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("unlock")]
    public void A_menu_reward_waits_for_the_ad_to_close(string reward)
    {
        using var game = new TestGame(new GameOptions { Ads = HouseAdMode.House });
        Startup.ToStep2(game);
        game.Run(4f);
        var host = game.Host;
        var data = DataManager.instance!;
        var gold = data.Get_Money_Gold();
        if (reward == "gold")
        {
            GameMenuManager.instance!.ButtonAds_RewardGold();
            WatchThenClose(host, () => data.Get_Money_Gold() == gold + 20);
            host.Run(2f);
            // The amount is read from the store as well, to show that the reward was saved and
            // that two more seconds added nothing.
            Assert.Equal(gold + 20, host.Store.GetInt("KEY_MONEY_GOLD"));
        }
        else
        {
            // Takes the first card that has an ad button, as a card without one cannot ask for an
            // unlock.
            var card = LevelManager.instance!.lstLevel.First(c => c.ButtonAds != null);
            card.Button_Ads_Click();
            WatchThenClose(host, () => host.Events.Of("unlock").Any());
            Assert.Single(host.Events.Of("unlock"));
            Assert.Equal(1, host.Store.GetInt("KEY_LEVEL" + card.idLevel));
            Assert.Single(host.Events.Of("setup"));
        }
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("box")]
    public void A_reward_in_play_waits_for_the_ad_to_close(string reward)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, ads: HouseAdMode.House);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(3f);
        if (reward == "continue")
        {
            f.Flow.ButtonContinues_Click();
            WatchThenClose(f.Host, () => f.Events("continue").Count > 0);
            Assert.Single(f.Events("continue"));
            return;
        }
        // Refusing the continue brings an interstitial, which must be closed before the run can
        // end. The 3.5 seconds let its X become usable.
        f.Flow.ButtonContinuesX_Click();
        f.Run(3.5f);
        Screen.btnClose!.Click();
        // Steps until the end menu is shown, for at most 600 frames or 10 seconds, so a run that
        // never gets there cannot hang the test.
        for (var i = 0; i < 600 && !(f.End?.isMenuShown ?? false); i++) f.Host.Step(1f / 60f);
        // Read after the run has ended, so the difference at the end is the box's 100 and nothing
        // earned earlier.
        var gold = DataManager.instance!.Get_Money_Gold();
        f.Box!.ButtonRewardEndGame_Click();
        // Accepts either state, because the box may have moved on from opened to paid within the
        // seconds after the close.
        WatchThenClose(f.Host, () => f.Events("box").Any(e => e.GetProperty("state").GetString() is "opened" or "paid"));
        f.Run(4f);
        Assert.Single(f.Events("box"), e => e.GetProperty("state").GetString() == "paid");
        Assert.Equal(gold + 100, f.Host.Store.GetInt("KEY_MONEY_GOLD"));
    }
}
