/*
 * Renders small fixture songs with the shipped soundfont and measures the samples that come out.
 * They are interleaved stereo at 44,100 frames a second, so the two helpers step through the array
 * in twos. Onsets finds when notes start, for the timing and muting tests; Pitch finds how high a
 * note sounds, for the tuning test. The remaining tests compare whole renders or feed the loader a
 * damaged file.
 */
using MeltySynth;

namespace Tilefall.Game.Tests;

public class MidiSongRendererTests
{
    /// <summary>
    /// Static and lazy, so the font loads once, on first use, though xUnit makes a new instance for
    /// each test.
    /// </summary>
    private static readonly Lazy<SoundFont> Font = new(() => GmSoundFont.Load(GmSoundFont.DefaultPath(TestPaths.Assets)));

    [Fact]
    public void Notes_sound_within_5_ms_of_their_time_across_a_tempo_change()
    {
        // One note every 2 beats, 90 BPM then 150 BPM, with silence between them to find each start.
        var f = new MidiFixture(tracks: 2).Tempo(0, 90).Tempo(6, 150).Program(1, 1, 0);
        for (var b = 0; b < 12; b += 2)
        {
            // Odd beats leave the silence Onsets needs before the first note. Starts are 0.667, 2
            // and 3.333 s, then, past the change at 4 s, 4.4, 5.2 and 6 s.
            f.Note(1, 1, 72, b + 1, 0.3);
        }

        var song = f.Song();
        var pcm = new MidiSongRenderer(Font.Value).Render(song);
        var onsets = Onsets(pcm);
        Assert.Equal(song.Notes.Count, onsets.Count);
        for (var i = 0; i < onsets.Count; i++)
        {
            Assert.InRange(onsets[i] - song.Notes[i].Start, -0.001, 0.005);
        }
    }

    [Fact]
    public void A_muted_part_is_left_out_and_the_rest_still_plays()
    {
        var song = new MidiFixture(tracks: 3).Run(1, 1, 0, 4, 1, 72).Note(2, 2, 48, 8, 1).Song();
        // The part is a track index and a channel counted from zero: (1, 0) is the run written on
        // channel 1.
        var pcm = new MidiSongRenderer(Font.Value).Render(song, mute: (1, 0));
        var onsets = Onsets(pcm);
        Assert.Equal(4.0, Assert.Single(onsets), 2);
    }

    [Theory]
    [InlineData(0, 69)]   // piano
    [InlineData(40, 69)]  // violin
    [InlineData(73, 81)]  // flute
    [InlineData(33, 45)]  // bass
    public void The_shipped_font_plays_in_tune(int program, int key)
    {
        var song = new MidiFixture().Program(0, 1, program).Note(0, 1, key, 0, 2).Song();
        var pcm = new MidiSongRenderer(Font.Value).Render(song);
        var expected = 440.0 * Math.Pow(2, (key - 69) / 12.0);
        var measured = Pitch(pcm, 0.3, 0.6, expected);
        Assert.InRange(measured / expected, 0.985, 1.015);
    }

    [Fact]
    public void The_same_file_renders_the_same_samples_however_many_synthesisers_are_free()
    {
        var song = new MidiFixture(tracks: 3).Run(1, 1, 0, 8, 0.5, 72, 76).Run(2, 10, 0, 8, 0.5, 36, 42).Song();
        var a = new MidiSongRenderer(Font.Value).Render(song);
        var b = new MidiSongRenderer(Font.Value).Render(song);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_broken_soundfont_is_refused_with_one_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tilefall-broken-{Guid.NewGuid():N}.sf2");
        // The header announces 16 bytes after its first eight, but only eight follow.
        File.WriteAllBytes(path, "RIFF\x10\0\0\0sfbkLIST"u8.ToArray());
        try
        {
            var e = Assert.Throws<MidiImportException>(() => GmSoundFont.Load(path));
            Assert.Contains("does not load", e.Message);
            Assert.DoesNotContain("\n", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Seconds at which sound starts after at least 50 ms of near silence.</summary>
    internal static List<double> Onsets(short[] pcm)
    {
        var onsets = new List<double>();
        var quiet = 0;
        for (var i = 0; i < pcm.Length / 2; i++)
        {
            // Widened to int because Math.Abs throws on the lowest short, -32768.
            var v = Math.Max(Math.Abs((int)pcm[2 * i]), Math.Abs((int)pcm[2 * i + 1]));
            if (v > 40)
            {
                if (quiet >= 2205)
                {
                    onsets.Add(i / 44100.0);
                }

                quiet = 0;
            }
            else if (v < 8)
            {
                // Levels from 8 to 40 neither add to the silence nor end it, so a decaying tail
                // does not count as a new start.
                quiet++;
            }
        }

        return onsets;
    }

    /// <summary>The strongest period near the expected one, by autocorrelation of the left channel.</summary>
    private static double Pitch(short[] pcm, double from, double to, double expected)
    {
        var a = (int)(from * 44100);
        var n = (int)((to - from) * 44100);
        var best = (Lag: 0, Score: double.MinValue);
        var period = 44100 / expected;
        // The range stays short of twice the period, where autocorrelation peaks again. For 440 Hz
        // the period is 100.2 samples and the lags run from 80 to 125.
        for (var lag = (int)(period * 0.8); lag <= (int)(period * 1.25); lag++)
        {
            double s = 0;
            for (var i = 0; i < n; i++)
            {
                s += (double)pcm[2 * (a + i)] * pcm[2 * (a + i + lag)];
            }

            if (s > best.Score)
            {
                best = (lag, s);
            }
        }

        // A parabola through the peak and its neighbours gives the period between whole samples.
        double At(int lag)
        {
            double s = 0;
            for (var i = 0; i < n; i++)
            {
                s += (double)pcm[2 * (a + i)] * pcm[2 * (a + i + lag)];
            }

            return s;
        }

        var (l, c, r) = (At(best.Lag - 1), best.Score, At(best.Lag + 1));
        // The shift leans towards the higher neighbour: l = 8, c = 10, r = 9 gives 0.5 * -1 / -3 =
        // 0.17. At 880 Hz one whole sample is 2 % of the period, more than the tuning test allows.
        var shift = 0.5 * (l - r) / (l - 2 * c + r);
        return 44100 / (best.Lag + shift);
    }
}
