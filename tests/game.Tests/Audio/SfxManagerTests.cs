/*
 * Checks that the effects manager plays the right clip for each effect, overlaps effects, stays
 * silent when sound is off and tolerates missing files. Each test starts a game with or without
 * generated WAV files, calls the manager through its static instance, and reads the outcome from
 * the headless device's voices and operations and from the host's events.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public sealed class SfxManagerTests : IDisposable
{
    private static readonly string[] ClipNames =
        { "Click", "Click_Bottom", "Play", "GoldUp", "GoldDown", "GoldNot", "WinClap", "BoxWin", "CountContinues", "StarEnd", "ScoreUp", "TouchLose" };

    private readonly ContentDir _content = new ContentDir().WithCatalogue(ContentDir.Catalogue(1));

    public void Dispose() => _content.Dispose();

    private static SfxManager Sfx => SfxManager.instance!;

    /// <summary>
    /// The files are written before the game is created, so they are already there when it starts.
    /// Their lengths run from 0.1 s for the first name to 0.65 s for the last.
    /// </summary>
    private TestGame Started(bool withSounds)
    {
        if (withSounds)
            for (var i = 0; i < ClipNames.Length; i++)
                _content.WithBytes($"sounds/{ClipNames[i]}.wav", ContentDir.Wav(0.1f + 0.05f * i));
        var game = Startup.Game(_content.Assets);
        Startup.ToStep2(game);
        return game;
    }

    private static HeadlessAudioDevice Device(TestGame game) => (HeadlessAudioDevice)game.Host.Audio;

    [Theory]
    [InlineData("SFXClick", "Click")]
    [InlineData("SFXClick_Bottom", "Click_Bottom")]
    [InlineData("SFXPlay", "Play")]
    [InlineData("SFXGoldUp", "GoldUp")]
    [InlineData("SFXGoldDown", "GoldDown")]
    [InlineData("SFXGoldNot", "GoldNot")]
    [InlineData("SFXWinClap", "WinClap")]
    [InlineData("SFXBoxReward", "BoxWin")]
    [InlineData("SFXCountContinues", "CountContinues")]
    [InlineData("SFXStarEnd", "StarEnd")]
    [InlineData("SFXScore", "ScoreUp")]
    [InlineData("SFXTouchLose", "TouchLose")]
    public void Each_effect_plays_its_own_clip_from_the_sounds_folder(string operation, string clip)
    {
        using var game = Started(withSounds: true);

        // The method is looked up by name, so an operation in the table must match a public method
        // exactly; a renamed one fails here at run time, not when compiling.
        typeof(SfxManager).GetMethod(operation)!.Invoke(Sfx, null);

        // The whole operation log is searched, so a sound played during start-up would fail this
        // as well as a second play of the effect.
        var play = Assert.Single(Device(game).Operations, o => o.Kind == "play");
        Assert.Equal(clip + ".wav", play.Clip);
        Assert.Equal(clip, game.Host.Events.Of("sfx").Single().GetProperty("clip").GetString());
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound()
    {
        using var game = Started(withSounds: true);

        Sfx.SFXGoldUp();
        Sfx.SFXClick();
        // Two frames are about 33 ms, shorter than either clip (0.25 s and 0.1 s), so both voices
        // must still be live, in the order they were started.
        Startup.Frames(game, 2);

        Assert.Equal(2, Sfx.aSource!.OneShotsPlaying);
        Assert.Equal(new[] { "GoldUp.wav", "Click.wav" }, Device(game).LiveVoices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void With_sound_off_effects_still_start_on_a_silent_source()
    {
        using var game = Started(withSounds: true);

        Assert.True(Sfx.isLoadSFX());
        Assert.False(Sfx.isSetSFX());
        Assert.False(Sfx.isLoadSFX());
        // Muting works through the source's volume: the voice is still created, but at 0. The clip
        // lasts 0.55 s and no frame passes before the check, so it cannot have ended.
        Sfx.SFXStarEnd();

        var voice = Assert.Single(Device(game).LiveVoices);
        Assert.Equal(0f, voice.Volume);
        Assert.True(Sfx.isSetSFX());
        Assert.Equal(1f, Sfx.aSource!.Volume);
    }

    [Fact]
    public void Missing_sound_files_play_nothing_and_say_so_once()
    {
        using var game = Started(withSounds: false);

        Sfx.SFXClick();
        Sfx.SFXTouchLose();

        Assert.Empty(Device(game).LiveVoices);
        // Each call still logs its event though no voice starts, while the notice about missing
        // sounds appears once for both calls.
        Assert.Equal(2, game.Host.Events.Of("sfx").Count());
        Assert.Single(game.Host.Debug.Lines, l => l.StartsWith("sounds missing", StringComparison.Ordinal));
    }
}
