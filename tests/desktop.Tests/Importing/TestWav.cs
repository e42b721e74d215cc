using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

/// <summary>Small WAV files made in the test: 16-bit mono.</summary>
public static class TestWav
{
    public static byte[] Of(float[] samples, int rate)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767, -32768, 32767);
        using var ms = new MemoryStream();
        WavEncoder.Write(ms, pcm, rate, 1);
        return ms.ToArray();
    }

    /// <summary>Plucked tones (a sine with a fast attack and exponential decay) at the given times.</summary>
    public static float[] Plucks(double seconds, int rate, IEnumerable<(double time, double hz, float level)> notes)
    {
        var s = new float[(int)(seconds * rate)];
        foreach (var (time, hz, level) in notes)
        {
            var start = (int)Math.Round(time * rate);
            var length = Math.Min(s.Length - start, rate);
            for (var i = 0; i < length; i++)
            {
                var t = i / (double)rate;
                var env = Math.Min(1, i / (0.002 * rate)) * Math.Exp(-t * 6);
                s[start + i] += (float)(level * env * (Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t)));
            }
        }
        return s;
    }
}
