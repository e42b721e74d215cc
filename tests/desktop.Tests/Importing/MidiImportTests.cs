/*
 * Checks the import of MIDI files, from the written chart and rendered songs to play in the real
 * program. Level builds small MIDI files in code, and Import turns one into a level under the
 * test's own folder. An import leaves a chart, a key file, the whole song and a second song
 * without the melody, whose notes sound from the taps during play. Subtracting the second song
 * from the first isolates the melody, which is how tile timing is measured. Other tests start the
 * program as a process or call its command line directly.
 */
using System.Text.Json;
using Raylib_cs;
using Tilefall.Game;
using Tilefall.Game.Tests;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

// raylib is not thread-safe: its in-process uses take turns (the song encoder is raylib's).
[Collection("raylib")]
public class MidiImportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-midi-" + Guid.NewGuid().ToString("N"));

    public MidiImportTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Stands in for the game's catalogue with levels 1 to 12, so the first import into an empty
    /// data folder becomes level 13.
    /// </summary>
    private static List<InfoDataLevel> Game() =>
        Enumerable.Range(1, 12).Select(i => new InfoDataLevel(i, "L" + i, "", 60, 0, 0, 0, 0)).ToList();

    /// <summary>
    /// Imports into a folder under _dir, "data" unless told otherwise. Imports sharing a folder get
    /// successive numbers, which the autoplay test relies on to keep four levels side by side.
    /// </summary>
    private ImportResult Import(string file, Difficulty d = Difficulty.Normal, int? track = null, string? font = null, string data = "data") =>
        MidiImport.Run(file, d, null, track, font, Path.Combine(DesktopProcess.RepoRoot, "assets"), new RaylibSongEncoder(), ImportedFolder.In(Path.Combine(_dir, data)), Game());

    /// <summary>The test levels: tempo changes, format 0, a drum track, chords and held notes. Melody notes are short, so each one's start shows in the audio.</summary>
    public static MidiFixture Level(string kind)
    {
        switch (kind)
        {
            case "tempo":
            {
                // The tempo changes twice while notes are sounding on every beat, so a timing
                // error at a change shifts every later tile and shows up in the onset check.
                var f = new MidiFixture(tracks: 2).Tempo(0, 100).Tempo(8, 140).Tempo(20, 84);
                // Gives 28 single notes on beats 1 to 28, with keys 72, 74, 76, 78, 80 and round
                // again. The drop test expects exactly 28 notes and 28 key sounds, so change them
                // together.
                for (var b = 0; b < 28; b++)
                {
                    f.Note(1, 1, 72 + b % 5 * 2, 1 + b, 0.3);
                }

                return f;
            }

            case "format0":
            {
                var f = new MidiFixture(format: 0).Tempo(0, 120).Program(0, 2, 33);
                // Puts melody, bass and drums on one track, told apart by channel alone. Melody
                // and bass start together on each beat, while the drums fall half a beat later.
                for (var b = 0; b < 24; b++)
                {
                    f.Note(0, 1, 76 - b % 4 * 3, 1 + b, 0.3);
                    f.Note(0, 2, 40 + b % 2 * 7, 1 + b, 0.9);
                    f.Note(0, 10, b % 2 == 0 ? 36 : 38, 1 + b + 0.5, 0.2);
                }

                return f;
            }

            case "chords":
            {
                var f = new MidiFixture(tracks: 2).Tempo(0, 110);
                // Steps two beats at a time: a chord at 1 + b, then a single note at 2 + b. The
                // chord gets its third key at b = 0, 8 and 16, and the single note lasts 0.95 of a
                // beat at b = 4, 10, 16 and 22.
                for (var b = 0; b < 24; b += 2)
                {
                    // A dyad, a triad every fourth bar, then a note held for a bar and a half.
                    f.Note(1, 1, 79, 1 + b, 0.3).Note(1, 1, 72, 1 + b, 0.3);
                    if (b % 8 == 0)
                    {
                        f.Note(1, 1, 67, 1 + b, 0.3);
                    }

                    f.Note(1, 1, 76, 2 + b, b % 6 == 4 ? 0.95 : 0.3);
                }

                return f;
            }

            default:
            {
                // The tune on a piano, whose notes start at once; strings, bass and drums around it.
                var f = new MidiFixture(tracks: 5).Tempo(0, 96).Tempo(16, 120)
                    .Program(1, 1, 0).Program(2, 2, 48).Program(3, 3, 33);
                for (var b = 0; b < 32; b++)
                {
                    // Every eighth beat a note held for two beats, the beat after it left out.
                    if (b % 8 != 7)
                    {
                        // Keys stay within 72 to 83 and move on each beat: 72, 77, 82, 75 and so
                        // on. The long note at b = 6 lasts 1.9 beats and so fills the beat skipped
                        // at b = 7.
                        f.Note(1, 1, 72 + b * 5 % 12, 1 + b, b % 8 == 6 ? 1.9 : 0.35);
                    }

                    f.Note(3, 3, 36 + b % 3 * 5, 1 + b, 0.8);
                    f.Note(4, 10, 42, 1 + b + 0.5, 0.1);
                    if (b % 4 == 0)
                    {
                        f.Note(2, 2, 55, 1 + b, 3.9).Note(2, 2, 60, 1 + b, 3.9);
                    }
                }

                return f;
            }
        }
    }

    public static TheoryData<string> Levels => new() { "tempo", "format0", "chords", "band" };

    /// <summary>
    /// Works out when each tile crosses the tap line with the game's own layout formulas, and
    /// compares that with the moment its note becomes audible in the melody.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Tiles_reach_the_tap_line_within_5_ms_of_their_notes_in_the_rendered_song(string kind)
    {
        var result = Import(Level(kind).Write(_dir, kind + ".mid"));
        Assert.True(result.Ok, result.Error);
        var folder = Path.Combine(_dir, "data", "imported");
        // Keeps the start of each chart entry. Entry 0 is not checked as a tile: the loops below
        // begin at 1.
        var chart = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Level", $"Level_{result.Id}.json"))).RootElement.GetProperty("ListNote")
            .EnumerateArray().Select(n => n.GetProperty("start").GetInt32()).ToArray();
        var line = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Data", "Levels.json"))).RootElement.GetProperty("Level")[result.Id - 1];
        var speed = line.GetProperty("speed").GetSingle();
        var plusup = line.GetProperty("plusup").GetInt32();

        // The melody alone, as the game decodes the two songs: the whole song less the one without it.
        var whole = Decode(Path.Combine(folder, "songs", $"Song_{result.Id}.qoa"));
        var without = Decode(Path.Combine(folder, "songs", $"Song_{result.Id}_keys.qoa"));
        // Samples are interleaved left and right, so a frame is two values. The louder channel's
        // difference is kept and scaled by 32768, which lets Onset use plain fractions of full
        // scale.
        var melody = new float[whole.Length / 2];
        for (var i = 0; i < melody.Length; i++)
        {
            melody[i] = Math.Max(Math.Abs(whole[2 * i] - without[2 * i]), Math.Abs(whole[2 * i + 1] - without[2 * i + 1])) / 32768f;
        }

        // The smallest distance between neighbouring tiles, leaving out entry 0; the range ends at
        // Length - 2 because each step also reads the entry after it. Pos needs this gap for every
        // tile.
        var gap = Enumerable.Range(1, chart.Length - 2).Min(i => chart[i + 1] - chart[i]);
        var speedSong = LevelLayout.SpeedSong(LevelLayout.Pos(chart[^1], gap), speed);
        var lift = LevelLayout.DistancePlus(LevelLayout.Pos(chart[1], gap));
        var delay = LevelLayout.TimeDelay(lift, speedSong);
        var worst = 0.0;
        for (var k = 1; k < chart.Length; k++)
        {
            // CrossingTime counts from the start of the run and the song starts later by the
            // delay, so subtracting it gives a time within the song.
            var crossing = LevelLayout.CrossingTime(lift, LevelLayout.Pos(chart[k], gap), plusup, speedSong) - delay;
            var onset = Onset(melody, crossing);
            // A note that is not found makes the result infinite, and Math.Max keeps it so for the
            // remaining tiles; one silent note fails the level.
            worst = double.IsNaN(onset) ? double.PositiveInfinity : Math.Max(worst, Math.Abs(onset - crossing));
        }

        Assert.True(worst <= 0.005, $"{kind}: a tile is {worst * 1000:0.0} ms from its note's onset");
    }

    /// <summary>
    /// Imports the four levels into one data folder, plays each in its own process and checks the
    /// key sounds in the event log against the key file.
    /// </summary>
    [Fact]
    public void Autoplay_wins_every_MIDI_test_level_with_three_stars_and_every_tile_sounds_its_own_key()
    {
        var ids = new List<int>();
        foreach (var kind in Levels)
        {
            var r = Import(Level(kind).Write(_dir, kind + ".mid"));
            Assert.True(r.Ok, r.Error);
            ids.Add(r.Id);
        }

        var data = Path.Combine(_dir, "data");
        foreach (var id in ids)
        {
            var events = Path.Combine(_dir, $"e{id}.jsonl");
            var run = DesktopProcess.Run(["--headless", "--play", id.ToString(), "--autoplay", "--ads", "instant", "--data-dir", data, "--events", events]);
            Assert.True(run.ExitCode == 0, $"level {id}: exit {run.ExitCode}\n{run.Stderr}");
            var log = File.ReadAllLines(events).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var end = Assert.Single(log, e => e.GetProperty("ev").GetString() == "endscreen");
            Assert.Equal(3, end.GetProperty("stars").GetInt32());

            // Each tile tapped sounded its own key: the main tile the higher of a dual, its partner the lower.
            var keys = KeysoundData.Parse(File.ReadAllText(Path.Combine(data, "imported", "Level", $"Keys_{id}.json")), out _)!;
            // Takes a (tile, key) pair from each key that was switched on; releases are left out,
            // or each note would count twice.
            var sounded = log.Where(e => e.GetProperty("ev").GetString() == "keysound" && e.GetProperty("op").GetString() == "on")
                .Select(e => (Note: e.GetProperty("note").GetInt32(), Key: e.GetProperty("key").GetInt32())).ToList();
            var chart = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "imported", "Level", $"Level_{id}.json"))).RootElement.GetProperty("ListNote")
                .EnumerateArray().Select(n => n.GetProperty("multi").GetInt32() == 1).ToArray();
            // Expects one pair for a single tile and two for a dual. Entry 0 is skipped here too,
            // so k indexes the chart and the key file alike.
            var expected = Enumerable.Range(1, chart.Length - 1)
                .SelectMany(k => chart[k] ? new[] { (k, keys.Notes[k].Keys[0]), (k, keys.Notes[k].Keys[1]) } : [(k, keys.Notes[k].Keys[0])]).ToList();
            // Both sides are sorted because the order of taps does not matter here, but a missing,
            // extra or repeated sound still makes the lists differ.
            Assert.Equal(expected.OrderBy(x => x), sounded.OrderBy(x => x));
        }
    }

    [Fact]
    public void Deleting_a_midi_level_takes_its_keys_and_its_song_without_the_melody_too()
    {
        var result = Import(Level("tempo").Write(_dir, "tempo.mid"));
        Assert.True(result.Ok, result.Error);
        var folder = ImportedFolder.In(Path.Combine(_dir, "data"));
        var keys = folder.KeysPath(result.Id);
        var song = folder.SongPath(result.Id, "qoa", KeysoundData.SongSuffix);
        // Checked before the deletion, so that the files' absence afterwards can only come from
        // it.
        Assert.True(File.Exists(keys) && File.Exists(song));
        Assert.True(folder.Delete(result.Id, out var error), error);
        Assert.False(File.Exists(keys));
        Assert.False(File.Exists(song));
    }

    [Fact]
    public void A_dropped_midi_file_becomes_a_card_that_plays_its_notes_from_the_taps_the_same_every_time()
    {
        var song = Level("tempo").Write(_dir, "Dropped tune.mid");
        var script = Path.Combine(_dir, "drop.txt");
        File.WriteAllText(script, $"3 drop {song}\n6 tap GAMEMENU/Levels/13/ButtonPlay\n");
        // Each run gets a data folder named after its log, so both import from the same empty
        // state and can be compared whole.
        string[] Log(string name)
        {
            var events = Path.Combine(_dir, name);
            var run = DesktopProcess.Run(["--headless", "--autoplay", "--ads", "instant", "--seconds", "36", "--script", script, "--events", events, "--data-dir", Path.Combine(_dir, "data-" + name)]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            return File.ReadAllLines(events);
        }

        var first = Log("a.jsonl");
        Assert.Contains(first, l => l.Contains("\"ev\":\"import\",\"op\":\"done\",\"level\":13,\"notes\":28"));
        // The clip loaded must be the song without the melody; with the whole song, each tapped
        // note would be heard twice.
        Assert.Contains(first, l => l.Contains("\"ev\":\"music\",\"op\":\"load\",\"clip\":\"Song_13_keys.qoa\""));
        Assert.Equal(28, first.Count(l => l.Contains("\"ev\":\"keysound\",\"op\":\"on\"")));
        Assert.Contains(first, l => l.Contains("\"ev\":\"endscreen\",\"level\":13,\"stars\":3"));
        Assert.Equal(first, Log("b.jsonl"));
    }

    /// <summary>
    /// Twelve notes are enough to pass the minimum of ten, and one more comes at the far end.
    /// Without a tempo event MIDI runs at 120 beats a minute, so 21 minutes puts it at beat 2520,
    /// past the 20-minute limit.
    /// </summary>
    private static MidiFixture Long(int minutes) => new MidiFixture().Run(0, 1, 0, 12, 1, 60, 64).Note(0, 1, 60, minutes * 120, 1);

    /// <summary>
    /// Each row holds the kind of file, a part of the expected reason, the track to ask for and
    /// whether to pass a broken soundfont.
    /// </summary>
    public static TheoryData<string, string, int?, bool> Refusals => new()
    {
        { "text", "not a readable MIDI file", null, false },
        { "format2", "format 2", null, false },
        { "drums", "no melodic notes", null, false },
        { "few", "fewer than 10 notes", null, false },
        { "long", "longer than 20 minutes", null, false },
        { "font", "does not load", null, true },
        { "track", "there is no track 7", 7, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_files_are_refused_with_their_name_and_reason_and_nothing_is_written(string kind, string reason, int? track, bool badFont)
    {
        var path = Path.Combine(_dir, kind + ".mid");
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "MThd is not enough to make a MIDI file");
                break;
            case "format2":
                // Both tracks have 20 melodic notes, so the format is the only ground for refusal.
                new MidiFixture(format: 2, tracks: 2).Run(0, 1, 0, 20, 1, 60).Run(1, 1, 0, 20, 1, 64).Write(_dir, kind + ".mid");
                break;
            case "drums":
                new MidiFixture().Run(0, 10, 0, 40, 0.5, 36, 38, 42).Write(_dir, kind + ".mid");
                break;
            case "few":
                // Nine notes, one short of the minimum.
                new MidiFixture().Run(0, 1, 0, 9, 1, 60, 62).Write(_dir, kind + ".mid");
                break;
            case "long":
                Long(21).Write(_dir, kind + ".mid");
                break;
            // "font" and "track" use a good MIDI file, so the refusal has to come from the option.
            default:
                Level("tempo").Write(_dir, kind + ".mid");
                break;
        }

        string? font = null;
        if (badFont)
        {
            font = Path.Combine(_dir, "broken.sf2");
            File.WriteAllText(font, "RIFF nothing of a soundfont");
        }

        var result = Import(path, track: track, font: font);
        Assert.False(result.Ok);
        Assert.StartsWith(kind + ".mid: ", result.Error);
        Assert.Contains(reason, result.Error);
        // The error is shown as a single line, so a reason taken from elsewhere must not bring
        // line breaks with it.
        Assert.DoesNotContain("\n", result.Error);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", "imported")), "a refused import wrote something");
    }

    [Fact]
    public void The_import_command_takes_a_midi_file_with_its_track_and_refuses_midi_options_for_audio()
    {
        var song = Level("band").Write(_dir, "band.mid");
        var data = Path.Combine(_dir, "cli");
        var (code, stdout, stderr) = Cli("import", song, "--difficulty", "easy", "--track", "2", "--data-dir", data);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        // The BPM reported is the tempo the band level opens with, 96, not the 120 it changes to
        // at beat 16.
        Assert.Matches("^imported level 13: \"track 1\", [0-9]+ notes, 96 BPM, easy\n$", stdout.Replace("\r", ""));
        Assert.True(File.Exists(Path.Combine(data, "imported", "songs", "Song_13_keys.qoa")));

        (code, _, stderr) = Cli("import", song, "--soundfont", Path.Combine(_dir, "none.sf2"), "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("--soundfont: file", stderr);

        var wav = Path.Combine(_dir, "a.wav");
        // Twelve seconds of silence would have no onsets to import, but exit code 2 and the
        // message show that the MIDI option is what gets refused.
        File.WriteAllBytes(wav, TestWav.Of(new float[22050 * 12], 22050));
        (code, _, stderr) = Cli("import", wav, "--track", "1", "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("for MIDI files only", stderr);
    }

    /// <summary>
    /// When the melody's note near <paramref name="expected"/> starts: the first sample from 5 ms
    /// before it that is a fifth louder than anything of the 20 ms before that (the tail of the
    /// note before), and louder than -60 dB.
    /// </summary>
    private static double Onset(float[] melody, double expected)
    {
        // Works in samples at 44100 a second. For an expected time of 2 s the search starts at
        // sample 87979; the 882 samples before it (20 ms) give the level to beat, and the 2205
        // from it on (50 ms) are searched, to about 45 ms after the expected time.
        var from = (int)((expected - 0.005) * 44100);
        var before = 0f;
        // Starts at 0 at the earliest, for a note close to the beginning of the song.
        for (var i = Math.Max(0, from - 882); i < from; i++)
        {
            before = Math.Max(before, melody[i]);
        }

        for (var i = Math.Max(0, from); i < Math.Min(melody.Length, from + 2205); i++)
        {
            if (melody[i] > Math.Max(1.2f * before, 0.001f))
            {
                return i / 44100.0;
            }
        }

        // Not a number means that no onset was found; the caller has to test for it before taking
        // a difference.
        return double.NaN;
    }

    private static unsafe short[] Decode(string path)
    {
        // Holds the lock for raylib's file functions until the method returns, so the wave is
        // loaded and unloaded under it.
        using var gate = RaylibFiles.Gate.EnterScope();
        var wave = Raylib.LoadWave(path);
        try
        {
            // Onset's sample counts and the left and right pairs in the timing test hold only for
            // 44100 Hz stereo, so any other format stops here.
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(2u, wave.Channels);
            // The count is in frames, hence times two for stereo. ToArray copies the samples
            // before the finally block frees raylib's memory.
            return new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * 2)).ToArray();
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Runs the command line inside the test process with its output captured, so the exit code and
    /// both streams can be checked without starting the program.
    /// </summary>
    private static (int, string, string) Cli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
