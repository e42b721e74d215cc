namespace Tilefall.Platform;

/// <summary>Decoded (or streamable) sound; each backend keeps its own data in a subclass.</summary>
public abstract class AudioClip
{
    public string Name { get; }
    /// <summary>Length in seconds; 0 when unknown.</summary>
    public float Length { get; }

    protected AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>
    /// The clip's file as it was loaded, to decode it again (a practice's time-stretch), with its
    /// type ("mp3"); null for a backend that keeps no file. Main thread only.
    /// </summary>
    public virtual byte[]? EncodedBytes(out string extension)
    {
        extension = "";
        return null;
    }

    public override string ToString() => Name;
}
