/*
 * Holds one decoded song and derives its length, mono mix and peak from the interleaved samples.
 */
namespace Tilefall.Content;

/// <summary>PCM as the game's decoder delivers it: interleaved floats in [-1, 1].</summary>
public sealed class DecodedAudio(float[] interleaved, int channels, int sampleRate)
{
    public float[] Interleaved { get; } = interleaved;
    public int Channels { get; } = channels;
    public int SampleRate { get; } = sampleRate;
    /// <summary>
    /// A frame is one sample for each channel, so 88200 stereo values make 44100 frames.
    /// </summary>
    public int Frames => Interleaved.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>
    /// Averages the channels rather than summing them, so the mix stays within the range of its
    /// inputs.
    /// </summary>
    public float[] Mono()
    {
        var mono = new float[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < Channels; c++)
            {
                sum += Interleaved[i * Channels + c];
            }

            mono[i] = sum / Channels;
        }

        return mono;
    }

    /// <summary>
    /// Max throws on an empty sequence, hence the separate answer of 0.
    /// </summary>
    public float Peak() => Interleaved.Length == 0 ? 0 : Interleaved.Max(MathF.Abs);
}
