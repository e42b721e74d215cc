/*
 * Builds outlines as Skia paths, with no colour or drawing of its own. Each method returns a new
 * path that the caller must dispose. RoundStar, Triangle and Gear first build a sharp outline and
 * then run it through a corner effect, so the rounding becomes part of the path and later strokes,
 * clips and bounds follow it.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Outline paths used by several pictures.</summary>
internal static class Shapes
{
    /// <summary>
    /// Walks around the centre, switching between the outer and inner radius. It starts at -90
    /// degrees, which is straight up because y grows downward. Five points make ten corners 36
    /// degrees apart, so i = 1 is an inner corner at -54 degrees. The rotation is in radians.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-Math.PI / 2) + rotation + (i * Math.PI / points);
            var pt = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
            if (i == 0)
            {
                path.MoveTo(pt);
            }
            else
            {
                path.LineTo(pt);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>A star with softened points, which reads friendlier at small sizes.</summary>
    public static SKPath RoundStar(float cx, float cy, float outer, float inner, float rounding)
    {
        using var sharp = Star(cx, cy, outer, inner);
        using var effect = SKPathEffect.CreateCorner(rounding);
        using var p = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Writes the rounded outline into a path of its own, so the sharp star, effect and paint
        // can be disposed on return.
        p.GetFillPath(sharp, result);
        return result;
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch and mirrors back down the right, so
    /// edit the curves in pairs. With size 40, s is 20: the tip is 18 below the centre, the notch
    /// 10 above, and the side points 20 out.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2f;
        var path = new SKPath();
        path.MoveTo(cx, cy + (s * 0.9f));
        path.CubicTo(cx - (s * 0.2f), cy + (s * 0.72f), cx - (s * 1.05f), cy + (s * 0.2f), cx - s, cy - (s * 0.3f));
        path.CubicTo(cx - (s * 0.95f), cy - (s * 0.85f), cx - (s * 0.3f), cy - (s * 1.0f), cx, cy - (s * 0.5f));
        path.CubicTo(cx + (s * 0.3f), cy - (s * 1.0f), cx + (s * 0.95f), cy - (s * 0.85f), cx + s, cy - (s * 0.3f));
        path.CubicTo(cx + (s * 1.05f), cy + (s * 0.2f), cx + (s * 0.2f), cy + (s * 0.72f), cx, cy + (s * 0.9f));
        path.Close();
        return path;
    }

    /// <summary>
    /// Points right, with size as the length of the upright back edge. The factor 0.866 gives the
    /// height of an equilateral triangle: size 30 puts the edge 8.7 left of cx and the tip 17.3
    /// right, before rounding.
    /// </summary>
    public static SKPath Triangle(float cx, float cy, float size, float rounding)
    {
        // Centred on its visual middle, not its box, so it looks centred in a circle.
        var h = size * 0.866f;
        using var sharp = new SKPath();
        sharp.MoveTo(cx - (h / 3f), cy - (size / 2f));
        sharp.LineTo(cx + (h * 2f / 3f), cy);
        sharp.LineTo(cx - (h / 3f), cy + (size / 2f));
        sharp.Close();
        using var effect = SKPathEffect.CreateCorner(rounding);
        using var p = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        p.GetFillPath(sharp, result);
        return result;
    }

    public static SKPath Gear(float cx, float cy, float outer, float inner, float hole, int teeth, float rounding)
    {
        using var sharp = new SKPath();
        var step = Math.PI * 2 / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a0 = i * step;
            // Four corners per tooth: wide at the inner radius, narrower at the outer, which
            // slopes the flanks. With 8 teeth a step is 45 degrees, so a tooth spans 24.3 degrees
            // at its foot and 15.3 at its tip.
            var pts = new[]
            {
                (a0 - (step * 0.27), (double)inner),
                (a0 - (step * 0.17), (double)outer),
                (a0 + (step * 0.17), (double)outer),
                (a0 + (step * 0.27), (double)inner),
            };
            foreach (var (a, r) in pts)
            {
                var pt = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
                // Only the very first corner starts the contour; all teeth must join into one
                // closed outline for the rounding and the hole cut to work.
                if (sharp.PointCount == 0)
                {
                    sharp.MoveTo(pt);
                }
                else
                {
                    sharp.LineTo(pt);
                }
            }
        }

        sharp.Close();

        // Round the teeth first; cutting the hole afterwards keeps it a clean circle.
        using var effect = SKPathEffect.CreateCorner(rounding);
        using var p = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        using var rounded = new SKPath();
        p.GetFillPath(sharp, rounded);
        using var holePath = new SKPath();
        holePath.AddCircle(cx, cy, hole);
        return rounded.Op(holePath, SKPathOp.Difference) ?? throw new InvalidOperationException("gear path");
    }

    /// <summary>
    /// Each ray is its own closed triangle from the centre, the first pointing right. The
    /// widthFraction is the share of each step that is filled: 12 rays at 0.5 are 15 degrees wide
    /// with gaps of 15.
    /// </summary>
    public static SKPath Rays(float cx, float cy, float radius, int count, float widthFraction)
    {
        var path = new SKPath();
        var step = Math.PI * 2 / count;
        for (var i = 0; i < count; i++)
        {
            var a = i * step;
            var half = step * widthFraction / 2;
            path.MoveTo(cx, cy);
            path.LineTo(cx + (float)(Math.Cos(a - half) * radius), cy + (float)(Math.Sin(a - half) * radius));
            path.LineTo(cx + (float)(Math.Cos(a + half) * radius), cy + (float)(Math.Sin(a + half) * radius));
            path.Close();
        }

        return path;
    }

    /// <summary>
    /// Four curves join the tips, each pulled toward the centre by a control point at waist. A
    /// smaller waist gives thinner arms, and half the radius gives straight sides. For radius 10
    /// and waist 1.8, a curve's midpoint lies 3.4 from the centre on both axes.
    /// </summary>
    public static SKPath Sparkle(float cx, float cy, float radius, float waist)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy - radius);
        path.QuadTo(cx + waist, cy - waist, cx + radius, cy);
        path.QuadTo(cx + waist, cy + waist, cx, cy + radius);
        path.QuadTo(cx - waist, cy + waist, cx - radius, cy);
        path.QuadTo(cx - waist, cy - waist, cx, cy - radius);
        path.Close();
        return path;
    }
}
