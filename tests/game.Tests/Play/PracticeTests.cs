/*
 * Plays practice runs on the stepped host and checks what sets them apart from ordinary ones:
 * misses do not end them, nothing is stored, and a section can repeat at a changed rate. Practised
 * opens a level, hands the settings to PracticeManager and lays the field out again so that they
 * take hold. Tests then step the host, often through RunUntil, and read the logged events and the
 * results page. Runs without a section end by themselves, while looped ones go on until the test
 * stops stepping.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>Practice runs: never lost, nothing paid or saved, a section loop that keeps field and song together.</summary>
public class PracticeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Looks at the condition before each step, so one that already holds passes without a frame.
    /// The limit is game time, and running out of it fails the test here instead of in a later,
    /// less clear assertion.
    /// </summary>
    private static void RunUntil(FieldFixture f, Func<bool> done, float maxSeconds = 60)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) f.Host.Step(Frame);
        Assert.True(done(), "the awaited moment never came");
    }

    // 40 singles, one cell every 0.256 s: the last note is heard about 10 s in.
    private static FieldFixture Practised(bool autoplay, float loopA = -1, float loopB = -1, float rate = 1f)
    {
        var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(40, 100)).Open(1, autoplay: autoplay, ads: HouseAdMode.Instant);
        // Setup has to come before the layout below, which reads the rate. The default of -1 for
        // both ends means no section.
        PracticeManager.instance!.Setup(1, rate, loopA, loopB);
        // Laid out again with the practice's rate, as a practice started from a card is.
        f.Spawn.SetReplay();
        return f;
    }

    private static PracticeManager Practice => PracticeManager.instance!;

    [Fact]
    public void A_miss_is_counted_and_shown_and_the_run_goes_on_to_the_results_with_nothing_saved_or_shown()
    {
        using var f = Practised(autoplay: false);
        // Counted after opening and setup, so only writes made by the run itself would raise the
        // number.
        var storeWrites = f.Events("store").Count;
        f.Spawn.ButtonStart_Click();
        f.Run(0.5f);
        // An empty-field tap and, a few seconds on, every tile let through.
        f.Play.TapLoseOrNotTap();
        Assert.True(f.Spawn.isRunNode);
        Assert.True(f.Play.isTapGame);
        RunUntil(f, () => Practice.isEnded, 30);

        Assert.Empty(f.Events("lose"));
        Assert.Empty(f.Events("offer"));
        Assert.DoesNotContain(f.Events("ad"), e => e.GetProperty("op").GetString() == "show");
        Assert.Equal(f.Play.iMisses, f.Events("miss").Count);
        // The chart of 40 has 39 playable notes, as counting starts at 1; all are let through, and
        // the tap on the empty field makes the fortieth miss.
        Assert.Equal(40, f.Play.iMisses);
        Assert.Equal(0, f.Result.iStar);
        Assert.Empty(f.Events("star"));
        Assert.Equal(storeWrites, f.Events("store").Count);
        // An end screen that does not exist counts as not shown.
        Assert.False(f.End?.Owner.ActiveSelf ?? false);
        var page = ResultsPage.instance!;
        Assert.True(page.Owner.ActiveSelf);
        Assert.True(page.isPractice);
        Assert.Equal(0f, page.fAccuracy);
        Assert.True(page.objPracticeButtons!.ActiveSelf);
        Assert.False(page.ButtonBack!.ActiveSelf);
    }

    [Fact]
    public void Again_practises_the_same_way_from_the_start_tile()
    {
        using var f = Practised(autoplay: true);
        RunUntil(f, () => Practice.isEnded, 30);
        var firstPresses = ResultsPage.instance!.lstErrors.Count;
        ResultsPage.instance.Again_Click();
        Assert.False(ResultsPage.instance.Owner.ActiveSelf);
        Assert.Empty(f.Play.lstHitErrors);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        // Would return at once if the ended flag were left over from the first run; the two
        // practice-end events below show that a second run took place.
        RunUntil(f, () => Practice.isEnded, 30);
        Assert.Equal(firstPresses, ResultsPage.instance.lstErrors.Count);
        Assert.Equal(2, f.Events("practice-end").Count);
    }

    // The loop from 4 s to 7 s starts 2 s before A (four cells are only 1 s here).
    [Fact]
    public void The_loop_jumps_back_from_B_to_a_lead_in_before_A_with_field_and_song_together()
    {
        using var f = Practised(autoplay: true, loopA: 4f, loopB: 7f);
        f.Run(30f);
        var loops = f.Events("loop");
        Assert.True(loops.Count >= 5, $"{loops.Count} jumps");
        Assert.All(loops, e => Assert.Equal(2f, e.GetProperty("to").GetSingle(), 3));
        // The first jump is the one that takes the run from its start to the lead-in, so it does
        // not leave from B. Later ones are noticed on a frame, hence up to two frames past 7 s.
        Assert.All(loops.Skip(1), e => Assert.InRange(e.GetProperty("from").GetSingle(), 7f, 7f + 2 * Frame));
        var sync = f.Events("sync");
        Assert.NotEmpty(sync);
        Assert.All(sync, e => Assert.InRange(e.GetProperty("diffMs").GetDouble(), -5, 5));
        Assert.InRange(f.Spawn.ScrollSongTime, 2f - Frame, 7f + Frame);
        // The autoplayer kept up through every jump: nothing let through, every tile of the passes pressed.
        Assert.Equal(0, f.Play.iMisses);
        // A looped run has no end of its own. Each pass covers 5 s of song, from 2 to 7, so 30 s
        // holds at least the five jumps asked for above.
        Assert.False(Practice.isEnded);
    }

    [Fact]
    public void After_a_jump_every_tile_shown_is_one_not_yet_at_the_line_and_in_the_order_of_the_chart()
    {
        // Without the autoplayer no tile is pressed away, so the pool stays as the jump at the
        // start laid it out.
        using var f = Practised(autoplay: false, loopA: 4f, loopB: 7f);
        f.Spawn.ButtonStart_Click();
        f.Host.Step(Frame);
        f.Host.Step(Frame);
        var heights = f.Spawn.lstInfoNodePool.Where(t => t.Owner.ActiveSelf).Select(t => t.Owner.LocalY).ToList();
        Assert.Equal(f.Spawn.lstInfoNodePool.Count, heights.Count);
        Assert.All(heights, y => Assert.True(y > LevelLayout.TapLineY - 20, $"tile at {y}"));
        // The heights are in pool order, so matching their sorted copy means the pool already runs
        // from the lowest tile to the highest.
        Assert.Equal(heights.OrderBy(y => y), heights);
        // Notes before the lead-in are skipped by the jump and must not count as let through.
        Assert.Empty(f.Events("miss"));
    }

    [Fact]
    public void Home_after_practice_counts_no_return_for_the_rating_prompt_and_the_next_run_is_ordinary()
    {
        using var f = Practised(autoplay: true);
        RunUntil(f, () => Practice.isEnded, 30);
        var count = f.Host.Store.GetInt("KEY_RATE_COUNT");
        ResultsPage.instance!.Home_Click();
        // Waits for the third step of the return to the menu. Other screen events may lack these
        // properties, hence TryGetProperty instead of GetProperty, which would throw.
        RunUntil(f, () => f.Events("screen").Any(e => e.TryGetProperty("op", out var op) && op.GetString() == "LoadBackMenu"
            && e.TryGetProperty("step", out var step) && step.GetInt32() == 3), 5);
        Assert.Equal(count, f.Host.Store.GetInt("KEY_RATE_COUNT"));
        Assert.False(Practice.isPractice);
        Assert.False(ResultsPage.instance.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void At_a_rate_the_start_waits_for_the_stretched_song_and_field_and_song_keep_together_through_the_loop(float rate)
    {
        using var f = Practised(autoplay: true, loopA: 4f, loopB: 7f, rate: rate);
        var song = MusicManager.instance!.SongPlay!;
        f.Host.Step(Frame);
        // The start tile stays hidden while the song is being stretched, so a run cannot begin
        // with the wrong clip.
        Assert.False(f.Spawn.ButtonStart!.ActiveSelf);
        RunUntil(f, () => f.Events("stretch").Any(e => e.GetProperty("op").GetString() == "done"), 10);
        f.Run(25f);

        var source = MusicManager.instance.aSource!;
        Assert.NotSame(song, source.Clip);
        // A rate of 0.5 doubles the clip's length and 1.25 cuts it to four fifths.
        Assert.Equal(song.Length / rate, source.Clip!.Length, 1);
        Assert.Equal(rate, f.Spawn.fRate);
        // A low bar, for the slowest rate: at 0.5 the 3 s from A to B alone take 6 s to play,
        // before any lead-in.
        Assert.True(f.Events("loop").Count >= 2);
        var sync = f.Events("sync");
        Assert.NotEmpty(sync);
        Assert.All(sync, e => Assert.InRange(e.GetProperty("diffMs").GetDouble(), -5, 5));
        Assert.All(sync, e => Assert.Equal(rate, e.GetProperty("rate").GetSingle()));
        Assert.Equal(0, f.Play.iMisses);
    }

    [Fact]
    public void At_half_speed_errors_are_in_the_players_time_and_the_rendering_is_kept_for_the_next_run()
    {
        using var f = Practised(autoplay: true, rate: 0.5f);
        f.Play.Owner.GetComponent<AutoPlayer>()!.songLateMs = 30f;
        RunUntil(f, () => Practice.isEnded, 60);
        // A late press gives a negative error, so 30 ms late reads as -30. Measured in song time
        // at half speed it would be -15, outside this range.
        Assert.InRange(TimingStats.Median(ResultsPage.instance!.lstErrors), -31f, -29f);
        ResultsPage.instance.Again_Click();
        RunUntil(f, () => Practice.isEnded, 60);
        // One stretch for two finished runs: the second run reuses the first one's clip.
        Assert.Single(f.Events("stretch"), e => e.GetProperty("op").GetString() == "begin");
        Assert.Equal(2, f.Events("practice-end").Count);
    }

    [Fact]
    public void Back_in_the_menu_the_song_is_the_song_itself_again()
    {
        using var f = Practised(autoplay: true, rate: 0.75f);
        RunUntil(f, () => Practice.isEnded, 60);
        ResultsPage.instance!.Home_Click();
        f.Run(1f);
        var music = MusicManager.instance!;
        Assert.Same(music.SongPlay, music.aSource!.Clip);
        Assert.Equal(1f, PlayLayoutRate(f));
    }

    /// <summary>
    /// The rate is only taken up when the field is laid out, so this lays it out again before
    /// reading; the call changes the field.
    /// </summary>
    private static float PlayLayoutRate(FieldFixture f)
    {
        f.Spawn.SetReplay();
        return f.Spawn.fRate;
    }
}
