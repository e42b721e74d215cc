/*
 * Builds paints and gradients, and combines them into the glows, glossy faces, stars and noise
 * that the picture painters use. Methods that return a paint hand it to the caller, who must
 * dispose it; those that take a canvas draw at once and dispose their own paints. Gradient
 * positions are canvas coordinates, not relative to the shape, so callers pass the shape's own
 * edges. Seeded methods use up random numbers in a fixed order, so reordering those reads changes
 * the pictures.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Painting helpers shared by every picture: gradients, glows and the glossy face.</summary>
internal static class Draw
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Stroke(SKShader shader, float width)
    {
        // Opaque white leaves the gradient's own alpha unchanged, since a paint's alpha also
        // scales its shader.
        var p = Stroke(SKColors.White, width);
        p.Shader = shader;
        return p;
    }

    /// <summary>
    /// Changes the paint it is given and returns that same object, so one using around the whole
    /// expression is enough.
    /// </summary>
    public static SKPaint Blurred(SKPaint paint, float sigma)
    {
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return paint;
    }

    /// <summary>
    /// Without positions the colours are spaced evenly. Clamp continues the end colours beyond top
    /// and bottom, which the shade in GlossyRoundRect relies on.
    /// </summary>
    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float left, float right, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), colors, positions, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, positions, SKShaderTileMode.Clamp);

    /// <summary>A soft light that fades to nothing, drawn with a falloff close to a gaussian.</summary>
    public static void SoftGlow(SKCanvas c, float cx, float cy, float radius, SKColor color, float strength = 1f)
    {
        var stops = new float[] { 0f, 0.2f, 0.45f, 0.7f, 1f };
        var alphas = new float[] { 1f, 0.72f, 0.32f, 0.08f, 0f };
        // Each alpha belongs to the stop at the same index and is scaled by the colour's own
        // alpha: a colour at 0.5 has 0.72 * 0.5 = 0.36 at a fifth of the radius. The last is zero,
        // so the circle shows no edge.
        var colors = alphas.Select(a => Palette.Alpha(color, a * strength * (color.Alpha / 255f))).ToArray();
        using var p = Fill(Radial(cx, cy, radius, colors, stops));
        c.DrawCircle(cx, cy, radius, p);
    }

    /// <summary>Draws a path's blurred copy behind where the path itself will go.</summary>
    public static void GlowPath(SKCanvas c, SKPath path, SKColor color, float sigma)
    {
        // Has to run before the path itself is drawn, or the blur would lie over it.
        using var p = Blurred(Fill(color), sigma);
        c.DrawPath(path, p);
    }

    public static void GlowStroke(SKCanvas c, SKPath path, SKColor color, float width, float sigma)
    {
        using var p = Blurred(Stroke(color, width), sigma);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The house look for buttons and tiles: a body gradient, a darker lip underneath,
    /// a gloss band over the upper half and a thin bright rim.
    /// </summary>
    public static void GlossyRoundRect(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor rim, float lip = 0f, float gloss = 0.35f)
    {
        // The lip takes its height from the face. With a height of 100 and a lip of 8, the face
        // covers 0 to 92 and the lip shape 8 to 100, so 8 show underneath.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        if (lip > 0)
        {
            using var lipPaint = Fill(Vertical(r.Top, r.Bottom, [Palette.Darken(bottom, 0.35f), Palette.Darken(bottom, 0.55f)]));
            c.DrawRoundRect(new SKRect(r.Left, r.Top + lip, r.Right, r.Bottom), radius, radius, lipPaint);
        }

        using (var body = Fill(Vertical(face.Top, face.Bottom, [top, Palette.Mix(top, bottom, 0.55f), bottom], [0f, 0.5f, 1f])))
        {
            c.DrawRoundRect(face, radius, radius, body);
        }

        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(face, radius, radius);
            c.ClipPath(clip, antialias: true);
        }

        // Gloss: a bright band whose lower edge curves, the way light sits on a rounded top.
        var glossRect = new SKRect(face.Left - (face.Width * 0.2f), face.Top - (face.Height * 0.62f), face.Right + (face.Width * 0.2f), face.Top + (face.Height * 0.5f));
        using (var g = Fill(Vertical(face.Top, face.Top + (face.Height * 0.5f), [Palette.Alpha(SKColors.White, gloss), Palette.Alpha(SKColors.White, gloss * 0.25f)])))
        {
            c.DrawOval(glossRect, g);
        }

        // A faint dark band at the bottom gives the face depth.
        using (var shade = Fill(Vertical(face.Bottom - (face.Height * 0.3f), face.Bottom, [SKColors.Transparent, Palette.Alpha(SKColors.Black, 0.22f)])))
        {
            c.DrawRect(face, shade);
        }

        c.Restore();

        // 3% of the shorter side, but at least 1.5: a 40x66 tile would get 1.2 and is raised to
        // 1.5. Half of it is the inset that keeps the stroke inside the face.
        var rimWidth = Math.Max(1.5f, Math.Min(face.Width, face.Height) * 0.03f);
        var inset = rimWidth / 2f;
        // The rim fades to 35% of its own alpha at the bottom, so a rim at 0.9 ends near 0.32.
        using var rimPaint = Stroke(Vertical(face.Top, face.Bottom, [rim, Palette.Alpha(rim, rim.Alpha / 255f * 0.35f)]), rimWidth);
        c.DrawRoundRect(new SKRect(face.Left + inset, face.Top + inset, face.Right - inset, face.Bottom - inset), radius - inset, radius - inset, rimPaint);
    }

    /// <summary>Scattered stars on a backdrop; the seed keeps every run identical.</summary>
    public static void StarField(SKCanvas c, int width, int height, int count, int seed, float maxAlpha, float topBias = 1f)
    {
        var rng = new Random(seed);
        using var dot = Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            // Each star takes five numbers in a fixed order, so a higher count adds stars and
            // leaves the earlier ones in place.
            var x = (float)rng.NextDouble() * width;
            // A bias above 1 crowds stars towards the top: 0.5 with a bias of 1.4 gives 0.38 of
            // the height. A bias of 1 spreads them evenly.
            var y = (float)Math.Pow(rng.NextDouble(), topBias) * height;
            // Cubing makes large stars rare: sizes run from 0.5 to 2.7, yet half of them are below
            // about 0.78.
            var size = 0.5f + ((float)Math.Pow(rng.NextDouble(), 3) * 2.2f);
            // The last factor dims stars to 40% on their way down to the bottom edge.
            var a = maxAlpha * (0.25f + (0.75f * (float)rng.NextDouble())) * (1f - (0.6f * y / height));
            var tint = rng.NextDouble() < 0.25 ? Palette.GoldLight : new SKColor(0xD8, 0xE4, 0xFF);
            // About one star in ten is this large and gets a halo and a cross of thin lines.
            if (size > 2.1f)
            {
                SoftGlow(c, x, y, size * 5f, Palette.Alpha(tint, a * 0.5f));
                using var flare = Stroke(Palette.Alpha(tint, a * 0.6f), 0.8f);
                c.DrawLine(x - (size * 4), y, x + (size * 4), y, flare);
                c.DrawLine(x, y - (size * 4), x, y + (size * 4), flare);
            }

            dot.Color = Palette.Alpha(tint, a);
            c.DrawCircle(x, y, size, dot);
        }
    }

    /// <summary>Fills a rectangle with a slight noise so large gradients do not band.</summary>
    public static void Dither(SKCanvas c, int width, int height, int seed, float amount)
    {
        var rng = new Random(seed);
        // The squares sit on whole pixels, so no smoothing is needed and neighbours do not blend
        // into each other.
        using var p = new SKPaint { IsAntialias = false };
        for (var y = 0; y < height; y += 2)
        {
            for (var x = 0; x < width; x += 2)
            {
                var v = (float)rng.NextDouble();
                // Values below a half darken and the rest lighten, more strongly the further they
                // are from it, so the average brightness hardly moves. With an amount of 0.025,
                // 0.1 gives black at alpha 0.01.
                p.Color = v < 0.5f ? Palette.Alpha(SKColors.Black, amount * (0.5f - v)) : Palette.Alpha(SKColors.White, amount * (v - 0.5f));
                c.DrawRect(x, y, 2, 2, p);
            }
        }
    }
}
