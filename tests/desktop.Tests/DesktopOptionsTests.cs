/*
 * Checks how command lines become a DesktopOptions, or a message with an exit code. Options is
 * null when there is nothing to run, with code 0 for help and 2 for an error. Expand turns a line
 * of text into arguments and fills in real paths, since some options are checked against the disk.
 * Two tests call Program.Run in the same process with string writers, to cover what is printed and
 * the level check, which needs the catalogue.
 */
using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

public class DesktopOptionsTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    // {dir} an existing folder, {file} an existing file, {missing} a path that does not exist.
    private string[] Expand(string line)
    {
        // The line is split before the placeholders are filled in, so a temporary path with a
        // space in it stays one argument. The script file is written on each call, whether or not
        // the line uses it.
        var file = _temp.File("steps.txt", "0.5 click 360 640\n");
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Replace("{dir}", _temp.Path).Replace("{file}", file).Replace("{missing}", Path.Combine(_temp.Path, "missing")))
            .ToArray();
    }

    [Fact]
    public void No_arguments_open_the_window_with_the_defaults()
    {
        var parse = DesktopOptions.Parse(Array.Empty<string>());
        // IsType fails on null, so this also shows that the parse succeeded.
        var o = Assert.IsType<DesktopOptions>(parse.Options);
        Assert.Equal(DataFiles.DefaultDataDir(), o.DataDir);
        Assert.False(o.Headless);
        Assert.Null(o.Seconds);
        Assert.Null(o.ContentDir);
        Assert.Null(o.ScriptFile);
        Assert.Null(o.EventsFile);
        Assert.Null(o.ScreenshotFile);
        Assert.Equal(1, o.Seed);
        // Level ids start at 1, which leaves 0 to mean that no level was asked for.
        Assert.Equal(0, o.PlayLevel);
        Assert.False(o.Autoplay);
        Assert.Equal(HouseAdMode.House, o.Ads);
    }

    [Fact]
    public void A_scripted_practice_reads_its_rate_and_loop()
    {
        // --loop takes two values, A and then B, in seconds. --seconds is there because a headless
        // practice loop is refused without it.
        var o = DesktopOptions.Parse(new[] { "--play", "3", "--practice", "--rate", "0.75", "--loop", "12.5", "20", "--headless", "--seconds", "30" }).Options!;
        Assert.True(o.Practice);
        Assert.Equal(0.75f, o.Rate);
        Assert.Equal(new[] { 12.5f, 20f }, o.Loop);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // FLAKY in capitals shows that the ad mode is read without regard to case. The events file
        // does not exist yet, and its path is kept as written.
        var args = Expand("--data-dir {dir} --content {dir} --headless --seconds 2.5 --script {file} --events e.jsonl --seed 42 --play 3 --autoplay --ads FLAKY");
        var o = Assert.IsType<DesktopOptions>(DesktopOptions.Parse(args).Options);
        Assert.Equal(_temp.Path, o.DataDir);
        Assert.Equal(_temp.Path, o.ContentDir);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.EndsWith("steps.txt", o.ScriptFile);
        Assert.Equal("e.jsonl", o.EventsFile);
        Assert.Equal(42, o.Seed);
        Assert.Equal(3, o.PlayLevel);
        Assert.True(o.Autoplay);
        Assert.Equal(HouseAdMode.Flaky, o.Ads);
    }

    /// <summary>
    /// A value may follow an equals sign or a space, and exponents are read: 1e1 is 10.
    /// </summary>
    [Theory]
    [InlineData("--seconds=0.25 --headless", 0.25)]
    [InlineData("--seconds 1e1 --headless", 10.0)]
    public void Seconds_accept_any_positive_number(string line, double seconds)
    {
        var o = Assert.IsType<DesktopOptions>(DesktopOptions.Parse(Expand(line)).Options);
        Assert.Equal(seconds, o.Seconds);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var parse = DesktopOptions.Parse(new[] { "--help" });
        // Options is null for help too, so a caller must tell it from an error by the exit code.
        Assert.Null(parse.Options);
        Assert.Equal(0, parse.ExitCode);
        foreach (var name in new[] { "--data-dir", "--content", "--headless", "--seconds", "--script", "--events", "--screenshot", "--seed", "--play", "--autoplay", "--ads" })
            Assert.Contains(name, parse.Message);
    }

    /// <summary>
    /// Each row gives a line and a fragment its message must hold. Some values are numbers but
    /// break a rule: NaN is not positive, 70000 is above the highest port, 65535, and 99999999999
    /// is more than a 32-bit integer holds. A rate must lie on the grid, so 0.52 fails between 0.50
    /// and 0.55, and 1.55 is one step too far. A loop from 3 to 3.5 lasts only half a second, and
    /// --loop 3 lacks its B.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--seconds abc", "not a number")]
    [InlineData("--seconds 0", "positive")]
    [InlineData("--seconds -3", "-3")]
    [InlineData("--seconds NaN", "positive")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--seed x", "x")]
    [InlineData("--seed 99999999999", "99999999999")]
    [InlineData("--play -2", "-2")]
    [InlineData("--ads sometimes", "house, instant, fail, flaky")]
    [InlineData("--content {missing}", "does not exist")]
    [InlineData("--script {missing}", "does not exist")]
    [InlineData("--headless --screenshot shot.png", "needs the window")]
    [InlineData("--content-server ftp://songs.example/song_", "not an http or https address")]
    [InlineData("--content-server song_", "not an http or https address")]
    [InlineData("serve --port 70000", "not a port number")]
    [InlineData("serve --port x", "x")]
    [InlineData("serve --dir {missing}", "does not exist")]
    [InlineData("serve --play 3", "--play")]
    [InlineData("--practice", "--practice needs --play")]
    [InlineData("--play 1 --rate 0.75", "--rate needs --practice")]
    [InlineData("--play 1 --loop 3 9", "--loop needs --practice")]
    [InlineData("--play 1 --practice --rate 0.52", "not 0.5 to 1.5 in steps of 0.05")]
    [InlineData("--play 1 --practice --rate 1.55", "not 0.5 to 1.5")]
    [InlineData("--play 1 --practice --rate x", "not a number")]
    [InlineData("--play 1 --practice --loop 9 3", "is not A then B")]
    [InlineData("--play 1 --practice --loop 3 3.5", "at least 1 s after A")]
    [InlineData("--play 1 --practice --loop -2 5", "is not A then B")]
    [InlineData("--play 1 --practice --loop 3", "--loop")]
    [InlineData("--play 1 --practice --loop 3 9 --headless", "needs --seconds")]
    // Asking for help does not hide a bad option next to it.
    [InlineData("--help --bogus", "--bogus")]
    [InlineData("--bogus --help", "--bogus")]
    [InlineData("-h --seed x", "x")]
    [InlineData("--help --seconds 0", "positive")]
    [InlineData("--help --content {missing}", "does not exist")]
    public void Bad_command_lines_exit_2_with_one_line_and_a_hint(string line, string mentions)
    {
        var parse = DesktopOptions.Parse(Expand(line));
        Assert.Null(parse.Options);
        Assert.Equal(2, parse.ExitCode);
        var lines = parse.Message!.Split('\n');
        // Exactly two lines also means that the message has no line break at its end.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("tilefall: ", lines[0]);
        Assert.Contains(mentions, lines[0]);
        Assert.Equal(DesktopOptions.UsageHint, lines[1]);
    }

    [Fact]
    public void A_level_the_catalogue_does_not_have_is_a_bad_command_line()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var content = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        // The doubled braces are literal ones in the interpolated string. No chart files are made,
        // as the run has to stop at the catalogue.
        File.WriteAllText(Path.Combine(content, "Data", "Levels.json"), "{\"Level\":[" + string.Join(",", Enumerable.Range(1, 3).Select(id =>
            $"{{\"id\":{id},\"name\":\"S\",\"singer\":\"A\",\"speed\":60,\"type\":0,\"price\":0,\"status\":0,\"plusup\":0}}")) + "]}");
        // 4 is a well-formed level number, so it can be refused only once the catalogue has been
        // read.
        var code = Program.Run(new[] { "--headless", "--content", content, "--play", "4", "--data-dir", _temp.File("data") }, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Equal($"tilefall: --play 4: the catalogue has levels 1 to 3\n{DesktopOptions.UsageHint}\n", stderr.ToString().ReplaceLineEndings("\n"));
        // The refusal must come before the data folder is created.
        Assert.False(Directory.Exists(_temp.File("data")));
    }

    [Fact]
    public void Content_server_and_serve_are_read()
    {
        var game = Assert.IsType<DesktopOptions>(DesktopOptions.Parse(Expand("--content-server http://songs.example:8080/song_")).Options);
        Assert.Equal("http://songs.example:8080/song_", game.ContentServer);
        Assert.False(game.Serve);
        Assert.Null(Assert.IsType<DesktopOptions>(DesktopOptions.Parse([]).Options).ContentServer);

        var serve = Assert.IsType<DesktopOptions>(DesktopOptions.Parse(Expand("serve --port 8080 --dir {dir}")).Options);
        Assert.True(serve.Serve);
        Assert.Equal(8080, serve.ServePort);
        Assert.Equal(_temp.Path, serve.ServeDir);
        // Here 0 and null mark a port and a folder that were not given.
        var free = Assert.IsType<DesktopOptions>(DesktopOptions.Parse(Expand("serve")).Options);
        Assert.Equal(0, free.ServePort);
        Assert.Null(free.ServeDir);
    }

    [Fact]
    public void Program_prints_usage_errors_on_stderr_and_returns_2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The writers take the place of the console, so both streams can be checked without a
        // child process.
        var code = Program.Run(new[] { "--nope" }, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Equal("", stdout.ToString());
        Assert.Contains("--nope", stderr.ToString());
    }
}
