/*
 * Compares a window of the original PCM with the decoded song at each lag in a fixed range and
 * returns the best lag with its score. A positive offset means that sample n of the original turns
 * up at n + offset in the decoded song.
 */
namespace Tilefall.Content;

/// <summary>
/// Finds how many samples the encode–decode round trip shifts a song by,
/// by cross-correlating a stretch of the decoded song with the PCM that went in.
/// </summary>
public static class OffsetMeter
{
    public const int MinLag = -2048;
    public const int MaxLag = 4096;
    private const int Window = 1 << 16;

    public static (int Offset, double Correlation) Measure(float[] original, float[] decoded, long fromSample)
    {
        // Starting at 2048 or later keeps from + lag from going negative. The inner Max keeps the
        // bounds in order for short songs, as Clamp throws when they cross.
        var from = (int)Math.Clamp(fromSample, -MinLag, Math.Max(-MinLag, original.Length - Window - MaxLag));
        var length = Math.Min(Window, Math.Min(original.Length, decoded.Length - MaxLag) - from);
        if (length <= 1024)
        {
            throw new InvalidDataException("the song is too short to measure the decoder offset");
        }

        var a = original.AsSpan(from, length);
        double energyA = Dot(a, a);
        var best = (Lag: 0, Score: double.NegativeInfinity);
        for (var lag = MinLag; lag <= MaxLag; lag++)
        {
            var b = decoded.AsSpan(from + lag, length);
            // Dividing by both energies makes the score independent of volume; the tiny term
            // avoids dividing by zero in silence.
            var score = Dot(a, b) / Math.Sqrt(energyA * Dot(b, b) + 1e-20);
            // On a tie the smaller lag stays, as it was tried first.
            if (score > best.Score)
            {
                best = (lag, score);
            }
        }

        return (best.Lag, best.Score);
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = System.Numerics.Vector<float>.Count;
        var acc = System.Numerics.Vector<float>.Zero;
        var i = 0;
        for (; i + width <= a.Length; i += width)
        {
            acc += new System.Numerics.Vector<float>(a[i..]) * new System.Numerics.Vector<float>(b[i..]);
        }

        double sum = System.Numerics.Vector.Sum(acc);
        // Adds the samples left over when the length is no multiple of the vector width.
        for (; i < a.Length; i++)
        {
            sum += a[i] * b[i];
        }

        return sum;
    }
}
