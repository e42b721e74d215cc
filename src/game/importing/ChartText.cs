namespace Tilefall.Game;

/// <summary>A chart ready to be written: the chart file's text and the catalogue values that go with it.</summary>
public sealed class ChartText
{
    public ChartText(string json, float speed, int plusup, int notes, int minGapMs)
    {
        Json = json;
        Speed = speed;
        Plusup = plusup;
        Notes = notes;
        MinGapMs = minGapMs;
    }

    /// <summary>The text of Level/Level_&lt;id&gt;.json.</summary>
    public string Json { get; }
    /// <summary>The catalogue's "speed": seconds from tick 0 to the last note.</summary>
    public float Speed { get; }
    /// <summary>The catalogue's "plusup": non-zero only when the first note comes sooner than the smallest gap.</summary>
    public int Plusup { get; }
    /// <summary>Tiles to tap, the start tile not counted.</summary>
    public int Notes { get; }
    public int MinGapMs { get; }
}
