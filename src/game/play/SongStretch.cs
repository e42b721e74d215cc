using NWaves.Operations;
using NWaves.Operations.Tsm;
using NWaves.Signals;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A song played slower or faster with its pitch kept, for practice: NWaves' phase-locking
/// vocoder (its time-scale modification for music; WSOLA smears chords and the plain vocoder
/// sounds phasey). The result is laid on the song's own timeline: sample n of it is heard at
/// n / rate of the song, so the tiles, which scroll at the rate, stay with it.
/// </summary>
public static class SongStretch
{
    public const TsmAlgorithm Algorithm = TsmAlgorithm.PhaseVocoderPhaseLocking;

    /// <summary>Samples the rendering should have for <paramref name="samples"/> of song at <paramref name="rate"/>.</summary>
    public static int StretchedLength(int samples, float rate) => (int)Math.Round(samples / (double)rate);

    /// <summary>
    /// The song at <paramref name="rate"/> (0.5: twice as long), exactly <see cref="StretchedLength"/>
    /// samples, starting where the song starts.
    /// </summary>
    public static float[] Render(float[] mono, int sampleRate, float rate)
    {
        var length = StretchedLength(mono.Length, rate);
        var result = new float[length];
        if (mono.Length == 0) return result;
        if (rate == 1f)
        {
            mono.AsSpan(0, Math.Min(mono.Length, length)).CopyTo(result);
            return result;
        }
        var stretched = Stretch(new DiscreteSignal(sampleRate, mono), rate).Samples;
        // Onsets are put back where the song has them: early ones wait (silence first), late ones are drawn forward.
        var lead = Lead(sampleRate, rate);
        var from = Math.Clamp(-lead, 0, stretched.Length);
        var to = Math.Clamp(lead, 0, length);
        var n = Math.Min(length - to, stretched.Length - from);
        if (n > 0) stretched.AsSpan(from, n).CopyTo(result.AsSpan(to));
        // Its windows overlap with a gain that is not quite one: the loudest sample is brought back to the song's.
        var peakIn = Peak(mono);
        var peakOut = Peak(result);
        if (peakOut > 0 && peakIn > 0)
        {
            var gain = Math.Min(peakIn / peakOut, 4f);
            for (var i = 0; i < result.Length; i++) result[i] = Math.Clamp(result[i] * gain, -1f, 1f);
        }
        return result;
    }

    /// <summary>How much of a window an onset is smeared forward by when stretched, measured with clicks.</summary>
    private const double Smear = 0.55;

    /// <summary>About 23 ms of song a window: long enough for the vocoder to hold a tone, short enough not to blur onsets far.</summary>
    public static int FftSize(int sampleRate) => sampleRate >= 32000 ? 1024 : 512;

    private static DiscreteSignal Stretch(DiscreteSignal signal, float rate)
    {
        var fft = FftSize(signal.SamplingRate);
        // Rates are whole twentieths: with an analysis hop of twentieths times the steps the synthesis
        // hop is a whole number of samples, so the output keeps the song's timeline to the sample
        // instead of drifting by a rounded hop's difference every frame.
        var twentieths = (int)Math.Round(rate * 20);
        var hopSynthesis = fft / 4 / 20 * 20;
        var hopAnalysis = hopSynthesis / 20 * twentieths;
        var stretch = hopSynthesis / (double)hopAnalysis * (1 + 1e-12);
        return Operation.TimeStretch(signal, stretch, fft, hopAnalysis, Algorithm);
    }

    /// <summary>
    /// Samples by which onsets in the vocoder's output come before their place on the song's
    /// timeline (negative: after). A window that has just reached an onset already carries it,
    /// spread over the whole window once stretched: slowed down, attacks come early by about half
    /// a window of the stretch; sped up, late. Measured with clicks, see the tests.
    /// </summary>
    public static int Lead(int sampleRate, float rate) => (int)Math.Round(Smear * (1.0 / rate - 1.0) * FftSize(sampleRate));

    private static float Peak(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>A mono song as 16-bit WAV bytes, for the audio device to stream.</summary>
    public static byte[] Wav(float[] mono, int sampleRate)
    {
        var pcm = new short[mono.Length];
        for (var i = 0; i < mono.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(mono[i], -1f, 1f) * 32767f);
        using var output = new MemoryStream(44 + pcm.Length * 2);
        WavEncoder.Write(output, pcm, sampleRate, 1);
        return output.ToArray();
    }
}
