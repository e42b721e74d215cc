/*
 * Tests ChartWriter by parsing the JSON it builds and, for timing, by running LevelLayout's
 * arithmetic over the result. The chart's ListNote holds one extra entry ahead of the notes passed
 * in, so chart entry k answers to input k - 1, and the tests either skip entry 0 or shift their
 * indexes by one. A refusal comes back as a null chart with the reason in the out parameter.
 */
using System.Text.Json;

namespace Tilefall.Game.Tests;

public class ChartWriterTests
{
    private static List<TimedNote> Even(double first, double gap, int count) =>
        Enumerable.Range(0, count).Select(i => new TimedNote(first + i * gap)).ToList();

    /// <summary>
    /// GetProperty throws on a missing field, so a renamed one fails the test instead of reading as
    /// 0. ToArray runs the query before the document is disposed.
    /// </summary>
    private static (int start, int end, int multi, int type)[] Notes(ChartText chart)
    {
        using var doc = JsonDocument.Parse(chart.Json);
        return doc.RootElement.GetProperty("ListNote").EnumerateArray()
            .Select(n => (n.GetProperty("start").GetInt32(), n.GetProperty("end").GetInt32(), n.GetProperty("multi").GetInt32(), n.GetProperty("type").GetInt32()))
            .ToArray();
    }

    /// <summary>
    /// The label only names the case; the test ignores it. Rows need at least 10 rising times, or
    /// Build refuses them before any timing is checked.
    /// </summary>
    public static TheoryData<string, double[]> Timings => new()
    {
        { "steady, first note late", Enumerable.Range(0, 40).Select(i => 2.0 + i * 0.5).ToArray() },
        { "first note sooner than the gap", Enumerable.Range(0, 40).Select(i => 0.12 + i * 0.5).ToArray() },
        { "first note at zero", Enumerable.Range(0, 40).Select(i => i * 0.31).ToArray() },
        { "uneven, 180 ms smallest", new[] { 1.0, 1.18, 1.9, 2.5, 2.68, 3.4, 4.0, 4.7, 5.3, 5.48, 6.0, 90.0, 250.0, 251.0 } },
        { "a long song", Enumerable.Range(0, 600).Select(i => 3.0 + i * 1.9).ToArray() },
    };

    // The layout, not the writer, decides when a tile reaches the line: run its arithmetic.
    // Heights are whole field units, 1/250 of the smallest gap: half of one off, and half more when
    // plusup (a whole number of units too) carries an early first note; plus a millisecond of rounding.
    [Theory]
    [MemberData(nameof(Timings))]
    public void Every_tile_reaches_the_tap_line_when_its_note_is_heard(string _, double[] times)
    {
        var chart = ChartWriter.Build(times.Select(t => new TimedNote(t)).ToList(), out var error);
        Assert.True(chart != null, error);
        var notes = Notes(chart!);
        var gap = int.MaxValue;
        // Starts at 1 to leave out the step from the extra entry to the first heard note, which is
        // not a gap between notes.
        for (var i = 1; i + 1 < notes.Length; i++) gap = Math.Min(gap, notes[i + 1].start - notes[i].start);
        var speedSong = LevelLayout.SpeedSong(LevelLayout.Pos(notes[^1].start, gap), chart!.Speed);
        var lift = LevelLayout.DistancePlus(LevelLayout.Pos(notes[1].start, gap));
        var delay = LevelLayout.TimeDelay(lift, speedSong);
        // A null refusal means the layout accepts this speed, plusup and span.
        Assert.Null(LevelLayout.Refusal(chart.Speed, chart.Plusup, LevelLayout.Pos(notes[1].start, gap), LevelLayout.Pos(notes[^1].start, gap)));
        for (var k = 1; k < notes.Length; k++)
        {
            var crossing = LevelLayout.CrossingTime(lift, LevelLayout.Pos(notes[k].start, gap), chart.Plusup, speedSong) - delay;
            // The gap is in milliseconds, so gap / 250,000 is one field unit in seconds: a 500 ms
            // gap allows 0.001 + 0.002 = 0.003 s.
            Assert.True(Math.Abs(crossing - times[k - 1]) <= 0.001 + gap / 250_000.0, $"note {k}: at {crossing:0.0000} s, heard at {times[k - 1]:0.0000} s");
        }
    }

    [Fact]
    public void Duals_stop_after_nine_in_a_row_and_never_end_the_chart()
    {
        var notes = Enumerable.Range(0, 20).Select(i => new TimedNote(1 + i * 0.5, Dual: true)).ToList();
        var chart = ChartWriter.Build(notes, out _)!;
        // With the extra entry dropped, the forced single at note 10 restarts the count, so notes
        // 11 to 19 are dual again.
        var multi = Notes(chart).Skip(1).Select(n => n.multi).ToArray();
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0 }, multi);
    }

    [Fact]
    public void A_long_note_holds_no_further_than_the_next_note_and_one_shorter_than_the_gap_is_short()
    {
        var notes = Even(1, 0.5, 12);
        // Input 2 sounds at 2.0 s and would hold to 5.0 s, but the next note is at 2.5 s; it is
        // chart entry 3, cut to entry 4's start.
        notes[2] = notes[2] with { LongSeconds = 3 };
        // A 0.2 s hold is under the 0.5 s gap, so entry 6 has type 0, yet its end still equals its
        // own start.
        notes[5] = notes[5] with { LongSeconds = 0.2 };
        var n = Notes(ChartWriter.Build(notes, out _)!);
        Assert.Equal((1, n[4].start), (n[3].type, n[3].end));
        Assert.Equal((0, n[6].start), (n[6].type, n[6].end));
    }

    public static TheoryData<double[], string> Refusals => new()
    {
        { new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9 }, "fewer than the 10" },
        { new[] { 1.0, 2, 3, 4, 5, 5, 7, 8, 9, 10 }, "not at least 1 ms apart" },
        { new[] { 1.0, 2, 3, 4, 6, 5, 7, 8, 9, 10 }, "not at least 1 ms apart" },
        { new[] { 1.0, 2, 3, 4, double.NaN, 5, 7, 8, 9, 10 }, "no usable time" },
        { new[] { -1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, "no usable time" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Notes_that_make_no_playable_chart_are_refused(double[] times, string reason)
    {
        Assert.Null(ChartWriter.Build(times.Select(t => new TimedNote(t)).ToList(), out var error));
        Assert.Contains(reason, error);
    }
}
