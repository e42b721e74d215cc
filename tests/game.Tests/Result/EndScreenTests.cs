/*
 * Checks what the end screen pays, stores and shows, and how its reward box behaves when pressed,
 * ignored or left early. Most tests start from WonScreen, which autoplays a 12-note level until
 * the menu buttons are in place, then click buttons and run the host past the timed steps. Gold is
 * read from the host's store and compared with a value taken before the click, because the win
 * itself has already paid some.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The end-of-level screen: earned gold, best stars, the star reveal and the buttons; the reward box under it.</summary>
public class EndScreenTests
{
    private const float Frame = 1f / 60f;

    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds = 40)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(Frame);
        // Fails at the wait itself when the time runs out, so later assertions can rely on the
        // awaited state.
        Assert.True(done(), "the awaited moment never came");
    }

    /// <summary>A 12-note level autoplayed to its end screen, buttons in place.</summary>
    private static FieldFixture WonScreen(Action<GameHost>? before = null)
    {
        // The caller owns the returned fixture and must dispose of it.
        var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(12, 100)).Open(1, autoplay: true, ads: HouseAdMode.Instant);
        // Runs after Open but before the first awaited frame, so stored values can be set before
        // the level is won.
        before?.Invoke(f.Host);
        RunUntil(f, () => f.End is { isMenuShown: true });
        return f;
    }

    /// <summary>
    /// Reads the saved balance, not the number on the screen, which may still be counting up.
    /// </summary>
    private static int Gold(FieldFixture f) => f.Host.Store.GetInt("KEY_MONEY_GOLD");

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(45, 2, 20, 20)]
    [InlineData(59, 3, 30, 30)]
    [InlineData(60, 1, 10, 11)]
    [InlineData(90, 1, 10, 12)]
    [InlineData(600, 3, 30, 49)]
    [InlineData(1000, 0, 0, 32)]
    public void Earned_gold_is_ten_a_star_plus_a_random_part_below_a_thirtieth_of_the_score(int score, int stars, int min, int max)
    {
        // The random part runs from 0 to score / 30 - 1 in whole numbers. A score of 600 with 3
        // stars gives 30 + 0..19, so 30 to 49; a score of 59 leaves only 0, so exactly 30. With at
        // most 33 possible values, 400 seeds are enough to meet both ends.
        var seen = Enumerable.Range(1, 400).Select(seed => EndgameManager.GoldPlus(score, stars, new GameRandom(seed))).ToList();
        Assert.All(seen, g => Assert.InRange(g, min, max));
        // Both ends of the range are reached.
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    [Fact]
    public void Zero_stars_count_up_at_once_and_never_lower_the_best_stars()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(20, 100)).Open(1, ads: HouseAdMode.Instant);
        // An earlier best of 2 stars and 7 gold, which a run with no stars must leave as they are.
        f.Host.Store.SetInt("KEY_LEVEL_STAR1", 2);
        f.Host.Store.SetInt("KEY_MONEY_GOLD", 7);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(1f);
        // Turning down the continue offer leads to the end screen, and a single step must be
        // enough for it.
        f.Flow.ButtonContinuesX_Click();
        f.Host.Step(Frame);

        var best = Assert.Single(f.Events("bestStar"));
        var end = Assert.Single(f.Events("endscreen"));
        // Equal times mean the count-up does not wait for a star reveal when there are no stars to
        // show.
        Assert.Equal(best.GetProperty("t").GetDouble(), end.GetProperty("t").GetDouble());
        Assert.Equal(0, end.GetProperty("stars").GetInt32());
        Assert.Equal(0, end.GetProperty("earned").GetInt32());
        Assert.Equal(7, end.GetProperty("gold").GetInt32());
        Assert.Equal(2, f.Host.Store.GetInt("KEY_LEVEL_STAR1"));
        // The star key must not be written at all, not even with its old value.
        Assert.DoesNotContain(f.Events("store"), e => e.TryGetProperty("key", out var key) && key.GetString() == "KEY_LEVEL_STAR1");
        Assert.DoesNotContain(f.Events("sfx"), e => e.GetProperty("clip").GetString() == "StarEnd");
        Assert.All(StarEndGame.instance!.lstStarColor, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Stars_appear_a_third_of_a_second_apart_and_the_count_up_follows_the_last()
    {
        using var f = WonScreen();
        var shown = f.Events("bestStar").Single().GetProperty("t").GetDouble();
        var stars = f.Events("sfx").Where(e => e.GetProperty("clip").GetString() == "StarEnd").Select(e => e.GetProperty("t").GetDouble()).ToList();
        var countUp = f.Events("endscreen").Single().GetProperty("t").GetDouble();

        Assert.Equal(3, stars.Count);
        // Stars are due at 0, 0.35 and 0.70 s after the best-star event, and the count-up at 3 x
        // 0.35 = 1.05 s. The 0.02 tolerance is a little more than one frame at 60 a second.
        for (var i = 0; i < 3; i++) Assert.Equal(shown + 0.35 * i, stars[i], 0.02);
        Assert.Equal(shown + 1.05, countUp, 0.02);
        Assert.All(StarEndGame.instance!.lstStarColor, c => Assert.True(c.ActiveSelf));
        Assert.All(StarEndGame.instance.lstStarWhite, w => Assert.Equal(0f, w.Alpha));
        var end = f.End!;
        Assert.Equal(end.iScore.ToString(System.Globalization.CultureInfo.InvariantCulture), end.txtScore!.Text);
        Assert.Equal(Gold(f).ToString(System.Globalization.CultureInfo.InvariantCulture), end.txtTopGold!.Text);
        Assert.Equal("Test 1", end.txtNameSong!.Text);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_changes_nothing_on_the_screen()
    {
        using var f = WonScreen();
        var gold = Gold(f);
        // The win has already written to the store, so only writes after the click would change
        // this count.
        var stores = f.Events("store").Count;

        f.End!.Rate_Click();
        f.Run(1f);

        Assert.Equal(GAMECONFIG.instance!.urlRate, Assert.Single(f.Host.Urls.Opened));
        Assert.True(f.Flow.ENDGAME!.ActiveSelf && f.End.MenuEndGame!.ActiveSelf && f.End.isMenuShown);
        Assert.Equal(gold, Gold(f));
        Assert.Equal(stores, f.Events("store").Count);
    }

    [Fact]
    public void Home_goes_back_to_the_menu_behind_the_black_and_resets_the_screen()
    {
        using var f = WonScreen();
        f.End!.Home_Click();
        // Half a second covers the whole fade, so the black cover must be gone again as well as
        // the game swapped for the menu.
        f.Run(0.5f);

        Assert.False(f.Flow.ENDGAME!.ActiveSelf);
        Assert.True(LoadDataGame.instance!.GAMEMENU!.ActiveSelf);
        Assert.False(LoadDataGame.instance.GAMEPLAY!.ActiveSelf);
        Assert.False(LoadDataGame.instance.BGBlackFade!.Owner.ActiveSelf);
        Assert.False(InfoLevel.isClickPlay);
    }

    [Fact]
    public void The_reward_box_pays_exactly_one_hundred_once_and_hides_itself()
    {
        using var f = WonScreen();
        var box = f.Box!;
        var gold = Gold(f);
        Assert.True(box.BoxButton!.ActiveSelf);

        box.ButtonRewardEndGame_Click();
        f.Host.Step(Frame);
        // Taken one step after the press, as the starting point for the 2.36 s to the payment.
        var opened = f.Host.Time;
        Assert.True(box.BackBox!.ActiveSelf);
        // Presses while it opens, and a second delivery of the reward, change nothing.
        box.ButtonRewardEndGame_Click();
        // Delivers the reward a second time while the box is still opening; it must not start
        // another payment.
        box.AdsDone_RewardEndGame();
        f.Run(1f);
        box.ButtonRewardEndGame_Click();
        while (Gold(f) == gold && f.Host.Time - opened < 3) f.Host.Step(Frame);
        // The wait gives up after 3 s, so a payment that never comes fails here too.
        Assert.Equal(2.36, f.Host.Time - opened, 0.05);
        Assert.Equal(gold + 100, Gold(f));
        // Leaves time for a wrong second payment to arrive before the balance is checked again.
        f.Run(2f);

        Assert.False(box.Owner.ActiveSelf);
        Assert.Equal(gold + 100, Gold(f));
        Assert.Equal((gold + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), f.End!.txtTopGold!.Text);
        // Three presses and two deliveries must leave one paid and one pressed event.
        Assert.Single(f.Events("box"), e => e.GetProperty("state").GetString() == "paid");
        Assert.Single(f.Events("box"), e => e.GetProperty("state").GetString() == "pressed");
        Assert.Equal(-720f, box.MessReward!.LocalX);
    }

    [Fact]
    public void A_used_box_puts_its_lights_back_at_full_so_the_next_opening_shows_them()
    {
        using var f = WonScreen();
        var box = f.Box!;
        box.ButtonRewardEndGame_Click();
        // Five seconds cover the payment and the box hiding itself, after which its lights must be
        // back at full.
        f.Run(5f);
        Assert.False(box.Owner.ActiveSelf);
        Assert.Equal(1f, box.Light1!.Alpha);
        Assert.Equal(1f, box.Light2!.Alpha);

        // The autoplayer plays the level again, so the same box object comes back for a second
        // opening.
        f.End!.Replay_Click();
        RunUntil(f, () => f.End.isMenuShown);
        box.ButtonRewardEndGame_Click();
        RunUntil(f, () => box.LightBox!.ActiveSelf);
        Assert.Equal(1f, box.Light1.Alpha);
        Assert.Equal(1f, box.Light2.Alpha);
    }

    [Fact]
    public void Leaving_while_the_box_opens_still_pays_the_watched_ad_once()
    {
        using var f = WonScreen();
        var gold = Gold(f);
        f.Box!.ButtonRewardEndGame_Click();
        f.Host.Step(Frame);
        // Well short of the 2.36 s the box takes to pay, so the gold is still owed when Replay is
        // clicked.
        f.Run(0.5f);

        f.End!.Replay_Click();
        // Runs past the moment the payment was due: it must arrive once, and the box must not show
        // itself over the new run.
        f.Run(5f);

        Assert.Equal(gold + 100, Gold(f));
        Assert.False(f.Box.Owner.ActiveSelf);
        Assert.False(f.Box.BoxButton!.ActiveSelf);
    }

    [Fact]
    public void Replay_pressed_while_the_box_still_fades_in_leaves_it_faded_out_for_the_next_showing()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(12, 100)).Open(1, autoplay: true, ads: HouseAdMode.Instant);
        // WonScreen would wait until the menu is in place; stopping as soon as the box button
        // turns active catches the parts in mid-fade, as the alpha check confirms.
        RunUntil(f, () => f.Box is { BoxButton.ActiveSelf: true });
        f.Host.Step(Frame);
        var box = f.Box!;
        Assert.InRange(box.BoxUp!.Alpha, 0.01f, 0.99f);

        f.End!.Replay_Click();
        // A fade left running would go on raising the alpha during this second, so the zeros below
        // show it was stopped and not just reset.
        f.Run(1f);

        Assert.All(new[] { box.BoxUp, box.BoxDown!, box.BoxAds! }, part => Assert.Equal(0f, part.Alpha));
    }

    [Fact]
    public void A_box_never_pressed_gives_nothing_and_the_next_showing_slides_the_message_from_the_left()
    {
        using var f = WonScreen();
        var gold = Gold(f);
        f.End!.Replay_Click();
        // No frame is stepped after the click, so hiding and resetting the box must happen within
        // Replay_Click itself.
        Assert.False(f.Box!.Owner.ActiveSelf);
        Assert.Equal(0f, f.Box.BoxUp!.Alpha);
        Assert.Equal(gold, Gold(f));
        Assert.Equal(RewardBoxView.MessageStartX, f.Box.MessReward!.LocalX);

        // Second showing, after a paid box: the message waits at -720.
        RunUntil(f, () => f.End.isMenuShown);
        f.Box.ButtonRewardEndGame_Click();
        f.Run(5f);
        f.End.Replay_Click();
        RunUntil(f, () => f.End.isMenuShown);
        Assert.Equal(-720f, f.Box.MessReward.LocalX);
    }
}
