namespace Tilefall.Game;

/// <summary>
/// One tile of a MIDI level: when it reaches the tap line and, for a long tile, when it ends
/// (seconds of the song), the key or keys it sounds (two for a dual, the higher first), and how
/// long its note sounds in the file.
/// </summary>
public sealed record MelodyNote(double Start, double End, int[] Keys, bool IsLong, int Channel, int Velocity, double Length)
{
    public bool IsDual => Keys.Length == 2;
}
