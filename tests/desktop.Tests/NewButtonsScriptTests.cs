/*
 * Runs the desktop program headless on a timed script of taps and keys, then reads its event log
 * for the buttons that were pressed and what followed. Each test writes its script, starts the
 * program through DesktopProcess, requires exit code 0 and searches the log lines as plain text.
 * xUnit builds a new instance for each test, so each works in its own TempDir, which Dispose
 * cleans up afterwards.
 */
namespace Tilefall.Desktop.Tests;

/// <summary>The pause, quit, settings and end-screen buttons pressed by their paths, as a script plays them.</summary>
public class NewButtonsScriptTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Skips the 10 characters of the "button":" marker and trims the closing quote and brace, so a
    /// line ending in "button":"QUIT/ButtonStay"} gives QUIT/ButtonStay. This relies on button
    /// being the last property of the line.
    /// </summary>
    private static string[] Clicked(string events) =>
        File.ReadAllLines(events).Where(l => l.Contains("\"ev\":\"click\"")).Select(l => l[(l.IndexOf("\"button\":\"", StringComparison.Ordinal) + 10)..].TrimEnd('}', '"')).ToArray();

    [Fact]
    public void Every_pause_quit_and_settings_button_is_reached_by_its_path_and_Quit_ends_the_run()
    {
        // Order matters: a dialog has to be open before its buttons are tapped, and Escape is
        // pressed on the menu to bring up QUIT, once to stay and once to quit.
        var script = _temp.File("buttons.txt", """
            2 tap TopBar/ButtonSetting
            2.2 tap SETTING/ButtonHitPlus
            2.3 tap SETTING/ButtonHitMinus
            2.4 tap SETTING/ButtonFocusPause
            2.5 tap SETTING/ButtonFocusPause
            2.6 tap SETTING/ButtonX
            2.8 key down Escape
            2.85 key up Escape
            3 tap QUIT/ButtonStay
            3.2 tap GAMEMENU/Levels/1/ButtonPlay
            5 tap OnGame/ButtonPause
            5.5 tap PAUSE/ButtonSettings
            6 tap SETTING/ButtonX
            6.3 tap PAUSE/ButtonResume
            10 tap OnGame/ButtonPause
            10.5 tap PAUSE/ButtonRestart
            12 tap OnGame/ButtonPause
            12.5 tap PAUSE/ButtonMenu
            14 key down Escape
            14.1 key up Escape
            14.5 tap QUIT/ButtonQuit
            """);
        var events = _temp.File("buttons.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "40", "--script", script, "--events", events, "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var clicked = Clicked(events);
        foreach (var button in new[] { "ButtonHitPlus", "ButtonHitMinus", "ButtonFocusPause", "QUIT/ButtonStay", "OnGame/ButtonPause",
                     "PAUSE/ButtonSettings", "PAUSE/ButtonResume", "PAUSE/ButtonRestart", "PAUSE/ButtonMenu", "QUIT/ButtonQuit" })
            Assert.Contains(clicked, c => c.EndsWith(button, StringComparison.Ordinal));
        var log = File.ReadAllLines(events);
        // Quit ended the run long before its 40 s.
        Assert.Contains(log, l => l.Contains("\"ev\":\"quit\""));
        // The time is the first property of a line, so the prefix ties the quit to the tap at 14.5
        // s.
        Assert.StartsWith("{\"t\":14.5", log.Last(l => l.Contains("\"ev\":\"quit\"")));
        Assert.DoesNotContain(log, l => l.Contains("\"ev\":\"lose\""));
    }

    [Fact]
    public void Next_on_the_end_screen_is_reached_by_its_path_and_opens_the_next_level()
    {
        // The tap at 80 s leaves the autoplayer time to finish level 1, and the 90 s limit leaves
        // 10 s for level 2 to open.
        var script = _temp.File("next.txt", "2.5 tap GAMEMENU/Levels/1/ButtonPlay\n80 tap ENDGAME/ButtonNext\n");
        var events = _temp.File("next.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--ads", "instant", "--seconds", "90", "--script", script, "--events", events, "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllLines(events);
        // The next event shows that the press chose level 2; the layout event below shows that the
        // level was really set up.
        Assert.Contains(log, l => l.Contains("\"ev\":\"next\"") && l.Contains("\"level\":2"));
        Assert.Contains(log, l => l.Contains("\"ev\":\"layout\"") && l.Contains("\"level\":2"));
    }
}
