/*
 * Runs the built program as a child process on content made for each case and judges it by exit
 * code, output and event log. Catalogue and Chart make the JSON texts, Singles and With vary the
 * notes, and Play writes both files and starts an autoplayed headless run of level 1. One table
 * feeds the refusals, the other the wins. The pipe test calls DesktopProcess directly, because
 * there the files themselves are odd, not their text.
 */
using System.Text.Json;

namespace Tilefall.Desktop.Tests;

/// <summary>
/// A player's own content folder, as broken or as odd as it comes, played headless by the
/// program itself: each is refused with one clear line and exit 1, or played to a clean
/// end, never a crash or a hang (the process guard fails a hang).
/// </summary>
public class BadContentTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The arguments go into the JSON as raw text, so a name brings its own quotes and a number can
    /// have any spelling, such as 1e38. The one entry has id 1, the level that Play asks for.
    /// </summary>
    private static string Catalogue(string speed = "10", string plusup = "0", string name = "\"Song\"") =>
        $"{{\"Level\":[{{\"id\":1,\"name\":{name},\"singer\":\"Someone\",\"speed\":{speed},\"type\":0,\"price\":0,\"status\":0,\"plusup\":{plusup}}}]}}";

    /// <summary>Notes as (start, end, multi, type); by default 20 singles 100 ticks apart.</summary>
    private static string Chart(params (int start, int end, int multi, int type)[] notes)
    {
        // An empty list stands for the default chart, so this helper cannot make a chart without
        // notes.
        if (notes.Length == 0) notes = Singles(20);
        return JsonSerializer.Serialize(new { ListNote = notes.Select((n, k) => new { id = k, n.start, n.end, n.multi, n.type }) });
    }

    /// <summary>
    /// Note k starts at k * 100 + shift: with 20 notes and a shift of -1900, the last starts at
    /// 1900 - 1900 = 0.
    /// </summary>
    private static (int, int, int, int)[] Singles(int count, int shift = 0) =>
        Enumerable.Range(0, count).Select(k => (k * 100 + shift, k * 100 + shift, 0, 0)).ToArray();

    /// <summary>
    /// Replaces notes by index, so the chart keeps its 20 notes.
    /// </summary>
    private static (int, int, int, int)[] With(params (int index, (int, int, int, int) note)[] changes)
    {
        var notes = Singles(20);
        foreach (var (index, note) in changes) notes[index] = note;
        return notes;
    }

    // Ticks in milliseconds, notes a second apart but for one 5 ms gap: one cell is 5 ms.
    private static string FiveMillisecondGap()
    {
        var notes = Enumerable.Range(0, 20).Select(k => (k * 1000, k * 1000, 0, 0)).ToArray();
        // Note 6 is at 6000 and note 7 now at 6005. The last note is at 19000, so the speed of 19
        // seconds used with this chart makes a tick one millisecond.
        notes[7] = (6005, 6005, 0, 0);
        return Chart(notes);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the catalogue, the chart and a fragment of the
    /// expected reason. A fragment with an index also checks that the right note is blamed: in the
    /// out-of-order row, note 5 moves to 350, before note 4 at 400. The surrogate rows write the
    /// half pair as a JSON escape, so the file's own encoding stays valid.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "half a surrogate pair in a name", Catalogue(name: "\"\\ud800Twinkle\""), Chart(), "Level[0].name: expected a string of valid text" },
        { "catalogue not JSON", "{\"Level\":[", Chart(), "not valid JSON" },
        { "speed 0", Catalogue(speed: "0"), Chart(), "expected a number of seconds above 0" },
        { "speed 1e38", Catalogue(speed: "1e38"), Chart(), "speed 1E+38 would scroll" },
        { "speed 1e-30", Catalogue(speed: "1e-30"), Chart(), "speed 1E-30 would scroll" },
        { "speed 0.001", Catalogue(speed: "0.001"), Chart(), "speed 0.001 would scroll" },
        { "plusup 2e9", Catalogue(plusup: "2000000000"), Chart(), "plusup 2000000000 would bring every tile" },
        { "plusup -2e9", Catalogue(plusup: "-2000000000"), Chart(), "plusup -2000000000 would start the first falling tile" },
        { "last note at tick 0", Catalogue(), Chart(Singles(20, -1900)), "the last note, ListNote[19], starts at tick 0" },
        { "last note below tick 0", Catalogue(), Chart(Singles(20, -5000)), "the last note, ListNote[19], starts at tick -3100" },
        { "long note to 2147483647", Catalogue(), Chart(With((4, (400, int.MaxValue, 0, 1)))), "ListNote[4] is a long note from 400 to 2147483647" },
        { "nine notes", Catalogue(), Chart(Singles(9)), "9 notes, a chart needs at least 10" },
        { "notes out of order", Catalogue(), Chart(With((5, (350, 350, 0, 0)))), "ListNote[5] starts at 350, not after ListNote[4] at 400" },
        { "a repeated onset", Catalogue(), Chart(With((5, (400, 400, 0, 0)))), "not after ListNote[4]" },
        { "half a surrogate pair in a chart's name", Catalogue(), "{\"ListNote\":[{\"\\udfffid\":0}]}", "ListNote[0] holds text that is not valid" },
        { "one 5 ms gap", Catalogue(speed: "19"), FiveMillisecondGap(), "the fastest playable is one cell in 25 ms" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Content_that_cannot_be_played_is_refused_with_one_line(string what, string catalogue, string chart, string reason)
    {
        var run = Play(catalogue, chart);

        Assert.True(run.ExitCode == 1, $"{what}: exit {run.ExitCode}\n{run.Stderr}");
        // The game's own diagnostics aside (the rating prompt's counter, a bare number, on a
        // first launch; "4==" for a repeated onset), one line says why.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.EndsWith("==", StringComparison.Ordinal) && !int.TryParse(l, out _)).ToList();
        // Single fails on silence as well as on a second line, so exit 1 without an explanation
        // does not pass.
        var line = Assert.Single(lines);
        Assert.Contains(reason, line);
        Assert.Empty(run.Stdout);
    }

    /// <summary>
    /// These charts go with the default catalogue. In the last row, the serialized chart starts
    /// with the 12 characters {"ListNote":, so [12..^1] keeps the array and drops the closing
    /// brace, which lets unknown members stand on both sides.
    /// </summary>
    public static TheoryData<string, string> Played => new()
    {
        { "a long note ending where it starts", Chart(With((3, (300, 300, 0, 1)))) },
        { "a long note ending before it starts", Chart(With((3, (300, 100, 0, 1)))) },
        { "long notes reaching over later tiles", Chart(With((1, (100, 600, 0, 1)), (6, (600, 1100, 0, 1)), (11, (1100, 1600, 1, 1)))) },
        { "exactly ten notes", Chart(Singles(10)) },
        { "members the game does not read", "{\"title\":\"x\",\"ListNote\":" + Chart()[12..^1] + ",\"more\":[{}]}" },
    };

    [Theory]
    [MemberData(nameof(Played))]
    public void Odd_but_playable_content_is_played_to_a_win(string what, string chart)
    {
        var events = _temp.File("e.jsonl");
        var run = Play(Catalogue(), chart, events);

        Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}\n{run.Stderr}");
        // The log has one JSON object per line, with the event's name in "ev".
        var names = File.ReadLines(events).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("ev").GetString()).ToList();
        Assert.Contains("win", names);
        Assert.DoesNotContain("lose", names);
    }

    // Named pipes where files belong are read as nothing, never waited on (the process guard fails a hang).
    [LinuxFact]
    public void A_pipe_for_the_catalogue_is_refused_and_a_pipe_for_a_kept_song_is_fetched_anew()
    {
        var content = Path.Combine(_temp.Path, "pipes");
        Fifo.Make(Path.Combine(content, "Data", "Levels.json"));
        var refused = DesktopProcess.Run(new[] { "--headless", "--content", content, "--seconds", "5", "--data-dir", _temp.File("data") });
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("Levels.json: cannot be read: it is empty, or not a regular file", refused.Stderr);

        // A second data folder keeps this run apart from the first. No --content is given, so the
        // folder made above plays no part, and the pipe takes the place of level 2's kept song.
        var data = _temp.File("data2");
        Fifo.Make(Path.Combine(data, "song_2"));
        var events = _temp.File("pipe.jsonl");
        var played = DesktopProcess.Run(new[] { "--headless", "--play", "2", "--autoplay", "--data-dir", data, "--events", events });
        Assert.True(played.ExitCode == 0, played.Stderr);
        var log = File.ReadAllText(events);
        Assert.Contains("\"op\":\"invalid\"", log);
        Assert.Contains("\"op\":\"stored\"", log);
        // A length above zero shows that song data now stands where the pipe was.
        Assert.True(new FileInfo(Path.Combine(data, "song_2")).Length > 0);
    }

    /// <summary>
    /// Writes both texts unchecked and runs level 1 on them. No --seconds is passed, so the run
    /// must end by itself or be killed by the guard in DesktopProcess. xUnit makes a new instance
    /// for each case, so cases do not share the folder.
    /// </summary>
    private DesktopProcess.Result Play(string catalogue, string chart, string? events = null)
    {
        var content = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        Directory.CreateDirectory(Path.Combine(content, "Level"));
        File.WriteAllText(Path.Combine(content, "Data", "Levels.json"), catalogue);
        File.WriteAllText(Path.Combine(content, "Level", "Level_1.json"), chart);
        var args = new List<string> { "--headless", "--content", content, "--play", "1", "--autoplay", "--data-dir", _temp.File("data") };
        if (events != null) args.AddRange(new[] { "--events", events });
        return DesktopProcess.Run(args);
    }
}
