using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Contrast of text on its background, as the web's accessibility guidelines measure it (4.5:1 for ordinary text).</summary>
public static class Contrast
{
    public const double Readable = 4.5;

    /// <summary>From 1 (the same) to 21 (black on white); alpha is ignored.</summary>
    public static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
