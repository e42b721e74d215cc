/*
 * Runs a whole game on a headless audio device and checks how the music manager fades, loops,
 * pauses and switches songs. Each test starts from the menu, loads a clip of known length, calls
 * the manager, then advances the game by frames. Results are read from the manager's audio source
 * (volume, position), from the device (live voices, logged operations) and from the host's music
 * events. The manager is reached through a static instance, so a game must be running before the
 * helpers are used.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class MusicManagerTests : IDisposable
{
    private readonly ContentDir _content = new ContentDir().WithCatalogue(ContentDir.Catalogue(1));
    private readonly TestGame _game;

    public MusicManagerTests()
    {
        _game = Startup.Game(_content.Assets);
        // From the menu: the start-up has started the menu music, and nothing else will.
        Startup.ToMenu(_game);
    }

    public void Dispose()
    {
        // The game goes before the content folder it was started on.
        _game.Dispose();
        _content.Dispose();
    }

    private static MusicManager Music => MusicManager.instance!;
    private static AudioSource Source => MusicManager.instance!.aSource!;
    private HeadlessAudioDevice Device => (HeadlessAudioDevice)_game.Host.Audio;

    /// <summary>
    /// Rounds to whole frames of 1/60 s: 1.5 s is 90 frames and 0.05 s is 3.
    /// </summary>
    private void Seconds(float s) => Startup.Frames(_game, (int)Math.Round(s * 60));

    private IReadOnlyList<IAudioVoice> Voices(string clip) => Device.LiveVoices.Where(v => v.Clip.Name == clip).ToList();

    /// <summary>
    /// Start times are given relative to the clock value passed in, which also drops plays logged
    /// before it, such as those of the start-up.
    /// </summary>
    private List<double> PlaysOf(string clip, double since) =>
        Device.Operations.Where(o => o.Kind == "play" && o.Clip == clip && o.Clock >= since).Select(o => o.Clock - since).ToList();

    [Fact]
    public void Menu_loop_fades_in_holds_fades_out_and_starts_over_every_16_seconds()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("song", 90));
        var t0 = Device.Clock;
        Music.PlayMainMusic();

        // OutQuad at half way is 1 - 0.5 * 0.5 = 0.75, so the volume is 0.75 in the middle of the
        // fade in and 0.25 in the middle of the fade out.
        var fadeIn = Ease.Evaluate(Ease.OutQuad, 0.5f);
        // (seconds since the call, volume): two whole cycles.
        var expected = new (float at, float volume)[]
        {
            (1.5f, fadeIn), (3, 1), (8, 1), (13, 1), (14.5f, 1 - fadeIn), (16, 0),
            (17.5f, fadeIn), (19, 1), (29, 1), (30.5f, 1 - fadeIn), (32, 0), (33.5f, fadeIn),
        };
        // The table holds times since the call, so each pass advances only by the difference: 1.5
        // s, 1.5 s, 5 s and so on.
        var elapsed = 0f;
        foreach (var (at, volume) in expected)
        {
            Seconds(at - elapsed);
            elapsed = at;
            Assert.True(Math.Abs(volume - Source.Volume) < 0.02f, $"at {at} s the volume is {Source.Volume}, expected {volume}");
        }

        // After 33.5 s the song has begun at 0, 16 and 32 s. The third play is therefore 1.5 s in,
        // which the position limit of 1.6 s below confirms.
        var plays = PlaysOf("song", t0);
        Assert.Equal(3, plays.Count);
        Assert.Equal(new[] { 0.0, 16.0, 32.0 }, plays.Select(p => Math.Round(p, 1)));
        // One voice at a time, heard from the top of the song.
        Assert.Single(Voices("song"));
        Assert.True(Voices("song")[0].Position < 1.6f);
    }

    [Fact]
    public void Song_shorter_than_a_cycle_ends_and_the_menu_stays_silent_until_the_cycle_restarts_it()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("short", 10));
        Music.PlayMainMusic();

        // Checked at 9.9 s, just before the 10 s clip ends, at 11.9 s in the silence, and at 16.1
        // s, when the new cycle's play is 0.1 s old.
        Seconds(9.9f);
        Assert.Single(Voices("short"));
        Seconds(2);
        Assert.Empty(Voices("short"));
        Seconds(4.2f);
        Assert.Single(Voices("short"));
        Assert.True(Voices("short")[0].Position < 0.2f);
    }

    [Fact]
    public void Menu_music_asked_for_with_music_off_changes_nothing()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));
        Music.PlayMusic(0);
        Seconds(1);
        Assert.False(Music.isSetMusic());
        // Counted once the level song is already playing silently, so an equal count later proves
        // that the refused request neither stopped that song nor started another voice.
        var operations = Device.Operations.Count;

        Music.PlayMainMusic();
        Seconds(4);

        Assert.False(Music.seqMusicMain.IsActive);
        Assert.True(Source.IsPlaying);
        Assert.Equal(0f, Source.Volume);
        Assert.Equal(operations, Device.Operations.Count);
    }

    [Fact]
    public void Switching_off_during_the_menu_loop_keeps_it_silent_and_switching_on_is_heard_at_once()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("song", 90));
        Music.PlayMainMusic();
        Seconds(1);
        // isSetMusic flips the switch and returns the new state, so false means the music has just
        // gone off.
        Assert.False(Music.isSetMusic());

        // The steps land at 2, 5 and 15 s of the cycle, in the fade in, the hold and the fade out.
        // None of these phases may write its own volume over the mute.
        foreach (var step in new[] { 1f, 3f, 10f })
        {
            Seconds(step);
            Assert.Equal(0f, Source.Volume);
        }
        // 15 s into the cycle, fading out: the switch gives full volume at once, then the fade carries on from there.
        Assert.True(Music.isSetMusic());
        Assert.Equal(1f, Source.Volume);
        // Three frames later the fade is back in charge: at 15.05 s the volume is about 0.1, well
        // below the 1 set by the switch.
        Seconds(0.05f);
        Assert.InRange(Source.Volume, 0.01f, 0.5f);
        Assert.Single(Voices("song"));
    }

    [Fact]
    public void Level_song_starts_after_its_delay_on_the_audio_clock_and_a_loss_and_continue_resume_it_in_place()
    {
        // Events logged by the start-up are counted here and skipped below, leaving only this
        // test's operations to compare.
        var before = _game.Host.Events.Of("music").Count();
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));
        Music.PlayMusic(0.5f);
        Startup.Frames(_game, 31);
        // Not rounded to frames: 31 frames are 0.5167 s, so the song is 1/60 s in.
        Assert.Equal(1f / 60f, Source.Time, 3);

        Seconds(2);
        // The position is read right after the loss. It must stand still for the 3 s of pause and
        // then gain exactly the 1 s played after the continue.
        Music.LoseMusic();
        var pausedAt = Source.Time;
        Assert.True(Source.IsPaused);
        Seconds(3);
        Assert.Equal(pausedAt, Source.Time);

        Music.RePauseMusic();
        Seconds(1);
        Assert.Equal(pausedAt + 1f, Source.Time, 2);
        Assert.Equal(1f, Source.Volume);
        Assert.Equal(new[] { "load", "play", "pause", "resume" },
            _game.Host.Events.Of("music").Skip(before).Select(e => e.GetProperty("op").GetString()));
        // Single searches the whole log, so this also requires that no play event was recorded
        // before the level's own.
        Assert.Equal(0.5, _game.Host.Events.Of("music").Single(e => e.GetProperty("op").GetString() == "play").GetProperty("delay").GetDouble());
    }

    [Fact]
    public void Level_with_music_off_plays_silently_also_after_a_continue()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));
        Music.isSetMusic();

        Music.PlayMusic(0.25f);
        Seconds(2);
        Music.LoseMusic();
        Music.RePauseMusic();
        Seconds(1);

        // A muted level has no voice under this clip's name on the device, and the continue must
        // not create one or bring the volume back.
        Assert.Empty(Voices("level"));
        Assert.Equal(0f, Source.Volume);
    }

    [Fact]
    public void Win_fades_the_song_out_linearly_over_a_second_then_stops_it()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));
        Music.PlayMusic(0);
        Seconds(1);

        Music.MusicWin();
        Seconds(0.5f);
        // Half way through the second a linear fade stands at 0.5, where an OutQuad fade would
        // already be at 0.25.
        Assert.Equal(0.5f, Source.Volume, 2);
        Assert.True(Source.IsPlaying);
        Seconds(0.5f);
        Assert.False(Source.IsPlaying);
        Assert.Empty(Voices("level"));
        Assert.Equal(0f, Source.Volume);

        // The fade left the volume at 0, so the next play has to restore it or the following level
        // would be silent.
        Music.PlayMusic(0);
        Assert.Equal(1f, Source.Volume);
    }

    [Fact]
    public void Choosing_a_level_fades_the_menu_loop_out_in_a_quarter_second_even_if_its_song_is_loaded_meanwhile()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("song", 90));
        Music.PlayMainMusic();
        Seconds(5);
        Assert.Equal(1f, Source.Volume);

        // The fade lasts 15 frames, and the level song is loaded after 3 of them. After 8 frames
        // the volume is 1 - 8/15, about 0.47, and the voice heard is still the menu song's:
        // loading must not cut or restart the fade.
        Music.StopMusicMain();
        Startup.Frames(_game, 3);
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));
        Startup.Frames(_game, 5);
        Assert.Equal(1f - 8f / 15f, Source.Volume, 2);
        Assert.Single(Voices("song"));

        // Frames 3 + 5 + 7 make 15, the end of the fade. The old voice is gone and the volume is
        // back at 1, ready for the level song.
        Startup.Frames(_game, 7);
        Assert.Empty(Voices("song"));
        Assert.Equal(1f, Source.Volume);
        Assert.False(Music.seqMusicMain.IsActive);
        // The loop is gone for good: nothing restarts the menu song later.
        Seconds(20);
        Assert.Empty(Voices("song"));
    }

    [Fact]
    public void Level_start_completes_a_fade_still_running_before_it_plays()
    {
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("song", 90));
        Music.PlayMainMusic();
        Seconds(5);
        Music.StopMusicMain();
        Startup.Frames(_game, 2);
        Music.LoadMusic(HeadlessAudioDevice.MakeClip("level", 60));

        // Only 2 of the 15 fade frames have run. If the fade went on beside the level song, it
        // would lower that song's volume or stop it when it ended; the 30 frames outlast both the
        // fade and the 0.3 s delay.
        Music.PlayMusic(0.3f);
        Startup.Frames(_game, 30);

        Assert.Empty(Voices("song"));
        Assert.Single(Voices("level"));
        Assert.Equal(1f, Source.Volume);
    }

    [Fact]
    public void Settings_switch_reports_and_sets_the_volume()
    {
        // isLoadMusic reports the switch without changing it, as the repeated false shows, while
        // isSetMusic flips it. The volume must agree with the switch after each call.
        Assert.True(Music.isLoadMusic());
        Assert.Equal(1f, Source.Volume);
        Assert.False(Music.isSetMusic());
        Assert.Equal(0f, Source.Volume);
        Assert.False(Music.isLoadMusic());
        Assert.Equal(0f, Source.Volume);
        Assert.True(Music.isSetMusic());
        Assert.Equal(1f, Source.Volume);
    }
}
