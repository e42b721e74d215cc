/*
 * Scores how far apart two colours look and how strongly they contrast. The distance path goes
 * from stored sRGB to linear light, through an optional deficiency matrix, into Lab and then to a
 * single difference; a search over a palette repeats it for each pair. The contrast path shares
 * only the step to linear light and takes no account of colour vision. Everything is a pure
 * function over constant tables, so calls need no set-up or order, but Lab and the matrices must
 * be given linear values, not stored channels.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Colour measures for checking that colours stay apart and stand out: how a colour looks
/// with a colour-vision deficiency (Machado, Oliveira and Fernandes 2009, full severity,
/// applied in linear sRGB), CIEDE2000 distance in CIELAB (D65), and the WCAG contrast ratio.
/// </summary>
public static class ColourVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    /// <summary>
    /// Each row gives one output channel from linear R, G, B and sums to about 1, as in the other
    /// two tables, so greys and white pass through unchanged.
    /// </summary>
    private static readonly double[][] Protan =
    [
        [0.152286, 1.052583, -0.204868],
        [0.114503, 0.786281, 0.099216],
        [-0.003882, -0.048116, 1.051998],
    ];

    private static readonly double[][] Deutan =
    [
        [0.367322, 0.860646, -0.227968],
        [0.280085, 0.672501, 0.047413],
        [-0.011820, 0.042940, 0.968881],
    ];

    private static readonly double[][] Tritan =
    [
        [1.255528, -0.076749, -0.178779],
        [-0.078411, 0.930809, 0.147602],
        [0.004733, 0.691367, 0.303900],
    ];

    public static double Linear(double channel)
    {
        // Expects 0..1, not bytes. Near black the curve is a straight line; 0.04045 gives about
        // 0.0031 on either branch, so there is no jump.
        return channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
    }

    /// <summary>The colour as seen with <paramref name="vision"/>, in linear sRGB 0..1.</summary>
    public static (double R, double G, double B) Simulate(Color c, Vision vision)
    {
        var rgb = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        // Normal, or a value outside the enum, has no matrix and returns the linear colour
        // unclamped.
        if (m == null) return (rgb[0], rgb[1], rgb[2]);
        // The negative weights can leave the 0..1 range: pure red under Protan gives -0.0039 for
        // blue, which becomes 0.
        double Row(int i) => Math.Clamp(m[i][0] * rgb[0] + m[i][1] * rgb[1] + m[i][2] * rgb[2], 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>CIELAB (D65) of a linear sRGB colour.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) lin)
    {
        var x = 0.4124564 * lin.R + 0.3575761 * lin.G + 0.1804375 * lin.B;
        var y = 0.2126729 * lin.R + 0.7151522 * lin.G + 0.0721750 * lin.B;
        var z = 0.0193339 * lin.R + 0.1191920 * lin.G + 0.9503041 * lin.B;
        // The cube root is too steep near zero, so a line takes over there; both branches give
        // 24/116 at the threshold.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        // Dividing by the white point, which equals the X and Z row sums, makes white come out as
        // L 100 with A and B near 0.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Near 0.5 for greyish pairs and near 0 for vivid ones, so the A axis is stretched up to
        // 1.5 times only at low chroma.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        var a1 = (1 + g) * p.A;
        var a2 = (1 + g) * q.A;
        var c1p = Math.Sqrt(a1 * a1 + p.B * p.B);
        var c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Degrees in 0..360; a pure grey has no hue and gets 0, which the mean hue below relies
        // on.
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        var h1 = Hue(p.B, a1);
        var h2 = Hue(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the circle: hues 350 and 20 differ by -330, which becomes
            // 30.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        var lMean = (p.L + q.L) / 2;
        var cpMean = (c1p + c2p) / 2;
        // With a grey in the pair its hue is 0, so the sum is simply the other colour's hue.
        var hMean = h1 + h2;
        if (c1p * c2p != 0)
        {
            hMean = (h1 + h2) / 2;
            // Hues 350 and 20 average to 185, the far side of the circle; this turns it to 5.
            if (Math.Abs(h1 - h2) > 180) hMean += hMean < 180 ? 180 : -180;
        }
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cp7 = Math.Pow(cpMean, 7);
        var rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        // Swapping the colours flips the sign of all three differences, so the squares and the
        // product, and hence the result, stay the same.
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>The distance of two colours as someone with <paramref name="vision"/> sees them.</summary>
    public static double Distance(Color a, Color b, Vision vision) => DeltaE2000(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    /// <summary>The smallest distance between any two of <paramref name="colours"/>, and which pair it is.</summary>
    public static (double DeltaE, int First, int Second) Closest(IReadOnlyList<Color> colours, Vision vision)
    {
        // Fewer than two colours leave this as it is: infinite distance and indices of -1, which a
        // caller must not use to index. On a tie the earlier pair stays.
        var best = (double.PositiveInfinity, -1, -1);
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                var d = Distance(colours[i], colours[j], vision);
                if (d < best.Item1) best = (d, i, j);
            }
        return best;
    }

    /// <summary>WCAG 2 relative luminance of an sRGB colour.</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>WCAG 2 contrast ratio, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        // Lighter over darker, so argument order is irrelevant; the 0.05 keeps black from dividing
        // by zero and gives white on black 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
