using System.Globalization;
using System.Text;

namespace Tilefall.Game;

/// <summary>
/// Turns notes timed in seconds into a chart and the catalogue values that make every tile
/// reach the tap line when its note is heard, through the layout's own arithmetic. Ticks are
/// milliseconds shifted back by the smallest gap g, because the layout puts one cell (one g)
/// between a note's height and the line; heights truncate to whole field units (g/250 ms),
/// so ticks are nudged up by half a unit to round instead, and "speed" comes from the
/// truncated height of the last note so the field scrolls exactly one cell per g.
/// </summary>
public static class ChartWriter
{
    /// <summary>Tiles to tap, at the least: the field's pool holds ten, the start tile is one of them.</summary>
    public const int MinNotes = 10;
    /// <summary>Dual tiles come from a ring of ten; a longer run would take one back while it is still on the field.</summary>
    public const int MaxDualRun = 9;

    /// <summary>
    /// The chart of <paramref name="notes"/> (ascending times, at least 1 ms apart); null and the
    /// one-line reason when they cannot make a playable chart. Duals past a run of
    /// <see cref="MaxDualRun"/>, and a dual on the last note (which wins the level and turns
    /// taps off, leaving its partner untappable), are written as single tiles.
    /// </summary>
    public static ChartText? Build(IReadOnlyList<TimedNote> notes, out string? error)
    {
        if (notes.Count < MinNotes)
        {
            error = $"{notes.Count} notes, fewer than the {MinNotes} a level needs";
            return null;
        }
        var ms = new int[notes.Count];
        for (var i = 0; i < notes.Count; i++)
        {
            var t = notes[i].Time;
            if (!double.IsFinite(t) || t < 0 || t > 8_000_000 / 1000.0)
            {
                error = $"note {i + 1} has no usable time ({t.ToString(CultureInfo.InvariantCulture)} s)";
                return null;
            }
            ms[i] = (int)Math.Round(t * 1000, MidpointRounding.AwayFromZero);
        }
        var gap = int.MaxValue;
        for (var i = 0; i + 1 < ms.Length; i++)
        {
            var d = ms[i + 1] - ms[i];
            if (d <= 0)
            {
                error = $"notes {i + 1} and {i + 2} are not at least 1 ms apart and in order";
                return null;
            }
            gap = Math.Min(gap, d);
        }

        var nudge = (int)Math.Round(gap / 500.0, MidpointRounding.AwayFromZero);
        // A first note sooner than one gap into the song cannot sit one cell above its tick:
        // the chart starts at its first note instead and the level's plusup lowers every tile.
        var shift = gap - nudge;
        var plusup = 0;
        if (ms[0] - shift < 0)
        {
            shift = ms[0] - nudge;
            plusup = (int)Math.Round((ms[0] - gap - nudge) * (double)LevelLayout.CellSize / gap, MidpointRounding.AwayFromZero);
        }

        var sb = new StringBuilder(notes.Count * 56 + 32);
        sb.Append("{\"ListNote\":[\n");
        AppendNote(sb, 0, 0, 0, false, false, -1);
        var dualRun = 0;
        var last = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var start = ms[i] - shift;
            var held = double.IsFinite(n.LongSeconds) && n.LongSeconds > 0 ? (int)Math.Round(n.LongSeconds * 1000, MidpointRounding.AwayFromZero) : 0;
            if (i + 1 < ms.Length) held = Math.Min(held, ms[i + 1] - ms[i]);
            var isLong = held >= gap;
            var dual = n.Dual && dualRun < MaxDualRun && i + 1 < notes.Count;
            dualRun = dual ? dualRun + 1 : 0;
            sb.Append(",\n");
            AppendNote(sb, i + 1, start, isLong ? start + held : start, dual, isLong, n.Lane is >= 0 and <= 3 ? n.Lane : -1);
            last = start;
        }
        sb.Append("\n]}\n");

        if ((long)last * LevelLayout.CellSize > int.MaxValue)
        {
            error = "the song is too long for the chart's arithmetic";
            return null;
        }
        var posLast = LevelLayout.Pos(last, gap);
        var speed = (float)((double)posLast * gap / LevelLayout.CellSize / 1000.0);
        var pos1 = LevelLayout.Pos(ms[0] - shift, gap);
        if (LevelLayout.Refusal(speed, plusup, pos1, posLast) is { } why)
        {
            error = why;
            return null;
        }
        error = null;
        return new ChartText(sb.ToString(), speed, plusup, notes.Count, gap);
    }

    /// <summary>The catalogue's way of writing a speed: as short as it reads back to the same float.</summary>
    public static string SpeedText(float speed) => speed.ToString("R", CultureInfo.InvariantCulture);

    private static void AppendNote(StringBuilder sb, int id, int start, int end, bool dual, bool isLong, int lane)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{id},\"start\":{start},\"end\":{end},\"multi\":{(dual ? 1 : 0)},\"type\":{(isLong ? 1 : 0)}");
        if (lane >= 0) sb.Append(CultureInfo.InvariantCulture, $",\"lane\":{lane}");
        sb.Append('}');
    }
}
