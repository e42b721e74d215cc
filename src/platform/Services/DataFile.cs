namespace Tilefall.Platform;

/// <summary>
/// A file of the game read whole as bytes. <see cref="Name"/> is where it was found, or the path
/// asked for when it is nowhere. <see cref="Bytes"/> is null when the file is missing or
/// unreadable; in the second case <see cref="Error"/> says why.
/// </summary>
public readonly record struct DataFile(string Name, byte[]? Bytes, string? Error)
{
    public bool IsMissing => Bytes == null && Error == null;
}
