namespace Tilefall.Game;

/// <summary>The judgements of a tap in one table, so the field and the scoreboard cannot disagree.</summary>
public static class Judgement
{
    public const int Miss = 0;
    public const int Cool = 1;
    public const int Good = 2;
    public const int Perfect = 3;

    /// <summary>Looked up best first; a tap on a tile outside every band is still Cool.</summary>
    public static readonly JudgementBand[] Bands =
    {
        new(Perfect, "Perfect", "judge_perfect", -350f, -150f),
        new(Good, "Good", "judge_good", -450f, -50f),
        new(Cool, "Cool", "judge_cool", float.NegativeInfinity, float.PositiveInfinity),
    };

    /// <summary>A tap on empty field, or a tile let through.</summary>
    public static readonly JudgementBand MissBand = new(Miss, "Miss", "judge_miss", float.NaN, float.NaN);

    /// <summary>The judgement of a tap on a tile at height <paramref name="y"/>.</summary>
    public static int Of(float y)
    {
        foreach (var band in Bands)
            if (band.Holds(y)) return band.Id;
        return Cool;
    }

    /// <summary>The band of a judgement id; any other id is a miss.</summary>
    public static JudgementBand Get(int id)
    {
        foreach (var band in Bands)
            if (band.Id == id) return band;
        return MissBand;
    }
}
