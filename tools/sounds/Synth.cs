namespace Tilefall.Sounds;

/// <summary>
/// A mono sample buffer with the few voices the effects need: tones with overtones and
/// glides, bells, and filtered noise. Every voice starts and ends at zero, so nothing clicks.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    public static readonly Partial[] Sine = [new(1, 1)];
    public static readonly Partial[] Soft = [new(1, 1), new(2, 0.3, 1.6), new(3, 0.12, 2.2)];
    public static readonly Partial[] Bright = [new(1, 1), new(2, 0.5, 1.4), new(3, 0.35, 1.8), new(4, 0.2, 2.4), new(5, 0.12, 3)];
    public static readonly Partial[] Bell = [new(1, 1), new(2.0, 0.55, 1.5), new(2.76, 0.4, 2.2), new(4.07, 0.25, 3), new(5.43, 0.15, 4)];
    public static readonly Partial[] Metal = [new(1, 1), new(2.41, 0.6, 1.6), new(3.87, 0.45, 2.4), new(5.2, 0.3, 3.2), new(6.9, 0.18, 4)];
    public static readonly Partial[] Buzz = [new(1, 1), new(3, 0.33), new(5, 0.2), new(7, 0.14), new(9, 0.11)];

    public Synth(double seconds)
    {
        Samples = new float[(int)Math.Ceiling(seconds * Rate)];
    }

    public float[] Samples { get; }

    /// <summary>
    /// A tone from <paramref name="start"/> lasting <paramref name="length"/> seconds. The pitch glides
    /// exponentially from <paramref name="freq"/> to <paramref name="freqEnd"/>; the level rises over
    /// <paramref name="attack"/> and then decays with time constant <paramref name="decay"/>.
    /// </summary>
    public void Tone(double start, double length, double freq, double amp, double attack, double decay, Partial[] partials, double? freqEnd = null, double vibrato = 0)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var end = freqEnd ?? freq;
        var release = Math.Min(0.012, length * 0.3);
        foreach (var p in partials)
        {
            var phase = 0.0;
            for (var i = 0; i < count && first + i < Samples.Length; i++)
            {
                var t = i / (double)Rate;
                var f = freq * Math.Pow(end / freq, t / length) * p.Ratio;
                if (vibrato > 0)
                {
                    f *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
                }

                if (f >= Rate * 0.45)
                {
                    break;
                }

                phase += 2 * Math.PI * f / Rate;
                var env = Envelope(t, length, attack, decay / p.DecayScale, release);
                Samples[first + i] += (float)(amp * p.Gain * env * Math.Sin(phase));
            }
        }
    }

    /// <summary>Noise shaped by a filter chain, with the same envelope as a tone.</summary>
    public void NoiseBurst(double start, double length, double amp, double attack, double decay, Noise noise, params Biquad[] filters)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var release = Math.Min(0.012, length * 0.3);
        for (var i = 0; i < count && first + i < Samples.Length; i++)
        {
            var t = i / (double)Rate;
            var x = noise.White();
            foreach (var f in filters)
            {
                x = f.Step(x);
            }

            Samples[first + i] += (float)(amp * Envelope(t, length, attack, decay, release) * x);
        }
    }

    private static double Envelope(double t, double length, double attack, double decay, double release)
    {
        // A raised-cosine attack avoids the step a linear ramp has at its corner.
        var a = attack <= 0 ? 1 : t < attack ? 0.5 - (0.5 * Math.Cos(Math.PI * t / attack)) : 1;
        var d = t < attack ? 1 : Math.Exp(-(t - attack) / decay);
        var left = length - t;
        var r = left < release ? 0.5 - (0.5 * Math.Cos(Math.PI * left / release)) : 1;
        return a * d * r;
    }

    /// <summary>Runs the whole buffer through a filter, e.g. to dull a bright mix.</summary>
    public void Apply(Biquad filter) => filter.Run(Samples);

    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Removes any offset and guarantees silence at both ends of the clip.</summary>
    public float[] Finish()
    {
        Biquad.HighPass(25).Run(Samples);
        var fadeIn = (int)(0.002 * Rate);
        var fadeOut = (int)(0.01 * Rate);
        for (var i = 0; i < fadeIn && i < Samples.Length; i++)
        {
            Samples[i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fadeIn)));
        }

        for (var i = 0; i < fadeOut && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / fadeOut)));
        }

        return Samples;
    }
}
