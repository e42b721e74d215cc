namespace Tilefall.Game;

/// <summary>
/// Ticks to seconds through every tempo change of a file. Changes are kept as segments
/// (tick, seconds at that tick, seconds per tick) so a lookup is a binary search.
/// </summary>
public sealed class MidiTempoMap
{
    /// <summary>120 beats a minute, what a file without a tempo event plays at.</summary>
    public const int DefaultMicrosPerQuarter = 500_000;

    private readonly long[] _ticks;
    private readonly double[] _seconds;
    private readonly double[] _secondsPerTick;

    public int TicksPerQuarter { get; }

    /// <param name="changes">(tick, microseconds per quarter note), in any order; a later change at the same tick wins.</param>
    public MidiTempoMap(int ticksPerQuarter, IEnumerable<(long Tick, int MicrosPerQuarter)> changes)
    {
        TicksPerQuarter = ticksPerQuarter;
        var sorted = changes.Where(c => c.MicrosPerQuarter > 0).Select((c, i) => (c.Tick, c.MicrosPerQuarter, i))
            .OrderBy(c => c.Tick).ThenBy(c => c.i).ToList();
        var ticks = new List<long> { 0 };
        var spt = new List<double> { DefaultMicrosPerQuarter / 1e6 / ticksPerQuarter };
        foreach (var (tick, micros, _) in sorted)
        {
            var rate = micros / 1e6 / ticksPerQuarter;
            if (tick == ticks[^1])
            {
                spt[^1] = rate;
            }
            else
            {
                ticks.Add(tick);
                spt.Add(rate);
            }
        }

        _ticks = [.. ticks];
        _secondsPerTick = [.. spt];
        _seconds = new double[_ticks.Length];
        for (var i = 1; i < _ticks.Length; i++)
        {
            _seconds[i] = _seconds[i - 1] + (_ticks[i] - _ticks[i - 1]) * _secondsPerTick[i - 1];
        }
    }

    public double Seconds(long tick)
    {
        var i = Segment(tick);
        return _seconds[i] + (tick - _ticks[i]) * _secondsPerTick[i];
    }

    /// <summary>Length of one beat (a quarter note) at <paramref name="tick"/>, in seconds.</summary>
    public double BeatSeconds(long tick) => _secondsPerTick[Segment(tick)] * TicksPerQuarter;

    private int Segment(long tick)
    {
        var i = Array.BinarySearch(_ticks, tick);
        return i >= 0 ? i : Math.Max(0, ~i - 1);
    }
}
