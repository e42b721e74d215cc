
/*
 * Checks the timing and order of the fades between menu, download screen and level, using the
 * times the game writes to its event log. Each transition logs numbered steps under its own name;
 * Screens turns those events into tuples and At picks the time of one step, so a duration is a
 * difference of two steps. Times are game time advanced in frames of 1/60 s, so the results do not
 * depend on the machine's speed.
 */
namespace Tilefall.Game.Tests;

public sealed class TransitionTests : IClassFixture<SongServerFixture>, IDisposable
{

    private readonly SongServer _server;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tilefall-fades-" + Guid.NewGuid().ToString("N"));

    public TransitionTests(SongServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The last element lists the screens that are on after the step, separated by spaces, as in
    /// "GAMEPLAY LoadAB".
    /// </summary>
    private static (string op, int step, double t, string on)[] Screens(SongPlay play) =>
        play.Events("screen").Select(e => (e.GetProperty("op").GetString()!, e.GetProperty("step").GetInt32(), e.GetProperty("t").GetDouble(), e.GetProperty("on").GetString()!)).ToArray();

    /// <summary>
    /// Takes the earliest match. First throws when the step was never logged, so a chain that stops
    /// early fails the test here.
    /// </summary>
    private static double At(SongPlay play, string op, int step) => Screens(play).First(s => s.op == op && s.step == step).t;

    [Fact]
    public void The_direct_path_takes_0_55_s_and_the_label_never_shows_at_half()
    {
        using var play = new SongPlay(1, _server.Base("good"), _data);
        var label = play.Load.LoadLocal!;
        // Sampled every frame: the rise to half is stopped in the frame it began, so the label never rises at all.
        var highest = label.Alpha;
        // Steps by hand instead of calling RunToOutcome, because the label has to be sampled after
        // each frame.
        for (var i = 0; i < 30 * 60 && !(play.FieldReady && !play.BlackOn); i++)
        {
            play.Host.Step(1f / 60f);
            highest = Math.Max(highest, label.Alpha);
        }

        var start = At(play, "ShowLoadLocal", 1);
        // The last argument is the number of decimals compared. 0.2 s is 12 frames.
        Assert.Equal(0.2, At(play, "ShowLoadLocal", 2) - start, 3);
        // Equal times mean that closing begins in the very frame in which the opening reaches step
        // 2. The remaining 0.35 s up to 0.55 s belong to LoadDoneLevel.
        Assert.Equal(At(play, "ShowLoadLocal", 2), At(play, "LoadDoneLevel", 1));
        Assert.Equal(0.55, At(play, "LoadDoneLevel", 3) - start, 2);
        Assert.Equal("GAMEPLAY", Screens(play).Last().on);
        Assert.Equal(0f, highest);
        Assert.False(play.Load.LoadAB!.ActiveSelf);
    }

    [Fact]
    public void The_download_screen_opens_in_0_4_s_and_closes_in_0_4_s()
    {
        // About three seconds of transfer: the opening fade is long over when it ends.
        using var play = new SongPlay(2, _server.Base("good"), _data, bytesPerSecond: 500_000).RunToOutcome();

        var open = At(play, "ShowLoadAB", 1);
        Assert.Equal(0.25, At(play, "ShowLoadAB", 2) - open, 3);
        Assert.Equal(0.4, At(play, "ShowLoadAB", 3) - open, 3);
        // Once the opening has ended the menu is off, and the level is already on together with
        // the download screen.
        Assert.Equal("GAMEPLAY LoadAB", Screens(play).First(s => s.op == "ShowLoadAB" && s.step == 3).on);

        var close = At(play, "LoadDoneLevel", 1);
        Assert.Equal(0.25, At(play, "LoadDoneLevel", 2) - close, 3);
        Assert.Equal(0.4, At(play, "LoadDoneLevel", 3) - close, 3);
        Assert.Equal("GAMEPLAY", Screens(play).Last().on);
    }

    [Fact]
    public void A_download_done_within_0_4_s_runs_both_chains_to_their_ends()
    {
        // At this rate about 1.4 MB takes some 0.03 s, far less than the 0.4 s opening. The extra
        // second lets both chains finish.
        using var play = new SongPlay(2, _server.Base("good"), _data, bytesPerSecond: 50_000_000).RunToOutcome();
        play.Host.Run(1);

        var screens = Screens(play);
        // Guards the test's own premise: if the chains did not overlap, the checks below would
        // show nothing new.
        Assert.True(At(play, "LoadDoneLevel", 1) < At(play, "ShowLoadAB", 3), "the closing chain should start while the opening one runs");
        Assert.Contains(screens, s => s.op == "ShowLoadAB" && s.step == 3);
        Assert.Contains(screens, s => s.op == "LoadDoneLevel" && s.step == 3);
        // The opening chain ends after the closing one has begun, and must not leave its screen or
        // the black cover on.
        Assert.False(play.Load.LoadAB!.ActiveSelf);
        Assert.False(play.Load.GAMEMENU!.ActiveSelf);
        Assert.False(play.BlackOn);
        Assert.True(play.FieldReady);
    }

    [Fact]
    public void Back_to_the_menu_fades_for_0_4_s_and_restarts_the_music_with_the_song_just_played()
    {
        using var play = new SongPlay(3, _server.Base("good"), _data).RunToOutcome();
        Assert.True(play.FieldReady);

        play.Load.LoadBackMenu();
        play.Host.Run(1);

        var start = At(play, "LoadBackMenu", 1);
        Assert.Equal(0.2, At(play, "LoadBackMenu", 2) - start, 3);
        Assert.Equal(0.4, At(play, "LoadBackMenu", 3) - start, 3);
        Assert.Equal("GAMEMENU", Screens(play).Last().on);
        var music = play.Events("music").Last();
        Assert.Equal("play-main", music.GetProperty("op").GetString());
        Assert.Equal("song_3.mp3", music.GetProperty("clip").GetString());
        // An exact match: the music restarts in the same frame as step 2, halfway through the
        // fade.
        Assert.Equal(At(play, "LoadBackMenu", 2), music.GetProperty("t").GetDouble());
    }

    [Fact]
    public void LoadDoneLevel_without_an_opening_takes_the_direct_path()
    {
        using var play = new SongPlay(0, _server.Base("good"), _data, open: false);
        play.Host.Run(3);
        // No opening has run, so the black cover is put up by hand to give LoadDoneLevel something
        // to lift.
        play.Load.BGBlackFade!.Owner.SetActive(true);
        play.Load.BGBlackFade.Alpha = 1;

        play.Load.LoadDoneLevel();
        play.Host.Run(1);

        // The whole log is compared, so this also shows that no opening step was logged. Step 2 is
        // absent on this path.
        Assert.Equal([("LoadDoneLevel", 1), ("LoadDoneLevel", 3)], Screens(play).Select(s => (s.op, s.step)));
        Assert.False(play.BlackOn);
        Assert.Equal(0f, play.Load.BGBlackFade.Alpha);
    }
}
