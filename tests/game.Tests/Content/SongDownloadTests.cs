/*
 * Plays levels in a headless game against a local web server that can misbehave on request, and
 * checks the three places where the outcome shows: the screen objects, the files in the data
 * folder and the event log. A test picks the server's behaviour through the base address, lets
 * SongPlay step frames until the error panel or the laid-out field appears, then reads the log
 * through Events and Ops. The server and its request counter are shared by the whole class, so
 * counts are compared before and after. The game is reached through static instances, so tests
 * that launch twice dispose the first game before starting the second.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class SongDownloadTests : IClassFixture<SongServerFixture>, IDisposable
{
    private readonly SongServer _server;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder name
    /// and starts with an empty cache. The folder itself is not created here.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tilefall-songs-" + Guid.NewGuid().ToString("N"));

    public SongDownloadTests(SongServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        // A test that stored nothing may never have had the folder, so its absence is expected.
        // Other failures to delete still surface.
        try { Directory.Delete(_data, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The name has no extension and must match what the loader looks for, because tests plant
    /// files here before launch.
    /// </summary>
    private string CacheFile(int id) => Path.Combine(_data, "song_" + id);

    /// <summary>
    /// A folder that was never made counts as empty. Listing the names, not just testing for the
    /// song, means a leftover temporary file also fails the comparison.
    /// </summary>
    private string[] DataFiles() => Directory.Exists(_data) ? Directory.GetFiles(_data).Select(f => Path.GetFileName(f)).ToArray() : [];

    /// <summary>
    /// The first value is the path segment that SongServer switches on. The second is a fragment
    /// looked for inside the logged reason, not the full message.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "cut", "" },
        { "longer", "" },
        { "shorter", "not a readable bundle" },
        { "garbage", "not a readable bundle" },
        { "damaged", "damaged" },
        { "stall", "timed out" },
        { "silent", "timed out" },
        { "trickle", "too slow" },
        { "huge", "limit" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_broken_download_ends_in_the_error_panel_and_stores_nothing(string how, string why)
    {
        // Only the quiet servers get a short limit: a busy test machine must not time out the others.
        using var play = new SongPlay(2, _server.Base(how), _data, quietSeconds: how is "stall" or "silent" or "trickle" ? 0.5f : 5f).RunToOutcome();

        Assert.True(play.ErrorShown, $"no error panel for '{how}'");
        Assert.Equal("Download Error!", play.Assets.txtDownloading!.Text);
        // Single also proves that the loader gave up after one error and did not try again by
        // itself.
        var error = Assert.Single(play.Events("download"), e => e.GetProperty("op").GetString() == "error");
        Assert.Contains(why, error.GetProperty("why").GetString());
        Assert.DoesNotContain("done", play.Ops("download"));
        Assert.Empty(DataFiles());
        Assert.False(play.FieldReady);
        // The error panel sits beneath LoadAB, so it could not be seen if that screen had been
        // closed.
        Assert.True(play.Load.LoadAB!.ActiveSelf);
        // Other clips may load meanwhile, such as menu music. Only the broken song must never
        // reach the player.
        Assert.DoesNotContain(play.Events("music"), e => e.GetProperty("op").GetString() == "load" && e.GetProperty("clip").GetString() == "song_2.mp3");
    }

    /// <summary>
    /// "good" announces its length, "chunked" does not, and "slow" sends small pieces with pauses.
    /// At 200,000 bytes a second the bundle of about 1.4 MB takes some 7 s of game time, well
    /// inside RunToOutcome's 30 s.
    /// </summary>
    [Theory]
    [InlineData("good")]
    [InlineData("chunked")]
    [InlineData("slow")]
    public void A_whole_bundle_is_stored_byte_for_byte_and_the_level_opens_with_its_song(string how)
    {
        using var play = new SongPlay(2, _server.Base(how), _data, bytesPerSecond: how == "slow" ? 200_000 : 20_000_000).RunToOutcome();

        Assert.True(play.FieldReady);
        Assert.False(play.BlackOn);
        Assert.False(play.Load.LoadAB!.ActiveSelf);
        Assert.False(play.Load.GAMEMENU!.ActiveSelf);
        Assert.Equal("100% Complete!", play.Assets.txtDownloading!.Text);
        // Comparing with a newly built bundle works because TestSongs gives the zip entry a fixed
        // time, so equal input makes equal bytes.
        Assert.Equal(TestSongs.Bundle(2), File.ReadAllBytes(CacheFile(2)));
        Assert.Equal(["song_2"], DataFiles());
        Assert.Equal("song_2.mp3", MusicManager.instance!.SongPlay!.Name);
        Assert.Equal(["miss", "stored"], play.Ops("cache"));
        var done = Assert.Single(play.Events("download"), e => e.GetProperty("op").GetString() == "done");
        Assert.Equal(TestSongs.Bundle(2).Length, done.GetProperty("bytes").GetInt32());
    }

    [Fact]
    public void The_error_shows_one_and_a_half_seconds_after_the_request_ends_and_Home_returns_to_the_menu()
    {
        using var play = new SongPlay(2, _server.Base("404"), _data).RunToOutcome();
        var failedAt = Assert.Single(play.Events("download"), e => e.GetProperty("op").GetString() == "error").GetProperty("t").GetDouble();
        // RunToOutcome stops in the first frame that shows the panel, so Host.Time is when it
        // appeared. The wait can only end on a frame, which allows up to 1/60 s more than 1.5 s;
        // the 1e-4 absorbs rounding.
        Assert.InRange(play.Host.Time - failedAt, 1.5 - 1e-4, 1.5 + 1 / 60.0 + 1e-4);

        // The panel also holds ButtonRetry, so this relies on the search returning Home. The
        // ABErrorBackHome check below fails if another button is found first.
        play.Assets.ErrorNetwork!.GetComponentInChildren<Button>()!.Click();
        play.Host.Step(1f / 60f);

        Assert.False(play.ErrorShown);
        Assert.False(play.Load.LoadAB!.ActiveSelf);
        Assert.True(play.Load.GAMEMENU!.ActiveSelf);
        Assert.False(play.Load.GAMEPLAY!.ActiveSelf);
        Assert.Equal("play-main", play.Events("music").Last().GetProperty("op").GetString());
        Assert.Equal("ABErrorBackHome", play.Events("screen").Last().GetProperty("op").GetString());

        // Nothing was kept, so the next press downloads again.
        GAMECONFIG.instance!.urlAB = _server.Base("good");
        // Home switched GAMEPLAY off, so it is switched on again before the level is requested, as
        // a press in the menu would leave it.
        play.Load.GAMEPLAY.SetActive(true);
        play.Assets.DownLoadLevel(2);
        play.RunToOutcome();
        Assert.True(play.FieldReady);
        // The log covers both attempts in this one game: a miss for the failed request, then a
        // miss and a store for the good one.
        Assert.Equal(["miss", "miss", "stored"], play.Ops("cache"));
    }

    [Fact]
    public void A_second_play_also_after_a_restart_opens_from_the_cache_with_no_network()
    {
        // The block disposes the first game before the second starts. Only the data folder carries
        // over, which is what makes this a restart.
        using (var first = new SongPlay(3, _server.Base("good"), _data).RunToOutcome())
            Assert.True(first.FieldReady);

        var before = _server.Requests;
        using var again = new SongPlay(3, _server.Base("good"), _data).RunToOutcome();

        Assert.True(again.FieldReady);
        Assert.Equal(before, _server.Requests);
        Assert.Equal(["hit"], again.Ops("cache"));
        Assert.Empty(again.Events("download"));
        Assert.DoesNotContain(again.Events("screen"), e => e.GetProperty("op").GetString() == "ShowLoadAB");
        Assert.Equal("song_3.mp3", MusicManager.instance!.SongPlay!.Name);
        // Opening from a bundle writes the line "AB" and the path of the cache file. The level 1
        // test relies on the same line being absent.
        Assert.Contains("AB", again.Host.Debug.Lines);
        Assert.Contains(CacheFile(3), again.Host.Debug.Lines);
    }

    public static TheoryData<string, string> BrokenCacheFiles => new()
    {
        { "garbage", "not a readable bundle" },
        { "damaged", "damaged" },
        { "wrong-clip", "no asset \"song_4.mp3\"" },
        { "no-audio", "holds no audio" },
        { "truncated", "not a readable bundle" },
        { "empty", "not a readable bundle" },
    };

    [Theory]
    [MemberData(nameof(BrokenCacheFiles))]
    public void A_cache_file_that_is_not_a_whole_song_is_deleted_and_fetched_again(string kind, string why)
    {
        Directory.CreateDirectory(_data);
        var whole = TestSongs.Bundle(4);
        // Each kind fails at a different depth. Garbage is no zip at all, and half a zip lacks the
        // directory stored at its end. A damaged one opens but fails its checksum, "wrong-clip" is
        // sound but holds song_5.mp3 where song_4.mp3 is wanted, and "no-audio" has the right name
        // over 5000 zero bytes.
        File.WriteAllBytes(CacheFile(4), kind switch
        {
            "garbage" => "<html>error</html>"u8.ToArray(),
            "damaged" => TestSongs.Damaged(4),
            "wrong-clip" => TestSongs.Bundle(4, entryName: "song_5.mp3"),
            "no-audio" => TestSongs.Bundle(4, clip: new byte[5000]),
            "truncated" => whole[..(whole.Length / 2)],
            _ => [],
        });

        using var play = new SongPlay(4, _server.Base("good"), _data).RunToOutcome();

        var invalid = Assert.Single(play.Events("cache"), e => e.GetProperty("op").GetString() == "invalid");
        Assert.Contains(why, invalid.GetProperty("why").GetString());
        // An unusable file is logged as "invalid" in place of "miss", and the download then
        // follows as usual.
        Assert.Equal(["invalid", "stored"], play.Ops("cache"));
        Assert.True(play.FieldReady);
        Assert.Equal(whole, File.ReadAllBytes(CacheFile(4)));
        Assert.Equal("song_4.mp3", MusicManager.instance!.SongPlay!.Name);
    }

    [Fact]
    public void Level_1_never_touches_the_network_or_the_cache_even_with_a_file_song_1()
    {
        Directory.CreateDirectory(_data);
        // The planted file is unusable on purpose: had the loader opened it, a cache event or
        // changed bytes would give that away.
        File.WriteAllBytes(CacheFile(1), "not a song"u8.ToArray());
        var before = _server.Requests;

        using var play = new SongPlay(1, _server.Base("good"), _data).RunToOutcome();

        Assert.True(play.FieldReady);
        Assert.Equal(before, _server.Requests);
        Assert.Empty(play.Events("cache"));
        Assert.Empty(play.Events("download"));
        Assert.DoesNotContain("AB", play.Host.Debug.Lines);
        Assert.Equal("not a song"u8.ToArray(), File.ReadAllBytes(CacheFile(1)));
        Assert.Equal("Song_1.mp3", MusicManager.instance!.SongPlay!.Name);
    }

    [Fact]
    public void Menu_music_takes_the_selected_levels_cached_song_and_stays_silent_without_one()
    {
        Directory.CreateDirectory(_data);
        // Both launches share this store, so the level selected in the first is still selected in
        // the second.
        var store = new MemoryKeyValueStore();
        using (var silent = new SongPlay(0, _server.Base("good"), _data, open: false, configure: h => h.Store = store))
        {
            DataManager.instance!.SetLevel_Selected(6);
            silent.Assets.PlayMusicMain();
            // Looking for menu music that is not cached logs nothing, whereas opening a level
            // without a cached song logs a miss.
            Assert.Empty(silent.Events("cache"));
            // The kind is checked first because GetString throws on a value such as a number.
            // GetProperty throws when the name is missing, so each music event needs a "clip".
            Assert.DoesNotContain(silent.Events("music"), e => e.GetProperty("clip").ValueKind == System.Text.Json.JsonValueKind.String
                && e.GetProperty("clip").GetString() == "song_6.mp3");
        }

        File.WriteAllBytes(CacheFile(6), TestSongs.Bundle(6));
        using var play = new SongPlay(0, _server.Base("good"), _data, open: false, configure: h => h.Store = store);
        play.Assets.PlayMusicMain();
        Assert.Equal(["hit"], play.Ops("cache"));
        // Start-up may have logged music of its own, so only the last two events are compared.
        Assert.Equal(["load", "play-main"], play.Events("music").TakeLast(2).Select(e => e.GetProperty("op").GetString()));
        Assert.Equal("song_6.mp3", MusicManager.instance!.SongPlay!.Name);
    }

    [Fact]
    public void A_progress_wipe_leaves_the_cached_songs_in_place()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllBytes(CacheFile(5), TestSongs.Bundle(5));
        // A store with an old version number: the first start wipes the progress.
        var store = new MemoryKeyValueStore();
        store.SetInt("KEY_OPENGAME", 99);
        store.SetInt("KEY_MONEY_GOLD", 500);

        // The server answers 404, so the level can open only if the cached file survived the wipe.
        using var play = new SongPlay(5, _server.Base("404"), _data, configure: h => h.Store = store).RunToOutcome();

        // Shows that the wipe really ran; without it the checks on the cache would prove nothing.
        Assert.Equal(0, store.GetInt("KEY_MONEY_GOLD"));
        Assert.True(File.Exists(CacheFile(5)));
        Assert.Equal(["hit"], play.Ops("cache"));
        Assert.True(play.FieldReady);
    }

    /// <summary>
    /// With a known length the fraction is cut, not rounded: 999 of 1000 is 99.9 and shows 99%. A
    /// length of -1 means unknown, and the text then counts kilobytes, 5 * 1024 bytes giving 5 KB,
    /// except that nothing received still reads 0%.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, "Downloading: 99%")]
    [InlineData(0, 1000, "Downloading: 0%")]
    [InlineData(1000, 1000, "Downloading: 100%")]
    [InlineData(1, 3, "Downloading: 33%")]
    [InlineData(0, -1, "Downloading: 0%")]
    [InlineData(5 * 1024, -1, "Downloading: 5 KB")]
    public void The_progress_line_cuts_the_percent_towards_zero(long received, long length, string text) =>
        Assert.Equal(text, ASSETBUNDLE.DownloadingText(received, length));

    [Fact]
    public void Progress_is_reported_at_most_once_a_second_and_counts_up()
    {
        // About 1.4 MB at half a megabyte a second: nearly three seconds on the download screen.
        using var play = new SongPlay(2, _server.Base("good"), _data, bytesPerSecond: 500_000).RunToOutcome();

        Assert.True(play.FieldReady);
        var progress = play.Events("download").Where(e => e.GetProperty("op").GetString() == "progress").ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(progress);
        var times = progress.Select(e => e.GetProperty("t").GetDouble()).ToList();
        // Pairs each time with the next one. The tiny allowance is for rounding in the
        // subtraction.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 1 - 1e-6));
        var bytes = progress.Select(e => e.GetProperty("bytes").GetInt64()).ToList();
        // Equal neighbours pass, so the count may stand still but not fall.
        Assert.Equal(bytes.Order(), bytes);
    }

    [Fact]
    public void A_headless_download_reveals_the_same_frames_on_every_run()
    {
        string Log()
        {
            // A folder for each run makes the second one download too instead of hitting the
            // cache. The path differs between runs, so it is replaced before the logs are
            // compared.
            var dir = Path.Combine(_data, Guid.NewGuid().ToString("N"));
            using var play = new SongPlay(2, _server.Base("slow"), dir, bytesPerSecond: 1_000_000).RunToOutcome();
            // One more second of game time brings events that follow the outcome into the
            // comparison.
            play.Host.Run(1);
            return string.Join("\n", play.Host.Events.Lines).Replace(dir, "DATA");
        }

        Assert.Equal(Log(), Log());
    }

    [Fact]
    public void In_the_window_the_progress_is_the_live_transfer()
    {
        using var play = new SongPlay(2, _server.Base("good"), _data, configure: h => h.Headless = false);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Outside headless mode frames do not wait for the bytes, so RunToOutcome's 1800 frames
        // could run out before the transfer ends. This loop is limited by real time instead, and
        // the short sleep leaves the transfer room to work.
        while (!(play.FieldReady && !play.BlackOn) && !play.ErrorShown && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            play.Host.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(play.FieldReady);
        Assert.Equal(TestSongs.Bundle(2), File.ReadAllBytes(CacheFile(2)));
    }
}

/// <summary>One misbehaving server for the whole class.</summary>
public sealed class SongServerFixture : IDisposable
{
    /// <summary>
    /// xUnit makes one fixture for each test class that asks for it, so classes do not disturb each
    /// other's request counts.
    /// </summary>
    public SongServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
