/*
 * Checks ScoreParser on small inline scores: when notes sound and which are charted, long or dual,
 * the message for each kind of mistake, and note names turned into MIDI keys. The score tests go
 * through Parse, which puts a fixed header before the body, so the cases differ only in the body.
 */
namespace Tilefall.Content.Tests;

public class ScoreParserTests
{
    private const string Header = "title: T\ncomposer: C\ntempo: 60\ntime: 4/4\nprogram: 0\nleadin: 1\nprice: 0\nbadge: none\n";

    private static Score Parse(string body) => ScoreParser.Parse(Header + body, 1, "t", "t.txt");

    [Fact]
    public void Ties_ghosts_chords_repeats_and_section_tempos_land_where_they_sound()
    {
        // At 60 a minute a beat is a second; the lead-in adds one. [B] runs twice as fast.
        var score = Parse("""
            [A]
            melody: C5:1 (D5:1/2) E5 G5:2 | G4+C5:2- G4+C5:1 r:1 | F5:1 F5 E5:2- | E5:4 |
            left:   C3:4 | C3:4 | C3:4 | C3:4 |
            [B] tempo=120
            melody: |: A4:2 B4 :|
            left:   F3:4 | F3:4
            form: A B
            """);

        var charted = score.ChartedNotes;
        // The D5 ghost sounds at 2.0 and is missing here, and the tied G4+C5 starts only once, at
        // 5.0. Section A's 16 beats end at 17.0; B's four notes, counting the repeat, then last a
        // second each.
        Assert.Equal([1.0, 2.5, 3.0, 5.0, 9.0, 10.0, 11.0, 17.0, 18.0, 19.0, 20.0], charted.Select(n => n.StartSeconds));
        // Beats decide, not seconds: F5 and A4 both last one second, but only A4, two beats at
        // 120, is long.
        Assert.Equal([false, false, true, true, false, false, true, true, true, true, true], charted.Select(n => n.IsLong));
        Assert.Equal([4], charted.Select((n, i) => (n, i)).Where(p => p.n.IsDual).Select(p => p.i + 1));
        Assert.Equal(17.0, charted[6].EndSeconds); // E5 tied across the bar line: six beats
        // Key 74 is D5, kept as a note though it is not charted.
        Assert.Contains(score.Notes, n => n.Voice == "melody" && !n.Charted && n.Keys.SequenceEqual([74]));
        Assert.Equal(21.0, score.EndSeconds);
        Assert.All(score.Notes.Where(n => n.Voice == "left"), n => Assert.NotEqual(0, n.Channel));
    }

    /// <summary>
    /// A note without a length takes the one before it, so "C5:1 C5 C5" makes the bar of 3 beats.
    /// </summary>
    [Theory]
    [InlineData("[A]\nmelody: C5:1 | C5:1 C5 C5 | C5:4 |\nform: A", "a bar of 3 beats")]
    [InlineData("[A]\nmelody: C5:4\nleft: C3:3\nform: A", "lasts 3 beats")]
    [InlineData("[A]\nmelody: C5:1- D5:3\nform: A", "same notes")]
    [InlineData("[A]\nmelody: C5:4-\nform: A", "past the end")]
    [InlineData("[A]\nmelody: C5:4\nform: A B", "unknown section \"B\"")]
    [InlineData("[A]\nmelody: H5:4\nform: A", "not a note name")]
    [InlineData("[A]\nmelody: C5:0\nform: A", "must be positive")]
    [InlineData("[A]\nmelody: C5:4", "no \"form:\"")]
    [InlineData("[A]\nleft: C5:4\nform: A", "no \"melody:\"")]
    [InlineData("[A]\nmelody: C5:4 !loud\nform: A", "unknown dynamic")]
    public void Mistakes_in_a_score_are_reported_with_what_is_wrong(string body, string expected)
    {
        var e = Assert.Throws<ScoreFormatException>(() => Parse(body));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A0", 21)]
    [InlineData("F#4", 66)]
    [InlineData("Bb3", 58)]
    [InlineData("C8", 108)]
    public void Note_names_map_to_midi_keys(string name, int key) =>
        Assert.Equal(key, ScoreParser.ParseKey(name, "t.txt", 1));
}
