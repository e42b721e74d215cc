namespace Tilefall.Game;

/// <summary>
/// The song's beats, in seconds, and its tempo. Positions between two beats are quarters
/// of the gap, or thirds where a triplet fits an onset better.
/// </summary>
public sealed class BeatGrid
{
    /// <summary>An onset is moved onto the grid when it is this close to a grid position.</summary>
    public const double SnapWindow = 0.025;
    // A triplet position must be this much closer than the nearest straight one to win.
    private const double TripletMargin = 0.004;

    public BeatGrid(double[] beats, double bpm)
    {
        Beats = beats;
        Bpm = bpm;
    }

    public double[] Beats { get; }
    /// <summary>The song's main tempo, beats a minute.</summary>
    public double Bpm { get; }

    /// <summary>Where a time falls on the grid: the snapped time and its place (1 on a beat, 2 on a half, 3 on a third, 4 on a quarter; 0 off the grid).</summary>
    public (double time, int place) Snap(double t)
    {
        if (Beats.Length < 2) return (t, 0);
        var i = Array.BinarySearch(Beats, t);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, Beats.Length - 2);
        var a = Beats[i];
        var gap = Beats[i + 1] - a;
        // Outside the beats, the grid goes on at the nearest beat gap.
        if (t < a) a -= Math.Ceiling((a - t) / gap) * gap;
        else if (t > Beats[i + 1] + gap) a += Math.Floor((t - a) / gap) * gap;
        var phase = (t - a) / gap;
        var quarter = Math.Round(phase * 4);
        var straight = a + quarter / 4 * gap;
        var third = Math.Round(phase * 3);
        var triplet = a + third / 3 * gap;
        var ds = Math.Abs(straight - t);
        var dt = Math.Abs(triplet - t);
        if (third % 3 != 0 && dt + TripletMargin < ds)
            return dt <= SnapWindow ? (triplet, 3) : (t, 0);
        if (ds > SnapWindow) return (t, 0);
        var q = (int)quarter % 4;
        return (straight, q == 0 ? 1 : q == 2 ? 2 : 4);
    }

    /// <summary>
    /// The grid moved onto the onsets: by the median distance from each onset near the grid to
    /// its grid position. Beats come from the onset function's peaks, which a slow attack (a
    /// flute, strings) brings later than the note starts; the onsets know better.
    /// </summary>
    public BeatGrid AlignedTo(IReadOnlyList<DetectedOnset> onsets)
    {
        var offsets = new List<double>();
        foreach (var o in onsets)
        {
            var (snapped, place) = Snap(o.Time);
            if (place != 0) offsets.Add(snapped - o.Time);
        }
        if (offsets.Count < 8) return this;
        offsets.Sort();
        var shift = offsets[offsets.Count / 2];
        var beats = new double[Beats.Length];
        for (var i = 0; i < beats.Length; i++) beats[i] = Beats[i] - shift;
        return new BeatGrid(beats, Bpm);
    }

    /// <summary>The beat gap at time <paramref name="t"/>, in seconds.</summary>
    public double GapAt(double t)
    {
        if (Beats.Length < 2) return 60 / Math.Max(1, Bpm);
        var i = Array.BinarySearch(Beats, t);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, Beats.Length - 2);
        return Beats[i + 1] - Beats[i];
    }
}
