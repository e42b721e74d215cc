/*
 * Checks the import of audio files: which are refused and with what words, that the same input
 * gives the same chart, and what the command line prints and returns. Input is mostly synthesised,
 * written to the test's own folder with Write and passed to Import or Cli. Levels are numbered
 * after the twelve that Game supplies, so an empty data folder gives 13 first. Tests that need
 * equal numbers from two imports use two data folders.
 */
using Tilefall.Game;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

// raylib is not thread-safe: its in-process uses take turns (the decoder is raylib's).
[Collection("raylib")]
public class SongImportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-import-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibAudioDecoder _decoder = new();

    public SongImportTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private static List<InfoDataLevel> Game() =>
        Enumerable.Range(1, 12).Select(i => new InfoDataLevel(i, "L" + i, "", 60, 0, 0, 0, 0)).ToList();

    /// <summary>
    /// The data name picks a folder under _dir; a second import into the same one takes the next
    /// number.
    /// </summary>
    private ImportResult Import(string file, Difficulty d = Difficulty.Normal, string? name = null, string data = "data") =>
        SongImport.Run(file, d, name, _decoder, ImportedFolder.In(Path.Combine(_dir, data)), Game());

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Plucks start at 0.5 s, one every gap seconds, and stop before the last half second. With 15
    /// seconds and a gap of 0.5 that is 28 plucks, the last at 14 s, or 120 beats a minute.
    /// </summary>
    private static float[] Beats(double seconds, double gap, int rate = 22050) =>
        TestWav.Plucks(seconds, rate, Enumerable.Range(0, (int)((seconds - 1) / gap)).Select(i => (0.5 + i * gap, 440.0 * (1 + i % 3 * 0.25), 0.5f)));

    public static TheoryData<string, string> Refusals => new()
    {
        { "empty", "is empty" },
        { "text", "is not an audio file the game can read (MP3, OGG or WAV)" },
        { "flac", "FLAC cannot be imported: this build decodes MP3, OGG or WAV only" },
        { "short", "is too short (5 s)" },
        { "silent", "no onsets found" },
        { "sparse", "only 4 notes after thinning" },
        { "broken", "does not decode as WAV" },
        { "missing", "cannot be read: there is no such file" },
        { "folder", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_files_are_refused_with_their_name_and_reason_and_nothing_is_written(string kind, string reason)
    {
        var rate = 22050;
        // Each input passes the checks that are not its subject: "silent" and "sparse" last 15
        // seconds so that length does not refuse them, and "text" has an MP3 name so that its
        // content must give it away. The last case passes the test folder itself.
        var file = kind switch
        {
            "empty" => Write("empty.mp3", Array.Empty<byte>()),
            "text" => Write("notes.mp3", "just some text, not a song"u8.ToArray()),
            "flac" => Write("song.flac", "fLaC\0\0\0\u0022"u8.ToArray()),
            "short" => Write("short.wav", TestWav.Of(Beats(5, 0.5), rate)),
            "silent" => Write("silent.wav", TestWav.Of(new float[rate * 15], rate)),
            "sparse" => Write("sparse.wav", TestWav.Of(TestWav.Plucks(15, rate, new[] { (1.0, 440.0, 0.5f), (4.0, 440, 0.5f), (8.0, 440, 0.5f), (12.0, 440, 0.5f) }), rate)),
            "broken" => Write("broken.wav", "RIFF\u0024\0\0\0WAVEjunk"u8.ToArray()),
            "missing" => Path.Combine(_dir, "nothing-here.mp3"),
            _ => _dir,
        };
        var result = Import(file);
        Assert.False(result.Ok);
        Assert.StartsWith(Path.GetFileName(file) + ": ", result.Error);
        Assert.Contains(reason, result.Error);
        // Not even the data folder may appear, so a refusal has to come before anything is
        // created.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void The_same_song_and_difficulty_give_the_same_chart_byte_for_byte_and_a_name_from_its_tags()
    {
        var song = File.ReadAllBytes(Path.Combine(DesktopProcess.RepoRoot, "assets", "songs", "Song_1.mp3"));
        var file = Write("twinkle.mp3", song);
        // The two imports go to separate data folders, so both become level 13 and nothing but the
        // analysis could make the charts differ.
        var first = Import(file, Difficulty.Hard, data: "a");
        var second = Import(file, Difficulty.Hard, data: "b");
        Assert.True(first.Ok, first.Error);
        Assert.Equal(13, first.Id);
        Assert.Matches("^imported level 13: \"[^\"]+\", [0-9]+ notes, 96 BPM, hard$", first.Line);
        var a = File.ReadAllBytes(ImportedFolder.In(Path.Combine(_dir, "a")).ChartPath(13));
        var b = File.ReadAllBytes(ImportedFolder.In(Path.Combine(_dir, "b")).ChartPath(13));
        Assert.Equal(a, b);
        // The song is stored unchanged, byte for byte, under its own extension.
        Assert.Equal(song, File.ReadAllBytes(ImportedFolder.In(Path.Combine(_dir, "a")).SongPath(13, "mp3")));

        // A third import, again into "a", takes the next number, 14. The given name replaces the
        // one from the tags, with the spaces around it trimmed.
        var named = Import(file, Difficulty.Easy, name: "  My song ", data: "a");
        Assert.Equal((14, "My song"), (named.Id, named.Name));
    }

    [Fact]
    public void A_song_whose_data_folder_cannot_be_written_is_refused()
    {
        var file = Write("beats.wav", TestWav.Of(Beats(15, 0.5), 22050));
        // A plain file at the data folder's path makes creating the folder fail. The song itself
        // is good, so the import gets as far as saving.
        File.WriteAllText(Path.Combine(_dir, "data"), "a file where the folder should be");
        var result = Import(file);
        Assert.Contains("the level cannot be saved", result.Error);
    }

    [Fact]
    public void The_import_command_prints_one_line_and_exits_0_or_names_the_refusal_and_exits_1()
    {
        // The gap of 0.5 seconds is what makes the expected line say 120 BPM.
        var song = Write("beats.wav", TestWav.Of(Beats(20, 0.5), 22050));
        var data = Path.Combine(_dir, "cli");
        var (code, stdout, stderr) = Cli("import", song, "--difficulty", "easy", "--name", "Beats", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.Matches("^imported level 13: \"Beats\", [0-9]+ notes, 120 BPM, easy\n$", stdout.Replace("\r", ""));
        Assert.Equal("", stderr);

        var empty = Write("empty.ogg", Array.Empty<byte>());
        (code, stdout, stderr) = Cli("import", empty, "--data-dir", data);
        // A file that is refused gives exit code 1 and leaves standard output empty; a bad option
        // value, below, gives 2.
        Assert.Equal((1, ""), (code, stdout));
        Assert.Equal("tilefall: import: empty.ogg: is empty\n", stderr.Replace("\r", ""));

        (code, _, stderr) = Cli("import", song, "--difficulty", "extreme", "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("--difficulty: 'extreme' is not one of easy, normal, hard", stderr);
    }

    /// <summary>
    /// Calls the program's entry in this process, with writers in place of the console, and returns
    /// the exit code, output and errors in that order.
    /// </summary>
    private static (int, string, string) Cli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
