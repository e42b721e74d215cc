namespace Tilefall.Game;

/// <summary>
/// One note of a chart still to be written, on the song's own clock: when it is heard
/// (seconds from the start of the decoded song), whether it is a dual, and for a long tile
/// how long it is held. <see cref="Lane"/> is a wish (0..3 from the left) kept in the chart
/// for tools; the game chooses lanes itself.
/// </summary>
public readonly record struct TimedNote(double Time, bool Dual = false, double LongSeconds = 0, int Lane = -1);
