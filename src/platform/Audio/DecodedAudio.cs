namespace Tilefall.Platform;

/// <summary>A whole song decoded and mixed down to one channel, as floats from -1 to 1, at the rate the decoder chose for analysis.</summary>
public sealed class DecodedAudio
{
    public DecodedAudio(float[] mono, int sampleRate)
    {
        Mono = mono;
        SampleRate = sampleRate;
    }

    public float[] Mono { get; }
    public int SampleRate { get; }
    public double Seconds => SampleRate > 0 ? Mono.Length / (double)SampleRate : 0;
}
