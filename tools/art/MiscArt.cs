/*
 * Lists a coin, a round glow and a flat white square as pictures with paint callbacks. Only the
 * coin needs a method of its own: GoldIcon stacks shadow, edge, face, ring, star and glint from
 * back to front, so the order of its blocks decides what stays visible.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Small shared pieces: the gold coin, a soft light and a plain white square for flat colour.</summary>
internal static class MiscArt
{
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("gold_icon", 64, 64, GoldIcon);
        yield return new Picture("light_glow", 256, 256, c => Draw.SoftGlow(c, 128, 128, 128, SKColors.White));
        yield return new Picture("white", 8, 8, c => c.Clear(SKColors.White));
    }

    private static void GoldIcon(SKCanvas c)
    {
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 1.5f))
        {
            c.DrawCircle(32, 34, 29, shadow);
        }

        // The edge disc ends at y = 62 and the face at y = 58, while both start at y = 4. The
        // strip left showing below the face gives the coin its thickness.
        using (var edge = Draw.Fill(Draw.Vertical(3, 61, [Palette.GoldDeep, new SKColor(0x8A, 0x54, 0x08)])))
        {
            c.DrawCircle(32, 33, 29, edge);
        }

        using (var face = Draw.Fill(Draw.Vertical(4, 58, [new SKColor(0xFF, 0xF4, 0xB8), Palette.Gold, Palette.GoldDeep])))
        {
            c.DrawCircle(32, 31, 27, face);
        }

        using (var ring = Draw.Stroke(Palette.Alpha(Palette.GoldShadow, 0.45f), 2))
        {
            c.DrawCircle(32, 31, 21, ring);
        }

        using var star = Shapes.RoundStar(32, 32, 13, 6, 1.5f);
        // The same star path, drawn 1.5 lower and darker, becomes the shadow under the bright one.
        // Restore must come first, or the bright star would shift with it.
        using (var deep = Draw.Fill(Palette.Alpha(Palette.GoldShadow, 0.5f)))
        {
            c.Save();
            c.Translate(0, 1.5f);
            c.DrawPath(star, deep);
            c.Restore();
        }

        using (var bright = Draw.Fill(Draw.Vertical(19, 45, [new SKColor(0xFF, 0xFB, 0xE0), Palette.GoldLight])))
        {
            c.DrawPath(star, bright);
        }

        using var glint = Draw.Fill(Palette.Alpha(SKColors.White, 0.75f));
        c.DrawOval(new SKRect(14, 11, 26, 18), glint);
    }
}
