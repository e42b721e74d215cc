namespace Tilefall.Game;

/// <summary>
/// One onset found in the song: its time in seconds, its strength (the onset function's peak),
/// how strongly each of the low, middle and high bands rose with it, and how high it sounds
/// (the rise-weighted mean of log2 of the bands' frequencies: 9 is 512 Hz).
/// </summary>
public readonly record struct DetectedOnset(double Time, float Strength, int Frame, float Low, float Mid, float High, float Pitch)
{
    /// <summary>The second strongest band's rise against the strongest one's, 0 to 1: near 1 for a chord or a kick under a melody note.</summary>
    public float SecondBand
    {
        get
        {
            float a = Low, b = Mid, c = High;
            var top = MathF.Max(a, MathF.Max(b, c));
            if (top <= 0) return 0;
            var second = a + b + c - top - MathF.Min(a, MathF.Min(b, c));
            return second / top;
        }
    }
}
