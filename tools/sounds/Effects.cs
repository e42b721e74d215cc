namespace Tilefall.Sounds;

/// <summary>The thirteen effect clips and the calibration's click track, each built from a few voices. Seeds are fixed so output is repeatable.</summary>
internal static class Effects
{
    public static IReadOnlyList<(string Name, Func<float[]> Make)> All { get; } =
    [
        ("Click", Click),
        ("Click_Bottom", ClickBottom),
        ("Play", Play),
        ("GoldUp", GoldUp),
        ("GoldDown", GoldDown),
        ("GoldNot", GoldNot),
        ("WinClap", WinClap),
        ("BoxWin", BoxWin),
        ("CountContinues", CountContinues),
        ("StarEnd", StarEnd),
        ("ScoreUp", ScoreUp),
        ("TouchLose", TouchLose),
        ("Hit", Hit),
        ("Calibration", ClickTrack.Make),
    ];

    private static double N(int midi) => Synth.Note(midi);

    /// <summary>A soft, short "tock" for ordinary buttons.</summary>
    private static float[] Click()
    {
        var s = new Synth(0.09);
        s.Tone(0, 0.09, 1400, 0.6, 0.001, 0.018, Synth.Soft, 1000);
        s.Tone(0, 0.05, 2800, 0.18, 0.0008, 0.008, Synth.Sine, 2200);
        s.NoiseBurst(0, 0.02, 0.12, 0.0005, 0.004, new Noise(1), Biquad.BandPass(3000, 1));
        return s.Finish();
    }

    /// <summary>The tab press: rounder and lower than the button click, so the two are told apart.</summary>
    private static float[] ClickBottom()
    {
        var s = new Synth(0.13);
        s.Tone(0, 0.13, 700, 0.7, 0.0015, 0.035, Synth.Soft, 540);
        s.Tone(0, 0.1, 1050, 0.22, 0.0015, 0.02, Synth.Sine, 820);
        s.NoiseBurst(0, 0.015, 0.08, 0.0005, 0.004, new Noise(2), Biquad.BandPass(1800, 1));
        return s.Finish();
    }

    /// <summary>A quick rising major arpeggio with a soft swell: off we go.</summary>
    private static float[] Play()
    {
        var s = new Synth(0.75);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            s.Tone(i * 0.055, last ? 0.69 : 0.4, N(notes[i]), last ? 0.42 : 0.34, 0.003, last ? 0.25 : 0.12, Synth.Bright);
        }

        s.NoiseBurst(0, 0.35, 0.06, 0.15, 0.08, new Noise(3), Biquad.BandPass(2500, 0.8));
        s.Apply(Biquad.LowPass(9000));
        return s.Finish();
    }

    /// <summary>Coins dropping in, each a little higher: gold received.</summary>
    private static float[] GoldUp()
    {
        var s = new Synth(0.8);
        int[] notes = [88, 91, 95, 98, 100];
        var noise = new Noise(4);
        for (var i = 0; i < notes.Length; i++)
        {
            var t = i * 0.06;
            var last = i == notes.Length - 1;
            s.Tone(t, last ? 0.56 : 0.35, N(notes[i]), 0.32, 0.001, last ? 0.16 : 0.07, Synth.Metal);
            s.Tone(t + 0.012, 0.2, N(notes[i]) * 1.5, 0.08, 0.001, 0.04, Synth.Sine);
            s.NoiseBurst(t, 0.03, 0.05, 0.0005, 0.006, noise, Biquad.HighPass(6000));
        }

        return s.Finish();
    }

    /// <summary>Coins leaving, falling in pitch, then a warm chord: paid, and the level opens.</summary>
    private static float[] GoldDown()
    {
        var s = new Synth(0.7);
        int[] notes = [98, 95, 91];
        var noise = new Noise(5);
        for (var i = 0; i < notes.Length; i++)
        {
            var t = i * 0.07;
            s.Tone(t, 0.3, N(notes[i]), 0.3, 0.001, 0.06, Synth.Metal);
            s.NoiseBurst(t, 0.03, 0.05, 0.0005, 0.006, noise, Biquad.HighPass(6000));
        }

        s.Tone(0.22, 0.48, N(72), 0.22, 0.01, 0.16, Synth.Soft);
        s.Tone(0.22, 0.48, N(79), 0.16, 0.01, 0.16, Synth.Soft);
        return s.Finish();
    }

    /// <summary>Two dull low buzzes with a sour interval: not enough gold.</summary>
    private static float[] GoldNot()
    {
        var s = new Synth(0.42);
        foreach (var t in new[] { 0.0, 0.2 })
        {
            s.Tone(t, 0.17, 146, 0.45, 0.006, 0.12, Synth.Buzz, 136);
            s.Tone(t, 0.17, 207, 0.18, 0.006, 0.1, Synth.Buzz, 193);
        }

        s.Apply(Biquad.LowPass(1100));
        return s.Finish();
    }

    /// <summary>A burst of hand claps over a bright chord: the third star.</summary>
    private static float[] WinClap()
    {
        var s = new Synth(1.4);
        var noise = new Noise(6);
        for (var i = 0; i < 70; i++)
        {
            // Dense at first, thinning out, as applause does.
            var t = 1.15 * Math.Pow(noise.Next(), 1.8);
            var centre = 1100 + (noise.Next() * 1400);
            var amp = 0.25 + (noise.Next() * 0.35);
            s.NoiseBurst(t, 0.07, amp, 0.001, 0.011 + (noise.Next() * 0.008), noise, Biquad.BandPass(centre, 1.4), Biquad.HighPass(450));
        }

        foreach (var (midi, amp) in new[] { (84, 0.07), (88, 0.05), (91, 0.05) })
        {
            s.Tone(0, 1.2, N(midi), amp, 0.01, 0.35, Synth.Bell);
        }

        return s.Finish();
    }

    /// <summary>A rising shimmer, then a bell chord with sparkles: the box opens.</summary>
    private static float[] BoxWin()
    {
        var s = new Synth(1.4);
        s.Tone(0, 0.45, 380, 0.16, 0.06, 0.5, Synth.Soft, 1500, 0.004);
        s.NoiseBurst(0, 0.4, 0.05, 0.3, 0.1, new Noise(7), Biquad.HighPass(3000), Biquad.LowPass(9000));
        foreach (var (midi, amp) in new[] { (84, 0.3), (88, 0.22), (91, 0.2), (96, 0.14) })
        {
            s.Tone(0.36, 1.02, N(midi), amp, 0.002, 0.35, Synth.Bell);
        }

        var noise = new Noise(8);
        for (var i = 0; i < 16; i++)
        {
            var t = 0.4 + (noise.Next() * 0.75);
            var f = 2400 + (noise.Next() * 2600);
            s.Tone(t, Math.Min(0.15, 1.39 - t), f, 0.05 + (noise.Next() * 0.04), 0.001, 0.035, Synth.Sine);
        }

        return s.Finish();
    }

    /// <summary>A wood-block tick for each second of the continue countdown.</summary>
    private static float[] CountContinues()
    {
        var s = new Synth(0.1);
        s.Tone(0, 0.1, 1850, 0.55, 0.0006, 0.018, [new(1, 1), new(2.7, 0.3, 2), new(4.4, 0.12, 3)]);
        s.Tone(0, 0.08, 930, 0.25, 0.0006, 0.015, Synth.Sine);
        s.NoiseBurst(0, 0.012, 0.12, 0.0003, 0.003, new Noise(9), Biquad.BandPass(2600, 1.2));
        return s.Finish();
    }

    /// <summary>A clear bell for each star shown at the end of a level.</summary>
    private static float[] StarEnd()
    {
        var s = new Synth(1.0);
        s.Tone(0, 1.0, N(88), 0.4, 0.002, 0.28, Synth.Bell);
        s.Tone(0, 0.9, N(95), 0.14, 0.002, 0.2, Synth.Sine);
        s.NoiseBurst(0, 0.06, 0.05, 0.0005, 0.012, new Noise(10), Biquad.HighPass(6500), Biquad.LowPass(12000));
        return s.Finish();
    }

    /// <summary>Quick rising ticks ending in a small ding: the score counting up.</summary>
    private static float[] ScoreUp()
    {
        var s = new Synth(0.95);
        const int Ticks = 15;
        for (var i = 0; i < Ticks; i++)
        {
            var f = 1000 * Math.Pow(2, i / (double)Ticks);
            s.Tone(i * 0.045, 0.045, f, 0.28, 0.0006, 0.012, Synth.Soft);
        }

        s.Tone(Ticks * 0.045, 0.95 - (Ticks * 0.045), N(91), 0.3, 0.002, 0.12, Synth.Bell);
        return s.Finish();
    }

    /// <summary>The optional hit sound: a dry, very short tick, over before the next tile can come.</summary>
    private static float[] Hit()
    {
        var s = new Synth(0.045);
        s.Tone(0, 0.045, 2200, 0.5, 0.0004, 0.008, Synth.Sine, 1900);
        s.NoiseBurst(0, 0.012, 0.3, 0.0002, 0.003, new Noise(21), Biquad.BandPass(5000, 1.2));
        return s.Finish();
    }

    /// <summary>A low thud with a sinking tone: a wrong tap or a missed tile.</summary>
    private static float[] TouchLose()
    {
        var s = new Synth(0.55);
        s.Tone(0, 0.55, 110, 0.8, 0.002, 0.12, Synth.Soft, 42);
        s.NoiseBurst(0, 0.16, 0.45, 0.001, 0.03, new Noise(11), Biquad.LowPass(320));
        s.Tone(0.01, 0.45, 233, 0.14, 0.006, 0.14, Synth.Soft, 175);

        // A short knock in the mids, so the thud still reads on small laptop speakers.
        s.NoiseBurst(0, 0.05, 0.3, 0.0008, 0.012, new Noise(12), Biquad.BandPass(650, 1.5));
        s.Apply(Biquad.LowPass(2500));
        return s.Finish();
    }
}
