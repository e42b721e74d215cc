/*
 * Checks how a chart and its catalogue values become tiles on the field, and which of them are
 * refused. Each fixture is given a catalogue and usually a chart, and Open lays the level out; the
 * tests then read heights, sizes and lanes from Spawn, or step an autoplayed run and read its
 * events. Heights count 250 units to a cell, and a cell is the smallest gap between notes, 100
 * ticks in most of these charts. A refused level shows its reason, logs it, sets exit code 1 and
 * keeps no notes.
 */
using System.Text.Json;

namespace Tilefall.Game.Tests;

public class LayoutTests
{
    private static void Press(FieldFixture f) => f.Spawn.ButtonStart_Click();

    /// <summary>
    /// The lift is 865 minus the first tile's position, but not below zero: 864 needs 1, while 865
    /// and 2000 need none.
    /// </summary>
    [Theory]
    [InlineData(864, 1f)]
    [InlineData(865, 0f)]
    [InlineData(0, 865f)]
    [InlineData(2000, 0f)]
    public void Lift_keeps_the_first_falling_tile_at_least_865_high(int pos1, float lift)
    {
        Assert.Equal(lift, LevelLayout.DistancePlus(pos1));
    }

    [Fact]
    public void Loading_places_the_start_tile_and_notes_one_to_nine_at_their_heights()
    {
        // Gap 100 ticks = one cell; note 1 at pos 250, so the lift is 615.
        using var f = new FieldFixture().Catalogue((19f, 30)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        var spawn = f.Spawn;

        Assert.Equal(100, spawn.DistanceMinNode);
        Assert.Equal(615f, spawn.DistancePlus);
        Assert.Equal(30, spawn.DistanceUp);
        // The catalogue value acts as the seconds the field takes to reach the last note. Note 19
        // lies 19 cells of 250 units up, so 19 seconds give 250 units a second, and a value of 10
        // would give 475.
        Assert.Equal(250f * 19 / 19f, spawn.SpeedSong);
        Assert.Equal(615f / spawn.SpeedNode, spawn.timeDelay);
        // The start tile and notes 1 to 9 fill the pool, so note 10 is the next to come.
        Assert.Equal(10, spawn.idNodeShowed);
        var start = spawn.lstInfoNodePool[0].Owner;
        Assert.Equal((-90f, -250f), (start.LocalX, start.LocalY));
        // Height is lift plus cells plus the catalogue's second value: note 1 sits at 615 + 250 +
        // 30 = 895.
        for (var j = 1; j < 10; j++)
            Assert.Equal(615f + 250 * j + 30, spawn.lstInfoNodePool[j].Owner.LocalY);
        Assert.All(spawn.lstInfoNodePool_Dubi, d => Assert.False(d.Owner.ActiveSelf));
        Assert.True(spawn.ButtonStart!.ActiveInHierarchy);
        Assert.Equal((20, 13, 6), (f.Result.iStarThree, f.Result.iStarTwo, f.Result.iStarOne));
    }

    [Fact]
    public void A_long_note_of_one_smallest_gap_has_no_body_and_a_one_cell_collider()
    {
        var notes = FieldFixture.Singles(12, 100);
        notes[1] = (100, 200, 0, 1);
        notes[2] = (200, 450, 0, 1);
        using var f = new FieldFixture().Catalogue((11f, 0)).Chart(1, notes).Open(1);
        var one = f.Spawn.lstInfoNodePool[1];
        var longer = f.Spawn.lstInfoNodePool[2];

        Assert.Equal((0, 250f, 0f), (one.resultLong, one.ColliderNode!.Size.Y, one.ColliderNode.Offset.Y));
        // 250 ticks are 2.5 cells, so the collider is 625 high. The body is that less one cell,
        // 375, and the offset is half the body cut to a whole number, 187.
        Assert.Equal((375, 625f, 187f), (longer.resultLong, longer.ColliderNode!.Size.Y, longer.ColliderNode.Offset.Y));
        Assert.Equal(375f, longer.sprNodeLong!.Height);
    }

    [Fact]
    public void Lanes_follow_the_single_and_dual_rules_through_a_whole_level()
    {
        // Alternating runs of singles and duals, with duals back to back.
        var notes = Enumerable.Range(0, 60).Select(k => (k * 100, k * 100, k % 5 is 2 or 3 ? 1 : 0, 0)).ToArray();
        using var f = new FieldFixture().Catalogue((60f, 0)).Chart(1, notes).Open(1, autoplay: true);
        // The loop is capped at 90 simulated seconds, so a run that is not won fails the asserts
        // below rather than never ending.
        for (var i = 0; i < 60 * 90 && f.Events("win").Count == 0; i++) f.Host.Step(1f / 60f);

        var spawns = f.Events("spawn").Select(e => (note: e.GetProperty("note").GetInt32(), lane: e.GetProperty("lane").GetInt32(), dual: e.GetProperty("dual").GetInt32())).ToList();
        Assert.Equal(Enumerable.Range(1, 59), spawns.Select(s => s.note));
        // The two tiles of a dual are two lanes (360 units) apart, so only two pairs exist: -90
        // with 270, and -270 with 90.
        var dualLanes = new Dictionary<int, int> { [-90] = 270, [-270] = 90, [270] = -90, [90] = -270 };
        // The start tile lies in lane -90, so the first falling tile is already bound by the rule.
        var prevMain = -90;
        var prevWasDual = false;
        var prevDual = 0;
        foreach (var (note, lane, dual) in spawns)
        {
            if (notes[note].Item3 == 1)
            {
                Assert.Equal(dualLanes[lane], dual);
                // Neither tile may use the lane of the previous main tile. With two possible
                // pairs, a dual on -90 and 270 forces the next dual onto -270 and 90.
                Assert.NotEqual(prevMain, lane);
                Assert.NotEqual(prevMain, dual);
            }
            else
            {
                Assert.NotEqual(prevMain, lane);
                // The single after a dual must avoid both of its lanes. The flag is needed because
                // the dual lane recorded for a single note means nothing here.
                if (prevWasDual) Assert.NotEqual(prevDual, lane);
            }
            prevWasDual = notes[note].Item3 == 1;
            prevDual = dual;
            prevMain = lane;
        }
        Assert.Single(f.Events("win"));
    }

    [Fact]
    public void Hand_backs_past_the_end_of_the_chart_switch_tiles_off()
    {
        using var f = new FieldFixture().Catalogue((12f, 0)).Chart(1, FieldFixture.Singles(12, 100)).Open(1, autoplay: true);
        f.Run(20f);
        // Ten of the twelve notes are placed on loading, so only notes 10 and 11 are left to
        // spawn. Tiles handed back after that have no note to take and are switched off.
        Assert.Equal(2, f.Events("spawn").Count(e => e.GetProperty("note").GetInt32() >= 10));
        Assert.True(f.Spawn.idNodeShowed >= 12);
        Assert.All(f.Spawn.lstInfoNodePool, t => Assert.False(t.Owner.ActiveSelf));
    }

    /// <summary>
    /// Each entry pairs a chart text with a piece of the expected reason. The tick limit 8589934 is
    /// the largest whole number that still fits an int when multiplied by 250, the height of a
    /// cell. With a shift of 8589000, note 9 at 8589900 passes and note 10 at 8590000 is the first
    /// beyond it.
    /// </summary>
    public static TheoryData<string, string> BadCharts => new()
    {
        { "{", "not valid JSON" },
        { "{\"Notes\":[]}", "no \"ListNote\"" },
        { Chart(9), "9 notes" },
        { Chart(12, swapAt: 4), "not after ListNote[4]" },
        { "{\"ListNote\":[{\"id\":0,\"start\":\"soon\",\"end\":0,\"multi\":0,\"type\":0}]}", "ListNote[0] needs the whole numbers" },
        { "{\"ListNote\":[{\"\\ud800\":0,\"start\":0,\"end\":0,\"multi\":0,\"type\":0}]}", "ListNote[0] holds text that is not valid (a lone UTF-16 surrogate" },
        { "{\"ListNote\":[],\"\\udfffxxxxxxxxxxx\":[]}", "the chart holds text that is not valid" },
        { "{\"ListNote\":[{\"id\":0,\"start\":0,\"end\":0,\"multi\":0,\"type\":0,\"x\":{\"y\":[1,\"\\ud800\"]}}]}", "ListNote[0] holds text that is not valid" },
        { "{\"ListNote\":[7]}", "ListNote[0] needs the whole numbers" },
        // Broken JSON is reported first, wherever it is.
        { "{\"ListNote\":[7], \"x\": nope}", "not valid JSON" },
        // The field scrolls from tick 0 up to the last note.
        { Chart(12, shift: -1100), "the last note, ListNote[11], starts at tick 0, 0 field units above tick 0" },
        { Chart(12, shift: -2000), "the last note, ListNote[11], starts at tick -900" },
        { Chart(12, shift: 8_589_000), "ListNote[10] starts at 8590000, beyond ±8589934 ticks" },
        { Chart(12, longAt: 3, end: int.MaxValue), "ListNote[3] is a long note from 300 to 2147483647" },
        { Chart(12, longAt: 3, end: -8_589_900), "ListNote[3] is a long note from 300 to -8589900: its length must lie within ±8589934 ticks" },
    };

    [Theory]
    [MemberData(nameof(BadCharts))]
    public void A_chart_that_cannot_be_laid_out_is_refused_with_its_reason(string text, string reason)
    {
        using var f = new FieldFixture().Catalogue((10f, 0)).ChartText(1, text).Open(1);
        var spawn = f.Spawn;

        // Line breaks in the shown message are turned into spaces so that a reason can be matched
        // across them.
        var shown = spawn.txtLevelError!.Text.Replace('\n', ' ');
        Assert.Contains(reason, shown);
        Assert.Contains("Level/Level_1", shown);
        Assert.True(spawn.txtLevelError.Owner.ActiveInHierarchy);
        Assert.Contains(f.Host.Debug.Lines, l => l.Contains(reason));
        Assert.Equal(1, f.Host.ExitCode);
        Assert.Empty(spawn.lstDataNotes);
        Assert.False(spawn.ButtonStart!.ActiveSelf);
    }

    // Level values that lay the chart out beyond play: tiles that never come, never leave,
    // or a field that moves further in one long frame than a pool of tiles reaches.
    [Theory]
    [InlineData(1e38f, 0, "speed 1E+38 would scroll")]
    [InlineData(1e-30f, 0, "speed 1E-30 would scroll 4.75E+33 field units a second")]
    [InlineData(0.001f, 0, "one cell in 0.05263 ms; the fastest playable is one cell in 25 ms")]
    [InlineData(0.4f, 0, "speed 0.4 would scroll 1.188E+04 field units a second, one cell in 21.05 ms")]
    [InlineData(5000f, 0, "one cell in 263.2 s; the slowest playable is one cell in a minute")]
    [InlineData(10f, 2_000_000_000, "plusup 2000000000 would bring every tile to the tap line 4.211E+06 s after its note")]
    [InlineData(10f, 30_000, "plusup 30000 would bring every tile to the tap line 63.16 s after its note")]
    [InlineData(10f, -2_000_000_000, "plusup -2000000000 would start the first falling tile at height -2E+09, not above the tap line at -250")]
    [InlineData(10f, -1115, "plusup -1115 would start the first falling tile at height -250")]
    public void Catalogue_values_that_give_an_unplayable_layout_are_refused_naming_the_value(float speed, int plusup, string reason)
    {
        // The last of the 20 notes is 4750 units up, so a value of 0.4 scrolls 11875 units a
        // second and passes a cell in 21 ms, under the 25 ms allowed. A plusup of 30000 at 475
        // units a second delays the tiles by 63 seconds.
        using var f = new FieldFixture().Catalogue((speed, plusup)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        Assert.Contains(reason, f.Spawn.txtLevelError!.Text.Replace('\n', ' '));
        Assert.Single(f.Host.Debug.Lines, l => l.StartsWith("Level 1 cannot be played: ") && l.Contains(reason));
        Assert.Equal(1, f.Host.ExitCode);
        Assert.Empty(f.Spawn.lstDataNotes);
    }

    /// <summary>
    /// These sit just inside the limits. Plusup -1114 puts the first tile at 865 - 1114 = -249, one
    /// unit above the line; 28000 delays tiles by about 59 seconds; 0.5 gives a cell in 26 ms and
    /// 1100 a cell in about 58 seconds.
    /// </summary>
    [Theory]
    [InlineData(10f, -1114)]
    [InlineData(10f, 28_000)]
    [InlineData(0.5f, 0)]
    [InlineData(1100f, 0)]
    public void Catalogue_values_at_the_edges_of_play_are_laid_out(float speed, int plusup)
    {
        using var f = new FieldFixture().Catalogue((speed, plusup)).Chart(1, FieldFixture.Singles(20, 100)).Open(1);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        Assert.Equal(0, f.Host.ExitCode);
    }

    // Only a long note's start and length must fit in 32-bit heights; its end is never a height of its own.
    [Fact]
    public void A_long_note_ending_past_the_last_tick_of_height_is_laid_out_when_its_length_fits()
    {
        const int start = 8_566_800, end = 8_606_315;
        Assert.True(end > NoteChart.MaxTicks);
        // The shift puts note 11 exactly at start. That is 21417000 units up, so the catalogue
        // value has to be large: 3000 gives about 7139 units a second, a cell in 35 ms, which is
        // within the playable range.
        using var f = new FieldFixture().Catalogue((3000f, 0)).ChartText(1, Chart(12, shift: start - 1100, longAt: 11, end: end)).Open(1);

        // Comparing the message with null, rather than testing a flag, makes a failure print the
        // reason for the refusal.
        Assert.Null(f.Spawn.txtLevelError!.Owner.ActiveInHierarchy ? f.Spawn.txtLevelError.Text : null);
        Assert.True(f.Spawn.ButtonStart!.ActiveInHierarchy);
        Assert.Equal(0, f.Host.ExitCode);
        Assert.Equal((start, end, 1), (f.Spawn.lstDataNotes[11].start, f.Spawn.lstDataNotes[11].end, f.Spawn.lstDataNotes[11].type));
    }

    // Gap 100 ticks is one cell: a long note of less than 100 ticks would reach below its own pivot.
    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, 40)]
    [InlineData(100, 199)]
    [InlineData(100, -5000)]
    public void A_long_note_shorter_than_one_cell_is_played_as_a_short_tile(int start, int end)
    {
        var notes = FieldFixture.Singles(20, 100);
        notes[1] = (start, end, 0, 1);
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1);
        var tile = f.Spawn.lstInfoNodePool[1];

        Assert.Equal((0, 0), (tile.type, tile.resultLong));
        // A short tile's collider is 300 high and centred 50 above the pivot, so it reaches from
        // 100 below to 200 above.
        Assert.Equal((300f, 50f), (tile.ColliderNode!.Size.Y, tile.ColliderNode.Offset.Y));
        Assert.False(tile.sprNodeLong!.Owner.ActiveSelf);
        Press(f);
        // The count is read after the start press, so whatever that press adds is not mistaken for
        // the tile's own point.
        var counted = f.Result.iCountStar;
        tile.TouchDownNode(tile.Owner.WorldPosition.Y);
        Assert.Equal(counted + 1, f.Result.iCountStar);
        Assert.False(tile.isLongRun);
    }

    [Fact]
    public void Members_the_chart_does_not_use_are_stepped_over_at_every_level()
    {
        // Unused members stand before, between and after the used ones. The "ListNote" inside
        // "title" must not be taken for the real list, which is only looked for at the top level.
        var notes = string.Join(",", FieldFixture.Singles(12, 100).Select((n, k) =>
            $"{{\"extra\":{{\"a\":[1,{{\"b\":\"\\u00e9\"}}]}},\"id\":{k},\"start\":{n.Item1},\"end\":{n.Item2},\"multi\":0,\"type\":0,\"more\":[[]]}}"));
        using var f = new FieldFixture().Catalogue((10f, 0))
            .ChartText(1, $"{{\"title\":{{\"ListNote\":5}},\"ListNote\":[{notes}],\"tail\":[{{}}]}}").Open(1);
        Assert.Equal(12, f.Spawn.lstDataNotes.Count);
        Assert.Equal(1100, f.Spawn.lstDataNotes[^1].start);
    }

    [Fact]
    public void A_missing_chart_is_refused()
    {
        // Far past the shipped levels, so no built-in chart stands in for the missing one.
        // Its song is at hand in the cache, so the chart is what stops it.
        using var f = new FieldFixture().Catalogue(Enumerable.Repeat((10f, 0), 400).ToArray())
            .Open(400, configure: host => host.Files.WriteAllBytesAtomic(host.Files.Join("song_400"), TestSongs.Bundle(400)));
        Assert.Contains("Level/Level_400: the chart is missing", f.Spawn.txtLevelError!.Text.Replace('\n', ' '));
        Assert.Equal(1, f.Host.ExitCode);
    }

    [Fact]
    public void Repeated_onsets_after_the_first_note_are_logged_and_refused()
    {
        var notes = FieldFixture.Singles(12, 100);
        notes[1] = (0, 0, 0, 0);      // same tick as note 0: allowed, never logged
        notes[4] = (300, 300, 0, 0);  // same tick as note 3
        using var f = new FieldFixture().Catalogue((10f, 0)).Chart(1, notes).Open(1);
        // The log names the earlier note of the equal pair, so notes 3 and 4 give "3==".
        Assert.Contains("3==", f.Host.Debug.Lines);
        Assert.DoesNotContain("0==", f.Host.Debug.Lines);
        Assert.Equal(1, f.Host.ExitCode);
    }

    /// <summary>
    /// Builds chart text from evenly spaced short notes. The shift moves starts and ends alike, but
    /// the end given for the long note is used as it is, so callers pass its final tick.
    /// </summary>
    private static string Chart(int count, int swapAt = -1, int shift = 0, int longAt = -1, int end = 0)
    {
        var notes = FieldFixture.Singles(count, 100)
            .Select((n, k) => new { id = 0, start = n.Item1 + shift, end = k == longAt ? end : n.Item2 + shift, multi = 0, type = k == longAt ? 1 : 0 }).ToList();
        // Swapping whole notes after they are built puts a later start first: with swapAt 4 the
        // starts run 500, 400, and the order check fails there.
        if (swapAt >= 0) (notes[swapAt], notes[swapAt + 1]) = (notes[swapAt + 1], notes[swapAt]);
        return JsonSerializer.Serialize(new { ListNote = notes });
    }
}
