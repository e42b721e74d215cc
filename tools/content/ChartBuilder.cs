using System.Globalization;

namespace Tilefall.Content;

/// <summary>
/// Turns decoded onsets into chart ticks. Ticks are milliseconds shifted back by
/// the smallest gap g: the layout adds one cell (one g) between a note's height
/// and the tap line, so a tile whose tick is onset − g crosses the line at its onset.
/// Heights truncate to whole field units (g/250 ms each); ticks are nudged up by
/// half a unit so the truncation rounds instead, and "speed" is chosen from the
/// truncated height of the last note so the scroll runs at exactly 250 units per g.
/// </summary>
public static class ChartBuilder
{
    public const int MinNotes = 10;
    /// <summary>
    /// The game keeps 10 dual tiles in a ring; a longer run of dual notes would take back
    /// a dual tile that is still on the field. Longer runs keep every note but chart the
    /// excess as single tiles.
    /// </summary>
    public const int MaxDualRun = 9;

    public static Chart Build(IReadOnlyList<ChartSource> sources)
    {
        if (sources.Count + 1 < MinNotes)
        {
            throw new InvalidOperationException($"a chart needs at least {MinNotes} notes, the score charts {sources.Count}");
        }

        var ticks = sources.Select(s => (int)Math.Round(s.OnsetMs, MidpointRounding.AwayFromZero)).ToArray();
        var gap = int.MaxValue;
        for (var i = 0; i + 1 < ticks.Length; i++)
        {
            gap = Math.Min(gap, ticks[i + 1] - ticks[i]);
        }

        if (gap <= 0)
        {
            throw new InvalidOperationException("two charted notes share an onset or run backwards");
        }

        var nudge = (int)Math.Round(gap / 500.0, MidpointRounding.AwayFromZero);
        if (ticks[0] - gap + nudge < 0)
        {
            throw new InvalidOperationException($"the lead-in before the first charted note ({ticks[0]} ms) is shorter than the smallest gap ({gap} ms)");
        }

        var notes = new List<ChartNote> { new(0, 0, 0, 0, 0) };
        var dualRun = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            var start = ticks[i] - gap + nudge;
            var s = sources[i];
            var held = (int)Math.Round(s.HeldMs, MidpointRounding.AwayFromZero);
            var isLong = s.Long && held >= gap;
            // The last note's main tile wins the level and turns taps off: a dual tile beside
            // it could no longer be tapped and would end a perfect run as a loss.
            var dual = s.Dual && dualRun < MaxDualRun && i + 1 < sources.Count;
            dualRun = dual ? dualRun + 1 : 0;
            notes.Add(new ChartNote(i + 1, start, isLong ? start + held : start, dual ? 1 : 0, isLong ? 1 : 0));
        }

        var last = notes[^1].Start;
        if ((long)last * Tilefall.Game.LevelLayout.CellSize > int.MaxValue)
        {
            throw new InvalidOperationException("the chart is too long for the layout's integer arithmetic");
        }

        var posLast = Tilefall.Game.LevelLayout.Pos(last, gap);
        return new Chart
        {
            Notes = notes,
            MinGap = gap,
            SpeedText = ((double)posLast * gap / Tilefall.Game.LevelLayout.CellSize / 1000.0).ToString("0.######", CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Worst distance in ms between the moment the game's layout brings note k to
    /// the tap line, measured on the song's clock, and that note's onset.
    /// </summary>
    public static double WorstTimingError(Chart chart, int plusup, IReadOnlyList<double> onsetsMs)
    {
        var n = chart.Notes;
        var gap = int.MaxValue;
        for (var i = 1; i + 1 < n.Count; i++)
        {
            gap = Math.Min(gap, n[i + 1].Start - n[i].Start);
        }

        var speedSong = Tilefall.Game.LevelLayout.SpeedSong(Tilefall.Game.LevelLayout.Pos(n[^1].Start, gap), chart.Speed);
        var lift = Tilefall.Game.LevelLayout.DistancePlus(Tilefall.Game.LevelLayout.Pos(n[1].Start, gap));
        var delay = Tilefall.Game.LevelLayout.TimeDelay(lift, speedSong * 1f);
        var worst = 0.0;
        for (var k = 1; k < n.Count; k++)
        {
            var crossing = Tilefall.Game.LevelLayout.CrossingTime(lift, Tilefall.Game.LevelLayout.Pos(n[k].Start, gap), plusup, speedSong);
            worst = Math.Max(worst, Math.Abs((crossing - delay) * 1000.0 - onsetsMs[k - 1]));
        }

        return worst;
    }
}
