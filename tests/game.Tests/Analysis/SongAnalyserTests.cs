/*
 * Tests the song analyser on synthesised music, where the true note times and tempo are known in
 * advance. Each test writes a SynthSong, renders it to samples and analyses those, then compares
 * the notes or beats found with what was written. The limits are tolerances, not exact matches,
 * apart from the repeat test, which demands identical notes from identical samples.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class SongAnalyserTests
{
    /// <summary>
    /// Distance from each time found to the nearest true onset. It punishes tiles that fall where
    /// nothing was played, but not onsets that were left out.
    /// </summary>
    private static double[] Errors(IEnumerable<double> times, double[] truth) =>
        times.Select(t => truth.Min(x => Math.Abs(x - t))).ToArray();

    /// <summary>
    /// With no errors at all this is 0 / 0, which is NaN and fails the comparison with 0.9.
    /// </summary>
    private static double Within(double[] errors, double limit) => errors.Count(e => e <= limit) / (double)errors.Length;

    /// <summary>
    /// For an even count this takes the upper of the two middle values: the third of four.
    /// </summary>
    private static double Median(double[] v) => v.Order().ElementAt(v.Length / 2);

    // A tune on the beats with a bass under it, the given instrument and tempo, optionally swung.
    private static SynthSong Tune(int program, double bpm, double seconds, bool swing = false, double lead = 1.0)
    {
        var song = new SynthSong().Program(0, program).Program(1, 32);
        // Seconds per beat: 60 / 84 is about 0.714, so a swung off-beat comes 0.476 s after the
        // beat where a straight one would come at 0.357 s.
        var beat = 60 / bpm;
        int[] tune = { 60, 62, 64, 65, 67, 65, 64, 62 };
        var i = 0;
        for (var t = lead; t < lead + seconds; t += beat, i++)
        {
            song.Note(t, 0, tune[i % tune.Length] + 12, 100, beat * 0.9);
            // Every other beat a second, softer note on the off-beat: straight halves, or swung to two thirds.
            if (i % 2 == 1) song.Note(t + beat * (swing ? 2.0 / 3 : 0.5), 0, tune[(i + 3) % tune.Length] + 12, 80, beat * 0.3);
            // A bass note every four beats, held for 1.8 of them. The remainder by 12 keeps the
            // pitch class and drops the octave, so 67 gives 36 + 7 = 43, well below the tune.
            if (i % 4 == 0) song.Note(t, 1, 36 + tune[i / 4 % tune.Length] % 12, 90, beat * 1.8);
        }
        return song;
    }

    /// <summary>
    /// The rows vary the instrument, the swing, the silence before the start and whether there is
    /// any pitch to follow.
    /// </summary>
    public static TheoryData<string, SynthSong, double> Songs => new()
    {
        { "vibraphone at 126", Tune(11, 126, 24), 126 },
        { "flute at 84, swung", Tune(73, 84, 28, swing: true), 84 },
        { "guitar at 100 after 4 s of silence", Tune(24, 100, 24, lead: 4), 100 },
        { "drums at 110", Drums(110, 24), 110 },
    };

    private static SynthSong Drums(double bpm, double seconds)
    {
        var song = new SynthSong();
        var beat = 60 / bpm;
        var i = 0;
        // Half a beat per step, about 0.273 s at 110, so four steps span two beats and the kick
        // returns every second beat.
        for (var t = 1.0; t < 1 + seconds; t += beat / 2, i++)
        {
            song.Note(t, 9, 42, 70, 0.1);                      // closed hi-hat on every eighth
            if (i % 4 == 0) song.Note(t, 9, 36, 120, 0.2);     // kick on beats 1 and 3
            if (i % 4 == 2) song.Note(t, 9, 38, 110, 0.2);     // snare on 2 and 4
        }
        return song;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Tiles_fall_on_the_notes_heard_and_the_tempo_is_found(string _, SynthSong song, double bpm)
    {
        var onsets = song.Onsets();
        // Three seconds beyond the last onset let the final note sound out before the samples end.
        var audio = new DecodedAudio(song.Render(onsets[^1] + 3), SynthSong.Rate);
        foreach (var d in Enum.GetValues<Difficulty>())
        {
            var analysis = SongAnalyser.Analyse(audio, d);
            var times = analysis.Notes.Select(n => n.Time).ToArray();
            // Comes before the error figures, because a handful of lucky notes, or none, would
            // make them meaningless.
            Assert.True(times.Length >= ChartWriter.MinNotes, $"{d}: {times.Length} notes");
            var errors = Errors(times, onsets);
            // One tile in ten may lie further off, while the median below keeps the typical tile
            // within 15 ms.
            Assert.True(Within(errors, 0.050) >= 0.9, $"{d}: {Within(errors, 0.050):P0} within 50 ms");
            Assert.True(Median(errors) <= 0.015, $"{d}: median error {Median(errors) * 1000:0.0} ms");
            // Neighbours must keep the difficulty's smallest gap; the 1e-9 forgives rounding in
            // the subtraction.
            for (var i = 0; i + 1 < times.Length; i++)
                Assert.True(times[i + 1] - times[i] >= DifficultyRules.MinGap(d) - 1e-9, $"{d}: notes {i} and {i + 1} closer than the gap");
            // Nothing in the silence before the music.
            Assert.True(times[0] >= onsets[0] - 0.05, $"{d}: a tile at {times[0]:0.00} s before the first note at {onsets[0]:0.00} s");
        }
        var found = SongAnalyser.Analyse(audio, Difficulty.Normal).Bpm;
        // One beat per minute either way also rejects the common half and double readings, such as
        // 63 or 252 for a song at 126.
        Assert.True(Math.Abs(found - bpm) <= 1, $"tempo {found:0.0}, played at {bpm}");
    }

    [Fact]
    public void A_tempo_change_is_followed_by_the_beats()
    {
        var song = new SynthSong().Program(0, 0);
        var t = 1.0;
        for (var i = 0; i < 32; i++, t += 60 / 90.0) song.Note(t, 0, 72 + i % 5, 100, 0.3);
        // The loop has already stepped past its last note, so t is the first beat of the new
        // tempo, about 1 + 32 × 0.667 = 22.3 s.
        var change = t;
        for (var i = 0; i < 40; i++, t += 60 / 132.0) song.Note(t, 0, 72 + i % 5, 100, 0.3);
        var audio = new DecodedAudio(song.Render(t + 2), SynthSong.Rate);
        // Runs the stages one by one to get the beat grid, as the single tempo of a finished
        // analysis could not show a change.
        var spectrum = OctaveBands.Of(audio.Mono, audio.SampleRate);
        var grid = TempoTracker.Track(OnsetDetector.Strength(spectrum).All, spectrum.FrameRate);
        double GapAround(double at) => grid.GapAt(at);
        // Probing 8 s to each side, near 14.3 s and 30.3 s, stays well inside both sections, away
        // from the stretch where the tracker adapts.
        Assert.InRange(60 / GapAround(change - 8), 88, 92);
        Assert.InRange(60 / GapAround(change + 8), 129, 135);
    }

    [Fact]
    public void Chords_become_duals_and_the_same_samples_give_the_same_notes()
    {
        var song = new SynthSong().Program(0, 0);
        for (var i = 0; i < 40; i++)
        {
            var t = 1 + i * 0.5;
            song.Note(t, 0, 84 + i % 3, 100, 0.4);
            // Every fourth note a full chord an octave and more below.
            if (i % 4 == 0) foreach (var k in new[] { 36, 48, 55, 60 }) song.Note(t, 0, k, 110, 0.4);
        }
        var audio = new DecodedAudio(song.Render(23), SynthSong.Rate);
        var first = SongAnalyser.Analyse(audio, Difficulty.Normal);
        var second = SongAnalyser.Analyse(audio, Difficulty.Normal);
        // Compares the notes element by element, so any difference between the two runs fails.
        Assert.Equal(first.Notes, second.Notes);
        Assert.Contains(first.Notes, n => n.Dual);
        // Ten of the forty notes carry a chord, so duals on half the tiles or more would mean that
        // single notes are being taken for chords.
        Assert.True(first.Notes.Count(n => n.Dual) < first.Notes.Count / 2, $"{first.Notes.Count(n => n.Dual)} duals of {first.Notes.Count}");
    }

    [Fact]
    public void A_held_note_with_nothing_after_it_becomes_a_long_tile()
    {
        var song = new SynthSong().Program(0, 71); // clarinet: a steady tone while held
        for (var i = 0; i < 24; i++)
        {
            var t = 1 + i * 0.5;
            // The notes at i = 5, 11, 17 and 23 are held for 1.9 s, the others for 0.4 s.
            song.Note(t, 0, 72 + i % 4, 100, i % 6 == 5 ? 1.9 : 0.4);
            // Leaves the next three slots empty: after i = 5 at 3.5 s the next note is i = 9 at
            // 5.5 s, just after the held one ends at 5.4 s.
            if (i % 6 == 5) i += 3;
        }
        var audio = new DecodedAudio(song.Render(20), SynthSong.Rate);
        var notes = SongAnalyser.Analyse(audio, Difficulty.Normal).Notes;
        Assert.Contains(notes, n => n.LongSeconds >= 1.0);
        // The 0.4 s notes must not turn into long tiles, and a held note must not be cut to a
        // fragment.
        Assert.All(notes.Where(n => n.LongSeconds > 0), n => Assert.True(n.LongSeconds > 0.9, $"a long tile of {n.LongSeconds:0.00} s"));
    }
}
