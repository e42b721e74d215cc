/*
 * Draws the 120 by 120 avatar heads. Pictures gives each name a background colour and a face
 * method, wrapped in a lambda that passes both to Head. Head paints the shared badge, clips to its
 * disc, calls the face method and lays a gloss on top. The face methods build up from back to
 * front, mostly mirrored about x 60, and use Eyes, Cheeks, Smile and Tri for common parts. Nothing
 * is shared but the canvas, so a face method must undo any transform it applies before it returns.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Round avatar heads for the level cards: seven friendly animals, each on its own colour.</summary>
internal static class HeadArt
{
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("head_1", 120, 120, c => Head(c, new SKColor(0x3A, 0x86, 0xF0), Cat));
        yield return new Picture("head_2", 120, 120, c => Head(c, new SKColor(0x34, 0xC4, 0x6A), Bear));
        yield return new Picture("head_3", 120, 120, c => Head(c, new SKColor(0x8C, 0x5A, 0xF0), Fox));
        yield return new Picture("head_4", 120, 120, c => Head(c, new SKColor(0xFF, 0x8C, 0x28), Panda));
        yield return new Picture("head_5", 120, 120, c => Head(c, new SKColor(0xFF, 0x4F, 0x7E), Frog));
        yield return new Picture("head_6", 120, 120, c => Head(c, new SKColor(0x26, 0xB8, 0xC8), Penguin));
        yield return new Picture("head_7", 120, 120, c => Head(c, new SKColor(0xE8, 0xC2, 0x30), Owl));
    }

    /// <summary>
    /// The face callback draws in the full 120 by 120 coordinates, but only what falls inside the
    /// 51 px disc shows. It can therefore run past the lower edge, as the owl's body does.
    /// </summary>
    private static void Head(SKCanvas c, SKColor ground, Action<SKCanvas> face)
    {
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 2.5f))
        {
            c.DrawCircle(60, 62, 56, shadow);
        }

        // The gradient spans the rim's own height, 4 to 116. The coloured disc drawn next has a
        // radius of 51 against 56, which leaves a 5 px gold ring.
        using (var rim = Draw.Fill(Draw.Vertical(4, 116, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep])))
        {
            c.DrawCircle(60, 60, 56, rim);
        }

        // Centred up and to the left of the disc's middle, so the light patch sits off centre and
        // the ground looks rounded.
        using (var back = Draw.Fill(Draw.Radial(50, 40, 70, [Palette.Lighten(ground, 0.35f), ground, Palette.Darken(ground, 0.3f)], [0f, 0.55f, 1f])))
        {
            c.DrawCircle(60, 60, 51, back);
        }

        // Saved before clipping because a clip can only be removed by restoring; rim and shadow
        // are already drawn and stay whole.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(60, 60, 51);
            c.ClipPath(clip, antialias: true);
        }

        face(c);
        // Drawn after the face, so it shines over the animal too, and still under the clip, which
        // trims the part of the oval above the disc. The fade reaches zero at y 60 and the oval
        // ends at 56, where only about 0.02 alpha is left, so its lower edge hardly shows.
        using (var gloss = Draw.Fill(Draw.Vertical(9, 60, [Palette.Alpha(SKColors.White, 0.28f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawOval(new SKRect(14, -20, 106, 56), gloss);
        }

        c.Restore();
    }

    /// <summary>
    /// Makes a new paint on each call; the caller has to dispose it.
    /// </summary>
    private static SKPaint Solid(SKColor color) => Draw.Fill(color);

    /// <summary>
    /// Spread is the distance from x 60 to each eye's centre and size is half the eye's width; the
    /// height is 1.2 times the width. For the cat (y 68, spread 16, size 5) the eyes sit at x 44
    /// and 76, 10 wide and 12 high. Both glints shift to the right rather than mirroring, as if lit
    /// from one side.
    /// </summary>
    private static void Eyes(SKCanvas c, float y, float spread, float size, SKColor color)
    {
        using var eye = Solid(color);
        c.DrawOval(new SKRect(60 - spread - size, y - (size * 1.2f), 60 - spread + size, y + (size * 1.2f)), eye);
        c.DrawOval(new SKRect(60 + spread - size, y - (size * 1.2f), 60 + spread + size, y + (size * 1.2f)), eye);
        using var glint = Solid(SKColors.White);
        c.DrawCircle(60 - spread + (size * 0.35f), y - (size * 0.45f), size * 0.38f, glint);
        c.DrawCircle(60 + spread + (size * 0.35f), y - (size * 0.45f), size * 0.38f, glint);
    }

    /// <summary>
    /// Two soft 14 by 8 ovals, placed by the same kind of spread as Eyes. The paint is translucent,
    /// so call this after the fur is filled: the blush tints the colour beneath it.
    /// </summary>
    private static void Cheeks(SKCanvas c, float y, float spread)
    {
        using var blush = Draw.Blurred(Solid(Palette.Alpha(new SKColor(0xFF, 0x70, 0x90), 0.55f)), 2);
        c.DrawOval(new SKRect(60 - spread - 7, y - 4, 60 - spread + 7, y + 4), blush);
        c.DrawOval(new SKRect(60 + spread - 7, y - 4, 60 + spread + 7, y + 4), blush);
    }

    /// <summary>
    /// Two small arcs meet near x 60. Angles run clockwise from the right, so 20 to 160 degrees is
    /// the lower part of each oval. The arc ends lie close to y and the lowest point is half a
    /// width below: for the cat (y 86, width 6) the mouth runs from 86 down to 89.
    /// </summary>
    private static void Smile(SKCanvas c, float y, float width, SKColor color)
    {
        using var line = Draw.Stroke(color, 2.6f);
        c.DrawArc(new SKRect(60 - width, y - width, 60, y + (width * 0.5f)), 20, 140, false, line);
        c.DrawArc(new SKRect(60, y - width, 60 + width, y + (width * 0.5f)), 20, 140, false, line);
    }

    /// <summary>
    /// Returns a closed path that the caller owns and must dispose.
    /// </summary>
    private static SKPath Tri(float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var p = new SKPath();
        p.MoveTo(x1, y1);
        p.LineTo(x2, y2);
        p.LineTo(x3, y3);
        p.Close();
        return p;
    }

    private static void Cat(SKCanvas c)
    {
        var fur = new SKColor(0xFF, 0xB8, 0x5C);
        using var f = Solid(fur);
        using var inner = Solid(new SKColor(0xFF, 0x9C, 0xB0));
        // Both ear layers come before the head oval, which covers their bases so the ears seem to
        // grow from behind it.
        using (var l = Tri(26, 56, 32, 20, 54, 42))
        using (var r = Tri(94, 56, 88, 20, 66, 42))
        {
            c.DrawPath(l, f);
            c.DrawPath(r, f);
        }

        using (var l = Tri(33, 46, 35, 29, 47, 41))
        using (var r = Tri(87, 46, 85, 29, 73, 41))
        {
            c.DrawPath(l, inner);
            c.DrawPath(r, inner);
        }

        c.DrawOval(new SKRect(22, 38, 98, 106), f);
        using var stripe = Solid(new SKColor(0xE8, 0x8A, 0x2E));
        c.DrawRoundRect(new SKRect(56, 38, 64, 52), 4, 4, stripe);
        c.DrawRoundRect(new SKRect(45, 40, 51, 50), 3, 3, stripe);
        c.DrawRoundRect(new SKRect(69, 40, 75, 50), 3, 3, stripe);
        Eyes(c, 68, 16, 5, new SKColor(0x2A, 0x1A, 0x10));
        Cheeks(c, 82, 24);
        // The nose ends at y 83, just above the mouth, whose ends start near 86.
        using var nose = Solid(new SKColor(0xE8, 0x5A, 0x7A));
        using (var n = Tri(55, 77, 65, 77, 60, 83))
        {
            c.DrawPath(n, nose);
        }

        Smile(c, 86, 6, new SKColor(0x5A, 0x30, 0x10));
        using var whisker = Draw.Stroke(Palette.Alpha(new SKColor(0x7A, 0x4A, 0x20), 0.7f), 1.6f);
        c.DrawLine(20, 78, 40, 80, whisker);
        c.DrawLine(20, 86, 40, 84, whisker);
        c.DrawLine(100, 78, 80, 80, whisker);
        c.DrawLine(100, 86, 80, 84, whisker);
    }

    private static void Bear(SKCanvas c)
    {
        var fur = new SKColor(0xB0, 0x74, 0x48);
        using var f = Solid(fur);
        using var inner = Solid(new SKColor(0xE8, 0xB8, 0x8E));
        c.DrawCircle(32, 40, 14, f);
        c.DrawCircle(88, 40, 14, f);
        c.DrawCircle(32, 40, 7, inner);
        c.DrawCircle(88, 40, 7, inner);
        c.DrawOval(new SKRect(22, 34, 98, 108), f);
        // The muzzle reuses the inner ear colour and has to precede the nose and the mouth, which
        // both lie on it.
        c.DrawOval(new SKRect(42, 74, 78, 100), inner);
        Eyes(c, 64, 16, 5, new SKColor(0x22, 0x14, 0x0A));
        Cheeks(c, 78, 27);
        using var nose = Solid(new SKColor(0x3A, 0x22, 0x14));
        c.DrawOval(new SKRect(53, 76, 67, 85), nose);
        Smile(c, 91, 5, new SKColor(0x3A, 0x22, 0x14));
    }

    private static void Fox(SKCanvas c)
    {
        var fur = new SKColor(0xFF, 0x7A, 0x30);
        using var f = Solid(fur);
        using var white = Solid(new SKColor(0xFF, 0xF4, 0xE8));
        using var dark = Solid(new SKColor(0x4A, 0x24, 0x10));
        using (var l = Tri(22, 60, 28, 14, 56, 44))
        using (var r = Tri(98, 60, 92, 14, 64, 44))
        {
            c.DrawPath(l, f);
            c.DrawPath(r, f);
        }

        using (var l = Tri(31, 46, 32, 26, 46, 42))
        using (var r = Tri(89, 46, 88, 26, 74, 42))
        {
            c.DrawPath(l, dark);
            c.DrawPath(r, dark);
        }

        // The head is a path, not an oval, to give a pointed chin at 60, 106. A quadratic curve
        // goes only halfway to its control point, so the control at y 28 puts the crown at y 42.
        using var headPath = new SKPath();
        headPath.MoveTo(20, 56);
        headPath.QuadTo(60, 28, 100, 56);
        headPath.QuadTo(98, 88, 60, 106);
        headPath.QuadTo(22, 88, 20, 56);
        headPath.Close();
        c.DrawPath(headPath, f);
        // Ends at the same chin point as the head, so moving one chin means moving the other.
        using var muzzle = new SKPath();
        muzzle.MoveTo(30, 72);
        muzzle.QuadTo(48, 68, 60, 80);
        muzzle.QuadTo(72, 68, 90, 72);
        muzzle.QuadTo(80, 96, 60, 106);
        muzzle.QuadTo(40, 96, 30, 72);
        muzzle.Close();
        c.DrawPath(muzzle, white);
        Eyes(c, 64, 17, 4.5f, new SKColor(0x2A, 0x14, 0x08));
        c.DrawOval(new SKRect(54, 84, 66, 92), dark);
        Cheeks(c, 80, 26);
    }

    private static void Panda(SKCanvas c)
    {
        using var white = Solid(new SKColor(0xFA, 0xFA, 0xFF));
        using var black = Solid(new SKColor(0x22, 0x24, 0x2E));
        c.DrawCircle(32, 40, 14, black);
        c.DrawCircle(88, 40, 14, black);
        c.DrawOval(new SKRect(22, 34, 98, 108), white);
        // Each patch is turned about its own eye, so that the tops lean outwards. Separate Save
        // and Restore pairs stop the second turn from adding to the first.
        c.Save();
        c.RotateDegrees(-25, 44, 66);
        c.DrawOval(new SKRect(35, 57, 53, 77), black);
        c.Restore();
        c.Save();
        c.RotateDegrees(25, 76, 66);
        c.DrawOval(new SKRect(67, 57, 85, 77), black);
        c.Restore();
        // White eyes hide the white glints that Eyes adds, so the pupils are drawn by hand. Their
        // x values, 44 and 76, are 60 minus and plus the spread of 16 and must follow it.
        Eyes(c, 66, 16, 3.8f, SKColors.White);
        using var pupil = Solid(new SKColor(0x22, 0x24, 0x2E));
        c.DrawCircle(44, 67, 2.2f, pupil);
        c.DrawCircle(76, 67, 2.2f, pupil);
        c.DrawOval(new SKRect(54, 79, 66, 87), black);
        Cheeks(c, 84, 26);
        Smile(c, 93, 5, new SKColor(0x22, 0x24, 0x2E));
    }

    private static void Frog(SKCanvas c)
    {
        var skin = new SKColor(0x6C, 0xD8, 0x5A);
        using var f = Solid(skin);
        // The eye bumps go under the head oval, which joins them to the body. The whites come
        // later, since the oval would otherwise cover their lower halves.
        c.DrawCircle(40, 46, 16, f);
        c.DrawCircle(80, 46, 16, f);
        c.DrawOval(new SKRect(18, 46, 102, 108), f);
        using var belly = Solid(new SKColor(0xC8, 0xF5, 0xA0));
        c.DrawOval(new SKRect(36, 80, 84, 112), belly);
        using var eyeWhite = Solid(SKColors.White);
        c.DrawCircle(40, 46, 10, eyeWhite);
        c.DrawCircle(80, 46, 10, eyeWhite);
        using var pupil = Solid(new SKColor(0x1A, 0x22, 0x14));
        // Pupils and glints are shifted the same way in both eyes, not mirrored, so both look in
        // one direction.
        c.DrawCircle(41, 47, 5.5f, pupil);
        c.DrawCircle(81, 47, 5.5f, pupil);
        using var glint = Solid(SKColors.White);
        c.DrawCircle(43, 45, 2, glint);
        c.DrawCircle(83, 45, 2, glint);
        Cheeks(c, 74, 30);
        using var mouth = Draw.Stroke(new SKColor(0x2A, 0x5A, 0x1A), 3);
        // One wide arc replaces Smile here; its lowest point is at 60, 80, the top of the belly.
        c.DrawArc(new SKRect(38, 54, 82, 80), 25, 130, false, mouth);
    }

    private static void Penguin(SKCanvas c)
    {
        using var dark = Solid(new SKColor(0x1E, 0x26, 0x40));
        using var white = Solid(SKColors.White);
        c.DrawOval(new SKRect(20, 26, 100, 112), dark);
        using var facePath = new SKPath();
        // Starts at the notch between the eyes, runs down the left side to 60, 108 and returns up
        // the right. Each right-hand point mirrors a left one, their x values adding up to 120 (28
        // and 92, 30 and 90), so edit them in pairs.
        facePath.MoveTo(60, 58);
        facePath.CubicTo(50, 44, 28, 50, 30, 74);
        facePath.CubicTo(32, 96, 50, 108, 60, 108);
        facePath.CubicTo(70, 108, 88, 96, 90, 74);
        facePath.CubicTo(92, 50, 70, 44, 60, 58);
        facePath.Close();
        c.DrawPath(facePath, white);
        Eyes(c, 68, 14, 4.5f, new SKColor(0x1E, 0x26, 0x40));
        using var beak = Solid(new SKColor(0xFF, 0xA8, 0x2E));
        using (var b = Tri(52, 78, 68, 78, 60, 90))
        {
            c.DrawPath(b, beak);
        }

        Cheeks(c, 82, 22);
    }

    private static void Owl(SKCanvas c)
    {
        using var feathers = Solid(new SKColor(0x8A, 0x5A, 0x36));
        using var belly = Solid(new SKColor(0xE8, 0xCF, 0xA8));
        // Ear tufts, then the round body with a pale face disc.
        using (var left = Tri(26, 46, 40, 18, 50, 44))
        {
            c.DrawPath(left, feathers);
        }

        using (var right = Tri(94, 46, 80, 18, 70, 44))
        {
            c.DrawPath(right, feathers);
        }

        // Body and belly reach y 116 and 118, past the disc's lowest point at 111, so Head's clip
        // makes them run off the badge.
        c.DrawOval(new SKRect(22, 30, 98, 116), feathers);
        c.DrawOval(new SKRect(34, 74, 86, 118), belly);
        using var ring = Solid(SKColors.White);
        // The discs have a radius of 15 and centres 30 apart, so they just touch at x 60. The
        // smaller discs on top leave 6 px of white and 4 px of iris showing.
        c.DrawCircle(45, 62, 15, ring);
        c.DrawCircle(75, 62, 15, ring);
        using var iris = Solid(new SKColor(0xFF, 0xB0, 0x20));
        c.DrawCircle(45, 62, 9, iris);
        c.DrawCircle(75, 62, 9, iris);
        using var pupil = Solid(new SKColor(0x2A, 0x1A, 0x10));
        c.DrawCircle(45, 62, 5, pupil);
        c.DrawCircle(75, 62, 5, pupil);
        using var glint = Solid(SKColors.White);
        c.DrawCircle(47, 59, 2, glint);
        c.DrawCircle(77, 59, 2, glint);
        using var beak = Solid(new SKColor(0xFF, 0x8C, 0x28));
        // Comes after the eyes because its top edge at y 74 overlaps the lower part of both white
        // discs.
        using (var b = Tri(54, 74, 66, 74, 60, 88))
        {
            c.DrawPath(b, beak);
        }

        Cheeks(c, 84, 28);
    }
}
