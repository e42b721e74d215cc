/*
 * Holds a song's two channels between rendering and conversion to PCM, where they are measured and
 * levelled.
 */
namespace Tilefall.Content;

/// <summary>Stereo float samples of one song at <see cref="SongClock.SampleRate"/>.</summary>
public sealed class RenderedSong(float[] left, float[] right)
{
    public float[] Left { get; } = left;
    public float[] Right { get; } = right;
    /// <summary>
    /// The left channel sets the length, so the right one must be at least as long.
    /// </summary>
    public int Frames => Left.Length;

    /// <summary>
    /// Changes the arrays in place, so loudness and peak figures taken earlier no longer apply.
    /// </summary>
    public void Scale(float gain)
    {
        for (var i = 0; i < Left.Length; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }

    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < Left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        }

        return peak;
    }
}
