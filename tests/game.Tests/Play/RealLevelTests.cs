using System.Text.Json;

namespace Tilefall.Game.Tests;

/// <summary>The shipped levels, played start to finish by the autoplayer on the headless host.</summary>
public class RealLevelTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        var path = Path.Combine(TestPaths.Assets, "Data", "Levels.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var level in doc.RootElement.GetProperty("Level").EnumerateArray()) data.Add(level.GetProperty("id").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Autoplay_wins_every_shipped_level_with_three_stars_and_ends_on_the_end_screen(int level)
    {
        // Run as a headless --play run is: to the game's own end, the end screen's buttons.
        using var game = new TestGame(new GameOptions { PlayLevel = level, Autoplay = true, QuitAfterRun = true });
        var host = game.Host;
        for (var i = 0; i < 60 * 400 && !host.QuitRequested; i++) host.Step(1f / 60f);

        Assert.Equal(0, host.ExitCode);
        Assert.Empty(host.Events.Of("lose"));
        var win = Assert.Single(host.Events.Of("win"));
        Assert.Equal(3, win.GetProperty("stars").GetInt32());
        var end = Assert.Single(host.Events.Of("endscreen"));
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        Assert.Equal(win.GetProperty("score").GetInt32(), end.GetProperty("score").GetInt32());
        Assert.All(host.Events.Of("judge"), j => Assert.Equal("Perfect", j.GetProperty("result").GetString()));
        // The tiles stay with the song to the last note, however long the level.
        var sync = host.Events.Of("sync").ToList();
        Assert.NotEmpty(sync);
        Assert.All(sync, e => Assert.InRange(e.GetProperty("diffMs").GetDouble(), -1.0, 1.0));
    }
}
