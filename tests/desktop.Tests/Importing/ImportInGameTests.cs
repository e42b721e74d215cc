/*
 * Runs the whole desktop program headless with a script of timed drops and taps, then judges it by
 * its event log, its output and the files in its data folder. Songs are synthesised into a
 * temporary folder that Dispose removes. Each run gets its own data folder, so the first import
 * takes number 13 and the scripts can name that card in advance.
 */
using Tilefall.Game;

namespace Tilefall.Desktop.Tests;

/// <summary>Songs added from the menu, as a player does it: the browser, a drop, the new card, play, delete.</summary>
public class ImportInGameTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Writes a WAV with a pluck every half second, cycling through 440, 550 and 660 Hz, and leaves
    /// the end quiet. For 24 seconds that is 23 / 0.5 = 46 plucks, from 0.5 s to 23 s.
    /// </summary>
    private string Song(string name, double seconds)
    {
        var path = _temp.File(name);
        var notes = Enumerable.Range(0, (int)((seconds - 1) / 0.5)).Select(i => (0.5 + i * 0.5, 440.0 * (1 + i % 3 * 0.25), 0.5f));
        File.WriteAllBytes(path, TestWav.Of(TestWav.Plucks(seconds, 22050, notes), 22050));
        return path;
    }

    [Fact]
    public void A_song_picked_in_the_browser_becomes_a_card_that_plays_to_three_stars_and_is_deleted_after_asking()
    {
        var music = _temp.File("Music");
        // Creates the music folder along with its subfolder, which the move below needs. The rows
        // count from zero, so Row2 in the script is the song only while this folder stays the one
        // entry between it and "..".
        Directory.CreateDirectory(Path.Combine(music, "Albums"));
        File.Move(Song("x.wav", 24), Path.Combine(music, "Beats.wav"));
        File.WriteAllText(Path.Combine(music, "notes.txt"), "not a song");
        // Rows: "..", "Albums/", "Beats.wav"; Hard first.
        var script = _temp.File("browse.txt", """
            3 tap TopBar/ButtonAddSong
            3.5 tap IMPORT/BROWSER/ButtonHard
            4 tap IMPORT/BROWSER/Rows/Row2
            9 tap GAMEMENU/Levels/13/ButtonPlay
            50 tap ENDGAME/ButtonHome
            53 tap GAMEMENU/Levels/13/ButtonDelete
            54 tap IMPORT/CONFIRM/ButtonDelete
            """);
        var data = _temp.File("data");
        var events = _temp.File("run.jsonl");
        // XDG_MUSIC_DIR points the browser at the test's folder. The run lasts 56 seconds so that
        // the last tap, at 54, still takes effect; moving a script step later means lengthening
        // this too.
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--ads", "instant", "--seconds", "56", "--script", script, "--events", events, "--data-dir", data },
            new Dictionary<string, string?> { ["XDG_MUSIC_DIR"] = music });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var log = File.ReadAllLines(events);
        Assert.Contains(log, l => l.Contains("\"ev\":\"import\",\"op\":\"start\",\"file\":\"Beats.wav\",\"difficulty\":\"hard\""));
        Assert.Contains(log, l => l.Contains("\"ev\":\"import\",\"op\":\"done\",\"level\":13"));
        Assert.Contains(log, l => l.Contains("\"ev\":\"endscreen\",\"level\":13,\"stars\":3"));
        // The song is already on disk, so playing the card must not start a download.
        Assert.DoesNotContain(log, l => l.Contains("\"ev\":\"download\""));
        Assert.Contains(log, l => l.Contains("\"ev\":\"import\",\"op\":\"deleted\",\"level\":13"));

        var folder = ImportedFolder.In(data);
        Assert.False(File.Exists(folder.ChartPath(13)));
        Assert.False(File.Exists(folder.SongPath(13, "wav")));
        // Deletion removes the files but keeps the row, flagged as deleted; level 13 sits at index
        // 12.
        Assert.True(folder.Read(out _)![12].isDeleted);
    }

    [Fact]
    public void A_dropped_file_is_imported_a_bad_one_refused_on_a_panel_and_the_run_is_the_same_every_time()
    {
        var good = Song("Dropped song.wav", 20);
        var bad = _temp.File("broken.mp3", "no music here");
        var script = _temp.File("drop.txt", $"""
            3 drop {good}
            6 drop {bad}
            7 tap IMPORT/MESSAGE/ButtonOk
            """);
        var data = _temp.File("data");
        // Runs the same script with a data folder named after the log, so the second run does not
        // find the first one's import and both give number 13.
        string[] Log(string name)
        {
            var events = _temp.File(name);
            var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "8", "--script", script, "--events", events, "--data-dir", data + name, "--list-views" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            Assert.Contains("/Levels/13/ButtonPlay", run.Stdout);
            return File.ReadAllLines(events);
        }
        var first = Log("a.jsonl");
        Assert.Contains(first, l => l.Contains("\"ev\":\"import\",\"op\":\"done\",\"level\":13"));
        Assert.Contains(first, l => l.Contains("\"ev\":\"import\",\"op\":\"refused\",\"why\":\"broken.mp3: is not an audio file the game can read (MP3, OGG or WAV)\""));
        Assert.Contains(first, l => l.Contains("\"ev\":\"card\",\"level\":13"));
        // Compares the complete logs line by line, so a difference in order or timing that reaches
        // the log fails as well.
        Assert.Equal(first, Log("b.jsonl"));
    }

    [Fact]
    public void A_dropped_midi_file_becomes_a_level_the_same_way()
    {
        var tune = MidiImportTests.Level("tempo").Write(_temp.Path, "tune.mid");
        var script = _temp.File("midi.txt", $"3 drop {tune}\n");
        var events = _temp.File("midi.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "6", "--script", script, "--events", events, "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllLines(events);
        Assert.Contains(log, l => l.Contains("\"ev\":\"import\",\"op\":\"done\",\"level\":13"));
        // The stored song is QOA because it is rendered from the notes; a dropped audio file keeps
        // its own format, as the WAV above does.
        Assert.True(File.Exists(ImportedFolder.In(_temp.File("data")).SongPath(13, "qoa")));
    }
}
