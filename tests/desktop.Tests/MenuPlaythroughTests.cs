using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

/// <summary>The whole game from its menu, as a script plays it headless from a fresh data folder.</summary>
public class MenuPlaythroughTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Play_a_free_level_go_home_unlock_with_gold_favourite_and_switch_tabs_and_the_store_keeps_it_all()
    {
        // Level 1 (built in) is played by the autoplayer to its end screen, whose reward box pays 100;
        // the menu's ad button adds 20, enough with the run's gold for level 5 (150), which then
        // downloads, plays and ends; back home it becomes a favourite and the tabs are walked through.
        var script = _temp.File("menu.txt", """
            2.5 tap GAMEMENU/Levels/1/ButtonPlay
            73 tap ENDGAME/BoxButton
            80 tap ENDGAME/ButtonHome
            82 tap TopBar/ButtonAdsGold
            83 tap GAMEMENU/Levels/5/ButtonLock
            180 tap ENDGAME/ButtonHome
            182 tap GAMEMENU/Levels/5/ButtonFAV
            183 tap TabFavourites
            184 tap TabHot
            185 tap TabAll
            """);
        var data = _temp.File("data");
        var events = _temp.File("run.jsonl");
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--ads", "instant", "--seconds", "187", "--script", script, "--events", events, "--data-dir", data, "--list-views" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var log = File.ReadAllLines(events);
        Assert.Equal(2, log.Count(l => l.Contains("\"ev\":\"endscreen\"")));
        Assert.Contains(log, l => l.Contains("\"ev\":\"unlock\"") && l.Contains("\"level\":5"));
        using var store = SqliteKeyValueStore.Open(Path.Combine(data, "progress.db"), new DebugLog(new EventLog(() => 0)));
        var saved = store.Snapshot();
        var goldEvents = log.Where(l => l.Contains("\"key\":\"KEY_MONEY_GOLD\"")).ToArray();
        Assert.Equal(new SortedDictionary<string, int>
        {
            ["KEY_LEVEL5"] = 1,
            ["KEY_LEVEL_FAV5"] = 1,
            ["KEY_LEVEL_SELECTED"] = 1,
            ["KEY_LEVEL_STAR1"] = 3,
            ["KEY_LEVEL_STAR5"] = 3,
            // 46 from level 1, 100 from its box, 20 from the menu, 150 paid, then 41 from level 5
            // (its random part drawn from the seed; the count-ups no longer draw random digits).
            ["KEY_MONEY_GOLD"] = 57,
            ["KEY_OPENGAME"] = 1,
            ["KEY_RATE"] = 2,
            ["KEY_RATE_COUNT"] = 2,
            ["KEY_RATE_SHOW"] = 2,
            // Each level's play and bests, on the fixed date of headless runs.
            ["TF_BEST_ACC1"] = 9383,
            ["TF_BEST_ACC5"] = 9263,
            ["TF_BEST_DATE1"] = 20000101,
            ["TF_BEST_DATE5"] = 20000101,
            ["TF_BEST_SCORE1"] = 510,
            ["TF_BEST_SCORE5"] = 930,
            ["TF_PLAYS1"] = 1,
            ["TF_PLAYS5"] = 1,
            // The order of level starts, for the list's "recently played".
            ["TF_PLAYED_AT1"] = 1,
            ["TF_PLAYED_AT5"] = 2,
            ["TF_PLAYED_SEQ"] = 2,
        }, new SortedDictionary<string, int>(saved.ToDictionary(p => p.Key, p => p.Value)));
        Assert.Equal(new[] { 46, 146, 166, 16, 57 }, goldEvents.Select(l => int.Parse(l[(l.LastIndexOf(':') + 1)..].TrimEnd('}'))));

        // The run ends on the All tab with level 5 unlocked: its Play and toggle, no lock.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/5/ButtonPlay", lines);
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/5/ButtonFAV", lines);
        Assert.DoesNotContain("Canvas/GAMEMENU/LevelList/Levels/5/ButtonLock", lines);
        Assert.Contains("Canvas/GAMEMENU/LevelList/Levels/12/ButtonLock", lines);

        // The same script from the same fresh folder gives the same log, byte for byte.
        var first = File.ReadAllBytes(events);
        Directory.Delete(data, recursive: true);
        run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--ads", "instant", "--seconds", "187", "--script", script, "--events", events, "--data-dir", data });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal(first, File.ReadAllBytes(events));
    }
}
