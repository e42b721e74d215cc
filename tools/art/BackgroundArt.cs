/*
 * Paints the backdrops, title word, loading bar and icon as stacks of layers, each drawn over the
 * ones before it, so the order of calls is part of the result. Pictures() only pairs names and
 * sizes with paint methods; the painting happens when such a method is given a canvas. The
 * painters use fixed coordinates that match the sizes listed there, so a size cannot be changed
 * alone. Scattered shapes come from fixed seeds, so repeated runs place them alike.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Full-screen backdrops, the title, the loading bar and the window icon.</summary>
internal static class BackgroundArt
{
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("bg_loading", 720, 1280, BgLoading);
        yield return new Picture("bg_menu", 720, 1280, BgMenu);
        yield return new Picture("bg_play", 720, 1280, BgPlay);
        yield return new Picture("logo", 560, 200, Logo);
        yield return new Picture("bar_frame", 500, 40, BarFrame);
        yield return new Picture("bar_fill", 500, 40, BarFill);
        yield return new Picture("icon", 256, 256, WindowIcon);
    }

    private static void Sky(SKCanvas c, SKColor top, SKColor middle, SKColor bottom)
    {
        // The middle colour sits at 55% of the height, y 704, and the gradient spans the same 1280
        // as the rectangle below.
        using var p = Draw.Fill(Draw.Vertical(0, 1280, [top, middle, bottom], [0f, 0.55f, 1f]));
        c.DrawRect(0, 0, 720, 1280, p);
    }

    /// <summary>Slow ribbons of light across the sky, like a faint aurora.</summary>
    private static void Ribbon(SKCanvas c, float y, float amplitude, float thickness, SKColor color, float phase)
    {
        using var path = new SKPath();
        // The line overruns the 720-wide picture by 40 on both sides, so its round ends lie
        // outside the view.
        path.MoveTo(-40, y);
        for (var x = -40; x <= 760; x += 20)
        {
            // 1.6 pi across the width is 0.8 of a full wave, and phase slides that wave sideways.
            path.LineTo(x, y + (float)(Math.Sin((x / 720.0 * Math.PI * 1.6) + phase) * amplitude));
        }

        // Blur grows with the stroke: a thickness of 70 gets a sigma of 42, which leaves no firm
        // edge.
        using var p = Draw.Blurred(Draw.Stroke(color, thickness), thickness * 0.6f);
        c.DrawPath(path, p);
    }

    /// <summary>Rolling hills in silhouette at the bottom of the menu screens.</summary>
    private static void Hills(SKCanvas c, float baseY, float amplitude, SKColor color, int seed)
    {
        var rng = new Random(seed);
        // One seeded number sets the phase of both waves below, so a seed stands for one fixed
        // skyline.
        var phase = rng.NextDouble() * Math.PI * 2;
        using var path = new SKPath();
        path.MoveTo(0, 1280);
        // Steps of 12 land exactly on 720, so the ridge reaches the right edge before the outline
        // drops to the corner.
        for (var x = 0; x <= 720; x += 12)
        {
            // A broad wave of 1.1 periods plus a finer one of 2.65 periods at 30% of its height.
            // The ridge therefore stays within 1.3 amplitudes of baseY: 1130 with 26 gives about
            // 1096 to 1164. Dividing by 720.0 keeps the fraction that integer division would drop.
            var y = baseY + (Math.Sin((x / 720.0 * Math.PI * 2.2) + phase) * amplitude) + (Math.Sin((x / 720.0 * Math.PI * 5.3) + (phase * 2)) * amplitude * 0.3);
            path.LineTo(x, (float)y);
        }

        path.LineTo(720, 1280);
        path.Close();
        using var p = Draw.Fill(color);
        c.DrawPath(path, p);
    }

    private static void BgLoading(SKCanvas c)
    {
        Sky(c, Palette.NightDeep, Palette.Night, Palette.NightMid);
        Draw.SoftGlow(c, 360, 520, 520, Palette.Alpha(Palette.NightHigh, 0.55f));
        Draw.SoftGlow(c, 360, 1280, 560, Palette.Alpha(Palette.Amber, 0.18f));
        Ribbon(c, 380, 60, 70, Palette.Alpha(new SKColor(0x4F, 0x6B, 0xFF), 0.16f), 0.3f);
        Ribbon(c, 470, 40, 40, Palette.Alpha(new SKColor(0x8C, 0x6B, 0xFF), 0.12f), 1.9f);
        Draw.StarField(c, 720, 1280, 260, 11, 0.9f, 1.4f);
        // Hills follow the stars so that no star shines in front of the land. The far ridge lets a
        // little of the sky through; the nearer one is lower and opaque, which gives depth.
        Hills(c, 1130, 26, Palette.Alpha(new SKColor(0x0A, 0x10, 0x2C), 0.9f), 3);
        Hills(c, 1190, 18, new SKColor(0x06, 0x09, 0x1C), 5);
        // Dither goes last so its noise lies over all the layers. With 0.025 a square's alpha
        // stays at or below 0.0125, too faint to see as a pattern.
        Draw.Dither(c, 720, 1280, 101, 0.025f);
    }

    private static void BgMenu(SKCanvas c)
    {
        Sky(c, new SKColor(0x07, 0x0B, 0x22), new SKColor(0x10, 0x1A, 0x42), new SKColor(0x1E, 0x25, 0x5C));
        Draw.SoftGlow(c, 560, 300, 420, Palette.Alpha(new SKColor(0x5A, 0x74, 0xFF), 0.32f));
        Draw.SoftGlow(c, 120, 900, 460, Palette.Alpha(new SKColor(0x8A, 0x4C, 0xE8), 0.18f));
        Draw.SoftGlow(c, 360, 1300, 620, Palette.Alpha(Palette.Amber, 0.16f));

        // The moon, with a halo, high in the upper right: under the menu's round buttons, beside
        // the title, above the tab row (whose translucent tabs would show it through) and above
        // the end screen's panel, which shares this backdrop.
        Draw.SoftGlow(c, 645, 132, 70, Palette.Alpha(Palette.GoldLight, 0.3f));
        // The gradient's centre is 7 up and left of the disc's, so the light seems to come from
        // there. Its radius of 39 still reaches the far rim, which is 28 plus about 9.9 away.
        using (var moon = Draw.Fill(Draw.Radial(638, 125, 39, [new SKColor(0xFF, 0xF6, 0xD8), new SKColor(0xF0, 0xD2, 0x88)])))
        {
            c.DrawCircle(645, 132, 28, moon);
        }

        // Crater centres and radii keep the spots inside the 28-radius disc; move them along with
        // the moon.
        using (var crater = Draw.Fill(Palette.Alpha(new SKColor(0xC8, 0xA5, 0x5A), 0.25f)))
        {
            c.DrawCircle(654, 126, 5.5f, crater);
            c.DrawCircle(637, 143, 4, crater);
            c.DrawCircle(657, 146, 3, crater);
        }

        Ribbon(c, 520, 70, 90, Palette.Alpha(new SKColor(0x4F, 0x6B, 0xFF), 0.12f), 2.4f);
        Draw.StarField(c, 720, 1280, 300, 23, 0.85f, 1.5f);
        Hills(c, 1150, 30, Palette.Alpha(new SKColor(0x10, 0x16, 0x3C), 0.9f), 7);
        Hills(c, 1205, 20, new SKColor(0x08, 0x0C, 0x24), 9);
        Draw.Dither(c, 720, 1280, 102, 0.025f);
    }

    private static void BgPlay(SKCanvas c)
    {
        // Quieter than the menus: tiles must stand out, so only a few faint stars.
        Sky(c, new SKColor(0x04, 0x06, 0x16), new SKColor(0x0A, 0x11, 0x2E), new SKColor(0x13, 0x1B, 0x45));
        Draw.SoftGlow(c, 360, 1100, 640, Palette.Alpha(new SKColor(0x3F, 0x5A, 0xD8), 0.22f));

        // Alternate lanes a touch lighter so the four columns read at a glance.
        using (var lane = Draw.Fill(Draw.Vertical(0, 1280, [Palette.Alpha(SKColors.White, 0f), Palette.Alpha(SKColors.White, 0.025f), Palette.Alpha(SKColors.White, 0.035f)])))
        {
            // Four columns of 180 fill the 720 width; these are the second and the fourth.
            c.DrawRect(180, 0, 180, 1280, lane);
            c.DrawRect(540, 0, 180, 1280, lane);
        }

        Draw.StarField(c, 720, 1280, 120, 37, 0.45f, 1.2f);
        Draw.Dither(c, 720, 1280, 103, 0.02f);
    }

    /// <summary>The title word in gold, with a falling tile for the "i" dot's place.</summary>
    public static void LogoWord(SKCanvas c, float cx, float cy, float size)
    {
        using var word = TextArt.Word("Tilefall", cx, cy, size, spacing: size * 0.01f);
        // The gradients below run between the word's real top and bottom, so the colours follow
        // the letters at whatever size is asked for.
        var b = word.TightBounds;
        Draw.GlowPath(c, word, Palette.Alpha(Palette.Amber, 0.55f), size * 0.12f);
        // Drawn twice, first shifted down by 5% of the size and then in place, so the dark outline
        // looks thicker underneath. At size 104 the stroke is about 14.6 wide and the shift 5.2.
        using (var deep = Draw.Stroke(new SKColor(0x1A, 0x0E, 0x3A), size * 0.14f))
        {
            c.Save();
            c.Translate(0, size * 0.05f);
            c.DrawPath(word, deep);
            c.Restore();
            c.DrawPath(word, deep);
        }

        // The stroke is centred on the outline and the fill painted next hides its inner half. At
        // size 104 about 2.6 of gold shows, inside the 7.3 of dark edge.
        using (var rim = Draw.Stroke(Draw.Vertical(b.Top, b.Bottom, [Palette.GoldLight, Palette.GoldDeep]), size * 0.05f))
        {
            c.DrawPath(word, rim);
        }

        using (var fill = Draw.Fill(Draw.Vertical(b.Top, b.Bottom,
            [new SKColor(0xFF, 0xFA, 0xE0), Palette.GoldLight, Palette.Gold, Palette.GoldDeep],
            [0f, 0.35f, 0.62f, 1f])))
        {
            c.DrawPath(word, fill);
        }

        // A bright band across the upper half of the letters.
        c.Save();
        // The clip keeps the band inside the letters; without it the rectangle would also lighten
        // the gaps between them.
        c.ClipPath(word, antialias: true);
        // The white fades to zero at the middle, where the rectangle ends, so the band has no
        // visible lower edge.
        using (var shine = Draw.Fill(Draw.Vertical(b.Top, b.MidY, [Palette.Alpha(SKColors.White, 0.55f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawRect(b.Left, b.Top, b.Width, b.Height / 2, shine);
        }

        c.Restore();
    }

    private static void Logo(SKCanvas c)
    {
        // Three small tiles falling behind the word, one per beat.
        var tiles = new[] { (44f, 52f, -14f), (518f, 44f, 12f), (500f, 162f, 6f) };
        foreach (var (x, y, angle) in tiles)
        {
            c.Save();
            // Turns the canvas about the tile's own centre, so the tile tilts in place. Save and
            // Restore keep one tile's turn from adding to the next.
            c.RotateDegrees(angle, x, y);
            using (var glow = Draw.Blurred(Draw.Fill(Palette.Alpha(new SKColor(0x7F, 0xA0, 0xFF), 0.5f)), 6))
            {
                // The glow shape is 2 larger than the tile on each side, and its blur spreads the
                // light further.
                c.DrawRoundRect(new SKRect(x - 16, y - 23, x + 16, y + 23), 6, 6, glow);
            }

            Draw.GlossyRoundRect(c, new SKRect(x - 14, y - 21, x + 14, y + 21), 6, new SKColor(0x3A, 0x4E, 0x9C), Palette.Ink, Palette.Alpha(SKColors.White, 0.8f), 0, 0.3f);
            c.Restore();
        }

        // Painted after the tiles so the word covers them, and before the sparkles so those shine
        // on top.
        LogoWord(c, 280, 104, 104);
        using var sparkle = Draw.Fill(SKColors.White);
        foreach (var (x, y, r) in new[] { (36f, 150f, 11f), (540f, 62f, 9f), (300f, 24f, 7f), (168f, 180f, 6f) })
        {
            Draw.SoftGlow(c, x, y, r * 2.4f, Palette.Alpha(Palette.GoldLight, 0.6f));
            using var s = Shapes.Sparkle(x, y, r, r * 0.18f);
            c.DrawPath(s, sparkle);
        }
    }

    /// <summary>
    /// Shared by the frame and the fill so the two line up. It is 488 by 28, and the corner radius
    /// of 14 used with it is half the height, which makes fully round ends.
    /// </summary>
    private static SKRect BarInner => new(6, 6, 494, 34);

    private static void BarFrame(SKCanvas c)
    {
        var outer = new SKRect(1, 1, 499, 39);
        using (var back = Draw.Fill(Draw.Vertical(0, 40, [new SKColor(0x04, 0x07, 0x18), new SKColor(0x10, 0x18, 0x3C)])))
        {
            c.DrawRoundRect(outer, 19, 19, back);
        }

        using (var rim = Draw.Stroke(Draw.Vertical(0, 40, [Palette.GoldLight, Palette.GoldDeep]), 2.5f))
        {
            // A 2.5 stroke centred 1.25 inside the outer shape puts its outside edge on that
            // shape. The radius shrinks by the same 1.25, from 19 to 17.75, to keep the curves
            // parallel.
            c.DrawRoundRect(new SKRect(2.25f, 2.25f, 497.75f, 37.75f), 17.75f, 17.75f, rim);
        }

        using var inset = Draw.Stroke(Palette.Alpha(SKColors.Black, 0.5f), 2f);
        c.DrawRoundRect(BarInner, 14, 14, inset);
    }

    /// <summary>
    /// The frame has an opaque back, so this picture has to be drawn after the frame, or the frame
    /// would hide it.
    /// </summary>
    private static void BarFill(SKCanvas c)
    {
        // Covers exactly the frame's inside, so the two can be drawn at the same spot.
        var r = BarInner;
        using (var body = Draw.Fill(Draw.Horizontal(r.Left, r.Right, [Palette.Amber, Palette.Gold, Palette.GoldLight])))
        {
            c.DrawRoundRect(r, 14, 14, body);
        }

        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(r, 14, 14);
            // Gloss, shade and stripes are drawn as straight-edged shapes, and this clip trims
            // them to the bar's round ends.
            c.ClipPath(clip, antialias: true);
        }

        using (var gloss = Draw.Fill(Draw.Vertical(r.Top, r.MidY, [Palette.Alpha(SKColors.White, 0.6f), Palette.Alpha(SKColors.White, 0.05f)])))
        {
            // Starts 2 below the top and is 2 shorter, so it still ends at the middle: 8 + 12 =
            // 20.
            c.DrawRect(r.Left, r.Top + 2, r.Width, (r.Height / 2) - 2, gloss);
        }

        using (var shade = Draw.Fill(Draw.Vertical(r.MidY, r.Bottom, [Palette.Alpha(Palette.GoldShadow, 0f), Palette.Alpha(Palette.GoldShadow, 0.45f)])))
        {
            c.DrawRect(r.Left, r.MidY, r.Width, r.Height / 2, shade);
        }

        // Diagonal stripes hint at motion while loading.
        using var stripe = Draw.Fill(Palette.Alpha(SKColors.White, 0.12f));
        // Each stripe is 14 wide and leans 16 to the right, repeating every 36. Starting at -20
        // brings a leaning stripe into the left end, and the last one, at 484, is cut off by the
        // clip.
        for (var x = -20f; x < 520; x += 36)
        {
            using var s = new SKPath();
            s.MoveTo(x, r.Bottom);
            s.LineTo(x + 14, r.Bottom);
            s.LineTo(x + 30, r.Top);
            s.LineTo(x + 16, r.Top);
            s.Close();
            c.DrawPath(s, stripe);
        }

        c.Restore();
    }

    private static void WindowIcon(SKCanvas c)
    {
        var r = new SKRect(8, 8, 248, 248);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 4))
        {
            c.DrawRoundRect(new SKRect(10, 12, 246, 250), 52, 52, shadow);
        }

        using (var back = Draw.Fill(Draw.Vertical(r.Top, r.Bottom, [new SKColor(0x1E, 0x2E, 0x70), new SKColor(0x0A, 0x10, 0x30)])))
        {
            c.DrawRoundRect(r, 50, 50, back);
        }

        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(r, 50, 50);
            // Keeps the glow, stars, lane lines and tap line inside the rounded corners until the
            // Restore below.
            c.ClipPath(clip, antialias: true);
        }

        Draw.SoftGlow(c, 128, 250, 190, Palette.Alpha(Palette.Amber, 0.35f));
        Draw.StarField(c, 256, 256, 30, 41, 0.8f, 1.2f);
        using (var lane = Draw.Fill(Palette.Alpha(SKColors.White, 0.14f)))
        {
            // The lines stand 48 apart, which leaves 46 between them for tiles 40 wide.
            c.DrawRect(80, 8, 2, 240, lane);
            c.DrawRect(128, 8, 2, 240, lane);
            c.DrawRect(176, 8, 2, 240, lane);
        }

        // Tiles in three lanes, the lowest one lit gold as if just tapped.
        DrawIconTile(c, new SKRect(36, 40, 76, 106), false);
        DrawIconTile(c, new SKRect(134, 84, 174, 150), false);
        DrawIconTile(c, new SKRect(84, 150, 124, 216), true);
        // Drawn after the tiles so that the line at y 195 crosses the gold one, which spans 150 to
        // 216.
        using (var line = Draw.Fill(Palette.Alpha(Palette.GoldLight, 0.9f)))
        {
            Draw.SoftGlow(c, 128, 196, 120, Palette.Alpha(Palette.Gold, 0.25f));
            c.DrawRect(8, 195, 240, 3, line);
        }

        c.Restore();
        using var rim = Draw.Stroke(Draw.Vertical(r.Top, r.Bottom, [Palette.GoldLight, Palette.GoldDeep]), 5);
        // Drawn outside the clip so its edge is not softened twice. An inset of 2.5, half the
        // stroke, puts the outer edge exactly on the body, and 50 - 2.5 gives the radius.
        c.DrawRoundRect(new SKRect(10.5f, 10.5f, 245.5f, 245.5f), 47.5f, 47.5f, rim);
    }

    /// <summary>
    /// A lit tile gets its glow first, so the light shows only around the tile and not over its
    /// face.
    /// </summary>
    private static void DrawIconTile(SKCanvas c, SKRect r, bool lit)
    {
        if (lit)
        {
            Draw.SoftGlow(c, r.MidX, r.MidY, 60, Palette.Alpha(Palette.Gold, 0.6f));
            Draw.GlossyRoundRect(c, r, 9, Palette.GoldLight, Palette.GoldDeep, SKColors.White, 0, 0.4f);
        }
        else
        {
            Draw.GlossyRoundRect(c, r, 9, new SKColor(0x3A, 0x4E, 0x9C), Palette.Ink, Palette.Alpha(new SKColor(0xC8, 0xD6, 0xFF), 0.9f), 0, 0.3f);
        }
    }
}
