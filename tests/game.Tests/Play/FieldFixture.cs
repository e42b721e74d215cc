using System.Globalization;
using System.Text;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// A headless game whose content folder holds a small catalogue and the charts a test
/// writes, opened straight on one level. Charts are written as (start, end, multi, type).
/// </summary>
public sealed class FieldFixture : IDisposable
{
    public readonly string ContentDir;
    public TestGame? Game;

    public FieldFixture()
    {
        ContentDir = Path.Combine(Path.GetTempPath(), "tilefall-field-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "Data"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "Level"));
    }

    public GameHost Host => Game!.Host;
    public SpawnNode Spawn => SpawnNode.instance!;
    public ResultTap Result => ResultTap.instance!;
    public PlayController Play => PlayController.instance!;
    public GamePlayManager Flow => GamePlayManager.instance!;
    public EndgameManager? End => EndgameManager.instance;
    public BoxReward? Box => BoxReward.instance;

    /// <summary>Catalogue entries as (speed, plusup); ids count from 1.</summary>
    public FieldFixture Catalogue(params (float speed, int plusup)[] levels)
    {
        var sb = new StringBuilder("{\"Level\":[");
        for (var i = 0; i < levels.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i + 1},\"name\":\"Test {i + 1}\",\"singer\":\"Nobody\",\"speed\":{levels[i].speed},\"type\":0,\"price\":0,\"status\":0,\"plusup\":{levels[i].plusup}}}");
        }
        File.WriteAllText(Path.Combine(ContentDir, "Data", "Levels.json"), sb.Append("]}").ToString());
        return this;
    }

    public FieldFixture Chart(int id, params (int start, int end, int multi, int type)[] notes)
    {
        var sb = new StringBuilder("{\"ListNote\":[");
        for (var i = 0; i < notes.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var n = notes[i];
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"start\":{n.start},\"end\":{n.end},\"multi\":{n.multi},\"type\":{n.type}}}");
        }
        return ChartText(id, sb.Append("]}").ToString());
    }

    public FieldFixture ChartText(int id, string text)
    {
        File.WriteAllText(Path.Combine(ContentDir, "Level", $"Level_{id}.json"), text);
        return this;
    }

    /// <summary>Singles every <paramref name="gap"/> ticks: note 0 at 0, note k at k × gap.</summary>
    public static (int, int, int, int)[] Singles(int count, int gap) =>
        Enumerable.Range(0, count).Select(k => (k * gap, k * gap, 0, 0)).ToArray();

    /// <summary>Starts the game on <paramref name="level"/> and runs until the field is laid out.</summary>
    public FieldFixture Open(int level, bool autoplay = false, RuntimePlatform platform = RuntimePlatform.Desktop,
        IInputSource? input = null, bool quitAfterRun = false, int seed = 1, Action<GameHost>? configure = null,
        HouseAdMode ads = HouseAdMode.House)
    {
        Game = new TestGame(new GameOptions { PlayLevel = level, Autoplay = autoplay, QuitAfterRun = quitAfterRun, Ads = ads, Seed = seed }, seed: seed, contentDir: ContentDir,
            configure: host =>
            {
                host.Input.Platform = platform;
                host.InputSource = input;
                configure?.Invoke(host);
            });
        for (var i = 0; i < 600 && !(SpawnNode.instance?.ButtonStart?.ActiveInHierarchy ?? false) && !Host.QuitRequested; i++)
            Host.Step(1f / 60f);
        return this;
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>The events of one kind as parsed JSON.</summary>
    public List<System.Text.Json.JsonElement> Events(string name) => Host.Events.Of(name).ToList();

    public void Dispose()
    {
        Game?.Dispose();
        try { Directory.Delete(ContentDir, true); } catch (IOException) { }
    }
}
