namespace Tilefall.Game;

/// <summary>
/// One judgement: its id (what <see cref="ResultTap.ShakeResult"/> takes and twice what it
/// scores), its name in the event log, its picture, and the heights of the tile at the
/// touch that earn it, bounds included.
/// </summary>
public readonly record struct JudgementBand(int Id, string Name, string Picture, float Low, float High)
{
    public bool Holds(float y) => y >= Low && y <= High;
}
