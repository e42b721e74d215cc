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

    public override string ToString() => Name;
}
