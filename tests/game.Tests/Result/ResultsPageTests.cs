/*
 * Plays levels through to the end screen and checks what ResultsPage works out there from the
 * run's presses: accuracy, misses, stored bests and a proposed song offset. PlayToEndScreen waits
 * for the menu, by which time the page is filled; Replay goes round once more on the same fixture,
 * so the store and the saved offset carry over into the second run. Autoplay normally does the
 * pressing, and its songLateMs shifts the presses to give a known timing error.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Accuracy, bests and the song's own offset, taken when the end screen is filled.</summary>
public class ResultsPageTests
{
    private const float Frame = 1f / 60f;

    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds = 60)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(Frame);
        Assert.True(done(), "the awaited moment never came");
    }

    private static FieldFixture Level(int notes = 40) =>
        new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(notes, 100)).Open(1, autoplay: true, ads: HouseAdMode.Instant);

    private static AutoPlayer Autoplayer(FieldFixture f) => f.Play.Owner.GetComponent<AutoPlayer>()!;

    private static ResultsPage Page => ResultsPage.instance!;

    private static void PlayToEndScreen(FieldFixture f)
    {
        RunUntil(f, () => f.End is { isMenuShown: true });
    }

    private static void Replay(FieldFixture f)
    {
        f.End!.Replay_Click();
        // The old end screen must be seen to go first. Without this wait PlayToEndScreen could
        // find the previous menu still shown and return at once, and the checks would read the
        // first run's results.
        RunUntil(f, () => f.End is { isMenuShown: false } && !f.End.Owner.ActiveSelf);
        PlayToEndScreen(f);
    }

    [Fact]
    public void A_won_run_saves_its_bests_under_new_keys_and_a_worse_one_only_counts_a_play()
    {
        using var f = Level();
        PlayToEndScreen(f);
        var store = f.Host.Store;
        var first = Assert.Single(f.Events("results"));
        Assert.True(first.GetProperty("newScore").GetBoolean());
        Assert.Equal(Page.fAccuracy, first.GetProperty("accuracy").GetSingle(), 2);
        Assert.InRange(Page.fAccuracy, 80f, 100f);
        Assert.Equal(RunTiming.Stored(Page.fAccuracy), store.GetInt("TF_BEST_ACC1"));
        Assert.Equal(f.Result.iScore, store.GetInt("TF_BEST_SCORE1"));
        // Headless runs store a fixed date, which keeps this check independent of the day it runs
        // on.
        Assert.Equal(ResultsPage.HeadlessDate, store.GetInt("TF_BEST_DATE1"));
        Assert.Equal(1, store.GetInt("TF_PLAYS1"));

        // Bests no run can reach: the next run only counts as a play.
        store.SetInt("TF_BEST_SCORE1", 100000);
        store.SetInt("TF_BEST_ACC1", 10000);
        // Year, month and day are packed into one eight-digit number. It differs from the date a
        // run would write, so an overwrite would show up below.
        store.SetInt("TF_BEST_DATE1", 20240229);
        Replay(f);
        Assert.Equal(2, store.GetInt("TF_PLAYS1"));
        Assert.Equal(100000, store.GetInt("TF_BEST_SCORE1"));
        Assert.Equal(10000, store.GetInt("TF_BEST_ACC1"));
        Assert.Equal(20240229, store.GetInt("TF_BEST_DATE1"));
        Assert.False(Page.bestChange.isNewBest);
        Assert.Equal("29 Feb 2024", Page.bestChange.after.DateText);
    }

    [Fact]
    public void A_lost_run_counts_its_miss_keeps_a_best_score_but_no_best_accuracy()
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(40, 100)).Open(1, ads: HouseAdMode.Instant);
        f.Spawn.ButtonStart_Click();
        f.Play.TapLoseOrNotTap();
        f.Run(1f);
        // Declining leads to the end screen without any further play, so the run ends with one
        // miss and no press, and its accuracy is 0.
        f.Flow.ButtonContinuesX_Click();
        PlayToEndScreen(f);
        Assert.Equal(1, Page.iMisses);
        Assert.Equal(0f, Page.fAccuracy);
        Assert.Equal(1, f.Host.Store.GetInt("TF_PLAYS1"));
        // The key itself must be absent; a stored 0 would count as a best.
        Assert.False(f.Host.Store.HasKey("TF_BEST_ACC1"));
    }

    [Fact]
    public void The_end_screen_button_comes_with_the_panel_and_opens_the_page_filled_with_the_run()
    {
        using var f = Level(30);
        PlayToEndScreen(f);
        var button = f.End!.Owner.Find("Results/ButtonResults")!;
        f.Host.Step(Frame);
        Assert.True(button.ActiveInHierarchy);
        // Clicked through the Button component and not by calling the page, so the wiring between
        // them is tested too.
        button.GetComponent<Button>()!.Click();
        Assert.True(Page.Owner.ActiveSelf);
        // One dot per press.
        Assert.Equal(Page.lstErrors.Count, Page.lstDots.Count(d => d.Owner.ActiveSelf));
        Assert.Equal(f.Play.lstHitErrors.Count, Page.lstErrors.Count);
        Assert.Contains("early", Page.txtCounts!.Text);
        Page.Back_Click();
        Assert.False(Page.Owner.ActiveSelf);
    }

    [Fact]
    public void The_song_offset_goes_on_top_of_the_players_at_the_layout()
    {
        using var f = Level();
        DataManager.instance!.SetOffsetMs(10);
        DataManager.instance.SetLevel_OffsetMs(1, -25);
        // The offsets are taken in when the level is laid out, so SetReplay has to follow both
        // setters. The sum is 10 - 25 = -15 ms, which is then turned into a distance at the song's
        // speed.
        f.Spawn.SetReplay();
        Assert.Equal(-15, f.Spawn.iOffsetMs);
        Assert.Equal(LevelLayout.OffsetDistance(-15, f.Spawn.SpeedSong), f.Spawn.DistanceOffset, 3);
    }

    // Presses 30 ms after every note: the run proposes +30 ms (tiles later); applied, the next
    // run's presses land on the tiles.
    [Fact]
    public void Presses_thirty_ms_late_propose_thirty_ms_and_applying_it_centres_the_next_run()
    {
        using var f = Level();
        Autoplayer(f).songLateMs = 30f;
        PlayToEndScreen(f);
        Assert.True(Page.lstErrors.Count >= ResultsPage.MinPressesForOffset);
        // A late press has a negative error, so presses 30 ms late give a median near -30 and a
        // proposal near +30.
        Assert.InRange(TimingStats.Median(Page.lstErrors), -31f, -29f);
        Assert.InRange(Page.iOffsetChange, 29, 31);
        Assert.True(Page.ButtonOffset!.ActiveSelf);

        Page.ApplyOffset_Click();
        // The proposal is used up by applying it, so a second click could not add the same 30 ms
        // again.
        Assert.Equal(0, Page.iOffsetChange);
        var saved = f.Host.Store.GetInt("TF_SONG_OFFSET_MS1");
        Assert.InRange(saved, 29, 31);
        Assert.False(Page.ButtonOffset.ActiveSelf);

        Replay(f);
        Assert.Equal(saved, f.Spawn.iOffsetMs);
        // The autoplayer is still 30 ms late in this run, but the tiles now come about 30 ms later
        // as well, so the errors fall to around 0.
        Assert.InRange(TimingStats.Median(Page.lstErrors), -1f, 1f);
    }

    [Fact]
    public void Fewer_presses_than_the_calibration_needs_propose_no_offset()
    {
        using var f = Level(20);
        Autoplayer(f).songLateMs = 30f;
        PlayToEndScreen(f);
        // Confirms that 20 notes stay under the minimum, so that the zero below comes from the
        // count and not from good timing.
        Assert.True(Page.lstErrors.Count < ResultsPage.MinPressesForOffset);
        Assert.Equal(0, Page.iOffsetChange);
        Assert.False(Page.ButtonOffset!.ActiveSelf);
    }
}
