namespace Tilefall.Platform;

/// <summary>
/// A text file of the game read whole. <see cref="Name"/> is where it was found, or the
/// path asked for when it is nowhere. <see cref="Text"/> is null when the file is missing
/// or unreadable; in the second case <see cref="Error"/> says why.
/// </summary>
public readonly record struct TextFile(string Name, string? Text, string? Error)
{
    public bool IsMissing => Text == null && Error == null;
}
