namespace Tilefall.Sounds;

/// <summary>
/// The calibration's pulse: 40 clicks at 125 beats a minute, the first 0.5 s in, every
/// fourth one brighter. The game places its tiles on the same grid (0.5 s + n × 0.48 s),
/// so a click's attack must start exactly on its beat.
/// </summary>
internal static class ClickTrack
{
    public const double FirstBeat = 0.5;
    public const double Beat = 0.48;
    public const int Clicks = 40;

    public static float[] Make()
    {
        var s = new Synth(FirstBeat + ((Clicks - 1) * Beat) + 0.5);
        var noise = new Noise(21);
        for (var i = 0; i < Clicks; i++)
        {
            var t = FirstBeat + (i * Beat);
            var accent = i % 4 == 0;
            // A woodblock: a short pitched knock with a tick of noise on its attack.
            s.Tone(t, 0.07, accent ? 2300 : 1700, accent ? 0.7 : 0.55, 0.0004, 0.012, Synth.Soft, accent ? 2150 : 1600);
            s.Tone(t, 0.05, accent ? 1150 : 850, 0.25, 0.0004, 0.01, Synth.Sine);
            s.NoiseBurst(t, 0.012, 0.2, 0.0002, 0.002, noise, Biquad.BandPass(4000, 1.2));
        }

        return s.Finish();
    }
}
