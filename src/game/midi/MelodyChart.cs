namespace Tilefall.Game;

/// <summary>The melody the import found: its tiles, and the part of the file it came from.</summary>
public sealed class MelodyChart
{
    public required IReadOnlyList<MelodyNote> Notes { get; init; }
    /// <summary>The track the melody was taken from (0-based).</summary>
    public required int Track { get; init; }
    /// <summary>The channel of the melody's notes (0-based), the one keysound plays on.</summary>
    public required int Channel { get; init; }
    /// <summary>The smallest gap between two tiles, in seconds.</summary>
    public required double SmallestGap { get; init; }
}
