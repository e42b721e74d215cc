/*
 * Checks the shipped content against the game's own layout arithmetic and the decoded audio. Most
 * tests run once per level id and read that level's chart, onsets, song or bundle through Repo.
 * They cover the timing of notes, the rules a chart must keep, the song's length and loudness, the
 * bundle's form and whether onsets match the sound. One last test reads the whole catalogue at
 * once.
 */
using Tilefall.Game;
using Xunit.Abstractions;

namespace Tilefall.Content.Tests;

/// <summary>The charts, catalogue and songs on disk, level by level.</summary>
public class CommittedLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// MemberData looks this name up on the test class, so the ids are passed on from here and each
    /// level becomes its own test case.
    /// </summary>
    public static IEnumerable<object[]> Levels() => Repo.LevelIds();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_note_reaches_the_tap_line_within_5_ms_of_its_onset(int id)
    {
        var chart = Repo.Chart(id);
        var entry = Repo.CatalogueEntry(id);
        var speed = entry.GetProperty("speed").GetSingle();
        var plusup = entry.GetProperty("plusup").GetInt32();
        var onsets = Repo.Onsets(id).OnsetsMs;
        // Note 0 is the start tile and has no onset, so chart note k belongs to onset k - 1
        // throughout.
        Assert.Equal(chart.Count - 1, onsets.Count);

        // The game's load: smallest gap from note 1 on, then speed, lift and song delay.
        var gap = int.MaxValue;
        // Starts at note 1 because the lead-in from the start tile is not a gap between played
        // notes and must not set the scale.
        for (var i = 1; i + 1 < chart.Count; i++)
        {
            gap = Math.Min(gap, chart[i + 1].Start - chart[i].Start);
        }

        // The speed depends on the last note's position, so the whole chart has to be loaded
        // before any crossing can be worked out.
        var speedSong = LevelLayout.SpeedSong(LevelLayout.Pos(chart[^1].Start, gap), speed);
        var lift = LevelLayout.DistancePlus(LevelLayout.Pos(chart[1].Start, gap));
        // The moment the song starts, on the same clock as the crossings. Subtracting it below
        // turns a crossing into a time within the song.
        var songStart = LevelLayout.TimeDelay(lift, speedSong * 1f);

        var worst = (Error: 0.0, Note: 0);
        for (var k = 1; k < chart.Count; k++)
        {
            var crossing = LevelLayout.CrossingTime(lift, LevelLayout.Pos(chart[k].Start, gap), plusup, speedSong);
            // Seconds become milliseconds before comparing: a crossing at 3.002 s with the song
            // started at 1.000 s is 2002 ms in, so an onset at 2000 ms gives an error of 2 ms.
            var error = Math.Abs((crossing - songStart) * 1000.0 - onsets[k - 1]);
            if (error > worst.Error)
            {
                worst = (error, k);
            }
        }

        output.WriteLine($"level {id}: worst timing error {worst.Error:0.00} ms at note {worst.Note}");
        Assert.True(worst.Error <= 5.0, $"level {id}: note {worst.Note} crosses {worst.Error:0.00} ms off its onset");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Chart_follows_the_layout_rules(int id)
    {
        var chart = Repo.Chart(id);
        Assert.True(chart.Count >= 10, $"{chart.Count} notes");
        Assert.Equal(new ChartNote(0, 0, 0, 0, 0), chart[0]);
        Assert.Equal(Enumerable.Range(0, chart.Count), chart.Select(n => n.Id));
        // Compares from note 1 on, so note 1 may share tick 0 with the start tile; later starts
        // must strictly rise, which keeps the smallest gap above zero.
        for (var k = 1; k + 1 < chart.Count; k++)
        {
            Assert.True(chart[k + 1].Start > chart[k].Start, $"note {k + 1} does not start after note {k}");
        }

        Assert.True(chart[1].Start >= 0);
        // Widened to long first, so a product too large for an int is caught here instead of
        // wrapping round to a value that passes.
        Assert.True((long)chart[^1].Start * LevelLayout.CellSize <= int.MaxValue);
        // For ten notes k runs from 1 to 8, covering the pairs 1-2 up to 8-9 and again leaving out
        // the lead-in.
        var gap = Enumerable.Range(1, chart.Count - 2).Min(k => chart[k + 1].Start - chart[k].Start);
        var dualRun = 0;
        foreach (var note in chart.Skip(1))
        {
            // Ten dual tiles serve the field; an eleventh dual in a row would take one still in play.
            dualRun = note.Multi == 1 ? dualRun + 1 : 0;
            Assert.True(dualRun <= 10, $"note {note.Id} makes {dualRun} dual notes in a row");
            Assert.InRange(note.Multi, 0, 1);
            Assert.InRange(note.Type, 0, 1);
            if (note.Type == 1)
            {
                // A hold shorter than the smallest gap would give the tile's body a negative
                // length.
                Assert.True(LevelLayout.LongLength(1, note.Start, note.End, gap) >= 0, $"note {note.Id} is a long tile shorter than one cell");
            }
        }

        // The last note's tap wins the level and turns taps off: a dual tile beside it would be lost.
        Assert.True(chart[^1].Multi == 0, $"level {id} ends on a dual note");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Song_decodes_and_runs_past_its_last_note(int id)
    {
        var song = Mp3Decoder.Decode(Repo.SongMp3(id));
        var chart = Repo.Chart(id);
        var onsets = Repo.Onsets(id).OnsetsMs;
        var last = chart[^1];
        // A long last note sounds until its release, so its hold in ticks, taken as milliseconds,
        // is added to its onset.
        var lastEndMs = onsets[^1] + (last.Type == 1 ? last.End - last.Start : 0);

        Assert.Equal(44100, song.SampleRate);
        Assert.Equal(2, song.Channels);
        Assert.True(song.Seconds * 1000 >= lastEndMs + 500, $"the song ends {song.Seconds:0.00} s, its last note at {lastEndMs / 1000:0.00} s");
        Assert.InRange(song.Seconds, 60, 150);
        // Converts the peak from a fraction of full scale to decibels; the limit of -1 dB below is
        // about 0.89 of full scale.
        var peakDb = 20 * Math.Log10(song.Peak());
        output.WriteLine($"level {id}: {song.Seconds:0.0} s, peak {peakDb:0.0} dBFS");
        Assert.True(peakDb <= -1.0, $"level {id} peaks at {peakDb:0.00} dBFS");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bundle_holds_exactly_its_clip_uncompressed(int id)
    {
        if (id == 1)
        {
            Assert.False(File.Exists(ContentBuilder.BundlePath(Repo.Assets, 1)), "level 1 ships in the build, not as a bundle");
            return;
        }

        using var zip = new System.IO.Compression.ZipArchive(File.OpenRead(ContentBuilder.BundlePath(Repo.Assets, id)));
        var entry = Assert.Single(zip.Entries);
        Assert.Equal($"song_{id}.mp3", entry.FullName);
        // Equal lengths mean the entry is stored as it is, without deflate.
        Assert.Equal(entry.Length, entry.CompressedLength);
    }

    /// <summary>
    /// The listed onsets must sit where the decoded audio gets louder. Averaged over a
    /// level's notes, the rise in energy peaks a few ms after the listed times, never
    /// before: the piano samples take about 4 ms to reach their steepest attack. An
    /// encoder or decoder delay left out of the onsets (12 ms and up) lands outside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Listed_onsets_are_where_the_decoded_song_gets_louder(int id)
    {
        var song = Mp3Decoder.Decode(Repo.SongMp3(id));
        var mono = song.Mono();
        var onsets = Repo.Onsets(id).OnsetsMs;
        var window = song.SampleRate / 100; // 10 ms
        // Sums squared samples over one 10 ms window, 441 samples at 44100 Hz. The window is
        // clipped to the song, so a shift that reaches past either end adds nothing instead of
        // throwing.
        double Energy(long from)
        {
            double sum = 0;
            for (var i = Math.Max(0, from); i < Math.Min(mono.Length, from + window); i++)
            {
                sum += mono[i] * mono[i];
            }

            return sum;
        }

        // Averages how much louder the 10 ms after each shifted onset are than the 10 ms before.
        // The logarithm keeps a few very loud attacks from outweighing the rest, and the small
        // constant keeps silence from causing a division by zero or the logarithm of zero.
        double MeanRise(int shiftMs)
        {
            var total = 0.0;
            foreach (var onset in onsets)
            {
                // Milliseconds to a sample index: an onset at 1000 ms shifted by 10 at 44100 Hz
                // lands on sample 44541.
                var at = (long)Math.Round((onset + shiftMs) * song.SampleRate / 1000.0);
                var before = Energy(at - window);
                var after = Energy(at);
                total += Math.Log((after + 1e-9) / (before + 1e-9));
            }

            return total / onsets.Count;
        }

        // Tries every whole shift from -40 to 40 ms and keeps the one with the greatest mean rise.
        // The search is wider than the accepted 0 to 10, so a misplaced peak is found and reported
        // rather than cut off.
        var best = Enumerable.Range(-40, 81).MaxBy(MeanRise);
        output.WriteLine($"level {id}: energy rise peaks {best} ms from the listed onsets");
        Assert.InRange(best, 0, 10);
    }

    [Fact]
    public void Catalogue_lists_every_level_in_order_with_free_first_levels()
    {
        var levels = Repo.Catalogue().EnumerateArray().ToList();
        Assert.Equal(Repo.LevelCount, levels.Count);
        Assert.True(levels.Count >= 12);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Ids must follow the list order without holes, so the entry at index 0 has id 1.
            Assert.Equal(i + 1, level.GetProperty("id").GetInt32());
            Assert.False(string.IsNullOrWhiteSpace(level.GetProperty("name").GetString()));
            Assert.False(string.IsNullOrWhiteSpace(level.GetProperty("singer").GetString()));
            var type = level.GetProperty("type").GetInt32();
            var price = level.GetProperty("price").GetInt32();
            // Type 0 goes with a price of exactly 0, and other types need a price from 100 to
            // 1000.
            Assert.True(type == 0 ? price == 0 : price is >= 100 and <= 1000, $"level {i + 1}: type {type} with price {price}");
            Assert.InRange(level.GetProperty("status").GetInt32(), 0, 2);
            Assert.Equal(0, level.GetProperty("plusup").GetInt32());
        }

        Assert.All(levels.Take(3), l => Assert.Equal(0, l.GetProperty("type").GetInt32()));
        Assert.Contains(levels, l => l.GetProperty("type").GetInt32() != 0);
        // All three status values must occur somewhere in the catalogue, so dropping the last
        // level of one status fails here.
        Assert.Equal([0, 1, 2], levels.Select(l => l.GetProperty("status").GetInt32()).Distinct().Order());
    }
}
