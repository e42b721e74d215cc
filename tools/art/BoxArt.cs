/*
 * Paints the box as separate pictures, bottom, lid, badge and two kinds of light, so that they can
 * be stacked and moved on their own. Bottom and lid share the two purples and the gold ribbon
 * helper, which keeps them matching when put together. Each painter works from back to front:
 * shadow, body, clipped details, then rim. Coordinates are fixed to the sizes given in Pictures(),
 * and the random dots and sparks use fixed seeds.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>The reward box: its bottom and lid, the ad badge, and the lights behind it.</summary>
internal static class BoxArt
{
    private static readonly SKColor BoxTop = new(0xB4, 0x4C, 0xFF);
    private static readonly SKColor BoxBottom = new(0x5A, 0x1C, 0xB8);

    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("box_down", 300, 220, BoxDown);
        yield return new Picture("box_up", 320, 150, BoxUp);
        yield return new Picture("box_ads", 110, 110, BoxAds);
        yield return new Picture("box_light", 512, 512, BoxLight);
        yield return new Picture("box_back", 512, 512, BoxBack);
    }

    private static void Ribbon(SKCanvas c, SKRect r)
    {
        // The brightest stop is left of the middle, at 35%, so the band looks rounded and lit from
        // the left.
        using var gold = Draw.Fill(Draw.Horizontal(r.Left, r.Right, [Palette.GoldDeep, Palette.GoldLight, Palette.Gold, Palette.GoldDeep], [0f, 0.35f, 0.6f, 1f]));
        c.DrawRect(r, gold);
        using var edge = Draw.Fill(Palette.Alpha(Palette.GoldShadow, 0.5f));
        // Thin dark edges, 2 wide and inside the rectangle, set the gold off from the purple.
        c.DrawRect(r.Left, r.Top, 2, r.Height, edge);
        c.DrawRect(r.Right - 2, r.Top, 2, r.Height, edge);
    }

    private static void BoxDown(SKCanvas c)
    {
        var r = new SKRect(14, 6, 286, 210);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 4))
        {
            c.DrawRoundRect(new SKRect(16, 12, 284, 216), 14, 14, shadow);
        }

        using (var body = Draw.Fill(Draw.Vertical(r.Top, r.Bottom, [BoxTop, Palette.Mix(BoxTop, BoxBottom, 0.5f), BoxBottom])))
        {
            c.DrawRoundRect(r, 14, 14, body);
        }

        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(r, 14, 14);
            // The shading and the ribbon are plain rectangles, so they need this clip to follow
            // the rounded corners.
            c.ClipPath(clip, antialias: true);
        }

        // Shading: light from the upper left, a shadow under the lid's edge.
        using (var side = Draw.Fill(Draw.Horizontal(r.Left, r.Right, [Palette.Alpha(SKColors.White, 0.12f), Palette.Alpha(SKColors.White, 0f), Palette.Alpha(SKColors.Black, 0.18f)])))
        {
            c.DrawRect(r, side);
        }

        using (var lidShadow = Draw.Fill(Draw.Vertical(r.Top, r.Top + 26, [Palette.Alpha(SKColors.Black, 0.4f), Palette.Alpha(SKColors.Black, 0f)])))
        {
            c.DrawRect(r.Left, r.Top, r.Width, 26, lidShadow);
        }

        // 44 wide and centred on x 150, the middle of the picture; the lid's ribbon is centred on
        // its own middle in the same way.
        Ribbon(c, new SKRect(128, r.Top, 172, r.Bottom));
        using var dots = Draw.Fill(Palette.Alpha(SKColors.White, 0.14f));
        var rng = new Random(5);
        for (var i = 0; i < 26; i++)
        {
            // Keeps dot centres 10 away from the sides, between x 24 and 276.
            var x = r.Left + 10 + ((float)rng.NextDouble() * (r.Width - 20));
            // Leaves out dots near the ribbon. The gap is 10 on both sides of 128 to 172 and the
            // largest radius is under 7, so no dot touches the gold. A dropped dot uses one random
            // number instead of three, so changing this range moves the dots after it, and fewer
            // than 26 may appear.
            if (x > 118 && x < 182)
            {
                continue;
            }

            c.DrawCircle(x, r.Top + 24 + ((float)rng.NextDouble() * (r.Height - 36)), 3 + ((float)rng.NextDouble() * 4), dots);
        }

        c.Restore();
        using var rim = Draw.Stroke(Palette.Alpha(Palette.Lighten(BoxTop, 0.6f), 0.8f), 2.5f);
        // Inset by 1.25, half the stroke, so the rim's outside edge falls on the body's edge.
        c.DrawRoundRect(new SKRect(15.25f, 7.25f, 284.75f, 208.75f), 13, 13, rim);
    }

    private static void BoxUp(SKCanvas c)
    {
        // The bow stands above the lid; the lid's bottom edge is the picture's bottom.
        var lid = new SKRect(4, 82, 316, 144);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 4))
        {
            c.DrawRoundRect(new SKRect(6, 86, 314, 148), 14, 14, shadow);
        }

        // The bow goes before the lid, whose face from y 82 down covers the bottom of the loops.
        Bow(c);
        Draw.GlossyRoundRect(c, lid, 14, Palette.Lighten(BoxTop, 0.15f), Palette.Darken(BoxBottom, 0.05f), Palette.Alpha(Palette.Lighten(BoxTop, 0.7f), 0.9f), 0, 0.3f);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(lid, 14, 14);
            c.ClipPath(clip, antialias: true);
        }

        // Needs the clip only for neat edges at the lid's outline; the ribbon runs the lid's full
        // height.
        Ribbon(c, new SKRect(136, lid.Top, 184, lid.Bottom));
        c.Restore();
        using var knot = Draw.Fill(Draw.Vertical(70, 104, [Palette.GoldLight, Palette.GoldDeep]));
        // Painted after the Restore because the knot starts at y 68, above the lid's top at 82,
        // and the clip would cut it off. It covers the place where both loops meet.
        c.DrawRoundRect(new SKRect(142, 68, 178, 102), 10, 10, knot);
        using var knotRim = Draw.Stroke(Palette.Alpha(Palette.GoldShadow, 0.6f), 2);
        c.DrawRoundRect(new SKRect(142, 68, 178, 102), 10, 10, knotRim);
    }

    private static void Bow(SKCanvas c)
    {
        using var loopFill = Draw.Fill(Draw.Vertical(10, 96, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]));
        using var loopRim = Draw.Stroke(Palette.Alpha(Palette.GoldShadow, 0.7f), 2.5f);
        using var inner = Draw.Fill(Palette.Alpha(Palette.GoldShadow, 0.45f));
        // One set of curves gives both loops: side mirrors the x offsets about 160, so 88 becomes
        // 72 on the left and 248 on the right.
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(160, 86);
            loop.CubicTo(160 + (side * 20), 40, 160 + (side * 92), 4, 160 + (side * 88), 56);
            loop.CubicTo(160 + (side * 86), 86, 160 + (side * 40), 92, 160, 86);
            loop.Close();
            c.DrawPath(loop, loopFill);
            c.DrawPath(loop, loopRim);
            // The inside of the loop is a see-through dark shape laid on the gold, not a real
            // opening.
            using var hole = new SKPath();
            hole.MoveTo(160 + (side * 14), 80);
            hole.CubicTo(160 + (side * 30), 52, 160 + (side * 70), 34, 160 + (side * 68), 60);
            hole.CubicTo(160 + (side * 66), 76, 160 + (side * 40), 82, 160 + (side * 14), 80);
            hole.Close();
            c.DrawPath(hole, inner);
        }
    }

    private static void BoxAds(SKCanvas c)
    {
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 2.5f))
        {
            c.DrawCircle(55, 58, 48, shadow);
        }

        using (var rim = Draw.Fill(SKColors.White))
        {
            // The white disc has radius 49 and the orange one 44, which leaves a white ring 5
            // wide.
            c.DrawCircle(55, 55, 49, rim);
        }

        using (var body = Draw.Fill(Draw.Vertical(10, 100, [new SKColor(0xFF, 0xB0, 0x50), Palette.Orange, new SKColor(0xE0, 0x4A, 0x10)])))
        {
            c.DrawCircle(55, 55, 44, body);
        }

        using (var gloss = Draw.Fill(Draw.Vertical(11, 55, [Palette.Alpha(SKColors.White, 0.45f), Palette.Alpha(SKColors.White, 0.05f)])))
        {
            c.DrawOval(new SKRect(20, 12, 90, 54), gloss);
        }

        IconArt.Video(c, 55, 56, 0.78f);
    }

    private static void BoxLight(SKCanvas c)
    {
        // Rays fade outwards, drawn pale gold so the box glows warm.
        c.SaveLayer();
        using (var rays = Shapes.Rays(256, 256, 256, 18, 0.42f))
        {
            // The gradient reaches zero alpha at 256, the distance to the picture's sides, so the
            // rays fade out before the square could cut them. The stops fall at about 90 and 179
            // from the centre.
            using var p = Draw.Fill(Draw.Radial(256, 256, 256,
                [Palette.Alpha(new SKColor(0xFF, 0xF0, 0xB0), 1f), Palette.Alpha(Palette.Gold, 0.7f), Palette.Alpha(Palette.Amber, 0.25f), Palette.Alpha(Palette.Amber, 0f)],
                [0f, 0.35f, 0.7f, 1f]));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(rays, p);
        }

        c.Restore();
        // Laid over the rays once their layer is merged, which softens the point where they meet.
        Draw.SoftGlow(c, 256, 256, 150, Palette.Alpha(Palette.GoldLight, 0.6f));
    }

    private static void BoxBack(SKCanvas c)
    {
        Draw.SoftGlow(c, 256, 256, 256, Palette.Alpha(new SKColor(0xB4, 0x6C, 0xFF), 0.75f));
        Draw.SoftGlow(c, 256, 256, 170, Palette.Alpha(Palette.GoldLight, 0.6f));
        var rng = new Random(17);
        using var spark = Draw.Fill(SKColors.White);
        for (var i = 0; i < 14; i++)
        {
            var a = rng.NextDouble() * Math.PI * 2;
            // Sparks lie 90 to 220 from the centre, leaving the middle free. With a size below 14
            // the sum stays under 234, inside the half width of 256.
            var d = 90 + (rng.NextDouble() * 130);
            var x = 256 + (float)(Math.Cos(a) * d);
            var y = 256 + (float)(Math.Sin(a) * d);
            var r = 5 + ((float)rng.NextDouble() * 9);
            // One paint serves all sparks; only its alpha changes, between 0.5 and 1.
            spark.Color = Palette.Alpha(SKColors.White, 0.5f + (0.5f * (float)rng.NextDouble()));
            using var s = Shapes.Sparkle(x, y, r, r * 0.2f);
            c.DrawPath(s, spark);
        }
    }
}
