namespace Tilefall.Platform;

/// <summary>
/// A stream on the sound device fed by an <see cref="ILiveSound"/> from the device's own
/// callback, so a change the game makes in one frame is heard in the next block the device plays.
/// Sounds tied to a press are scheduled instead: started on the frame heard a fixed time after
/// the press's frame, so their latency does not wander with the device period.
/// </summary>
public interface ILiveOutput : IDisposable
{
    int SampleRate { get; }
    /// <summary>Starts feeding the device from <paramref name="sound"/>, replacing any sound attached before.</summary>
    void Attach(ILiveSound sound);
    void Detach();

    /// <summary>
    /// The stream frame to start a sound on for a press handled in the frame that began at
    /// <paramref name="wallTicks"/> (stopwatch ticks); null while the stream has not run long
    /// enough to tell, and the sound should start at once.
    /// </summary>
    long? FrameFor(long wallTicks);

    /// <summary>Mixes <paramref name="clip"/> in from <paramref name="frame"/> (null or passed: at once).</summary>
    void Play(LiveClip clip, float volume, long? frame);
}
