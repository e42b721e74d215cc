/*
 * Lists the progress line and several kinds of star as pictures with paint callbacks. Lit stars
 * come from GlossyStar, which scales its strokes and highlight from the radius; slots, flashes and
 * unlit stars build their shape straight from Shapes.RoundStar. Matching pieces, such as the line
 * and its fill or the end star and its slot, share a canvas size and nearly the same geometry, so
 * they line up when laid over each other.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>The star line of the play field, its stars, the end-screen stars and the card's best-star rows.</summary>
internal static class StarArt
{
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("starline_bg", 600, 24, StarlineBg);
        yield return new Picture("starline_fill", 600, 24, StarlineFill);
        yield return new Picture("star_small", 64, 64, StarSmall);
        yield return new Picture("end_star_slot", 160, 160, EndStarSlot);
        yield return new Picture("end_star_color", 160, 160, EndStarColor);
        yield return new Picture("end_star_white", 160, 160, EndStarWhite);
        for (var n = 0; n <= 3; n++)
        {
            // A for loop has a single n shared by all its callbacks; one painted after the loop
            // would see 4 and light every star. The copy gives each callback its own count.
            var lit = n;
            yield return new Picture($"stars_{n}", 200, 64, c => StarRow(c, lit));
        }
    }

    /// <summary>
    /// Inset 3 on every side of the 600 by 24 picture, so the background's rim shows around the
    /// fill. It is 18 high, which is why a corner radius of 9 gives round ends.
    /// </summary>
    private static SKRect LineInner => new(3, 3, 597, 21);

    private static void StarlineBg(SKCanvas c)
    {
        using (var back = Draw.Fill(Draw.Vertical(0, 24, [Palette.Alpha(Palette.NightDeep, 0.9f), Palette.Alpha(Palette.NightMid, 0.9f)])))
        {
            c.DrawRoundRect(new SKRect(0.5f, 0.5f, 599.5f, 23.5f), 12, 12, back);
        }

        // The rim is 1.5 wide on a path inset 1.25, so its outer side falls at 0.5, exactly on the
        // edge of the background shape.
        using var rim = Draw.Stroke(Palette.Alpha(Palette.NightEdge, 0.9f), 1.5f);
        c.DrawRoundRect(new SKRect(1.25f, 1.25f, 598.75f, 22.75f), 11, 11, rim);
    }

    private static void StarlineFill(SKCanvas c)
    {
        var r = LineInner;
        using (var body = Draw.Fill(Draw.Horizontal(r.Left, r.Right, [Palette.GoldDeep, Palette.Gold, Palette.GoldLight])))
        {
            c.DrawRoundRect(r, 9, 9, body);
        }

        // Covers only the upper half of the bar and fades almost to nothing at the middle, so it
        // ends without a visible line.
        using var gloss = Draw.Fill(Draw.Vertical(r.Top, r.MidY, [Palette.Alpha(SKColors.White, 0.65f), Palette.Alpha(SKColors.White, 0.05f)]));
        c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 1.5f, r.Right - 4, r.MidY), 4, 4, gloss);
    }

    /// <summary>A glossy five-point star; <paramref name="body"/> colours run top to bottom.</summary>
    public static void GlossyStar(SKCanvas c, float cx, float cy, float radius, SKColor[] body, SKColor rim, SKColor outline, float gloss)
    {
        // A five-point star reaches a full radius up but only about 0.81 down, so it looks too
        // high on its true centre. Moving it down by 6 percent, 4.2 for radius 70, offsets part of
        // that.
        using var star = Shapes.RoundStar(cx, cy + (radius * 0.06f), radius, radius * 0.5f, radius * 0.14f);
        var b = star.TightBounds;
        // The outline goes under the fill, so only its outer half shows: 5.6 for radius 70. The
        // rim is drawn after the fill and shows on both sides of the edge.
        using (var dark = Draw.Stroke(outline, radius * 0.16f))
        {
            c.DrawPath(star, dark);
        }

        using (var fill = Draw.Fill(Draw.Vertical(b.Top, b.Bottom, body)))
        {
            c.DrawPath(star, fill);
        }

        using (var edge = Draw.Stroke(rim, radius * 0.06f))
        {
            c.DrawPath(star, edge);
        }

        c.Save();
        c.ClipPath(star, antialias: true);
        // The oval is wider than the star and starts above it, so the clip trims it to the star
        // and only its curved lower end shows. The gradient is clear by the middle of the star.
        using (var shine = Draw.Fill(Draw.Vertical(b.Top, b.MidY, [Palette.Alpha(SKColors.White, gloss), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawOval(new SKRect(b.Left - (radius * 0.3f), b.Top - (radius * 0.6f), b.Right + (radius * 0.3f), b.MidY + (radius * 0.05f)), shine);
        }

        c.Restore();
    }

    private static void StarSmall(SKCanvas c)
    {
        // Nearly white so a colour tint decides lit or unlit.
        GlossyStar(c, 32, 32, 27,
            [SKColors.White, new SKColor(0xFF, 0xF6, 0xDC), new SKColor(0xE8, 0xD6, 0xA8)],
            SKColors.White, Palette.Alpha(new SKColor(0x40, 0x36, 0x22), 0.55f), 0.5f);
    }

    /// <summary>
    /// Uses the same radius as the star in EndStarColor and almost the same centre, y = 85 against
    /// 84.2, so a won star covers its slot.
    /// </summary>
    private static void EndStarSlot(SKCanvas c)
    {
        using var star = Shapes.RoundStar(80, 85, 70, 35, 10);
        using (var fill = Draw.Fill(Draw.Vertical(15, 150, [Palette.Alpha(Palette.NightDeep, 0.95f), Palette.Alpha(Palette.NightMid, 0.95f)])))
        {
            c.DrawPath(star, fill);
        }

        // An inner shadow at the top makes the slot look pressed in.
        c.Save();
        c.ClipPath(star, antialias: true);
        using (var inner = Draw.Blurred(Draw.Stroke(Palette.Alpha(SKColors.Black, 0.8f), 10), 5))
        {
            // The shift comes after the clip, so the clip stays on the slot while the blurred
            // stroke slides 4 down inside it. That thickens the shadow along the top edges.
            c.Translate(0, 4);
            c.DrawPath(star, inner);
        }

        c.Restore();
        using var rim = Draw.Stroke(Palette.Alpha(Palette.NightEdge, 0.85f), 3);
        c.DrawPath(star, rim);
    }

    private static void EndStarColor(SKCanvas c)
    {
        // The glow goes down first so that it shows only around the star; its radius of 80 reaches
        // the sides of the picture.
        Draw.SoftGlow(c, 80, 84, 80, Palette.Alpha(Palette.Gold, 0.45f));
        GlossyStar(c, 80, 80, 70,
            [new SKColor(0xFF, 0xF3, 0xB8), Palette.Gold, Palette.Amber, new SKColor(0xD0, 0x6A, 0x10)],
            Palette.Alpha(SKColors.White, 0.9f), new SKColor(0x6A, 0x36, 0x04), 0.55f);
        // A small glint on the upper left of the star, drawn last so that the gloss does not cover
        // it.
        using var spark = Draw.Fill(SKColors.White);
        using var s1 = Shapes.Sparkle(56, 52, 10, 1.8f);
        c.DrawPath(s1, spark);
    }

    private static void EndStarWhite(SKCanvas c)
    {
        // The flash laid over a star as it lands; soft edges so scaling it looks like light.
        Draw.SoftGlow(c, 80, 82, 80, Palette.Alpha(SKColors.White, 0.7f));
        using var star = Shapes.RoundStar(80, 84, 68, 34, 10);
        Draw.GlowPath(c, star, SKColors.White, 6);
        using var fill = Draw.Fill(SKColors.White);
        c.DrawPath(star, fill);
    }

    /// <summary>
    /// Lights the first lit stars from the left; 0 leaves all three hollow and 3 fills the row.
    /// </summary>
    private static void StarRow(SKCanvas c, int lit)
    {
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at 36, 100 and 164, leaving 36 at either end of the 200 wide picture.
            var cx = 36 + (i * 64);
            if (i < lit)
            {
                GlossyStar(c, cx, 32, 27,
                    [new SKColor(0xFF, 0xF3, 0xB8), Palette.Gold, Palette.Amber],
                    Palette.Alpha(SKColors.White, 0.85f), new SKColor(0x6A, 0x36, 0x04), 0.5f);
            }
            else
            {
                // Unlit stars are hollow, not just darker, so the count reads without colour.
                using var star = Shapes.RoundStar(cx, 33.5f, 25, 12.5f, 3.5f);
                // The radius is 25 instead of 27 because the rim adds 1.25 outside, which keeps
                // unlit stars close to the size of lit ones. The centre at 33.5 matches the 1.62
                // drop that GlossyStar applies to 32.
                using var fill = Draw.Fill(Palette.Alpha(Palette.NightDeep, 0.7f));
                c.DrawPath(star, fill);
                using var rim = Draw.Stroke(Palette.Alpha(new SKColor(0x8E, 0xA2, 0xE0), 0.9f), 2.5f);
                c.DrawPath(star, rim);
            }
        }
    }
}
