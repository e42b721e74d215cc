namespace Tilefall.Game.Tests;

public class MelodyExtractorTests
{
    private const double Normal = 0.3;

    [Fact]
    public void The_melody_is_the_busiest_melodic_track_not_the_drums_nor_the_bass()
    {
        // Drums are the busiest of all, the bass next but below C3; the tune has 16 quarter notes.
        var song = new MidiFixture(tracks: 4).Tempo(0, 120)
            .Run(1, 10, 0, 64, 0.25, 36, 38, 42)
            .Run(2, 2, 0, 32, 0.5, 36, 40, 43)
            .Run(3, 1, 0, 16, 1, 72, 74, 76, 77).Song();
        var melody = MelodyExtractor.Extract(song, Normal);
        Assert.Equal(3, melody.Track);
        Assert.Equal(0, melody.Channel);
        Assert.Equal(16, melody.Notes.Count);
        Assert.Equal(72, melody.Notes[0].Keys[0]);
    }

    [Theory]
    [InlineData(2, 1)] // --track 2 is the file's second track (0-based 1)
    [InlineData(3, 2)]
    public void The_player_can_choose_the_track(int choice, int track)
    {
        var song = new MidiFixture(tracks: 3).Run(1, 1, 0, 12, 1, 60, 62).Run(2, 2, 0, 30, 1, 72).Song();
        Assert.Equal(track, MelodyExtractor.Extract(song, Normal, choice).Track);
    }

    [Fact]
    public void In_a_one_track_file_the_choice_is_a_channel()
    {
        var song = new MidiFixture(format: 0).Run(0, 1, 0, 12, 1, 60).Run(0, 4, 0.5, 20, 1, 76).Song();
        Assert.Equal(3, MelodyExtractor.Extract(song, Normal).Channel);
        var chosen = MelodyExtractor.Extract(song, Normal, 1);
        Assert.Equal(0, chosen.Channel);
        Assert.All(chosen.Notes, n => Assert.Equal(60, n.Keys[0]));
    }

    public static TheoryData<string, MidiFixture, int?> Refused => new()
    {
        { "no melodic notes", new MidiFixture().Run(0, 10, 0, 40, 0.5, 36, 38), null },
        { "no melodic notes", new MidiFixture().Run(0, 1, 0, 40, 0.5, 30, 33), null },
        { "there is no track 5", new MidiFixture(tracks: 2).Run(1, 1, 0, 20, 1, 60), 5 },
        { "track 1 has no melodic notes", new MidiFixture(tracks: 2).Run(1, 1, 0, 20, 1, 60), 1 },
        { "no channel 17", new MidiFixture(format: 0).Run(0, 1, 0, 20, 1, 60), 17 },
        // 20 sixteenths at 120 BPM span 1.25 s: at 300 ms only 5 survive.
        { "fewer than 10 notes", new MidiFixture().Run(0, 1, 0, 20, 0.25, 60, 62), null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refusals_name_their_reason(string reason, MidiFixture file, int? track)
    {
        var e = Assert.Throws<MidiImportException>(() => MelodyExtractor.Extract(file.Song(), Normal, track));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Chords_become_duals_of_their_two_top_notes_and_the_last_note_is_single()
    {
        var f = new MidiFixture();
        for (var i = 0; i < 12; i++)
        {
            // A triad, its notes a little apart as a player strikes them (well within a tenth of a beat).
            f.Note(0, 1, 60, i, 0.9).Note(0, 1, 64, i + 0.02, 0.9).Note(0, 1, 67, i + 0.04, 0.9);
        }

        var notes = MelodyExtractor.Extract(f.Song(), Normal).Notes;
        Assert.Equal(12, notes.Count);
        // Nine duals, then a single to break the run, then duals again up to the single last note.
        Assert.Equal("DDDDDDDDDSDS", string.Concat(notes.Select(n => n.IsDual ? 'D' : 'S')));
        Assert.Equal([67, 64], notes[0].Keys);
        Assert.Equal([67], notes[^1].Keys);
        Assert.Equal(0.0, notes[0].Start, 6);
    }

    [Fact]
    public void No_more_than_nine_duals_in_a_row()
    {
        var f = new MidiFixture();
        for (var i = 0; i < 25; i++)
        {
            f.Note(0, 1, 72, i, 0.9).Note(0, 1, 65, i, 0.9);
        }

        var notes = MelodyExtractor.Extract(f.Song(), Normal).Notes;
        var run = 0;
        foreach (var n in notes)
        {
            run = n.IsDual ? run + 1 : 0;
            Assert.True(run <= MelodyExtractor.MaxDualRun, "a run of 10 duals");
        }

        Assert.False(notes[9].IsDual);
        Assert.True(notes[10].IsDual);
    }

    [Fact]
    public void The_top_voice_drops_inner_notes_under_a_held_one()
    {
        // A held C6 for 4 beats over quarter-note inner notes: those belong to another voice.
        var f = new MidiFixture().Note(0, 1, 84, 0, 4);
        f.Run(0, 1, 1, 3, 1, 67, 65, 64);
        f.Run(0, 1, 4, 12, 1, 79, 81);
        var notes = MelodyExtractor.Extract(f.Song(), Normal).Notes;
        Assert.Equal(13, notes.Count);
        Assert.Equal(84, notes[0].Keys[0]);
        Assert.Equal(2.0, notes[1].Start, 6);
    }

    [Fact]
    public void Notes_held_over_two_smallest_gaps_are_long_and_end_at_the_next_tile()
    {
        var f = new MidiFixture()
            .Run(0, 1, 0, 10, 1, 60, 62)   // quarter notes: the smallest gap is 0.5 s
            .Note(0, 1, 67, 10, 1.5)        // 0.75 s: under two gaps, short
            .Note(0, 1, 69, 12, 2.5)        // 1.25 s: long
            .Note(0, 1, 71, 15, 6)          // held past the next note: long up to it
            .Note(0, 1, 72, 18, 1);
        var notes = MelodyExtractor.Extract(f.Song(), Normal).Notes;
        Assert.Equal([false, true, true, false], notes.Skip(10).Select(n => n.IsLong));
        Assert.Equal(7.25, notes[11].End, 6);
        Assert.Equal(9.0, notes[12].End, 6);
        Assert.Equal(notes[10].Start, notes[10].End);
    }

    [Theory]
    // Sixteenths at 120 BPM (125 ms apart) for 16 beats: each difficulty keeps notes on the grid
    // its smallest gap allows, downbeats and beats first.
    [InlineData(0.5, 0.5, 16)]
    [InlineData(0.3, 0.375, 17)]
    [InlineData(0.18, 0.25, 32)]
    public void Difficulty_thins_to_its_smallest_gap_keeping_beats_first(double gap, double expectedGap, int expectedCount)
    {
        var song = new MidiFixture().Tempo(0, 120).Run(0, 1, 0, 64, 0.25, 60, 62, 64, 65).Song();
        var melody = MelodyExtractor.Extract(song, gap);
        Assert.True(melody.SmallestGap >= gap * MelodyExtractor.GapTolerance - 1e-9);
        Assert.Equal(expectedGap, melody.SmallestGap, 6);
        Assert.Equal(expectedCount, melody.Notes.Count);
        // Every beat survives at every difficulty.
        for (var beat = 0; beat < 16; beat++)
        {
            Assert.Contains(melody.Notes, n => Math.Abs(n.Start - beat * 0.5) < 1e-6);
        }
    }

    [Fact]
    public void Thinning_keeps_the_longer_of_two_off_beat_notes()
    {
        // Pairs of notes off the beat, closer than the smallest gap: one of each pair stays.
        var f = new MidiFixture().Tempo(0, 60);
        for (var b = 0; b < 24; b += 2)
        {
            f.Note(0, 1, 74, b + 0.3, 0.1);
            f.Note(0, 1, 76, b + 0.65, 0.5);
        }

        var notes = MelodyExtractor.Extract(f.Song(), 0.5).Notes;
        Assert.DoesNotContain(notes, n => n.Keys[0] == 74);
        Assert.Equal(12, notes.Count(n => n.Keys[0] == 76));
    }

    [Fact]
    public void The_same_file_gives_the_same_tiles()
    {
        var f = new MidiFixture(tracks: 2).Tempo(0, 97).Run(1, 1, 0, 80, 0.25, 60, 67, 64, 72, 71);
        var a = MelodyExtractor.Extract(f.Song(), 0.18).Notes;
        var b = MelodyExtractor.Extract(f.Song(), 0.18).Notes;
        Assert.Equal(a.Select(n => (n.Start, n.End, string.Join(",", n.Keys))), b.Select(n => (n.Start, n.End, string.Join(",", n.Keys))));
    }
}
