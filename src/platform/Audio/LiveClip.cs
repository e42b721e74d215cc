namespace Tilefall.Platform;

/// <summary>A short sound decoded once to samples, for mixing into a live stream on an exact frame.</summary>
public sealed class LiveClip
{
    public LiveClip(string name, float[] mono)
    {
        Name = name;
        Mono = mono;
    }

    public string Name { get; }
    /// <summary>One channel at the live stream's rate.</summary>
    public float[] Mono { get; }
}
