using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The download screen's Cancel, the error panel's Retry, and what a crash while storing leaves.</summary>
public sealed class DownloadRecoveryTests : IClassFixture<SongServerFixture>, IDisposable
{
    private readonly SongServer _server;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tilefall-songs-" + Guid.NewGuid().ToString("N"));

    public DownloadRecoveryTests(SongServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (DirectoryNotFoundException) { }
    }

    private string[] DataFiles() => Directory.Exists(_data) ? Directory.GetFiles(_data).Select(f => Path.GetFileName(f)).ToArray() : [];

    private static void Frames(SongPlay play, int n)
    {
        for (var i = 0; i < n; i++) play.Host.Step(1f / 60f);
    }

    private static Button Find(SongPlay play, string path) =>
        play.Host.Scenes.Current!.Find("Canvas/LoadAB/" + path)!.RequireComponent<Button>();

    // "stall" sends 1000 bytes and then holds the connection; "trickle" keeps sending, too slowly.
    [Theory]
    [InlineData("stall", "button")]
    [InlineData("trickle", "button")]
    [InlineData("stall", "call")]
    [InlineData("stall", "esc")]
    public void Cancel_while_the_song_comes_goes_back_to_the_menu_keeping_nothing(string how, string by)
    {
        // A headless frame waits for the bytes its slow link would carry: one a frame keeps the frames flowing.
        using var play = new SongPlay(2, _server.Base(how), _data, bytesPerSecond: 60, quietSeconds: 20f);
        for (var i = 0; i < 600 && !(play.Load.LoadAB!.ActiveSelf && play.Assets.txtDownloading!.Text.StartsWith("Downloading")); i++) Frames(play, 1);
        Assert.True(play.Load.LoadAB!.ActiveSelf);
        var cancel = Find(play, "ButtonCancel");
        Assert.True(cancel.Owner.ActiveInHierarchy);

        if (by == "button") cancel.Click();
        else if (by == "esc")
        {
            // Esc waits for the black of the screen change to lift.
            for (var i = 0; i < 60 && play.Load.BGBlackFade!.Owner.ActiveSelf; i++) Frames(play, 1);
            Assert.Equal("download", BackKey.instance!.Back());
        }
        else Assert.True(play.Assets.CancelDownload());
        Frames(play, 2);

        Assert.False(play.Load.LoadAB.ActiveSelf);
        Assert.True(play.Load.GAMEMENU!.ActiveSelf);
        Assert.False(play.Load.GAMEPLAY!.ActiveSelf);
        Assert.False(InfoLevel.isClickPlay);
        Assert.Equal(["start", "cancelled"], play.Ops("download").Where(op => op != "progress"));
        Assert.Equal("play-main", play.Events("music").Last().GetProperty("op").GetString());
        // Long past the stall limit: the cancelled request ends nothing and stores nothing.
        Frames(play, 120);
        Assert.Empty(DataFiles());
        Assert.False(play.ErrorShown);
        Assert.False(play.Assets.CancelDownload());

        // The next press fetches the song anew.
        GAMECONFIG.instance!.urlAB = _server.Base("good");
        play.Assets.headlessBytesPerSecond = 20_000_000;
        play.Load.GAMEPLAY.SetActive(true);
        play.Assets.DownLoadLevel(2);
        play.RunToOutcome();
        Assert.True(play.FieldReady);
        Assert.Equal(["song_2"], DataFiles());
    }

    [Fact]
    public void Cancel_does_nothing_where_there_is_no_download_to_stop()
    {
        using var play = new SongPlay(2, _server.Base("good"), _data);
        Assert.False(play.Assets.CancelDownload());
        play.RunToOutcome();
        Assert.True(play.FieldReady);
        // The song has come and the level is on: too late to cancel.
        Assert.False(play.Assets.CancelDownload());
        Assert.False(Find(play, "ButtonCancel").Owner.ActiveSelf);
        Assert.True(play.Load.GAMEPLAY!.ActiveSelf);
        Assert.DoesNotContain("cancelled", play.Ops("download"));
    }

    [Fact]
    public void Retry_on_the_error_panel_fetches_again_on_the_download_screen_and_Cancel_there_goes_home()
    {
        using var play = new SongPlay(2, _server.Base("404"), _data).RunToOutcome();
        Assert.True(play.ErrorShown);
        Assert.False(Find(play, "ButtonCancel").Owner.ActiveSelf);

        // Still failing: a new request, and the panel again.
        var before = _server.Requests;
        Find(play, "ErrorNetwork/ButtonRetry").Click();
        Frames(play, 1);
        Assert.False(play.ErrorShown);
        Assert.True(Find(play, "ButtonCancel").Owner.ActiveInHierarchy);
        play.RunToOutcome();
        Assert.True(play.ErrorShown);
        Assert.Equal(before + 1, _server.Requests);

        // The server is back: Retry brings the level up, straight from the download screen.
        GAMECONFIG.instance!.urlAB = _server.Base("good");
        Find(play, "ErrorNetwork/ButtonRetry").Click();
        play.RunToOutcome();
        Assert.True(play.FieldReady);
        Assert.Equal(["song_2"], DataFiles());
        Assert.Equal(["start", "error", "retry", "start", "error", "retry", "start", "done"], play.Ops("download").Where(op => op != "progress"));
        Assert.Single(play.Events("screen"), e => e.GetProperty("op").GetString() == "ShowLoadAB" && e.GetProperty("step").GetInt32() == 1);
    }

    [Fact]
    public void Cancel_on_the_error_panel_is_its_Home()
    {
        using var play = new SongPlay(2, _server.Base("500"), _data).RunToOutcome();
        Assert.True(play.Assets.CancelDownload());
        Assert.False(play.ErrorShown);
        Assert.True(play.Load.GAMEMENU!.ActiveSelf);
        Assert.False(play.Load.LoadAB!.ActiveSelf);
        Assert.False(InfoLevel.isClickPlay);
    }

    [Fact]
    public void A_temporary_left_by_a_crash_while_storing_is_removed_at_start_up()
    {
        Directory.CreateDirectory(_data);
        var leftover = $".song_5.{Guid.NewGuid():N}.tmp";
        File.WriteAllBytes(Path.Combine(_data, leftover), new byte[1000]);
        File.WriteAllBytes(Path.Combine(_data, "song_3"), TestSongs.Bundle(3));

        using var play = new SongPlay(3, _server.Base("good"), _data);

        Assert.Equal(["song_3"], DataFiles());
        Assert.Contains(play.Host.Debug.Lines, l => l.Contains(leftover));
    }
}
