using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The colours of the judgements and of early and late presses: the game's own, and the
/// colour-blind-safe preset chosen in the settings. The preset takes Okabe–Ito's yellow, sky
/// blue, blue and vermillion and spreads their lightness, so that every pair stays at least
/// 40 CIEDE2000 apart under simulated protanopia, deuteranopia and tritanopia.
/// </summary>
public static class JudgeColours
{
    /// <summary>The game's own colours by judgement id (Miss, Cool, Good, Perfect), as the judgement pictures draw them.</summary>
    public static readonly Color[] Game =
    {
        Color.FromBytes(0xFF, 0x58, 0x30),
        Color.FromBytes(0xA9, 0x7C, 0xFF),
        Color.FromBytes(0x36, 0xD7, 0xF2),
        Color.FromBytes(0xF6, 0xC4, 0x45),
    };

    /// <summary>The preset by judgement id: deep vermillion, blue, sky blue, yellow.</summary>
    public static readonly Color[] Safe =
    {
        Color.FromBytes(150, 70, 0),
        Color.FromBytes(48, 97, 151),
        Color.FromBytes(50, 244, 253),
        Color.FromBytes(252, 228, 26),
    };

    public static readonly Color EarlyGame = Color.FromBytes(110, 180, 255);
    public static readonly Color LateGame = Color.FromBytes(255, 168, 84);
    // Okabe–Ito sky blue and vermillion: apart by hue and by lightness.
    public static readonly Color EarlySafe = Color.FromBytes(86, 180, 233);
    public static readonly Color LateSafe = Color.FromBytes(213, 94, 0);

    /// <summary>Picture names of the preset carry this after the judgement's own.</summary>
    public const string SafeSuffix = "_safe";

    private static bool UseSafe => ComfortSettings.ColourBlindJudgements;

    public static Color Of(int idResult) => (UseSafe ? Safe : Game)[Judgement.Get(idResult).Id];

    public static Color Early => UseSafe ? EarlySafe : EarlyGame;

    public static Color Late => UseSafe ? LateSafe : LateGame;

    /// <summary>The judgement's picture in the colours chosen now.</summary>
    public static string Picture(int idResult) => Judgement.Get(idResult).Picture + (UseSafe ? SafeSuffix : "");
}
