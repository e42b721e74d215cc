namespace Tilefall.Game;

/// <summary>
/// The onset function of a song, one value a spectrum frame: the whole rise, its parts in
/// the low, middle and high bands, and the rise's pitch (rise-weighted mean of log2 Hz).
/// </summary>
public sealed class OnsetFunction
{
    public OnsetFunction(float[] all, float[] low, float[] mid, float[] high, float[] pitch)
    {
        All = all;
        Low = low;
        Mid = mid;
        High = high;
        Pitch = pitch;
    }

    public float[] All { get; }
    public float[] Low { get; }
    public float[] Mid { get; }
    public float[] High { get; }
    public float[] Pitch { get; }
}
