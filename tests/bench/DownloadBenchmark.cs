using System.Diagnostics;
using Tilefall.Game;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// The songs' way to the player: the built-in server's throughput over loopback with the
/// game's own client, the time from a Play press to the start tile for a level whose song is
/// downloaded and for one already in the cache, and the server's rate for four clients at once.
/// </summary>
public static class DownloadBenchmark
{
    private const int Clients = 4;

    public static void Run(BenchOptions options)
    {
        var rounds = options.Int("rounds", 30);
        var seconds = options.Int("seconds", 3);
        var server = BenchSongs.Server;
        server.Start().GetAwaiter().GetResult();
        var bundles = Path.Combine(AssetStore.FindAssetsDir(), "bundles");
        var largest = new DirectoryInfo(bundles).GetFiles("song_*").OrderByDescending(f => f.Length).First();
        var url = server.Address + largest.Name;

        Throughput(url, largest.Length, rounds);
        PressToStartTile(int.Parse(largest.Name["song_".Length..], System.Globalization.CultureInfo.InvariantCulture));
        Concurrent(url, largest.Length, seconds);
    }

    private static HttpClient GameClient() => new GameHost().Http;

    private static void Throughput(string url, long size, int rounds)
    {
        using var client = GameClient();
        for (var i = 0; i < 5; i++) Fetch(client, url);
        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            var bytes = Fetch(client, url);
            times[i] = clock.Elapsed.TotalSeconds;
            if (bytes != size) throw new InvalidOperationException($"{url}: {bytes} bytes, expected {size}");
        }
        Array.Sort(times);
        var mb = size / 1e6;
        Console.WriteLine($"download benchmark: {Path.GetFileName(url)} ({mb:0.00} MB) from the built-in server over loopback, the game's HttpGet, {rounds} rounds");
        Console.WriteLine($"  throughput: median {mb / times[rounds / 2]:0} MB/s, best {mb / times[0]:0} MB/s, worst {mb / times[^1]:0} MB/s (median {times[rounds / 2] * 1000:0.0} ms a song)");
    }

    private static long Fetch(HttpClient client, string url)
    {
        using var get = HttpGet.Start(client, url);
        get.WaitFor(long.MaxValue, TimeSpan.FromSeconds(30));
        if (get.Data == null) throw new InvalidOperationException($"{url}: {get.Error}");
        return get.Data.Length;
    }

    /// <summary>
    /// A game run as the window runs it (frames paced at 60 a second, downloads seen live),
    /// without drawing: the level's card is pressed from the menu, the level left with Home once
    /// its start tile shows, and pressed again with its song now in the cache.
    /// </summary>
    private static void PressToStartTile(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessAudioDevice { RecordOperations = false }) { Files = new DataFiles(data) };
            GameSetup.Install(host, new GameOptions { ContentServer = BenchSongs.SongBase, Ads = HouseAdMode.Instant });
            var clock = new Pacer(host);
            clock.Until(() => LoadDataGame.instance is { } l && l.LoadOpen is { IsDestroyed: true } && !l.BGBlackFade!.Owner.ActiveSelf, 30);
            var card = LevelManager.instance!.lstLevel.First(c => c.idLevel == level);
            // The bench wants the largest song, whatever its price.
            DataManager.instance!.SetLevel(level);
            card.iDataLevel = 1;

            var downloaded = Press(clock, card);
            LoadDataGame.instance!.LoadBackMenu();
            // The menu at rest: every fade on the black has run out, as when a player gets to press again.
            clock.Until(() => LoadDataGame.instance!.BGBlackFade is { } black && !black.Owner.ActiveSelf && !host.Tweens.IsTweening(black), 10);
            var cached = Press(clock, card);

            Console.WriteLine($"Play press to start tile, level {level}, frames at 60 a second as in the window:");
            Console.WriteLine($"  downloaded: {downloaded.wall * 1000:0} ms ({downloaded.game * 1000:0} ms of game time; a song that comes within the 0.4 s fade to the download screen shows the field as that fade ends)");
            Console.WriteLine($"  cached:     {cached.wall * 1000:0} ms ({cached.game * 1000:0} ms of game time; the direct fade takes 0.55 s)");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static (double wall, double game) Press(Pacer clock, InfoLevel card)
    {
        var startedAt = clock.Host.Time;
        var watch = Stopwatch.StartNew();
        card.Button_Play_Click();
        clock.Until(() => SpawnNode.instance?.ButtonStart?.ActiveInHierarchy == true && !LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf, 60);
        return (watch.Elapsed.TotalSeconds, clock.Host.Time - startedAt);
    }

    private static void Concurrent(string url, long size, int seconds)
    {
        var gets = RunClients(seconds, client => client.GetByteArrayAsync(url).ContinueWith(t => (long)t.Result.Length));
        var heads = RunClients(seconds, async client =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            return response.Content.Headers.ContentLength ?? 0;
        });
        Console.WriteLine($"{Clients} clients at once for {seconds} s each:");
        Console.WriteLine($"  GET of the whole song: {gets / (double)seconds:0} requests/s ({gets * size / 1e6 / seconds:0} MB/s in all)");
        Console.WriteLine($"  HEAD:                  {heads / (double)seconds:0} requests/s");
    }

    private static long RunClients(int seconds, Func<HttpClient, Task<long>> request)
    {
        var until = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            using var client = GameClient();
            for (var i = 0; i < 3; i++) await request(client).ConfigureAwait(false);
            var count = 0L;
            while (until.Elapsed.TotalSeconds < seconds + 0.5)
            {
                if (await request(client).ConfigureAwait(false) <= 0) throw new InvalidOperationException("empty answer");
                if (until.Elapsed.TotalSeconds >= 0.5) count++;
            }
            return count;
        })).ToArray();
        Task.WaitAll(tasks);
        return tasks.Sum(t => t.Result);
    }

    /// <summary>Steps the host at 60 frames a second of wall time, each frame as long as it really took.</summary>
    private sealed class Pacer(GameHost host)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;

        public GameHost Host => host;

        public void Until(Func<bool> done, double limitSeconds)
        {
            var start = _clock.Elapsed.TotalSeconds;
            while (!done())
            {
                if (_clock.Elapsed.TotalSeconds - start > limitSeconds) throw new InvalidOperationException($"not reached within {limitSeconds} s");
                var next = _last + 1 / 60.0;
                while (_clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
                var now = _clock.Elapsed.TotalSeconds;
                host.Step((float)Math.Min(0.25, now - _last));
                _last = now;
            }
        }
    }
}
