/*
 * Runs the desktop program headless as a child process and judges it from outside: exit code,
 * printed paths, error text and the JSON-lines event log. Each test writes its script into its own
 * TempDir and points --data-dir there too, so no saved state passes between tests. The taps come
 * at 2.5 s and the run is set to last longer, so the list or the log shows the state after the
 * tap.
 */
namespace Tilefall.Desktop.Tests;

/// <summary>Script steps that press buttons by their path, and the list of paths a run can print.</summary>
public class ScriptTapTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void List_views_prints_the_pressable_buttons_and_a_tap_by_path_presses_one()
    {
        var script = _temp.File("tabs.txt", "2.5 tap GAMEMENU/TabHot\n");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "3", "--script", script, "--list-views", "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // With a string and an array, Assert.Contains wants an element equal to the whole path, so
        // splitting into lines keeps a longer path from passing for a shorter one.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The Hot tab shows levels 3, 6, 9 and 10: a free card has Play and the toggle, a locked one Lock and Ads.
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/3/ButtonPlay", lines);
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/6/ButtonLock", lines);
        // Level 1 is not on the Hot tab, so its absence shows that the tap changed the list. The
        // closing slash matters: without it "/Levels/1" would also match level 10, which is shown.
        Assert.DoesNotContain(lines, l => l.Contains("/Levels/1/"));
        Assert.Contains("Canvas/GAMEMENU/TopBar/ButtonSetting", lines);

        // Closed panels have nothing to press.
        Assert.DoesNotContain(lines, l => l.Contains("SETTING") || l.Contains("RATE"));
    }

    /// <summary>
    /// Script paths may leave out parents: SETTING/ButtonX is found as
    /// Canvas/GAMEMENU/SETTING/Panel/ButtonX, and the message gives the full path once a view is
    /// found. The line number counts comment lines, hence tap.txt:2 in the second case. In the
    /// third, the first tap opens the settings, which then cover TabHot.
    /// </summary>
    [Theory]
    [InlineData("2.5 tap GAMEMENU/NoSuchButton", "tap.txt:1: tap GAMEMENU/NoSuchButton: no view object has that path")]
    [InlineData("# open nothing\n2.5 tap SETTING/ButtonX", "tap.txt:2: tap SETTING/ButtonX: 'Canvas/GAMEMENU/SETTING/Panel/ButtonX' is hidden")]
    [InlineData("2.5 tap ButtonSetting\n2.6 tap TabHot", "tap.txt:2: tap TabHot: 'Canvas/GAMEMENU/Tabs/TabHot' is covered by another view")]
    [InlineData("2.5 tap GAMEMENU/Levels/2/NAMESONG", "tap.txt:1: tap GAMEMENU/Levels/2/NAMESONG: 'Canvas/GAMEMENU/LevelList/Levels/2/NAMESONG' is not a button")]
    public void A_tap_on_a_missing_or_hidden_view_stops_the_run_naming_the_path(string text, string message)
    {
        // The click at 3 s is a witness: the failing tap comes before it, so a logged click at t =
        // 3 would mean the run went on.
        var script = _temp.File("tap.txt", text + "\n3 click 10 10\n");
        var events = _temp.File("e.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "10", "--script", script, "--events", events, "--data-dir", _temp.File("data") });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        // Stopped at once: the click at 3 s never came.
        Assert.DoesNotContain(File.ReadAllLines(events), l => l.Contains("\"ev\":\"click\"") && l.StartsWith("{\"t\":3"));
        // An empty log would pass the check above without proving anything.
        Assert.True(File.ReadAllLines(events).Length > 0);
    }

    [Fact]
    public void With_the_settings_open_only_the_panel_is_listed()
    {
        var script = _temp.File("open.txt", "2.5 tap ButtonSetting\n");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "3", "--script", script, "--list-views", "--data-dir", _temp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Canvas/GAMEMENU/SETTING/Panel/ButtonX", lines);
        Assert.Contains("Canvas/GAMEMENU/SETTING/Panel/Rows/RowsContent/ButtonMusicRow/ButtonMusic", lines);
        // Rows below the panel's edge are listed too: a tap scrolls to them.
        Assert.Contains("Canvas/GAMEMENU/SETTING/Panel/Rows/RowsContent/ButtonFrameTimeRow/ButtonFrameTime", lines);
        Assert.DoesNotContain("Canvas/GAMEMENU/Tabs/TabHot", lines);
        Assert.DoesNotContain(lines, l => l.Contains("/Levels/"));
    }

    [Fact]
    public void A_card_further_down_the_list_is_listed_and_a_tap_scrolls_to_it()
    {
        var script = _temp.File("far.txt", "2.5 tap Levels/12/ButtonLock\n");
        var events = _temp.File("far.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--seconds", "2.4", "--list-views", "--data-dir", _temp.File("data") });
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/12/ButtonAds", run.Stdout.Split('\n'));
        // A second data folder, so this run starts without anything the first one saved.
        run = DesktopProcess.Run(new[] { "--headless", "--seconds", "3", "--script", script, "--events", events, "--data-dir", _temp.File("data2") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // Not enough gold: the press reached the lock button and was refused with its sound.
        Assert.Contains(File.ReadAllLines(events), l => l.Contains("\"click\"") && l.Contains("Levels/12/ButtonLock"));
        Assert.Contains(File.ReadAllLines(events), l => l.Contains("GoldNot"));
    }
}
