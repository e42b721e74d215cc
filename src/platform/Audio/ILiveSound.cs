namespace Tilefall.Platform;

/// <summary>
/// Sound made sample by sample while it plays (a synthesiser). <see cref="Render"/> runs on the
/// audio thread, once for every block the device asks for: it must not block or allocate.
/// </summary>
public interface ILiveSound
{
    /// <param name="interleaved">Stereo frames, left then right, to fill completely.</param>
    /// <param name="firstFrame">The stream's count of the block's first frame (see <see cref="ILiveOutput.FrameFor"/>), to start events on exact frames.</param>
    void Render(Span<float> interleaved, long firstFrame);
}
