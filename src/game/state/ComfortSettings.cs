namespace Tilefall.Game;

/// <summary>
/// The comfort and display options of the settings panel, read by whatever draws or moves.
/// Every value's zero is the game's usual look, so a fresh store (and a test) starts there;
/// <see cref="DataManager"/> loads and saves them.
/// </summary>
public static class ComfortSettings
{
    /// <summary>Judgement colours: 0 the game's own, 1 the colour-blind-safe preset.</summary>
    public static int idJudgePreset;

    /// <summary>Flashes, pulses, sweeps and bright fades give way to short cross-fades.</summary>
    public static bool isReducedMotion;

    /// <summary>Tiles, lanes and the tap line drawn starkly against a dimmed field.</summary>
    public static bool isHighContrast;

    /// <summary>Index into <see cref="FrameCaps"/>.</summary>
    public static int idFrameCap;

    /// <summary>The frame-time overlay in the window's corner.</summary>
    public static bool isShowFrameTime;

    public static readonly string[] FrameCapNames = { "60", "120", "144", "Uncapped", "Vsync" };

    /// <summary>Target frames a second for each cap; 0 means no target (uncapped, or vsync paces it).</summary>
    public static readonly int[] FrameCaps = { 60, 120, 144, 0, 0 };

    public const int FrameCapVsync = 4;

    /// <summary>Counts changes of the options, so what is styled by them can tell when to restyle.</summary>
    public static int iLookVersion;

    public static void Changed() => iLookVersion++;

    /// <summary>For things that animate: is the reduced-motion switch on?</summary>
    public static bool ReducedMotion => isReducedMotion;

    public static bool ColourBlindJudgements => idJudgePreset == 1;
}
