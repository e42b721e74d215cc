namespace Tilefall.Game;

/// <summary>The orders the level list can be sorted in, and how two cards compare in each.</summary>
public static class LevelSort
{
    public const int Catalogue = 0, Name = 1, Composer = 2, Length = 3, Difficulty = 4, Recent = 5, Stars = 6;

    public static readonly string[] Names = { "Catalogue", "Name", "Composer", "Length", "Difficulty", "Recent", "Stars" };

    /// <summary>Two cards in order <paramref name="sort"/>; ties, and the catalogue order itself, go by level id.</summary>
    public static int Compare(int sort, InfoLevel a, InfoLevel b)
    {
        var c = sort switch
        {
            Name => string.CompareOrdinal(a.FoldedName, b.FoldedName),
            Composer => Then(string.CompareOrdinal(a.FoldedSinger, b.FoldedSinger), string.CompareOrdinal(a.FoldedName, b.FoldedName)),
            Length => a.fSeconds.CompareTo(b.fSeconds),
            // Easiest first; a chart that cannot be read has no figure and goes last.
            Difficulty => Unknown(a.NotesPerSecond).CompareTo(Unknown(b.NotesPerSecond)),
            // Most recent first; never played last.
            Recent => b.iPlayedAt.CompareTo(a.iPlayedAt),
            Stars => b.iBestStar.CompareTo(a.iBestStar),
            _ => 0,
        };
        return c != 0 ? c : a.idLevel.CompareTo(b.idLevel);
    }

    private static int Then(int first, int second) => first != 0 ? first : second;

    private static float Unknown(float value) => value > 0 ? value : float.MaxValue;
}
