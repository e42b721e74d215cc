/*
 * Follows start-up frame by frame, from the freshly built main scene to the menu, and checks what
 * a good, empty, broken or missing catalogue does to it. Each test puts its catalogue in a
 * ContentDir, builds a game on it, and uses the Startup helpers to step to a known moment before
 * counting frames of 1/60 s. State is read through the static instances and the startup events in
 * the log. The exact frame counts depend on the durations of the tweens and waits, so changing one
 * of those moves the numbers here.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class StartupSequenceTests : IDisposable
{
    private readonly ContentDir _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Valid only once the main scene is live, so call Startup.ToMainScene or ToStep2 first.
    /// </summary>
    private static LoadDataGame Load => LoadDataGame.instance!;

    /// <summary>
    /// Names come back in the order listed here, not the order of activation, so comparisons show
    /// which managers are on but not which came first.
    /// </summary>
    private static string[] ActiveManagers()
    {
        var l = Load;
        return new[] { ("DATA", l.DATA), ("ADS", l.ADS), ("MUSIC", l.MUSIC), ("SFX", l.SFX), ("GAMEMENU", l.GAMEMENU), ("AB", l.AB), ("SPAWNNODE", l.SPAWNNODE), ("GAMEPLAY", l.GAMEPLAY), ("LoadAB", l.LoadAB) }
            .Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1).ToArray();
    }

    [Fact]
    public void Managers_come_up_in_two_steps_a_fifth_of_a_second_apart()
    {
        _content.WithCatalogue(ContentDir.Catalogue(3));
        using var game = Startup.Game(_content.Assets);
        Startup.ToMainScene(game);

        // As the scene is built: only the loading screen and the transparent black are up.
        Assert.Empty(ActiveManagers());
        Assert.True(Load.LoadOpen!.ActiveInHierarchy);
        Assert.Equal(0f, Load.BarOn!.FillAmount);
        Assert.True(Load.BGBlackFade!.Owner.ActiveInHierarchy);
        Assert.Equal(0f, Load.BGBlackFade.Alpha);

        // The first frame runs step one: these five objects go on together, while the level list
        // is still empty.
        Startup.Frames(game, 1);
        Assert.Equal(new[] { "DATA", "ADS", "MUSIC", "SFX", "GAMEMENU" }, ActiveManagers());
        Assert.NotNull(DataManager.instance);
        Assert.NotNull(MusicManager.instance);
        Assert.NotNull(SfxManager.instance);
        Assert.Empty(DataManager.listLevels);

        // The saved progress is settled on the next frame, well before the catalogue is read.
        Startup.Frames(game, 1);
        Assert.True(game.Host.Store.HasKey("KEY_OPENGAME"));
        Assert.Empty(DataManager.listLevels);

        // Twelve frames have now run. The second step waits 0.2 s, or 12 frames, after the first,
        // so it falls on the 13th.
        Startup.Frames(game, 10);
        Assert.False(Load.isLoadDataDone);
        Startup.Frames(game, 1);
        Assert.True(Load.isLoadDataDone);
        // The spawner comes up, registers and builds its pool, then switches its own object off.
        Assert.Equal(new[] { "DATA", "ADS", "MUSIC", "SFX", "GAMEMENU", "AB" }, ActiveManagers().Where(n => n != "SPAWNNODE"));
        Assert.True(Load.SPAWNNODE!.GetComponent<SpawnNode>()!.IsAwake);
        Assert.Equal(3, DataManager.listLevels.Count);

        // The level list places its three cards, then the bar fills and the loading screen goes.
        Startup.Frames(game, 60 * 5);
        // One card for each level in the catalogue.
        Assert.Equal(3, LevelManager.instance!.lstLevel.Count);
        Assert.Equal(1f, Load.BarOn.FillAmount, 3);
        Assert.True(Load.LoadOpen.IsDestroyed);
    }

    [Fact]
    public void Bar_fills_towards_a_fifth_in_the_first_step_then_towards_three_quarters()
    {
        // Enough levels that the list is still being built when the samples end.
        _content.WithCatalogue(ContentDir.Catalogue(60));
        using var game = Startup.Game(_content.Assets);
        Startup.ToMainScene(game);
        var bar = Load.BarOn!;

        // samples[i] is the fill after frame i + 1, so samples[12] is the 13th frame. By then the
        // bar has moved for 12 frames, 0.2 s of its 0.4 s, and is halfway to 0.2.
        var samples = new List<float>();
        var listDone = 0;
        for (var frame = 1; frame <= 40; frame++)
        {
            Startup.Frames(game, 1);
            samples.Add(bar.FillAmount);
            // Keeps the first frame, counted from 1, on which the list event is in the log; 0
            // means not yet.
            if (listDone == 0 && game.Host.Events.Of("startup").Any(e => e.GetProperty("step").ToString() == "list")) listDone = frame;
        }
        // Linear from 0 towards 0.2 over 0.4 s; the tween made on the first frame moves from the second on,
        // so it reads 0.1 on the 13th frame, when the second step starts.
        Assert.Equal(0.1f, samples[12], 3);
        // Then towards three quarters until the list is built, and on to full.
        Assert.InRange(listDone, 15, 39);
        // Takes the frames up to and including the one that finished the list, as the bar may pass
        // three quarters only after it.
        Assert.All(samples.Take(listDone), v => Assert.True(v <= 0.75f));
        Assert.True(samples[listDone - 1] > 0.2f);
        // Needs at least one sample after the list is done, which the upper bound of 39 out of 40
        // frames guarantees.
        Assert.True(samples[^1] > samples[listDone - 1]);
        // The second and third stretches must start from the current fill, or the bar would jump
        // back.
        for (var i = 1; i < samples.Count; i++) Assert.True(samples[i] >= samples[i - 1], $"the bar went back at frame {i + 1}");
    }

    [Fact]
    public void Startup_done_fills_the_bar_fades_through_black_and_removes_the_loading_screen()
    {
        _content.WithCatalogue(ContentDir.Catalogue(2));
        using var game = Startup.Game(_content.Assets);
        Startup.ToStep2(game);
        // Both references are taken now so that the same objects can still be checked after the
        // loading screen is destroyed.
        var loadOpen = Load.LoadOpen!;
        var black = Load.BGBlackFade!;

        // The list's last card ends the loading: two cards a step apart, then the finish.
        var frames = 0;
        while (!game.Host.Events.Of("startup").Any(e => e.GetProperty("step").ToString() == "list"))
        {
            Startup.Frames(game, 1);
            // Turns a list that never finishes into a failure instead of an endless loop.
            Assert.True(++frames < 10, "the level list never finished");
        }
        Assert.Equal(2, LevelManager.instance!.lstLevel.Count);
        Assert.Equal(2, frames);
        // The bar takes 45 frames, 0.75 s, to fill after the list is done. One frame short it is
        // not full, and the black has not begun to show.
        Startup.Frames(game, 44);
        Assert.True(Load.BarOn!.FillAmount < 1f);
        Assert.Equal(0f, black.Alpha);
        Startup.Frames(game, 1);
        Assert.Equal(1f, Load.BarOn.FillAmount, 4);

        // The black needs 15 frames, 0.25 s, to cover the screen. The loading screen goes on the
        // frame it is fully opaque, so its removal is not seen.
        Startup.Frames(game, 14);
        Assert.False(loadOpen.IsDestroyed);
        Assert.True(black.Alpha > 0.9f);
        Startup.Frames(game, 1);
        Assert.True(loadOpen.IsDestroyed);
        Assert.Equal(1f, black.Alpha, 4);

        // Another 15 frames fade the black out; its object is then switched off and the menu is in
        // view.
        Startup.Frames(game, 14);
        Assert.True(black.Owner.ActiveSelf);
        Startup.Frames(game, 1);
        Assert.False(black.Owner.ActiveSelf);
        Assert.Equal(0f, black.Alpha, 4);
        Assert.True(Load.GAMEMENU!.ActiveInHierarchy);
        Assert.Equal(new[] { "1", "2", "list", "bar-full", "menu" },
            game.Host.Events.Of("startup").Select(e => e.GetProperty("step").ToString()));
    }

    [Fact]
    public void Empty_catalogue_reads_no_level_and_start_up_still_completes()
    {
        _content.WithCatalogue("{\"Level\":[]}");
        using var game = Startup.Game(_content.Assets);
        Startup.ToStep2(game);

        Assert.Empty(DataManager.listLevels);
        // A catalogue without levels is valid, unlike a missing one, so no error is set and the
        // exit code stays 0.
        Assert.Null(DataManager.strDataError);
        // The list has nothing to place and ends the loading screen at once.
        Assert.Contains(game.Host.Events.Of("startup"), e => e.GetProperty("step").ToString() == "list");
        // The finish takes 45 + 15 + 15 = 75 frames in the two-card test, so 90 leaves some room.
        Startup.Frames(game, 90);
        Assert.True(Load.LoadOpen!.IsDestroyed);
        Assert.False(Load.BGBlackFade!.Owner.ActiveSelf);
        Assert.Equal(0, game.Host.ExitCode);
    }

    [Fact]
    public void Catalogue_is_read_once_in_file_order_with_every_field()
    {
        // The unknown fields "extra" and "version" must be skipped without refusing the catalogue.
        _content.WithCatalogue("""
            {"Level":[
              {"id":1,"name":"Ode","singer":"Beethoven","speed":61,"type":0,"price":0,"status":2,"plusup":0,"extra":"ignored"},
              {"id":2,"name":"Minuet","singer":"Petzold","speed":95.5,"type":1,"price":300,"status":1,"plusup":-40}
            ],"version":3}
            """);
        using var game = Startup.Game(_content.Assets);
        Startup.ToStep2(game);
        // Runs well past the read, so a second one that appended the levels again would make the
        // count 4.
        Startup.Frames(game, 120);

        var levels = DataManager.listLevels;
        Assert.Equal(2, levels.Count);
        var (a, b) = (levels[0], levels[1]);
        Assert.Equal((1, "Ode", "Beethoven", 61f, 0, 0, 2, 0), (a.idLevel, a.nameLevel, a.singer, a.speed, a.type, a.price, a.status, a.plusup));
        Assert.Equal((2, "Minuet", "Petzold", 95.5f, 1, 300, 1, -40), (b.idLevel, b.nameLevel, b.singer, b.speed, b.type, b.price, b.status, b.plusup));
    }

    [Fact]
    public void Refused_catalogue_is_named_on_the_log_and_the_loading_screen_and_stops_a_headless_run()
    {
        _content.WithCatalogue("{\"Level\":[{\"id\":1,\"name\":\"A\",\"singer\":\"B\",\"speed\":60,\"type\":0,\"price\":\"cheap\",\"status\":0,\"plusup\":0}]}");
        using var game = Startup.Game(_content.Assets);
        // ToStep2 also stops on a quit request but still demands isLoadDataDone, so a refusal must
        // let the second step finish.
        Startup.ToStep2(game);

        var message = DataManager.strDataError;
        Assert.NotNull(message);
        // The message has to lead to the mistake: the file, the path of the field and the value
        // found there.
        Assert.Contains("Levels.json", message);
        Assert.Contains("Level[0].price", message);
        Assert.Contains("\"cheap\"", message);
        Assert.Empty(DataManager.listLevels);
        Assert.Equal(1, game.Host.ExitCode);
        Assert.True(game.Host.QuitRequested);
        // Exactly one debug line may equal the message.
        Assert.Single(game.Host.Debug.Lines, message);
        // The message is spread over several labels. Joining the visible ones and ignoring spaces
        // makes the check independent of where the text is split.
        var shown = string.Concat(Load.txtLoadError.Where(l => l.Owner.ActiveInHierarchy).Select(l => l.Text));
        Assert.Equal(message.Replace(" ", ""), shown.Replace(" ", ""));
        Assert.True(Load.LoadOpen!.ActiveInHierarchy);
    }

    [Fact]
    public void Missing_catalogue_is_refused_by_name()
    {
        // Nothing was written to the folder, so it exists but has no Data/Levels.json.
        using var game = Startup.Game(_content.Assets);
        Startup.ToStep2(game);

        Assert.Equal("Data/Levels.json: the level catalogue is missing", DataManager.strDataError);
        Assert.Equal(1, game.Host.ExitCode);
    }
}
