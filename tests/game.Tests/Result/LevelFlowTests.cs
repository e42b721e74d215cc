/*
 * Plays short levels of single notes on a FieldFixture and checks what follows a loss or a win. A
 * test opens its level through Field, starts it by clicking the start button or by autoplay, often
 * forces a loss with TapLoseOrNotTap, then answers the offer or leaves it. Time moves only when
 * the host is stepped, so the order of clicks and steps decides which state is seen. Outcomes are
 * read from the live panels, the logged events and the store.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The continue offer, its countdown and its two ways out, and how a run reaches the end screen.</summary>
public class LevelFlowTests
{
    private const float Frame = 1f / 60f;

    private static FieldFixture Field(int notes = 20, HouseAdMode ads = HouseAdMode.Instant, bool autoplay = false, bool quitAfterRun = false) =>
        new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(notes, 100)).Open(1, autoplay: autoplay, ads: ads, quitAfterRun: quitAfterRun);

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. The
    /// default limit is 30 * 60 = 1800 frames, and the closing assert reports a timeout here, not
    /// in a later check.
    /// </summary>
    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds = 30)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(Frame);
        Assert.True(done(), "the awaited moment never came");
    }

    /// <summary>
    /// The notes start at pool index 1, so entry 0 is skipped. Each tile is pressed at its own
    /// height, which finishes the level without stepping the clock.
    /// </summary>
    private static void TouchAll(FieldFixture f)
    {
        foreach (var t in f.Spawn.lstInfoNodePool.Skip(1)) t.TouchDownNode(t.Owner.WorldPosition.Y);
    }

    private static bool DeclineShown(FieldFixture f) => f.Flow.ButtonXContinues!.Owner.ActiveSelf;

    [Fact]
    public void The_countdown_shows_five_to_zero_offers_decline_from_three_and_never_expires()
    {
        using var f = Field();
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        // Rows are timed from here, and the loop steps to the first frame at or past each time, so
        // they must stay in ascending order. They bracket the changes: hidden at 0.4 and 5 at 0.6,
        // then 4 at 2.4 and 3 at 2.6, which fits a half-second delay followed by one count a
        // second.
        var lost = f.Host.Time;
        // (seconds after the loss, panel shown, count, decline button shown)
        var checks = new (double at, bool panel, string count, bool decline)[]
        {
            (0.4, false, "", false), (0.6, true, "5", false), (1.6, true, "4", false), (2.4, true, "4", false),
            (2.6, true, "3", true), (4.6, true, "1", true), (5.6, true, "0", true), (12.0, true, "0", true),
        };
        foreach (var (at, panel, count, decline) in checks)
        {
            while (f.Host.Time - lost < at) f.Host.Step(Frame);
            Assert.Equal(panel, f.Flow.CONTINUES!.ActiveSelf);
            if (panel) Assert.Equal(count, f.Flow.txtContinues!.Text);
            Assert.Equal(decline, DeclineShown(f));
        }
        Assert.Equal(0f, f.Flow.BarContinues!.FillAmount);
        Assert.False(f.Flow.ENDGAME!.ActiveSelf);
        Assert.Empty(f.Events("decline"));
        // Each count is logged once, so resting at 0 until second 12 must add no further entry.
        Assert.Equal([5, 4, 3, 2, 1, 0], f.Events("offer").Select(e => e.GetProperty("count").GetInt32()));
    }

    [Fact]
    public void Accepting_after_the_countdown_ended_resumes_the_run_with_its_score_stars_and_count()
    {
        using var f = Field();
        f.Spawn.ButtonStart_Click();
        foreach (var t in f.Spawn.lstInfoNodePool.Skip(1).Take(6)) t.TouchDownNode(t.Owner.WorldPosition.Y);
        var (score, stars, counted) = (f.Result.iScore, f.Result.iStar, f.Result.iCountStar);
        Assert.Equal(1, stars);
        f.Play.TapLoseOrNotTap();
        // Entries 1 to 6 were touched above, so 7 is the first untouched tile. Its height is set
        // by hand so that continuing finds exactly one more tile to clear and count.
        var low = f.Spawn.lstInfoNodePool[7];
        low.Owner.LocalY = 500;
        f.Run(7f);

        f.Flow.ButtonContinues_Click();
        f.Host.Step(Frame);

        Assert.Single(f.Events("continue"));
        Assert.False(f.Flow.CONTINUES!.ActiveSelf);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        Assert.True(f.Spawn.isShowingContinues);
        f.Spawn.ButtonStart_Click();
        Assert.True(f.Play.isTapGame && f.Spawn.isRunNode);
        Assert.Equal(score, f.Result.iScore);
        Assert.True(f.Result.iStar >= stars);
        // The untouched tile low on the field was cleared and counted on top of the earlier count.
        Assert.True(low.isTouchDown);
        Assert.Equal(counted + 1, f.Result.iCountStar);
        Assert.Equal(f.Result.iCountStar / 20f, f.Result.iFillLine, 3);
    }

    [Fact]
    public void The_second_offer_shows_its_decline_button_at_three_quarters_at_once()
    {
        using var f = Field(notes: 40);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        // This is just past the 2.5 seconds at which the decline button appears, early enough to
        // catch its fade. The second offer is read after the same wait, so the two alphas can be
        // compared.
        f.Run(2.55f);
        Assert.True(DeclineShown(f));
        Assert.True(f.Flow.ButtonXContinues!.Alpha < 0.75f, "the first offer fades the button in");
        f.Flow.ButtonContinues_Click();
        f.Host.Step(Frame);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(2.55f);

        Assert.Equal(2, f.Events("lose").Count);
        Assert.True(DeclineShown(f));
        Assert.Equal(0.75f, f.Flow.ButtonXContinues.Alpha);
    }

    [Fact]
    public void Declining_with_no_interstitial_to_show_opens_the_end_screen_in_the_same_frame()
    {
        using var f = Field(ads: HouseAdMode.Fail);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(3f);
        var frame = f.Host.FrameCount;

        // No step follows this click, so all that is asserted below has to happen inside the click
        // handler.
        f.Flow.ButtonContinuesX_Click();

        Assert.Equal(frame, f.Host.FrameCount);
        Assert.True(f.Flow.ENDGAME!.ActiveSelf);
        Assert.False(f.Flow.CONTINUES!.ActiveSelf);
        Assert.False(DeclineShown(f));
        Assert.False(f.Flow.ONGAME!.ActiveSelf);
        Assert.False(f.Flow.SPAWNNODE!.ActiveSelf);
        Assert.Single(f.Events("decline"));
        // No star was lit: the count-up ran at once.
        Assert.Single(f.Events("endscreen"));
    }

    [Theory]
    [InlineData(HouseAdMode.Instant)]
    [InlineData(HouseAdMode.House)]
    public void A_won_run_reaches_the_end_screen_with_its_stars_and_saves_stars_and_gold(HouseAdMode ads)
    {
        using var f = Field(notes: 12, ads: ads, autoplay: true, quitAfterRun: true);
        RunUntil(f, () => f.Host.QuitRequested, 40);

        Assert.Empty(f.Events("lose"));
        var end = Assert.Single(f.Events("endscreen"));
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        var earned = end.GetProperty("earned").GetInt32();
        // The division is whole: a score of 300 allows 30 to 30 + 10 - 1 = 39 gold. Below a score
        // of 60 the bonus is 0, and Max stops the upper bound from falling under the lower one.
        Assert.InRange(earned, 30, 30 + Math.Max(end.GetProperty("score").GetInt32() / 30 - 1, 0));
        Assert.Equal(earned, end.GetProperty("gold").GetInt32());
        Assert.Equal(earned, f.Host.Store.GetInt("KEY_MONEY_GOLD"));
        Assert.Equal(3, f.Host.Store.GetInt("KEY_LEVEL_STAR1"));
        Assert.True(f.End!.isMenuShown);
        Assert.Equal(0f, f.End.MenuEndGame!.LocalY);
    }

    [Fact]
    public void A_loss_in_the_seconds_after_a_win_opens_the_offer_and_declining_shows_three_stars()
    {
        using var f = Field(notes: 10);
        f.Spawn.ButtonStart_Click();
        TouchAll(f);
        Assert.Single(f.Events("win"));
        f.Run(1f);
        f.Play.TapLoseOrNotTap();
        f.Run(3f);
        // The stop of the tiles came and went; the offer is still the player's to answer.
        Assert.False(f.Flow.ENDGAME!.ActiveSelf);
        Assert.True(f.Flow.CONTINUES!.ActiveSelf);

        f.Flow.ButtonContinuesX_Click();
        f.Host.Step(Frame);

        Assert.True(f.Flow.ENDGAME.ActiveSelf);
        // The end panel opens before its stars are counted up, and the event is logged only after
        // that, so it must be waited for.
        RunUntil(f, () => f.Events("endscreen").Count == 1);
        Assert.Equal(3, f.Events("endscreen")[0].GetProperty("stars").GetInt32());
    }

    [Fact]
    public void A_second_win_after_a_late_loss_and_a_continue_opens_one_end_screen_and_pays_once()
    {
        using var f = Field(notes: 10);
        f.Spawn.ButtonStart_Click();
        TouchAll(f);
        f.Run(0.5f);
        f.Play.TapLoseOrNotTap();
        f.Flow.ButtonContinues_Click();
        f.Host.Step(Frame);
        f.Spawn.ButtonStart_Click();
        // All the tiles are touched already, so the start click alone logs the second win, with no
        // step between.
        Assert.Equal(2, f.Events("win").Count);
        RunUntil(f, () => f.End is { isMenuShown: true });
        f.Run(5f);

        var end = Assert.Single(f.Events("endscreen"));
        Assert.Single(f.Events("ad"), e => e.GetProperty("op").GetString() == "show" && e.GetProperty("kind").GetString() == "inter");
        Assert.Equal(end.GetProperty("earned").GetInt32(), f.Host.Store.GetInt("KEY_MONEY_GOLD"));
    }

    [Fact]
    public void A_run_that_closes_when_done_waits_ten_seconds_on_an_unanswered_offer()
    {
        using var f = Field(quitAfterRun: true);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(9.9f);
        Assert.False(f.Host.QuitRequested);
        // The two waits bracket the quit between 9.9 and 10.1 seconds after the loss. The panel
        // comes up about half a second after the loss, so the ten seconds are counted from the
        // loss and not from the panel.
        f.Run(0.2f);
        Assert.True(f.Host.QuitRequested);
        Assert.Equal(0, f.Host.ExitCode);
    }

    [Fact]
    public void Replay_from_the_end_screen_lays_the_level_out_afresh_and_plays_it_to_a_second_win()
    {
        using var f = Field(notes: 12, autoplay: true);
        RunUntil(f, () => f.End is { isMenuShown: true }, 40);

        f.End!.Replay_Click();

        Assert.False(f.Flow.ENDGAME!.ActiveSelf);
        Assert.False(f.End.MenuEndGame!.ActiveSelf);
        Assert.Equal(-400f, f.End.MenuEndGame.LocalY);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        Assert.Equal(0, f.Result.iScore);
        RunUntil(f, () => f.Events("endscreen").Count == 2, 40);
        Assert.Empty(f.Events("lose"));
        Assert.Equal(2, f.Events("win").Count);
        // The wait ends when the second event is logged, before the menu slides up to 0, so it is
        // still at its lowered height to the nearest unit.
        Assert.Equal(-400f, f.End.MenuEndGame.LocalY, 0);
    }
}
