namespace Tilefall.Look;

/// <summary>
/// Counts brightness changes in frame captures. The canvas is cut into a grid of cells; in each
/// cell a change is a swing of its mean relative luminance by more than <see cref="Threshold"/>
/// (0.1, a tenth of the brightest white) from the last extreme, in the direction opposite to the
/// previous swing, so a slow fade that keeps going counts once and a flicker counts every swing.
/// For each 1 s window the cells that changed more than three times are added up; the figure is
/// the largest share of the canvas they ever cover, which must stay at or under a quarter.
/// </summary>
public sealed class FlashMeter
{
    public const double Threshold = 0.1;
    public const int MostChangesASecond = 3;

    private readonly int _cells;
    private readonly double _framesPerSecond;
    private readonly List<int>[] _changes;
    private readonly double[] _low, _high;
    private readonly int[] _direction;
    private int _frame;

    public FlashMeter(int cells, double framesPerSecond)
    {
        _cells = cells;
        _framesPerSecond = framesPerSecond;
        _changes = new List<int>[cells];
        for (var i = 0; i < cells; i++) _changes[i] = new List<int>();
        _low = new double[cells];
        _high = new double[cells];
        _direction = new int[cells];
    }

    public int Frames => _frame;

    public void Add(IReadOnlyList<double> luminance)
    {
        if (luminance.Count != _cells) throw new ArgumentException($"expected {_cells} cells, got {luminance.Count}");
        for (var i = 0; i < _cells; i++)
        {
            var l = luminance[i];
            if (_frame == 0)
            {
                _low[i] = _high[i] = l;
                continue;
            }
            switch (_direction[i])
            {
                case > 0 when l > _high[i]:
                    _high[i] = l;
                    break;
                case > 0 when _high[i] - l > Threshold:
                    Count(i, -1, l);
                    break;
                case < 0 when l < _low[i]:
                    _low[i] = l;
                    break;
                case < 0 when l - _low[i] > Threshold:
                    Count(i, 1, l);
                    break;
                case 0:
                    // Before the first swing, from the lowest or the highest level seen so far.
                    if (l - _low[i] > Threshold) Count(i, 1, l);
                    else if (_high[i] - l > Threshold) Count(i, -1, l);
                    else
                    {
                        _low[i] = Math.Min(_low[i], l);
                        _high[i] = Math.Max(_high[i], l);
                    }
                    break;
            }
        }
        _frame++;
    }

    private void Count(int cell, int direction, double level)
    {
        _changes[cell].Add(_frame);
        _direction[cell] = direction;
        _low[cell] = _high[cell] = level;
    }

    /// <summary>The changes of one cell, by frame.</summary>
    public IReadOnlyList<int> ChangesOf(int cell) => _changes[cell];

    /// <summary>Largest share of the cells that changed more than three times within one second, and the frame that window starts at.</summary>
    public (double Share, int AtFrame) WorstSecond()
    {
        var window = (int)Math.Round(_framesPerSecond);
        var worst = (0.0, 0);
        for (var start = 0; start < Math.Max(1, _frame - window + 1); start++)
        {
            var over = 0;
            foreach (var list in _changes)
            {
                var n = 0;
                foreach (var f in list)
                    if (f >= start && f < start + window) n++;
                if (n > MostChangesASecond) over++;
            }
            var share = over / (double)_cells;
            if (share > worst.Item1) worst = (share, start);
        }
        return worst;
    }

    /// <summary>The cells that changed more than three times in the second from <paramref name="start"/>.</summary>
    public List<int> BusyCells(int start)
    {
        var window = (int)Math.Round(_framesPerSecond);
        var busy = new List<int>();
        for (var c = 0; c < _cells; c++)
            if (_changes[c].Count(f => f >= start && f < start + window) > MostChangesASecond) busy.Add(c);
        return busy;
    }

    /// <summary>Largest share of the cells that changed at least once within one second (how much of the screen moves at all).</summary>
    public double WorstSecondAnyChange()
    {
        var window = (int)Math.Round(_framesPerSecond);
        var worst = 0.0;
        for (var start = 0; start < Math.Max(1, _frame - window + 1); start++)
        {
            var any = 0;
            foreach (var list in _changes)
                if (list.Exists(f => f >= start && f < start + window)) any++;
            worst = Math.Max(worst, any / (double)_cells);
        }
        return worst;
    }
}
