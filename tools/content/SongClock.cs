namespace Tilefall.Content;

/// <summary>
/// Where a score time falls in the rendered song. Events are snapped to the
/// synthesiser's block grid, because a note switched on mid-block only sounds
/// from the next block; snapping makes the rendered onset exactly the sample we record.
/// </summary>
public static class SongClock
{
    public const int SampleRate = 44100;
    public const int BlockSize = 64;

    public static long ToSample(double seconds) =>
        (long)Math.Round(seconds * SampleRate / BlockSize, MidpointRounding.AwayFromZero) * BlockSize;

    public static double ToMs(long sample) => sample * 1000.0 / SampleRate;
}
