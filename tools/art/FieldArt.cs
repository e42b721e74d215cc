/*
 * Paints the play field's images with SkiaSharp. Pictures pairs a name and a pixel size with the
 * method that draws it, and the stretchable pieces also carry a Slice. The drawing methods use
 * coordinates worked out by hand for the listed size, so a size and its method have to change
 * together. Only TileFace takes its rectangle as a parameter; TileLight and StartTile repeat its
 * numbers for a 176 by 250 tile. The methods share the colours and corner radius but no changing
 * state, and within each one later shapes cover earlier ones, so the drawing order matters.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>The play field: tiles, their hold and touch effects, lanes and the tap line.</summary>
internal static class FieldArt
{
    /// <summary>
    /// Rims inset from the face edge subtract the inset from this, so both curves keep the same
    /// centre: inset 1 gives 17, inset 1.5 gives 16.5.
    /// </summary>
    private const float TileRadius = 18f;

    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("lane_line", 4, 1280, LaneLine);
        yield return new Picture("tap_line", 720, 12, TapLine);
        yield return new Picture("tile_short", 176, 250, TileShort);
        yield return new Picture("tile_light", 176, 250, TileLight);
        // The 24 px insets leave rows 24 to 40 of the 64 to stretch. The corner curves end at y 19
        // and start again at y 45, outside that band, so they keep their shape.
        yield return new Picture("tile_long_body", 176, 64, TileLongBody, new Slice(24, 24, 24, 24));
        yield return new Picture("tile_short_hc", 176, 250, TileShortHighContrast);
        yield return new Picture("tile_long_body_hc", 176, 64, TileLongBodyHighContrast, new Slice(24, 24, 24, 24));
        yield return new Picture("tile_hold", 176, 64, TileHold, new Slice(24, 24, 24, 24));
        yield return new Picture("hold_spark", 96, 96, HoldSpark);
        yield return new Picture("touch_burst", 256, 256, TouchBurst);
        yield return new Picture("start_tile", 176, 250, StartTile);
        yield return new Picture("field_shade", 720, 1280, FieldShade);
    }

    private static void LaneLine(SKCanvas c)
    {
        // Fades out at the top so tiles seem to come out of the dark.
        var line = new SKColor(0xA6, 0xBC, 0xFF);
        using var p = Draw.Fill(Draw.Vertical(0, 1280,
            [Palette.Alpha(line, 0f), Palette.Alpha(line, 0.22f), Palette.Alpha(line, 0.34f), Palette.Alpha(line, 0.12f)],
            [0f, 0.3f, 0.82f, 1f]));
        // The bright core fills x 1 to 3 and the two fainter edges fill the single columns beside
        // it, so the 4 px width is covered without overlap. Overlapping translucent strips would
        // add up and look brighter.
        c.DrawRect(1, 0, 2, 1280, p);
        using var edge = Draw.Fill(Draw.Vertical(0, 1280,
            [Palette.Alpha(line, 0f), Palette.Alpha(line, 0.08f), Palette.Alpha(line, 0.12f), Palette.Alpha(line, 0.04f)],
            [0f, 0.3f, 0.82f, 1f]));
        c.DrawRect(0, 0, 1, 1280, edge);
        c.DrawRect(3, 0, 1, 1280, edge);
    }

    private static void TapLine(SKCanvas c)
    {
        // A gold core with a halo; the ends fade so the line floats across the lanes.
        var ends = new[] { 0f, 0.08f, 0.92f, 1f };
        using var halo = Draw.Fill(Draw.Vertical(0, 12,
            [Palette.Alpha(Palette.Gold, 0f), Palette.Alpha(Palette.Gold, 0.45f), Palette.Alpha(Palette.Gold, 0f)],
            [0f, 0.5f, 1f]));
        // Only the alpha of these colours matters, because the paint is used as a mask. The fades
        // take 8% of the width at each end, about 58 px of 720.
        using var mask = Draw.Fill(Draw.Horizontal(0, 720, [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent], ends));
        // The separate layer confines the mask to the shapes drawn here. Without it, DstIn would
        // also cut away whatever the canvas already held.
        c.SaveLayer();
        c.DrawRect(0, 0, 720, 12, halo);
        using var core = Draw.Fill(Palette.Alpha(Palette.GoldLight, 0.95f));
        // Core and highlight are both centred on y 6, where the halo peaks: the core covers 5 to
        // 7, the highlight 5.5 to 6.5.
        c.DrawRect(0, 5, 720, 2, core);
        using var hot = Draw.Fill(Palette.Alpha(SKColors.White, 0.7f));
        c.DrawRect(0, 5.5f, 720, 1, hot);
        // DstIn keeps what is in the layer, multiplied by the mask's alpha. It has to come after
        // the halo, core and highlight so that all three fade together, and its rectangle must
        // span the full width to reach both ends.
        mask.BlendMode = SKBlendMode.DstIn;
        c.DrawRect(0, 0, 720, 12, mask);
        c.Restore();
    }

    // The tile's glass: light enough that its body stands out from the night field by at least
    // 3:1 (WCAG) everywhere below the gloss, the darker bottom band included.
    private static readonly SKColor GlassTop = new(0x7A, 0x9A, 0xF4);
    private static readonly SKColor GlassBottom = new(0x5E, 0x7E, 0xE6);
    /// <summary>
    /// Edge and centre colours serve the long body, which is shaded across its width; the top and
    /// bottom colours above serve the short tile.
    /// </summary>
    private static readonly SKColor GlassEdge = new(0x56, 0x74, 0xD8);
    private static readonly SKColor GlassCentre = new(0x70, 0x90, 0xF0);

    /// <summary>The tile face: lit blue glass with a cool rim and a gold base line where it meets the tap line.</summary>
    public static void TileFace(SKCanvas c, SKRect r)
    {
        // The shadow reaches r.Bottom while the face stops 3 px above it, so a dark strip shows
        // under the tile. The insets below are fixed pixels and do not scale: r must be wider than
        // 48 for the gold base line to have any width.
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 3f))
        {
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right - 1, r.Bottom), TileRadius, TileRadius, shadow);
        }

        // For the 176 by 250 tile this gives 2, 2, 174, 247. TileLight must use the same rectangle
        // or its light will not line up with the face.
        var face = new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 3);
        Draw.GlossyRoundRect(c, face, TileRadius, GlassTop, GlassBottom, Palette.Alpha(new SKColor(0xDC, 0xE6, 0xFF), 0.9f), 0, 0.14f);

        // A faint inner panel keeps the face from looking flat when it is large.
        using (var inner = Draw.Stroke(Palette.Alpha(SKColors.White, 0.12f), 1.5f))
        {
            var i = new SKRect(face.Left + 10, face.Top + 10, face.Right - 10, face.Bottom - 10);
            c.DrawRoundRect(i, TileRadius - 8, TileRadius - 8, inner);
        }

        // With the face bottom at 247 the base line starts at y 231 and is 3 px high. The glow
        // runs from 229 to 235, so it shows above and below the line drawn over it.
        var baseY = face.Bottom - 16;
        using (var glow = Draw.Blurred(Draw.Fill(Palette.Alpha(Palette.Gold, 0.6f)), 4f))
        {
            c.DrawRoundRect(new SKRect(face.Left + 22, baseY - 2, face.Right - 22, baseY + 4), 3, 3, glow);
        }

        using var gold = Draw.Fill(Draw.Horizontal(face.Left + 22, face.Right - 22,
            [Palette.Alpha(Palette.GoldDeep, 0.2f), Palette.GoldLight, Palette.Alpha(Palette.GoldDeep, 0.2f)]));
        c.DrawRoundRect(new SKRect(face.Left + 22, baseY, face.Right - 22, baseY + 3), 1.5f, 1.5f, gold);
    }

    private static void TileShort(SKCanvas c) => TileFace(c, new SKRect(0, 0, 176, 250));

    private static void TileLight(SKCanvas c)
    {
        // Laid over an untouched tile: a lit rim and a soft sheen in the upper part.
        var face = new SKRect(2, 2, 174, 247);
        using var clip = new SKPath();
        clip.AddRoundRect(face, TileRadius, TileRadius);
        c.Save();
        // Cuts off the outer half of the blurred 10 px rim, so the light falls only inwards from
        // the edge. The matching Restore lifts the clip before the crisp edge is drawn.
        c.ClipPath(clip, antialias: true);
        using (var rim = Draw.Blurred(Draw.Stroke(Palette.Alpha(new SKColor(0x9F, 0xC4, 0xFF), 0.8f), 10f), 6f))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, rim);
        }

        using (var sheen = Draw.Fill(Draw.Vertical(face.Top, face.Top + 120,
            [Palette.Alpha(SKColors.White, 0.1f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawRect(face, sheen);
        }

        // A diagonal streak, the kind of reflection a glass face catches.
        using (var streak = Draw.Fill(Draw.Horizontal(20, 90,
            [Palette.Alpha(SKColors.White, 0f), Palette.Alpha(SKColors.White, 0.1f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.Save();
            // The skew moves each point left by 0.45 of its y, so the streak's left side is at x
            // 60 at the top and x 15 at y 100. The inner Save and Restore undo the skew but keep
            // the clip.
            c.Skew(-0.45f, 0);
            c.DrawRect(60, 0, 70, 250, streak);
            c.Restore();
        }

        c.Restore();
        using var edge = Draw.Stroke(Palette.Alpha(new SKColor(0xD6, 0xE4, 0xFF), 0.85f), 2f);
        // A 2 px stroke centred 1 px inside the face ends exactly on the face's outline.
        c.DrawRoundRect(new SKRect(3, 3, 173, 246), TileRadius - 1, TileRadius - 1, edge);
    }

    private static void TileLongBody(SKCanvas c)
    {
        // Stretched vertically, so shading runs across the width only.
        var face = new SKRect(2, 1, 174, 63);
        using (var body = Draw.Fill(Draw.Horizontal(face.Left, face.Right,
            [GlassEdge, GlassCentre, GlassEdge])))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, body);
        }

        using (var rim = Draw.Stroke(Palette.Alpha(new SKColor(0xB4, 0xC8, 0xFF), 0.6f), 2f))
        {
            c.DrawRoundRect(new SKRect(3, 2, 173, 62), TileRadius - 1, TileRadius - 1, rim);
        }

        // The centre line shows where to keep the finger while holding.
        using (var guideGlow = Draw.Blurred(Draw.Fill(Palette.Alpha(Palette.Gold, 0.35f)), 3f))
        {
            // Glow and guide are both centred on x 88, half of the 176 px width, and on y 32.
            c.DrawRect(84, 14, 8, 36, guideGlow);
        }

        using var guide = Draw.Fill(Palette.Alpha(Palette.GoldLight, 0.75f));
        c.DrawRoundRect(new SKRect(86.5f, 12, 89.5f, 52), 1.5f, 1.5f, guide);
    }

    /// <summary>High contrast: a flat pale face with a white rim and a dark base line, no glass.</summary>
    private static void TileShortHighContrast(SKCanvas c)
    {
        // The 3 px inset leaves room for the outer 2.5 px of the 5 px rim, which would otherwise
        // be cut off at the picture's edge.
        var face = new SKRect(3, 3, 173, 247);
        using (var body = Draw.Fill(HighContrastFace))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, body);
        }

        using (var rim = Draw.Stroke(SKColors.White, 5f))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, rim);
        }

        using var line = Draw.Fill(Palette.Ink);
        c.DrawRoundRect(new SKRect(face.Left + 18, face.Bottom - 22, face.Right - 18, face.Bottom - 14), 3, 3, line);
    }

    private static void TileLongBodyHighContrast(SKCanvas c)
    {
        var face = new SKRect(3, 1, 173, 63);
        using (var body = Draw.Fill(HighContrastFace))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, body);
        }

        using (var rim = Draw.Stroke(SKColors.White, 5f))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, rim);
        }

        using var guide = Draw.Fill(Palette.Ink);
        c.DrawRoundRect(new SKRect(84, 10, 92, 54), 3, 3, guide);
    }

    /// <summary>
    /// Shared by the short and long high contrast tiles so that they match.
    /// </summary>
    private static readonly SKColor HighContrastFace = new(0xC8, 0xD6, 0xFF);

    private static void TileHold(SKCanvas c)
    {
        // Same outline as TileLongBody, so the two must be edited together if they are to fit over
        // each other. The body is slightly translucent, so whatever lies below tints it.
        var face = new SKRect(2, 1, 174, 63);
        using (var body = Draw.Fill(Draw.Horizontal(face.Left, face.Right,
            [Palette.Alpha(new SKColor(0x15, 0x8C, 0xB8), 0.85f), Palette.Alpha(Palette.Hold, 0.92f), Palette.Alpha(new SKColor(0x15, 0x8C, 0xB8), 0.85f)])))
        {
            c.DrawRoundRect(face, TileRadius, TileRadius, body);
        }

        // Fades to nothing at x 60 and 116, the sides of the rectangle drawn with it, so no
        // vertical edge shows.
        using (var core = Draw.Fill(Draw.Horizontal(60, 116,
            [Palette.Alpha(SKColors.White, 0f), Palette.Alpha(SKColors.White, 0.55f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawRect(60, 8, 56, 48, core);
        }

        using var rim = Draw.Stroke(Palette.Alpha(new SKColor(0xDF, 0xFF, 0xFB), 0.9f), 2f);
        c.DrawRoundRect(new SKRect(3, 2, 173, 62), TileRadius - 1, TileRadius - 1, rim);
    }

    private static void HoldSpark(SKCanvas c)
    {
        Draw.SoftGlow(c, 48, 48, 46, Palette.Alpha(Palette.Hold, 0.85f));
        Draw.SoftGlow(c, 48, 48, 22, SKColors.White, 0.9f);
        using var star = Shapes.Sparkle(48, 48, 40, 5);
        // The gradient is centred on the point the canvas turns about below, so the same paint
        // suits both the upright and the turned star.
        using var p = Draw.Fill(Draw.Radial(48, 48, 40, [SKColors.White, Palette.Alpha(SKColors.White, 0.9f), Palette.Alpha(Palette.Hold, 0f)], [0f, 0.4f, 1f]));
        c.DrawPath(star, p);
        c.Save();
        c.RotateDegrees(45, 48, 48);
        using var small = Shapes.Sparkle(48, 48, 24, 3);
        c.DrawPath(small, p);
        c.Restore();
    }

    private static void TouchBurst(SKCanvas c)
    {
        // Drawn white so the game's colour tween decides its hue.
        Draw.SoftGlow(c, 128, 128, 126, Palette.Alpha(SKColors.White, 0.35f));
        using var ring = new SKPath();
        ring.AddCircle(128, 128, 98);
        Draw.GlowStroke(c, ring, Palette.Alpha(SKColors.White, 0.9f), 14, 8);
        // Drawn after the glow so the ring keeps a sharp edge; it covers radii 94 to 102, clear of
        // the thin inner circle at 80.
        using var crisp = Draw.Stroke(SKColors.White, 8);
        c.DrawPath(ring, crisp);
        using var inner = Draw.Stroke(Palette.Alpha(SKColors.White, 0.45f), 2);
        c.DrawCircle(128, 128, 80, inner);
        using var dot = Draw.Fill(Palette.Alpha(SKColors.White, 0.9f));
        for (var i = 0; i < 8; i++)
        {
            // Eight dots, 45 degrees apart, at radius 116. For i = 2 the angle is 90 degrees and
            // the dot lands at 128, 244, below the centre because y grows downwards. The outermost
            // reach is 119.5, inside the 128 available.
            var a = i * Math.PI / 4;
            c.DrawCircle(128 + (float)(Math.Cos(a) * 116), 128 + (float)(Math.Sin(a) * 116), 3.5f, dot);
        }
    }

    private static void StartTile(SKCanvas c)
    {
        // Shadow and face repeat TileFace's rectangles for a 176 by 250 tile, so a change of
        // outline there has to be made here too.
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 3f))
        {
            c.DrawRoundRect(new SKRect(1, 3, 175, 250), TileRadius, TileRadius, shadow);
        }

        var face = new SKRect(2, 2, 174, 247);
        Draw.GlossyRoundRect(c, face, TileRadius, new SKColor(0x4A, 0x8C, 0xFF), new SKColor(0x17, 0x36, 0xA8), Palette.GoldLight, 0, 0.3f);
        using (var goldRim = Draw.Stroke(Draw.Vertical(0, 250, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]), 3f))
        {
            // The inset of 1.5 is half the stroke width, which puts the rim's outer side on the
            // face's edge.
            c.DrawRoundRect(new SKRect(3.5f, 3.5f, 172.5f, 245.5f), TileRadius - 1.5f, TileRadius - 1.5f, goldRim);
        }

        Draw.SoftGlow(c, 88, 108, 70, Palette.Alpha(Palette.GoldLight, 0.35f));
        // The gradient spans y 62 to 154, exactly the disc's top and bottom (108 minus and plus
        // 46), so the whole gold range is visible.
        using (var disc = Draw.Fill(Draw.Vertical(62, 154, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep])))
        {
            c.DrawCircle(88, 108, 46, disc);
        }

        using (var discRim = Draw.Stroke(Palette.Alpha(SKColors.White, 0.8f), 2f))
        {
            c.DrawCircle(88, 108, 45, discRim);
        }

        using (var tri = Shapes.Triangle(90, 108, 44, 5))
        {
            using var shade = Draw.Fill(Palette.Alpha(Palette.GoldShadow, 0.45f));
            c.Save();
            // Moves only the shade: the white triangle is drawn after Restore, covering all but a
            // 2 px strip at the bottom.
            c.Translate(0, 2);
            c.DrawPath(tri, shade);
            c.Restore();
            using var white = Draw.Fill(SKColors.White);
            c.DrawPath(tri, white);
        }

        using var word = TextArt.Word("START", 88, 196, 30, spacing: 2);
        // The stroke straddles the letter outlines. The white fill painted afterwards hides its
        // inner half, leaving about 2.5 px of dark border outside.
        using (var outline = Draw.Stroke(Palette.Alpha(new SKColor(0x0B, 0x1C, 0x60), 0.9f), 5))
        {
            c.DrawPath(word, outline);
        }

        using var letters = Draw.Fill(SKColors.White);
        c.DrawPath(word, letters);
    }

    private static void FieldShade(SKCanvas c)
    {
        // Darkens the far end of the field and the strip below the tap line.
        using var p = Draw.Fill(Draw.Vertical(0, 1280,
            [Palette.Alpha(Palette.NightDeep, 0.85f), Palette.Alpha(Palette.NightDeep, 0.35f), Palette.Alpha(Palette.NightDeep, 0f), Palette.Alpha(Palette.NightDeep, 0f), Palette.Alpha(Palette.NightDeep, 0.55f)],
            [0f, 0.14f, 0.36f, 0.8f, 1f]));
        c.DrawRect(0, 0, 720, 1280, p);
    }
}
