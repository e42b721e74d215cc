namespace Tilefall.Content.Tests;

public class ChartBuilderTests
{
    /// <summary>
    /// Heights truncate to whole field units, g/250 ms each; for a slow song (a wide
    /// smallest gap) plain truncation alone would push notes past 5 ms. The chart keeps
    /// within half a unit, plus half a ms for whole-ms ticks and up to half a ms more
    /// for the whole-ms nudge. Onsets jitter off the grid so every fraction of a unit occurs.
    /// </summary>
    [Theory]
    [InlineData(120)]
    [InlineData(333)]
    [InlineData(625)]
    [InlineData(1000)]
    [InlineData(1250)]
    [InlineData(2000)]
    public void Layout_timing_error_stays_small_whatever_the_smallest_gap(int gapMs)
    {
        var random = new Random(gapMs);
        var onsets = new List<double>();
        var t = gapMs + 500.0;
        while (t < 150_000)
        {
            onsets.Add(t);
            t += gapMs * (1 + random.Next(4)) + random.NextDouble() * 0.9;
        }

        var chart = ChartBuilder.Build(onsets.Select(o => new ChartSource(o, false, false, 0)).ToList());

        var worst = ChartBuilder.WorstTimingError(chart, 0, onsets);
        Assert.True(worst <= gapMs / 500.0 + 1.0 + 0.05, $"worst error {worst:0.00} ms");
        Assert.True(worst <= 5.0, $"worst error {worst:0.00} ms");
    }

    [Fact]
    public void A_run_of_duals_longer_than_the_dual_tiles_can_serve_is_broken_with_single_notes()
    {
        var sources = Enumerable.Range(0, 30).Select(i => new ChartSource(1000 + 300 * i, Dual: true, Long: false, HeldMs: 0)).ToList();

        var multi = ChartBuilder.Build(sources).Notes.Skip(1).Select(n => n.Multi).ToList();

        Assert.Equal(30, multi.Count);
        Assert.Equal(Enumerable.Repeat(1, ChartBuilder.MaxDualRun).Append(0), multi.Take(ChartBuilder.MaxDualRun + 1));
        Assert.Equal(27, multi.Sum());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chart_never_ends_on_a_dual_note(bool longLast)
    {
        var sources = Enumerable.Range(0, 12).Select(i => new ChartSource(1000 + 400 * i, Dual: i >= 10, Long: longLast && i == 11, HeldMs: 800)).ToList();

        var notes = ChartBuilder.Build(sources).Notes;

        Assert.Equal(1, notes[^2].Multi);
        Assert.Equal(0, notes[^1].Multi);
        Assert.Equal(longLast ? 1 : 0, notes[^1].Type);
    }

    [Fact]
    public void Duals_and_long_notes_keep_their_marks_and_holds()
    {
        var sources = Enumerable.Range(0, 12)
            .Select(i => new ChartSource(1000 + 500 * i, Dual: i == 3, Long: i is 5 or 6, HeldMs: i == 5 ? 1000 : 100))
            .ToList();

        var chart = ChartBuilder.Build(sources);

        Assert.Equal(500, chart.MinGap);
        // Ticks are onsets less one gap, plus a 1 ms nudge (g/500 rounded).
        Assert.Equal(new ChartNote(4, 2001, 2001, 1, 0), chart.Notes[4]);
        Assert.Equal(new ChartNote(6, 3001, 4001, 0, 1), chart.Notes[6]);
        // Held for less than the smallest gap a long tile would have a negative body: it stays short.
        Assert.Equal(0, chart.Notes[7].Type);
    }

    [Theory]
    [InlineData(200, 8)]   // ten notes in all, but the lead-in before the first is shorter than a gap
    [InlineData(2000, 7)]  // only eight notes with the start tile
    public void Charts_the_layout_cannot_use_are_refused(double firstOnset, int count)
    {
        var sources = Enumerable.Range(0, count + 1).Select(i => new ChartSource(firstOnset + 300 * i, false, false, 0)).ToList();
        Assert.Throws<InvalidOperationException>(() => ChartBuilder.Build(sources));
    }
}
