using System.Text.Json;
using Tilefall.Platform;

namespace Tilefall.Desktop.Tests;

/// <summary>A whole level as a player lives it, scripted on the headless program: the log and the saved progress must agree.</summary>
public class LevelFlowRunTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Lose_continue_through_a_house_ad_win_open_the_box_and_go_home()
    {
        // Level 1 made short: fifteen notes over 8 s, two of them duals; the shipped song plays under it.
        var content = _temp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "Level"));
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        var notes = Enumerable.Range(0, 16).Select(k => $"{{\"id\":{k},\"start\":{k * 400},\"end\":{k * 400},\"multi\":{(k is 5 or 9 ? 1 : 0)},\"type\":0}}");
        File.WriteAllText(Path.Combine(content, "Level", "Level_1.json"), "{\"ListNote\":[" + string.Join(",", notes) + "]}");
        var catalogue = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, "assets", "Data", "Levels.json"));
        File.WriteAllText(Path.Combine(content, "Data", "Levels.json"), catalogue.Replace("\"speed\":62.105472", "\"speed\":8"));
        // A miss on empty field; Continue; the box once the end screen has its buttons; Home after the box has paid.
        // The autoplayer taps the tiles, presses the start tile and closes each ad when it has run.
        var script = _temp.File("flow.txt",
            "4.0 click 90 640\n5.0 tap CONTINUES/ButtonContinues\n28.0 tap objBoxReward/BoxButton\n39.0 tap MenuEndGame/ButtonHome\n");
        var events = _temp.File("e.jsonl");
        var data = _temp.File("data");

        var run = DesktopProcess.Run(new[] { "--headless", "--play", "1", "--autoplay", "--content", content, "--script", script,
            "--seconds", "41", "--events", events, "--data-dir", data });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllLines(events).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        List<JsonElement> Of(string name) => log.Where(e => e.GetProperty("ev").GetString() == name).ToList();
        string Names() => string.Join(" ", log.Select(e => e.GetProperty("ev").GetString()).Where(n => n is "lose" or "continue" or "win" or "endscreen" or "box" or "screen").Distinct());

        Assert.Single(Of("lose"));
        Assert.Single(Of("continue"));
        Assert.Single(Of("win"));
        var end = Assert.Single(Of("endscreen"));
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        var earned = end.GetProperty("earned").GetInt32();
        Assert.Equal(earned, end.GetProperty("gold").GetInt32());
        Assert.Equal(["offered", "pressed", "opened", "paid"], Of("box").Select(e => e.GetProperty("state").GetString()));
        Assert.Equal(earned + 100, Of("box")[^1].GetProperty("gold").GetInt32());
        Assert.Contains(Of("screen"), e => e.GetProperty("op").GetString() == "LoadBackMenu" && e.GetProperty("on").GetString() == "GAMEMENU");
        Assert.True(Of("lose")[0].GetProperty("t").GetDouble() < Of("win")[0].GetProperty("t").GetDouble(), Names());

        using var store = SqliteKeyValueStore.Open(Path.Combine(data, "progress.db"), new DebugLog(new EventLog(() => 0)));
        Assert.Equal(earned + 100, store.GetInt("KEY_MONEY_GOLD"));
        Assert.Equal(3, store.GetInt("KEY_LEVEL_STAR1"));
    }
}
