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

    /// <summary>Lift that keeps the first falling tile off the top of the play area.</summary>
    public static float DistancePlus(int pos1) => pos1 < FirstTileMinHeight ? FirstTileMinHeight - (float)pos1 : 0f;

    /// <summary>Starting height of a note k >= 1 at scroll offset <paramref name="scrolled"/>.</summary>
    public static float NoteHeight(float distancePlus, int posK, int distanceUp, float scrolled) =>
        distancePlus + (float)posK + (float)distanceUp - scrolled;

    /// <summary>Seconds from the start-button press until the song starts.</summary>
    public static float TimeDelay(float distancePlus, float speedNode) => distancePlus / speedNode;

    /// <summary>Seconds after the press when note k's pivot reaches the tap line.</summary>
    public static float CrossingTime(float distancePlus, int posK, int distanceUp, float speedSong) =>
        (distancePlus + (float)posK + (float)distanceUp - TapLineY) / speedSong;

    /// <summary>Star thresholds for a chart of n notes: three, two and one star.</summary>
    public static (int three, int two, int one) StarThresholds(int n) =>
        (n, (int)((float)(n + n) / 3f), (int)((float)n / 3f));
}
