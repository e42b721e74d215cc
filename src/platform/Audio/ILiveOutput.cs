namespace Tilefall.Platform;

/// <summary>
/// A stream on the sound device fed by an <see cref="ILiveSound"/> from the device's own
/// callback, so a change the game makes in one frame is heard in the next block the device plays.
/// </summary>
public interface ILiveOutput : IDisposable
{
    int SampleRate { get; }
    /// <summary>Starts feeding the device from <paramref name="sound"/>, replacing any sound attached before.</summary>
    void Attach(ILiveSound sound);
    void Detach();
}
