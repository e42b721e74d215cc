using System.Globalization;

namespace Tilefall.Game;

/// <summary>
/// The arithmetic that turns chart ticks into field heights and scroll speed.
/// Integer maths truncates toward zero before anything becomes a float, so
/// the spawner, the content tools and the timing tests all land on the same
/// heights to the unit.
/// </summary>
public static class LevelLayout
{
    public const int CellSize = 250;
    public const int TapLineY = -250;
    /// <summary>The first falling tile starts at least this high, so the player has time to read it.</summary>
    public const int FirstTileMinHeight = 865;

    /// <summary>Height of a note above the field's origin, before any lift.</summary>
    public static int Pos(int start, int minGap) => CellSize * start / minGap;

    /// <summary>Field units per second: the field scrolls from tick 0 to the last note in <paramref name="speed"/> seconds.</summary>
    public static float SpeedSong(int posLast, float speed) => (float)posLast / speed;

    /// <summary>Length of a long tile beyond its first cell; 0 for short tiles.</summary>
    public static int LongLength(int type, int start, int end, int minGap) =>
        type == 1 ? CellSize * (end - start) / minGap - CellSize : 0;

    /// <summary>
    /// The kind and long length a note is dressed with. A long note shorter than one cell
    /// (its end at or before its start included) has no room for a hold and would reach below
    /// its own pivot: it is played as a short tile.
    /// </summary>
    public static (int type, int resultLong) TileOf(int type, int start, int end, int minGap)
    {
        var length = LongLength(type, start, end, minGap);
        return type == 1 && length < 0 ? (0, 0) : (type, length);
    }

    /// <summary>Lift that keeps the first falling tile off the top of the play area.</summary>
    public static float DistancePlus(int pos1) => pos1 < FirstTileMinHeight ? FirstTileMinHeight - (float)pos1 : 0f;

    /// <summary>Starting height of a note k >= 1 at scroll offset <paramref name="scrolled"/>.</summary>
    public static float NoteHeight(float distancePlus, int posK, int distanceUp, float scrolled) =>
        distancePlus + (float)posK + (float)distanceUp - scrolled;

    /// <summary>
    /// The player's offset as a height: every note but the start tile is placed this much
    /// higher (positive offset) or lower, so it crosses the tap line that many ms later or earlier.
    /// </summary>
    public static float OffsetDistance(int offsetMs, float speedSong) => offsetMs * speedSong / 1000f;

    /// <summary>
    /// The offset's height as far as the level allows: on a fast level a large negative offset
    /// would start note 1 (first at <paramref name="firstHeight"/>) at or under the tap line, or
    /// past the lose wall, where it could be neither played nor missed. It may lower note 1 to
    /// one cell above the line, and never raises it.
    /// </summary>
    public static float LimitOffset(float offsetDistance, float firstHeight) =>
        MathF.Max(offsetDistance, MathF.Min(0f, TapLineY + CellSize - firstHeight));

    /// <summary>Seconds from the start-button press until the song starts.</summary>
    public static float TimeDelay(float distancePlus, float speedNode) => distancePlus / speedNode;

    /// <summary>Seconds after the press when note k's pivot reaches the tap line.</summary>
    public static float CrossingTime(float distancePlus, int posK, int distanceUp, float speedSong) =>
        (distancePlus + (float)posK + (float)distanceUp - TapLineY) / speedSong;

    // What a player can still play: one cell (the smallest gap) passing the tap line in
    // 25 ms to a minute. Faster, a long frame carries the field past a whole pool of tiles;
    // slower, the tiles never seem to come. A run longer than a day never ends for anyone.
    public const float FastestScroll = CellSize / 0.025f;
    public const float SlowestScroll = CellSize / 60f;
    public const float LongestRunSeconds = 24 * 3600;
    /// <summary>How far behind its note in the song the lift may bring a tile.</summary>
    public const float LongestTrailSeconds = 60;

    /// <summary>
    /// Why the level's catalogue values cannot lay out a chart whose note 1 and last note
    /// lie at <paramref name="pos1"/> and <paramref name="posLast"/>; null when they can.
    /// </summary>
    public static string? Refusal(float speed, int plusup, int pos1, int posLast)
    {
        var speedSong = SpeedSong(posLast, speed);
        var speedText = speed.ToString(CultureInfo.InvariantCulture);
        if (!float.IsFinite(speedSong) || speedSong > FastestScroll)
            return $"speed {speedText} would scroll {Figure(speedSong)} field units a second, one cell in {Figure(CellSize * 1000f / speedSong)} ms; the fastest playable is one cell in 25 ms";
        if (speedSong < SlowestScroll)
            return $"speed {speedText} would scroll {Figure(speedSong)} field units a second, one cell in {Figure(CellSize / speedSong)} s; the slowest playable is one cell in a minute";
        var distancePlus = DistancePlus(pos1);
        var y1 = NoteHeight(distancePlus, pos1, plusup, 0f);
        if (y1 <= TapLineY)
            return $"plusup {plusup} would start the first falling tile at height {Figure(y1)}, not above the tap line at {TapLineY}";
        var trail = plusup / speedSong;
        if (trail > LongestTrailSeconds)
            return $"plusup {plusup} would bring every tile to the tap line {Figure(trail)} s after its note in the song; at most {LongestTrailSeconds} s";
        var run = CrossingTime(distancePlus, posLast, plusup, speedSong);
        if (!float.IsFinite(run) || run > LongestRunSeconds)
            return $"speed {speedText} would make a run of {Figure(run / 3600f)} hours; at most {LongestRunSeconds / 3600f}";
        return null;
    }

    private static string Figure(float value) => value.ToString("G4", CultureInfo.InvariantCulture);

    /// <summary>Star thresholds for a chart of n notes: three, two and one star.</summary>
    public static (int three, int two, int one) StarThresholds(int n) =>
        (n, (int)((float)(n + n) / 3f), (int)((float)n / 3f));
}
