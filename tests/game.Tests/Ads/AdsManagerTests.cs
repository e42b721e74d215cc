/*
 * Drives the ad manager against a fake ad service whose events the tests raise by hand, and checks
 * when an outcome reaches the game, how often it comes, and which load follows. The usual path is
 * a Show call, one or more events on the fake ad, then a frame, because event results wait for the
 * main loop before they act. Hence the asserts that nothing has happened before the frame and that
 * nothing repeats after it. The fixture's Inter and Reward move on to the newest ad, so a test
 * keeps its own reference to the ad it showed.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class AdsManagerTests
{
    /// <summary>Asks for reward kind <paramref name="kind"/> the way its caller does; returns the outcome it should bring.</summary>
    private static string Request(AdsFixture f, int kind)
    {
        // The theories pass 0 to 3, and 3 lands in the default branch. Gold is 1 here, the same
        // number the manager logs when it delivers that reward.
        switch (kind)
        {
            case 0:
                var card = f.LockedCard;
                f.Ads.ShowReward_Level(card);
                // The level id is part of the expected text, so unlocking a different card would
                // fail the comparison.
                return "unlock:" + card.idLevel;
            case 1: f.Ads.ShowReward_TopGold(); return "gold";
            case 2: f.Ads.ShowReward_Continues(); return "continues";
            default:
                f.OpenEndScreenBox();
                f.Ads.ShowReward_BoxEG();
                return "box";
        }
    }

    /// <summary>
    /// Raising the loaded event makes each fake ad ready, and the frame lets the manager handle
    /// whatever was handed to the main loop. The fixture's start-up must be complete, because
    /// before that there are no ads to raise it on.
    /// </summary>
    private static void LoadBoth(AdsFixture f)
    {
        f.Inter.Loaded();
        f.Reward.Loaded();
        f.Frame();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Development_mode_delivers_each_reward_in_the_next_frame_without_showing_an_ad(int kind)
    {
        using var f = new AdsFixture(isCode: true);
        // Both ads are made ready so that the zero shows at the end prove development mode passed
        // them over, not that none was available.
        LoadBoth(f);
        var expected = Request(f, kind);
        Assert.Empty(f.Outcomes());
        f.Frame();
        Assert.Equal([expected], f.Outcomes());
        // Three further frames would bring out a second delivery of the same reward.
        f.Frame(3);
        Assert.Equal([expected], f.Outcomes());
        Assert.All(f.Sdk.All, ad => Assert.Equal(0, ad.Shows));
    }

    [Fact]
    public void Development_mode_ends_the_run_in_the_next_frame_without_an_interstitial()
    {
        using var f = new AdsFixture(isCode: true);
        LoadBoth(f);
        f.Ads.ShowInter_EndGame();
        Assert.Equal((false, 0), f.EndScreen);
        f.Frame();
        Assert.Equal((true, 1), f.EndScreen);
        f.Frame(3);
        // The count staying at 1 is what rules out a repeated ending; the flag alone would look
        // the same after two.
        Assert.Equal((true, 1), f.EndScreen);
        Assert.Equal(0, f.Inter.Shows);
    }

    [Fact]
    public void Start_up_configures_the_service_then_loads_one_ad_of_each_kind_on_the_main_loop()
    {
        // Leaving the initialisation unfinished gives a point where the configuration is already
        // set but no ad has been created.
        using var f = new AdsFixture(finishInit: false);
        Assert.True(f.Sdk.Paused);
        Assert.Equal(RequestConfiguration.ChildDirectedUnspecified, f.Sdk.Configuration!.TagForChildDirectedTreatment);
        Assert.Equal("SIMULATOR", f.Sdk.Configuration.TestDeviceIds[0]);
        Assert.Matches("^[0-9A-F]{32}$", f.Sdk.Configuration.TestDeviceIds[1]);
        Assert.Empty(f.Sdk.All);

        // The completion may come on the service's thread; the loads wait for the main loop.
        Worker.Run(f.Sdk.FinishInit);
        Assert.Empty(f.Sdk.All);
        f.Frame();
        Assert.Equal(1, f.Inter.Loads);
        Assert.Equal(1, f.Reward.Loads);
        Assert.Equal(f.Ads.ID_Inter, f.Inter.AdUnitId);
        Assert.Equal(f.Ads.ID_Reward, f.Reward.AdUnitId);
        Assert.Equal([GAMECONFIG.instance!.keywordAds], f.Reward.Request!.Keywords);
        // The start-up loads leave both cycle flags down; a flag goes up when a request finds no
        // ad ready or a show fails.
        Assert.False(f.Ads.isRequesting_Inter);
        Assert.False(f.Ads.isRequesting_Reward);
    }

    [Fact]
    public void An_interstitial_asked_for_before_any_load_ends_the_run_at_once_and_starts_a_cycle()
    {
        using var f = new AdsFixture();
        // This is the start-up ad. Its loaded event has not been raised, so the request finds
        // nothing ready, and the manager replaces it with a new ad.
        var first = f.Inter;
        f.Ads.ShowInter_EndGame();
        Assert.Equal((true, 1), f.EndScreen);
        Assert.True(f.Ads.isRequesting_Inter);
        Assert.True(first.Destroyed);
        Assert.NotSame(first, f.Inter);
        Assert.Equal(1, f.Inter.Loads);
        // The run ended inside the call itself, so these frames check that no delayed ending
        // follows it.
        f.Frame(3);
        Assert.Equal((true, 1), f.EndScreen);
    }

    [Fact]
    public void A_reward_asked_for_before_any_load_shows_the_panel_gives_nothing_and_starts_a_cycle()
    {
        using var f = new AdsFixture();
        var first = f.Reward;
        f.Ads.ShowReward_TopGold();
        Assert.True(f.Ads.CONNECTFAIL!.ActiveSelf);
        Assert.True(f.Ads.isRequesting_Reward);
        Assert.NotSame(first, f.Reward);
        // The new load is left unanswered, and the frames show that the failed request is not paid
        // later.
        f.Frame(5);
        Assert.Empty(f.Outcomes());
        Assert.Equal(0, first.Shows);
    }

    [Theory]
    [InlineData(ADSMANAGER.KindInter)]
    [InlineData(ADSMANAGER.KindReward)]
    public void Six_failed_loads_end_a_cycle_and_the_seventh_waits_for_the_next_show_failure(int kind)
    {
        using var f = new AdsFixture();
        var ads = kind == ADSMANAGER.KindInter ? f.Sdk.Interstitials : f.Sdk.Rewarded;
        void AskAndFail()
        {
            if (kind == ADSMANAGER.KindInter) f.Ads.ShowInter_EndGame();
            else f.Ads.ShowReward_BoxEG();
        }
        AskAndFail();
        // Counted after the first request, so the baseline already includes the load that opened
        // the cycle.
        var before = ads.Count;
        for (var attempt = 1; attempt <= 6; attempt++)
        {
            // Failures 1 to 5 each create a fresh ad in the next frame, giving before + 1 up to
            // before + 5. The sixth adds none, so the count stays at before + 5 and the cycle flag
            // drops.
            ads[^1].FailLoad();
            f.Frame();
            Assert.Equal(before + Math.Min(attempt, 5), ads.Count);
        }
        Assert.False(kind == ADSMANAGER.KindInter ? f.Ads.isRequesting_Inter : f.Ads.isRequesting_Reward);
        Assert.Equal(5, kind == ADSMANAGER.KindInter ? f.Ads.countRequest_Inter : f.Ads.countRequest_Reward);
        // Idle frames must not wake the ended cycle; it takes another failed request to do so.
        f.Frame(30);
        Assert.Equal(before + 5, ads.Count);

        AskAndFail();
        // The new request creates the next ad at once and puts the retry count back from 5 to 0.
        Assert.Equal(before + 6, ads.Count);
        Assert.Equal(0, kind == ADSMANAGER.KindInter ? f.Ads.countRequest_Inter : f.Ads.countRequest_Reward);
    }

    [Fact]
    public void A_second_show_failure_during_a_cycle_neither_starts_another_nor_resets_its_count()
    {
        using var f = new AdsFixture();
        f.Ads.ShowReward_Continues();
        // Two failures bring the retry count to 2 while the cycle is still running, a value that a
        // wrongly restarted cycle would set back to 0.
        f.Reward.FailLoad();
        f.Frame();
        f.Reward.FailLoad();
        f.Frame();
        var count = f.Sdk.Rewarded.Count;
        // The panel is closed first so that finding it active again proves the second request
        // opened it.
        f.Ads.CloseConnectFail();
        f.Ads.ShowReward_Continues();
        Assert.True(f.Ads.CONNECTFAIL!.ActiveSelf);
        Assert.Equal(count, f.Sdk.Rewarded.Count);
        Assert.Equal(2, f.Ads.countRequest_Reward);
    }

    // The service raises earned and closed on a thread of its own, in either order: the reward
    // reaches its receiver on the main loop, once, in the first frame after both, the ad being gone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_raised_on_another_thread_is_delivered_once_on_the_main_loop(bool earnedFirst)
    {
        using var f = new AdsFixture();
        LoadBoth(f);
        f.Ads.ShowReward_TopGold();
        var shown = f.Reward;
        Assert.Equal(1, shown.Shows);
        // Drops the writes made during set-up, leaving just those the reward causes.
        f.Store.Writes.Clear();

        // The first of the two events alone must pay nothing, even after a full frame. Whichever
        // comes second completes the pair.
        Worker.Run(earnedFirst ? shown.Earned : shown.Closed);
        Assert.Empty(f.Outcomes());
        f.Frame();
        Assert.Empty(f.Outcomes());
        Worker.Run(earnedFirst ? shown.Closed : shown.Earned);
        f.Frame();
        // The extra frames would show a second payment if either event were counted twice.
        f.Frame(5);

        Assert.Equal(["gold"], f.Outcomes());
        // The menu saved the gold on the main loop, once.
        Assert.Equal([("KEY_MONEY_GOLD", f.MainThread)], f.Store.Writes.Where(w => w.Key == "KEY_MONEY_GOLD"));
        // The close started the next load, so a fresh ad is ready for the next request.
        Assert.NotSame(shown, f.Reward);
        // One load on an ad other than the shown one means the close started a single new request.
        Assert.Equal(1, f.Reward.Loads);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_reward_kind_outside_zero_to_three_delivers_nothing(int kind)
    {
        using var f = new AdsFixture();
        // Sets the kind directly, since the Show methods offer no way to ask for an invalid one,
        // and then calls the earned handler without any ad being shown.
        f.Ads.idReward = kind;
        f.Ads.Event_EarnAd();
        f.Frame(3);
        Assert.Empty(f.Outcomes());
        Assert.False(f.Ads.isRewardDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_an_interstitial_ends_the_run_next_frame_and_loads_another_unless_one_is_loading(bool cycleRunning)
    {
        using var f = new AdsFixture();
        LoadBoth(f);
        f.Ads.ShowInter_EndGame();
        var shown = f.Inter;
        Assert.Equal(1, shown.Shows);
        Assert.Equal((false, 0), f.EndScreen);
        // Sets the flag by hand to stand for a load cycle already under way when the ad closes.
        f.Ads.isRequesting_Inter = cycleRunning;
        var count = f.Sdk.Interstitials.Count;

        shown.Closed();
        // Raised on the test's own thread, the close still waits for the frame, so the thread it
        // comes from makes no difference to the timing.
        Assert.Equal((false, 0), f.EndScreen);
        f.Frame();
        Assert.Equal((true, 1), f.EndScreen);
        Assert.Equal(count + (cycleRunning ? 0 : 1), f.Sdk.Interstitials.Count);
        // The closed ad is destroyed as its replacement is made. With a cycle running there is no
        // replacement, so the closed ad is left undestroyed.
        Assert.Equal(!cycleRunning, shown.Destroyed);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_ends_the_run()
    {
        using var f = new AdsFixture();
        LoadBoth(f);
        f.Ads.ShowInter_EndGame();
        f.Inter.FailShow();
        Assert.Equal((false, 0), f.EndScreen);
        f.Frame();
        Assert.Equal((true, 1), f.EndScreen);
        // The failed show also opened a load cycle, as a request without a ready ad does.
        Assert.True(f.Ads.isRequesting_Inter);
    }

    // Each ad's events count for its own kind, whichever kind was asked for last: at start-up
    // the rewarded load is started second, yet an interstitial failure retries the interstitial.
    [Theory]
    [InlineData("inter fails", 2, 1, false, false)]
    [InlineData("reward fails", 1, 2, false, false)]
    [InlineData("inter loads in a cycle", 1, 1, false, true)]
    public void Events_act_for_the_kind_of_the_ad_that_raised_them(string what, int inters, int rewards, bool interRequesting, bool rewardRequesting)
    {
        using var f = new AdsFixture();
        switch (what)
        {
            case "inter fails":
                f.Inter.FailLoad();
                break;
            case "reward fails":
                f.Reward.FailLoad();
                break;
            case "inter loads in a cycle":
                // A cycle of each kind; the rewarded one is the last asked for.
                f.Ads.ShowInter_EndGame();
                f.Ads.ShowReward_TopGold();
                // The interstitial loads although the rewarded ad was asked for last, so it must
                // end its own cycle and leave the rewarded one running.
                f.Inter.Loaded();
                break;
        }
        f.Frame();
        // In the cycle case each request creates one more ad than the start-up did, so the row's 1
        // and 1 become 2 and 2.
        var extra = what == "inter loads in a cycle" ? 1 : 0;
        Assert.Equal(inters + extra, f.Sdk.Interstitials.Count);
        Assert.Equal(rewards + extra, f.Sdk.Rewarded.Count);
        Assert.Equal(interRequesting, f.Ads.isRequesting_Inter);
        Assert.Equal(rewardRequesting, f.Ads.isRequesting_Reward);
    }

    [Fact]
    public void Closing_the_panel_after_an_unlock_request_lets_the_cards_take_presses_again()
    {
        using var f = new AdsFixture();
        var card = f.LockedCard;
        // Goes through the card's button, not the manager, because the press is what raises the
        // guard checked next. No ad is loaded, so the panel opens.
        card.Button_Ads_Click();
        Assert.True(InfoLevel.isClickPlay);
        Assert.True(f.Ads.CONNECTFAIL!.ActiveSelf);
        Assert.Same(card, f.Ads.infoLevel);

        f.Ads.CloseConnectFail();
        Assert.False(f.Ads.CONNECTFAIL.ActiveSelf);
        Assert.False(InfoLevel.isClickPlay);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_unlock_ad_closed_without_its_reward_frees_the_cards_only_when_the_close_starts_a_load(bool cycleRunning, bool stillGuarded)
    {
        using var f = new AdsFixture();
        LoadBoth(f);
        f.LockedCard.Button_Ads_Click();
        // With the flag up the close starts no load, and the guard stays up; with it down the load
        // starts and the guard is released.
        f.Ads.isRequesting_Reward = cycleRunning;
        f.Reward.Closed();
        f.Frame(3);
        Assert.Equal(stillGuarded, InfoLevel.isClickPlay);
        Assert.Empty(f.Outcomes());
    }

    [Fact]
    public void Each_operation_of_a_load_cycle_and_each_delivery_is_logged()
    {
        using var f = new AdsFixture();
        LoadBoth(f);
        f.Ads.ShowReward_TopGold();
        f.Reward.Earned();
        f.Reward.Closed();
        f.Frame();
        // The order is part of the check: the request started by the close is logged before the
        // delivery, both by the end of the same frame.
        var lines = f.Game.Host.Events.Of("ad").Select(e => e.GetProperty("op").GetString()).ToList();
        Assert.Equal(["init", "request", "request", "loaded", "loaded", "show", "earned", "closed", "request", "delivered"], lines);
        var delivered = f.Game.Host.Events.Of("ad").Last(e => e.GetProperty("op").GetString() == "delivered");
        Assert.Equal("reward", delivered.GetProperty("kind").GetString());
        Assert.Equal(1, delivered.GetProperty("reward").GetInt32());
    }
}
