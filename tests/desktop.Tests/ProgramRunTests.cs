/*
 * Starts the built program as a separate process and judges it from outside: by exit code,
 * terminal output, event log and the files left in its data folder. Most tests go through
 * DesktopProcess.Run, which hands back the exit code and both output streams; the serve test
 * manages its own process because it has to talk to the server while it runs. The failure cases
 * expect exit 1 when a song or a display is missing and exit 2 when a script or events file named
 * on the command line is unusable. Paths come from a TempDir that belongs to one test instance, so
 * runs of different tests share no saved progress or cached songs.
 */
using System.Text.Json;

namespace Tilefall.Desktop.Tests;

/// <summary>The built program end to end, as a player or a script would start it.</summary>
public class ProgramRunTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Parses one JSON object per line, so a blank or half-written line throws and fails the test.
    /// Clone gives each element its own data, independent of the JsonDocument it was parsed from.
    /// </summary>
    private static List<JsonElement> ReadEvents(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void A_headless_run_loads_the_main_scene_and_exits_0()
    {
        var events = _temp.File("e.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "2", "--events", events, "--data-dir", _temp.File("data") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = ReadEvents(events);
        Assert.Contains(log, e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("name").GetString() == "GamePlay");
        // Game time stops at two seconds; the last frame is stamped at most one frame later.
        Assert.InRange(log[^1].GetProperty("t").GetDouble(), 0, 2.0 + 1 / 60.0);
        // Even a run without input must create the progress store in the folder given by
        // --data-dir.
        Assert.True(File.Exists(Path.Combine(_temp.Path, "data", "progress.db")));
    }

    [Fact]
    public void A_level_above_1_downloads_its_song_from_the_built_in_server_and_keeps_it()
    {
        // Level 2 is used because its song has to be downloaded, and with no --content-server
        // argument the request goes to the program's own server.
        var events = _temp.File("songs.jsonl");
        var data = Path.Combine(_temp.Path, "songs");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "6", "--play", "2", "--events", events, "--data-dir", data });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = ReadEvents(events);
        Assert.Contains(log, e => e.GetProperty("ev").GetString() == "download" && e.GetProperty("op").GetString() == "done");
        // Comparing all bytes with the repository's bundle catches a truncated or altered download
        // that the done event alone would not show.
        Assert.Equal(File.ReadAllBytes(Path.Combine(DesktopProcess.RepoRoot, "assets", "bundles", "song_2")), File.ReadAllBytes(Path.Combine(data, "song_2")));
    }

    [Fact]
    public void A_headless_play_whose_song_cannot_be_fetched_exits_1_and_keeps_nothing()
    {
        // No --seconds is given, so the run has to end by itself when the download fails.
        var data = Path.Combine(_temp.Path, "nothing");
        // Port 9 (discard) has no listener here: the connection is refused.
        var run = DesktopProcess.Run(new[] { "--headless", "--play", "3", "--content-server", "http://127.0.0.1:9/song_", "--data-dir", data });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--play 3: the song could not be downloaded", run.Stderr + run.Stdout);
        // A file left under the song's name could pass for a cached song on a later run.
        Assert.False(File.Exists(Path.Combine(data, "song_3")));
    }

    [Fact]
    public async Task Serve_runs_the_content_server_alone_and_hands_out_the_songs()
    {
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the server
        // runs on the same host as the tests; otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new System.Diagnostics.ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            WorkingDirectory = DesktopProcess.RepoRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, which avoids clashes but means that the address
        // has to be read from the server's output.
        foreach (var a in new[] { DesktopProcess.ProgramDll, "serve", "--port", "0" }) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        try
        {
            string? songBase = null;
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // The address is whatever follows "--content-server ", 17 characters with its space.
            // The loop ends without one if the server exits and its output closes, which the
            // NotNull check reports; after 60 s in total the token cancels the read and the test
            // fails.
            while (songBase == null && await process.StandardOutput.ReadLineAsync(wait.Token) is { } line)
                if (line.Contains("on this machine:")) songBase = line[(line.IndexOf("--content-server ", StringComparison.Ordinal) + 17)..].Trim();

            Assert.NotNull(songBase);
            using var client = new HttpClient();
            // The printed address is a prefix that takes the level number at its end, the same
            // form that --content-server accepts.
            var body = await client.GetByteArrayAsync(songBase + "2");
            Assert.Equal(File.ReadAllBytes(Path.Combine(DesktopProcess.RepoRoot, "assets", "bundles", "song_2")), body);
        }
        finally
        {
            // The server has no time limit here, so it is killed even when an assertion fails, and
            // waited for so that it is gone before the test ends.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public void The_same_seed_and_script_give_byte_identical_event_logs()
    {
        var script = _temp.File("taps.txt",
            "# taps across the lanes and the menu while the level plays\n" +
            "0.9 click 360 1000\n" +
            "1.5 click 360 640\n" +
            "2.0 down 90 1000\n" +
            "2.4 up 90 1000\n" +
            "2.5 click 270 1000\n" +
            "3.1 click 450 1000\n" +
            "3.6 click 630 1000\n");
        var data = Path.Combine(_temp.Path, "data");
        // Each run starts from a deleted data folder, because progress or a cached song left by
        // the first would change what the second logs.
        byte[] RunOnce(string name)
        {
            // Same data folder path both times: the song cache path is part of the log.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var events = _temp.File(name);
            var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "5", "--seed", "7", "--play", "1", "--script", script, "--events", events, "--data-dir", data });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            return File.ReadAllBytes(events);
        }

        var first = RunOnce("a.jsonl");
        var second = RunOnce("b.jsonl");
        // Without this check two logs that both ignored the script would compare equal and prove
        // nothing about input.
        Assert.Contains("\"ev\":\"click\"", System.Text.Encoding.UTF8.GetString(first));
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_bad_script_line_exits_2_naming_the_file_and_line()
    {
        // The first line is valid and the second is not, so the expected bad.txt:2 shows that
        // lines are counted from 1.
        var script = _temp.File("bad.txt", "0.5 click 10 10\n1.0 press 10 10\n");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "1", "--script", script, "--data-dir", _temp.File("data") });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("bad.txt:2: unknown action 'press'", run.Stderr);
    }

    [Fact]
    public void An_events_file_that_cannot_be_created_exits_2()
    {
        // The parent folders do not exist and the program is expected to refuse, not to create
        // them.
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "1", "--events", Path.Combine(_temp.Path, "no", "such", "e.jsonl"), "--data-dir", _temp.File("data") });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--events", run.Stderr);
    }

    [LinuxFact]
    public void An_events_file_on_a_full_disk_is_reported_once_and_the_run_goes_on_to_its_end()
    {
        // On Linux /dev/full opens normally but fails each write with "no space left", so the
        // error comes up during the run and not at the opening that the previous test covers.
        var run = DesktopProcess.Run(new[] { "--headless", "--play", "1", "--autoplay", "--events", "/dev/full", "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // Single fails on no match as well as on two, so a message repeated for each failed write
        // would be caught.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("--events"));
        Assert.StartsWith("tilefall: --events: cannot write '/dev/full' any more", line);
    }

    // "AB", the song's cache path and the rating counter are the game's trace, not news for a player.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_trace_lines_reach_the_terminal_only_with_verbose(bool verbose)
    {
        var events = _temp.File($"trace{verbose}.jsonl");
        var args = new List<string> { "--headless", "--seconds", "6", "--play", "2", "--autoplay", "--events", events, "--data-dir", _temp.File($"data{verbose}") };
        if (verbose) args.Add("--verbose");
        var run = DesktopProcess.Run(args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var stderr = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The output was split into an array, so this looks for a whole line equal to AB, not for
        // those letters inside another message.
        Assert.Equal(verbose, stderr.Contains("AB"));
        Assert.Equal(verbose, stderr.Any(l => l.EndsWith("song_2", StringComparison.Ordinal)));
        // The event log has them either way.
        Assert.Contains(ReadEvents(events), e => e.GetProperty("ev").GetString() == "log" && e.GetProperty("msg").GetString() == "AB");
    }

    // Without a sound card the sound library prints dozens of lines on its own; the player
    // sees one, and the event log keeps what was printed as the reason.
    [WindowFact]
    public void Opening_the_sound_device_shows_the_player_at_most_one_line()
    {
        var events = _temp.File("e.jsonl");
        var run = DesktopProcess.Run(new[] { "--seconds", "1", "--events", events, "--data-dir", _temp.File("data") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var output = (run.Stdout + run.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The match is case-sensitive: AUDIO: catches the library's own lines and lets the
        // program's lower-case audio: line through.
        Assert.DoesNotContain(output, l => l.Contains("ALSA") || l.Contains("AUDIO:"));
        var audio = output.Where(l => l.StartsWith("audio:")).ToList();
        Assert.True(audio.Count <= 1, string.Join("\n", audio));
        // No line at all is the result on a machine with a working sound device; the message and
        // its logged reason are checked only when the device failed to open.
        if (audio.Count == 1)
        {
            Assert.Equal("audio: no sound device could be opened; running silent", audio[0]);
            var log = ReadEvents(events);
            Assert.Contains(log, e => e.GetProperty("ev").GetString() == "log" && e.TryGetProperty("detail", out _)
                && e.GetProperty("msg").GetString()!.StartsWith("audio: "));
        }
    }

    [LinuxFact]
    public void Without_a_display_the_window_refuses_with_exit_1()
    {
        // Both variables are set to null because either one could point to a display, and the test
        // has to fail to find one even on a developer's desktop.
        var run = DesktopProcess.Run(new[] { "--seconds", "1", "--data-dir", _temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
    }
}
