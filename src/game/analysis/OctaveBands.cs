namespace Tilefall.Game;

/// <summary>
/// The song's short-time band energies on a log-frequency filterbank (twelve bands an octave),
/// in log magnitude: what the onset and sustain measures read. Frame n is centred on
/// sample n × <see cref="Hop"/> of the analysed signal, 100 frames a second.
/// </summary>
public sealed class OctaveBands
{
    public const int FramesPerSecond = 100;
    private const double LowestHz = 30;
    private const double HighestHz = 16000;
    private const int BandsPerOctave = 12;

    private OctaveBands(float[] values, int frames, int bands, double frameRate, float[] bandHz, float[] rms)
    {
        Values = values;
        Frames = frames;
        Bands = bands;
        FrameRate = frameRate;
        BandHz = bandHz;
        Rms = rms;
    }

    /// <summary>Log magnitudes, frame after frame, <see cref="Bands"/> values each.</summary>
    public float[] Values { get; }
    public int Frames { get; }
    public int Bands { get; }
    /// <summary>Frames a second, exactly (the hop is a whole number of samples).</summary>
    public double FrameRate { get; }
    /// <summary>The centre frequency of each band.</summary>
    public float[] BandHz { get; }
    /// <summary>Loudness of each frame (root mean square of the windowed samples), for finding silence.</summary>
    public float[] Rms { get; }

    public float this[int frame, int band] => Values[frame * Bands + band];

    public double TimeOf(double frame) => frame / FrameRate;

    /// <summary>
    /// The log band energies of <paramref name="mono"/> at <paramref name="sampleRate"/>. Signals above
    /// 32 kHz are halved first (a pair averaged into one sample): onsets live well below 11 kHz.
    /// One thread, fixed order: the same samples give the same values to the bit.
    /// </summary>
    public static OctaveBands Of(float[] mono, int sampleRate, Action<float>? progress = null)
    {
        var signal = mono;
        var rate = sampleRate;
        if (rate >= 32000)
        {
            signal = new float[mono.Length / 2];
            for (var i = 0; i < signal.Length; i++) signal[i] = 0.5f * (mono[2 * i] + mono[2 * i + 1]);
            rate /= 2;
        }
        var hop = Math.Max(1, (int)Math.Round(rate / (double)FramesPerSecond));
        var size = 1;
        while (size < rate * 0.046) size <<= 1;
        var window = new float[size];
        for (var i = 0; i < size; i++) window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));

        var (filters, bandHz) = Filterbank(size, rate);
        var bands = filters.Count;
        var frames = signal.Length / hop + 1;
        var values = new float[frames * bands];
        var rms = new float[frames];
        var fft = new NWaves.Transforms.RealFft(size);
        var input = new float[size];
        var re = new float[size];
        var im = new float[size];
        var mag = new float[size / 2 + 1];

        for (var n = 0; n < frames; n++)
        {
            var start = n * hop - size / 2;
            double energy = 0;
            for (var i = 0; i < size; i++)
            {
                var j = start + i;
                var v = j >= 0 && j < signal.Length ? signal[j] * window[i] : 0f;
                input[i] = v;
                energy += v * v;
            }
            rms[n] = (float)Math.Sqrt(energy / size);
            fft.Direct(input, re, im);
            for (var k = 0; k <= size / 2; k++) mag[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]);
            Apply(filters, mag, values, n * bands);
            if (progress != null && (n & 1023) == 0) progress(n / (float)frames);
        }
        return new OctaveBands(values, frames, bands, rate / (double)hop, bandHz, rms);
    }

    private static void Apply(List<(int from, float[] weights)> filters, float[] mag, float[] into, int offset)
    {
        for (var f = 0; f < filters.Count; f++)
        {
            var (from, w) = filters[f];
            var sum = 0f;
            for (var j = 0; j < w.Length; j++) sum += w[j] * mag[from + j];
            into[offset + f] = MathF.Log10(1 + sum);
        }
    }

    // Triangular filters on log-spaced centres; centres that fall on the same bin are merged,
    // so the low octaves, narrower than a bin, get one band a bin. Each filter sums to one.
    private static (List<(int from, float[] weights)>, float[]) Filterbank(int size, int rate)
    {
        var binHz = rate / (double)size;
        var top = Math.Min(HighestHz, rate / 2.0 * 0.95);
        var centres = new List<int>();
        for (var f = LowestHz; f <= top; f *= Math.Pow(2, 1.0 / BandsPerOctave))
        {
            var bin = (int)Math.Round(f / binHz);
            if (bin >= 1 && (centres.Count == 0 || bin > centres[^1])) centres.Add(bin);
        }
        var filters = new List<(int, float[])>();
        var hz = new List<float>();
        for (var i = 1; i + 1 < centres.Count; i++)
        {
            int lo = centres[i - 1], mid = centres[i], hi = centres[i + 1];
            var w = new float[hi - lo + 1];
            for (var k = lo; k <= hi; k++)
                w[k - lo] = k <= mid ? (float)(k - lo + 1) / (mid - lo + 1) : (float)(hi - k + 1) / (hi - mid + 1);
            var sum = w.Sum();
            for (var k = 0; k < w.Length; k++) w[k] /= sum;
            filters.Add((lo, w));
            hz.Add((float)(mid * binHz));
        }
        return (filters, hz.ToArray());
    }
}
