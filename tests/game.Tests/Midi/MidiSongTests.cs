/*
 * Builds MIDI files in memory with the fixture, reads them back through MidiSong and checks the
 * notes in seconds. The first tests cover tempo, channel numbering and format 0; the others check
 * that bad input ends in a MidiImportException whose message names the reason.
 */
namespace Tilefall.Game.Tests;

public class MidiSongTests
{
    [Theory]
    // 120 BPM for 4 beats (2 s), then 60 BPM: beat 6 is 2 s + 2 beats of 1 s.
    [InlineData(0.0, 0.0)]
    [InlineData(2.0, 1.0)]
    [InlineData(4.0, 2.0)]
    [InlineData(6.0, 4.0)]
    [InlineData(7.5, 5.5)]
    public void Tempo_changes_carry_note_times(double beat, double seconds)
    {
        // The tempo events sit on track 0 and the note on track 1, so the tempo map has to apply
        // across tracks.
        var song = new MidiFixture(tracks: 2).Tempo(0, 120).Tempo(4, 60)
            .Note(1, 1, 72, beat, 0.5).Song();
        var note = Assert.Single(song.Notes);
        Assert.Equal(seconds, note.Start, 6);
    }

    [Fact]
    public void Note_lengths_follow_the_tempo_they_span_and_channels_count_from_zero()
    {
        // Starts at beat 3 (1.5 s at 120 BPM) and holds 2 beats across the change to 60 BPM at beat 4:
        // half a second, then one second.
        var song = new MidiFixture(tracks: 2).Tempo(0, 120).Tempo(4, 60).Note(1, 3, 60, 3, 2).Song();
        var note = Assert.Single(song.Notes);
        Assert.Equal(1.5, note.Start, 6);
        Assert.Equal(3.0, note.End, 6);
        Assert.Equal(2, note.Channel);
        Assert.Equal(1, note.Track);
    }

    [Fact]
    public void A_file_without_tempo_plays_at_120_and_a_format_0_file_reads_too()
    {
        // With no tempo event a beat lasts 0.5 s: the notes start at 1 and 1.5 s, and the second
        // ends at beat 4, which gives the length of 2 s.
        var song = new MidiFixture(format: 0).Note(0, 1, 60, 2, 1).Note(0, 2, 64, 3, 1).Song();
        Assert.Equal(0, song.Format);
        Assert.Equal([1.0, 1.5], song.Notes.Select(n => n.Start));
        Assert.Equal(2.0, song.Length, 6);
    }

    /// <summary>
    /// The cut at 30 bytes keeps the 14-byte file header and ends inside the first track. Beat 2401
    /// at 120 BPM is 1200.5 s, just over the limit of 1200.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not a MIDI file", "RIFF....WAVEfmt "u8.ToArray() },
        { "not a MIDI file", [] },
        { "format 2", new MidiFixture(format: 2, tracks: 2).Note(0, 1, 60, 0, 1).Note(1, 1, 62, 0, 1).Bytes() },
        { "SMPTE", Smpte(new MidiFixture().Note(0, 1, 60, 0, 1).Bytes()) },
        { "not a readable MIDI file", new MidiFixture().Run(0, 1, 0, 20, 1, 60).Bytes()[..30] },
        { "longer than 20 minutes", new MidiFixture().Note(0, 1, 60, 0, 1).Note(0, 1, 62, 2401, 1).Bytes() },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refusals_name_their_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<MidiImportException>(() => MidiSong.Read(new MemoryStream(bytes)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_not_thrown()
    {
        // Assert.Throws accepts the exact type only, so a bare FileNotFoundException would fail
        // here.
        var e = Assert.Throws<MidiImportException>(() => MidiSong.Read(Path.Combine(Path.GetTempPath(), "tilefall-no-such-file.mid")));
        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>
    /// Overwrites the header's two division bytes in place; a set high bit in the first marks SMPTE
    /// time instead of ticks per beat.
    /// </summary>
    private static byte[] Smpte(byte[] file)
    {
        file[12] = 0xE7; // -25 frames a second
        file[13] = 40;
        return file;
    }
}
