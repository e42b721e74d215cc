/*
 * Checks that SongStretch.Render changes a song's length by the rate while clicks land at their
 * scaled times and a tone keeps its pitch. Clicks builds a signal with known click times, and
 * Onsets finds the clicks again in the rendered samples.
 */
namespace Tilefall.Game.Tests;

public class SongStretchTests
{
    private const int Rate = 44100;

    /// <summary>Short clicks of a 1 kHz tone every <paramref name="gap"/> seconds from 0.5 s.</summary>
    private static float[] Clicks(float seconds, float gap, out List<float> at)
    {
        var mono = new float[(int)(seconds * Rate)];
        at = new List<float>();
        // For 6 s and a gap of 0.75 this gives seven clicks, from 0.5 to 5.0 s; the margin at the
        // end keeps each 20 ms click inside the array.
        for (var t = 0.5f; t < seconds - 0.5f; t += gap)
        {
            at.Add(t);
            var start = (int)(t * Rate);
            for (var i = 0; i < Rate / 50; i++) mono[start + i] = 0.8f * MathF.Sin(2 * MathF.PI * 1000 * i / Rate);
        }
        return mono;
    }

    /// <summary>Onsets: where the level first rises past a quarter of the peak after a tenth of a second below it.</summary>
    private static List<float> Onsets(float[] mono)
    {
        var peak = mono.Max(MathF.Abs);
        var found = new List<float>();
        // Starts as if a full second of quiet had passed, so a sound on the very first sample
        // counts as an onset.
        var quiet = Rate;
        for (var i = 0; i < mono.Length; i++)
        {
            if (MathF.Abs(mono[i]) <= peak / 4)
            {
                quiet++;
                continue;
            }
            if (quiet > Rate / 10) found.Add(i / (float)Rate);
            quiet = 0;
        }
        return found;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void Each_click_is_heard_at_its_time_over_the_rate(float rate)
    {
        var song = Clicks(6f, 0.75f, out var at);
        var stretched = SongStretch.Render(song, Rate, rate);
        Assert.Equal(SongStretch.StretchedLength(song.Length, rate), stretched.Length);
        var heard = Onsets(stretched);
        Assert.Equal(at.Count, heard.Count);
        // A click at 2.0 s played at rate 1.5 is due at 1.333 s, give or take 5 ms.
        for (var i = 0; i < at.Count; i++) Assert.InRange(heard[i] - at[i] / rate, -0.005f, 0.005f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_tone_keeps_its_pitch(float rate)
    {
        var tone = new float[Rate * 2];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        var stretched = SongStretch.Render(tone, Rate, rate);
        // Zero crossings over the middle second: twice the frequency.
        var mid = stretched.Length / 2;
        var crossings = 0;
        for (var i = mid - Rate / 2 + 1; i < mid + Rate / 2; i++)
            if (stretched[i - 1] < 0 != stretched[i] < 0) crossings++;
        // 440 Hz crosses zero about 880 times a second, giving 440 here. Plain resampling would
        // give 660 at rate 1.5 and 220 at 0.5.
        Assert.InRange(crossings / 2f, 435f, 445f);
    }
}
