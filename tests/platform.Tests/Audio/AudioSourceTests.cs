/*
 * Checks AudioSource on a headless device whose clock moves as the world is stepped, 60 frames to
 * the second. Each test gives a source some commands, steps a number of frames and compares its
 * Time with the seconds those frames make. The device's Operations list shows which commands
 * reached it, and LiveVoices shows what is still sounding.
 */
namespace Tilefall.Platform.Tests;

public sealed class AudioSourceTests
{
    private const float Frame = TestWorld.Frame;
    /// <summary>
    /// Leaves room for float rounding when a time is reached by way of many frames.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The default of 10 s is longer than any test here plays, so only a test that sets its own
    /// length sees the main clip end.
    /// </summary>
    private static AudioSource Source(TestWorld world, float clipLength = 10f)
    {
        var source = world.Root("MUSIC").AddComponent<AudioSource>();
        source.Clip = HeadlessAudioDevice.MakeClip("song", clipLength);
        return source;
    }

    [Fact]
    public void PlayStartsAtOnceAndFollowsTheAudioClock()
    {
        using var world = new TestWorld();
        var source = Source(world);

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        world.Step(30);

        Assert.Equal(0.5f, source.Time, Tolerance);
        // One command in 30 frames: the position comes from the clock, not from further calls to
        // the device.
        var play = Assert.Single(world.Audio.Operations);
        Assert.Equal(("play", "song", 0.0), (play.Kind, play.Clip, play.Value));
    }

    // The song starts exactly after the delay on the audio clock, so after n frames it is
    // n/60 - delay seconds in, not rounded to a frame boundary.
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(0.26f, 16)]
    [InlineData(0.31f, 19)]
    [InlineData(1.23f, 74)]
    public void PlayDelayedStartsExactlyAfterTheDelay(float delay, int frames)
    {
        using var world = new TestWorld();
        var source = Source(world);

        source.PlayDelayed(delay);
        // Stops one frame short of the start. For a delay of 0.26 s, 15 frames make 0.25 s and
        // Time is still 0; the 16th makes 0.2667 s, so the song is 0.0067 s in.
        world.Step(frames - 1);
        var before = source.Time;
        world.Step();

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, before);
        Assert.Equal(frames * Frame - delay, source.Time, Tolerance);
        // Above zero and within one frame, so the start fell inside the last step.
        Assert.InRange(source.Time, 1e-6f, Frame);
    }

    [Fact]
    public void PlayRestartsTheMainClipFromItsBeginning()
    {
        using var world = new TestWorld();
        var source = Source(world);
        source.Play();
        world.Step(30);

        source.Play();
        world.Step(6);

        // Six frames after the second Play, so 0.1 s and not 0.6 s. The first voice must be gone
        // as well, or two would be live.
        Assert.Equal(0.1f, source.Time, Tolerance);
        Assert.Single(world.Audio.LiveVoices);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        using var world = new TestWorld();
        var source = Source(world);
        // Half a second is 30 frames, so the tap started at frame 0 ends at frame 30 and the one
        // started at 15 ends at 45.
        var tap = HeadlessAudioDevice.MakeClip("tap", 0.5f);
        source.Play();

        source.PlayOneShot(tap);
        world.Step(15);
        source.PlayOneShot(tap);

        Assert.Equal(2, source.OneShotsPlaying);
        // The two taps and the song each have a voice of their own.
        Assert.Equal(3, world.Audio.LiveVoices.Count);
        world.Step(15);
        Assert.Equal(1, source.OneShotsPlaying);
        world.Step(15);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);

        // A null clip is ignored without an error.
        source.PlayOneShot(null);
        Assert.Equal(0, source.OneShotsPlaying);
    }

    [Fact]
    public void PauseKeepsThePositionAndResumeGoesOnFromIt()
    {
        using var world = new TestWorld();
        var source = Source(world);
        source.Play();
        world.Step(30);

        source.Pause();
        // This second must not count: 30 frames before the pause and 30 after it make the 1 s
        // checked at the end.
        world.Step(60);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, Tolerance);

        source.UnPause();
        world.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, Tolerance);
    }

    [Fact]
    public void PauseBeforeADelayedStartKeepsTheRestOfTheDelay()
    {
        using var world = new TestWorld();
        var source = Source(world);
        source.PlayDelayed(0.5f);
        world.Step(12); // 0.2 s of the delay gone

        source.Pause();
        world.Step(60);
        source.UnPause();
        // 0.3 s of the delay was left, 18 frames, so 24 frames end 6 frames into the song, at 0.1
        // s.
        world.Step(24);

        Assert.Equal(0.1f, source.Time, Tolerance);
    }

    [Fact]
    public void StopSilencesTheMainClipAndEveryOneShot()
    {
        using var world = new TestWorld();
        var source = Source(world);
        var tap = HeadlessAudioDevice.MakeClip("tap", 1f);
        source.Play();
        source.PlayOneShot(tap);
        source.PlayOneShot(tap);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.Empty(world.Audio.LiveVoices);
        // One stop for the song and one for each tap.
        Assert.Equal(3, world.Audio.Operations.Count(o => o.Kind == "stop"));
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void VolumeAppliesToEveryVoiceAndToLaterOnes()
    {
        using var world = new TestWorld();
        var source = Source(world);
        var tap = HeadlessAudioDevice.MakeClip("tap", 1f);
        source.Play();
        source.PlayOneShot(tap);

        // Set while two voices sound and before the third starts, so it must reach both the live
        // ones and the new one.
        source.Volume = 0.25f;
        source.PlayOneShot(tap);

        Assert.Equal([0.25f, 0.25f, 0.25f], world.Audio.LiveVoices.Select(v => v.Volume));
        // Volume is held between 0 and 1: 3 reads back as 1, and -1 reaches the voices as 0.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal([0f, 0f, 0f], world.Audio.LiveVoices.Select(v => v.Volume));
    }

    [Fact]
    public void ClipEndsAtItsLength()
    {
        using var world = new TestWorld();
        var source = Source(world, clipLength: 1f);
        source.Play();

        // 59 frames are just short of the 1 s clip; the 60th reaches its end.
        world.Step(59);
        Assert.True(source.IsPlaying);
        world.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Time);
        world.Step(10);
        // After a natural end Time stays at the clip's length, whereas Stop puts it back to 0.
        Assert.Equal(1f, source.Time);
        Assert.Empty(world.Audio.LiveVoices);
    }

    [Fact]
    public void SourceWithoutAClipStaysQuiet()
    {
        using var world = new TestWorld();
        var source = world.Root("SFX").AddComponent<AudioSource>();

        // With no clip these calls must do nothing, and none may reach the device.
        source.Play();
        source.Pause();
        source.UnPause();
        world.Step();

        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Operations);
    }
}
