namespace Tilefall.Game;

/// <summary>What each difficulty allows a chart.</summary>
public static class DifficultyRules
{
    /// <summary>Seconds between two tiles at the least.</summary>
    public static double MinGap(Difficulty d) => d switch
    {
        Difficulty.Easy => 0.5,
        Difficulty.Normal => 0.3,
        _ => 0.18,
    };

    /// <summary>Tiles a second at the most, over the whole song.</summary>
    public static double MaxDensity(Difficulty d) => d switch
    {
        Difficulty.Easy => 1.3,
        Difficulty.Normal => 2.2,
        _ => 3.6,
    };

    public static string Name(Difficulty d) => d switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Normal => "normal",
        _ => "hard",
    };

    /// <summary>The difficulty named <paramref name="text"/> (any case); false for anything else.</summary>
    public static bool TryParse(string text, out Difficulty d)
    {
        foreach (var each in Enum.GetValues<Difficulty>())
        {
            if (string.Equals(Name(each), text, StringComparison.OrdinalIgnoreCase))
            {
                d = each;
                return true;
            }
        }
        d = Difficulty.Normal;
        return false;
    }
}
