namespace Tilefall.Platform;

/// <summary>
/// The length of a typical recent frame: the median of the last few, so one stalled or hurried
/// frame does not move it. Steps of one length give exactly that length.
/// </summary>
public sealed class TypicalFrame
{
    private readonly float[] _recent;
    private readonly float[] _sorted;
    private int _count;
    private int _next;

    public TypicalFrame(int frames = 31)
    {
        _recent = new float[Math.Max(1, frames)];
        _sorted = new float[_recent.Length];
    }

    /// <summary>A frame's length in seconds; none (0, negative, not a number) is not a frame.</summary>
    public void Add(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return;
        _recent[_next] = seconds;
        _next = (_next + 1) % _recent.Length;
        if (_count < _recent.Length) _count++;
    }

    /// <summary>The median of the frames added (the last ones that fit); <paramref name="none"/> before any.</summary>
    public float Median(float none)
    {
        if (_count == 0) return none;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var mid = _count / 2;
        return _count % 2 == 1 ? _sorted[mid] : (_sorted[mid - 1] + _sorted[mid]) / 2f;
    }
}
