namespace Tilefall.Game;

/// <summary>
/// Chooses the tiles among the onsets: each onset is snapped to the beat grid when close to
/// it, the strongest are kept first (on the beat before off it) as long as none comes closer
/// than the difficulty's gap to one kept and the song's density stays under its cap; strong
/// onsets with a second strong band become duals, and a note whose sound holds for two grid
/// steps or more with nothing after it may become a long tile.
/// </summary>
public static class ChartPlanner
{
    // Weight of an onset by where it falls: on the beat, on the half, elsewhere on the grid, off it.
    private static float PlaceWeight(int place) => place switch
    {
        1 => 1.35f,
        2 => 1.15f,
        3 or 4 => 1.0f,
        _ => 0.85f,
    };

    /// <summary>Onsets weaker than this share of the strongest within <see cref="LocalSeconds"/> either side are never tiles.</summary>
    private const float WeakestShare = 0.5f;
    private const double LocalSeconds = 2.0;

    // How much an onset stands out as a note to play: its whole rise, weighted by how high it
    // sounds (twice for each octave above 512 Hz), as a tune mostly rides over its accompaniment.
    private static float Salience(DetectedOnset o) => o.Strength * MathF.Pow(2f, o.Pitch - 9f);
    /// <summary>Duals: the second band rises at least this much of the first, on an onset in the top third.</summary>
    private const float DualBand = 0.55f;
    private const float DualStrengthRank = 0.67f;
    /// <summary>A held sound stays within this many log10 units of its start (a fall to a quarter).</summary>
    private const float SustainDrop = 0.6f;

    public static List<TimedNote> Plan(List<DetectedOnset> onsets, BeatGrid grid, OctaveBands s, Difficulty difficulty)
    {
        var notes = new List<TimedNote>();
        if (onsets.Count == 0) return notes;
        var minGap = DifficultyRules.MinGap(difficulty);

        var salience = onsets.Select(Salience).ToArray();
        var candidates = new List<(double time, float score, int index)>();
        var lo = 0;
        var hi = 0;
        var window = new SortedList<(float, int), int>();
        for (var i = 0; i < onsets.Count; i++)
        {
            var o = onsets[i];
            while (hi < onsets.Count && onsets[hi].Time <= o.Time + LocalSeconds) { window.Add((salience[hi], hi), hi); hi++; }
            while (onsets[lo].Time < o.Time - LocalSeconds) { window.Remove((salience[lo], lo)); lo++; }
            var local = window.Keys[^1].Item1;
            if (salience[i] < local * WeakestShare) continue;
            var (time, place) = grid.Snap(o.Time);
            candidates.Add((time, salience[i] * PlaceWeight(place), i));
        }
        if (candidates.Count == 0) return notes;
        var span = candidates.Max(c => c.time) - candidates.Min(c => c.time);
        var cap = Math.Max(ChartWriter.MinNotes, (int)Math.Floor(span * DifficultyRules.MaxDensity(difficulty)) + 1);

        // Strongest first; equal scores by time, so the order never depends on the sort.
        var order = Enumerable.Range(0, candidates.Count)
            .OrderByDescending(k => candidates[k].score).ThenBy(k => candidates[k].time).ToList();
        var kept = new SortedList<double, int>();
        foreach (var k in order)
        {
            if (kept.Count >= cap) break;
            var t = candidates[k].time;
            if (TooClose(kept, t, minGap)) continue;
            kept.Add(t, candidates[k].index);
        }

        var keptStrengths = kept.Values.Select(i => onsets[i].Strength).OrderBy(x => x).ToArray();
        var dualFloor = keptStrengths.Length == 0 ? float.MaxValue : keptStrengths[(int)(DualStrengthRank * (keptStrengths.Length - 1))];
        var times = kept.Keys;
        // Any note heard after this one ends a hold, kept as a tile or not: a sound that goes on
        // through the next note is that note's, not a held one.
        var heard = candidates.Select(c => onsets[c.index].Time).Order().ToArray();
        for (var j = 0; j < kept.Count; j++)
        {
            var o = onsets[kept.Values[j]];
            var t = times[j];
            var next = j + 1 < kept.Count ? times[j + 1] : double.PositiveInfinity;
            var dual = o.Strength >= dualFloor && o.SecondBand >= DualBand;
            var step = grid.GapAt(t) / 2;
            var after = Array.BinarySearch(heard, o.Time + 1e-6);
            if (after < 0) after = ~after;
            var nextHeard = after < heard.Length ? heard[after] : double.PositiveInfinity;
            var held = Sustain(s, o.Frame, Math.Min(next, nextHeard));
            var longSeconds = 0.0;
            if (held >= 2 * step && held >= 2 * minGap && next - t >= 2 * step)
                longSeconds = Math.Min(held, next - t);
            notes.Add(new TimedNote(t, dual && longSeconds == 0, longSeconds));
        }
        return notes;
    }

    private static bool TooClose(SortedList<double, int> kept, double t, double minGap)
    {
        var keys = kept.Keys;
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid] < t) lo = mid + 1;
            else hi = mid;
        }
        if (lo < keys.Count && keys[lo] - t < minGap) return true;
        if (lo > 0 && t - keys[lo - 1] < minGap) return true;
        return false;
    }

    // How long the band that rose most at the onset stays near its height, in seconds, up to the next note.
    private static double Sustain(OctaveBands s, int frame, double next)
    {
        var at = Math.Min(s.Frames - 1, frame + 2);
        var before = Math.Max(0, frame - OnsetDetector.Lag);
        var band = 0;
        var rise = float.MinValue;
        for (var b = 0; b < s.Bands; b++)
        {
            var r = s[at, b] - s[before, b];
            if (r > rise)
            {
                rise = r;
                band = b;
            }
        }
        if (rise <= 0) return 0;
        var top = s[at, band];
        var end = at;
        var lastFrame = double.IsInfinity(next) ? s.Frames - 1 : Math.Min(s.Frames - 1, (int)(next * s.FrameRate));
        while (end + 1 <= lastFrame && s[end + 1, band] >= top - SustainDrop) end++;
        return Math.Max(0, s.TimeOf(end) - s.TimeOf(frame));
    }
}
