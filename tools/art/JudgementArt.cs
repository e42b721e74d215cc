/*
 * Paints the judgement words, each in a normal and a colour-blind-safe palette, as 400 by 120
 * pictures. Pictures only lists names, sizes and paint callbacks; nothing is drawn until a
 * callback gets a canvas. Each callback runs Judgement, which builds the word as a path, leans it,
 * layers its strokes and fills, then calls DrawMark once on either side. DrawMark takes its
 * outline from Ring, Diamond, Cross or Shapes.RoundStar and disposes the path it is handed.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>
/// The four judgement words. Each differs by word and by side marks (stars, rings, diamonds, crosses),
/// not by colour alone, so they stay apart for colour-blind players.
/// </summary>
internal static class JudgementArt
{
    private enum Mark
    {
        Star,
        Ring,
        Diamond,
        Cross,
    }

    /// <summary>
    /// The name becomes the PNG file name in Program and the lookup key in Preview, so renaming an
    /// entry means changing its users too.
    /// </summary>
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("judge_perfect", 400, 120, c => Judgement(c, "PERFECT", Palette.Perfect, new SKColor(0x4A, 0x26, 0x00), Mark.Star));
        yield return new Picture("judge_good", 400, 120, c => Judgement(c, "GOOD", Palette.Good, new SKColor(0x03, 0x2C, 0x44), Mark.Ring));
        yield return new Picture("judge_cool", 400, 120, c => Judgement(c, "COOL", Palette.Cool, new SKColor(0x24, 0x0B, 0x55), Mark.Diamond));
        yield return new Picture("judge_miss", 400, 120, c => Judgement(c, "MISS", Palette.Miss, new SKColor(0x45, 0x08, 0x00), Mark.Cross));

        // The colour-blind-safe preset: the same words and marks in colours that stay apart
        // under every common colour-vision deficiency. The two darker ones get a light outline
        // so they still stand out from the night-blue field.
        yield return new Picture("judge_perfect_safe", 400, 120, c => Judgement(c, "PERFECT", Palette.SafePerfect, new SKColor(0x3A, 0x2E, 0x00), Mark.Star));
        yield return new Picture("judge_good_safe", 400, 120, c => Judgement(c, "GOOD", Palette.SafeGood, new SKColor(0x00, 0x30, 0x3A), Mark.Ring));
        yield return new Picture("judge_cool_safe", 400, 120, c => Judgement(c, "COOL", Palette.SafeCool, new SKColor(0xE8, 0xF0, 0xFF), Mark.Diamond));
        yield return new Picture("judge_miss_safe", 400, 120, c => Judgement(c, "MISS", Palette.SafeMiss, new SKColor(0xFF, 0xE8, 0xD6), Mark.Cross));
    }

    private static void Judgement(SKCanvas c, string text, SKColor color, SKColor outline, Mark mark)
    {
        // The middle of the 400 by 120 canvas declared in Pictures; a change of picture size has
        // to be matched here.
        const float Cx = 200;
        const float Cy = 60;
        // The spacing must be the same in both calls, or the size is fitted to a different word
        // from the one drawn.
        var size = TextArt.FitSize(text, 70, 270, spacing: 3);
        using var word = TextArt.Word(text, Cx, Cy, size, spacing: 3);

        // A slight forward lean makes the words feel quick.
        using (var lean = new SKPath(word))
        {
            word.Reset();
            // The skew moves x by -0.12 * y, and TransX adds 7.2 to cancel that at y = 60. The
            // middle line stays put, while a point at y = 30 moves 3.6 to the right, so the top
            // leans forward.
            lean.Transform(SKMatrix.CreateSkew(-0.12f, 0) with { TransX = 0.12f * Cy });
            word.AddPath(lean);
        }

        // Measured after the lean, because the gradient, the shine and the side marks are all
        // placed from these bounds.
        var b = word.TightBounds;
        Draw.GlowPath(c, word, Palette.Alpha(color, 0.75f), 10);
        // Strokes straddle the path, so the order matters: the outline reaches 5.5 outside, the
        // rim then covers the inner 1.75 of that, and the fill drawn last hides the halves that
        // fall inside the letters.
        using (var dark = Draw.Stroke(outline, 11))
        {
            c.DrawPath(word, dark);
        }

        using (var rim = Draw.Stroke(Palette.Lighten(color, 0.55f), 3.5f))
        {
            c.DrawPath(word, rim);
        }

        using (var fill = Draw.Fill(Draw.Vertical(b.Top, b.Bottom,
            [Palette.Lighten(color, 0.85f), Palette.Lighten(color, 0.3f), color, Palette.Darken(color, 0.25f)],
            [0f, 0.42f, 0.6f, 1f])))
        {
            c.DrawPath(word, fill);
        }

        // The clip keeps the shine inside the letters. It must be undone before the marks are
        // drawn, since they lie wholly outside the word and would vanish.
        c.Save();
        c.ClipPath(word, antialias: true);
        using (var shine = Draw.Fill(Palette.Alpha(SKColors.White, 0.28f)))
        {
            c.DrawRect(b.Left, b.Top, b.Width, b.Height * 0.4f, shine);
        }

        c.Restore();

        // The miss cross is the biggest mark: it must read even in the corner of the eye.
        var scale = mark == Mark.Cross ? 1.6f : 1.3f;
        // Distance from the word's edge to the mark's centre. It grows with the scale so a bigger
        // mark keeps clear: 14 + 16 * 1.6 = 39.6 for the cross, 34.8 for the others.
        var gap = 14f + (16f * scale);
        DrawMark(c, mark, b.Left - gap, Cy, color, outline, scale);
        DrawMark(c, mark, b.Right + gap, Cy, color, outline, scale);
    }

    private static void DrawMark(SKCanvas c, Mark mark, float x, float y, SKColor color, SKColor outline, float scale)
    {
        // The last arm catches every value not named above it, so a new Mark is drawn as a cross
        // until it gets its own arm.
        using var path = mark switch
        {
            Mark.Star => Shapes.RoundStar(x, y, 17 * scale, 7.5f * scale, 2f),
            Mark.Ring => Ring(x, y, 13 * scale, 5 * scale),
            Mark.Diamond => Diamond(x, y, 15 * scale, 10 * scale),
            _ => Cross(x, y, 13 * scale, 4.5f * scale),
        };
        Draw.GlowPath(c, path, Palette.Alpha(color, 0.7f), 6);
        using (var dark = Draw.Stroke(outline, 5 * scale))
        {
            c.DrawPath(path, dark);
        }

        using var fill = Draw.Fill(Draw.Vertical(y - (16 * scale), y + (16 * scale), [Palette.Lighten(color, 0.75f), color]));
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Cuts a smaller disc out of a larger one, so the result has a real hole that the outline
    /// stroke follows too. The width must stay below r; at scale 1.3 the radii are 16.9 and 10.4.
    /// The caller owns the returned path.
    /// </summary>
    private static SKPath Ring(float x, float y, float r, float width)
    {
        var outer = new SKPath();
        outer.AddCircle(x, y, r);
        using var inner = new SKPath();
        inner.AddCircle(x, y, r - width);
        var ring = outer.Op(inner, SKPathOp.Difference) ?? throw new InvalidOperationException("ring path");
        outer.Dispose();
        return ring;
    }

    /// <summary>
    /// Both h and w are half extents: 19.5 and 13 give a diamond 39 high and 26 wide.
    /// </summary>
    private static SKPath Diamond(float x, float y, float h, float w)
    {
        var p = new SKPath();
        p.MoveTo(x, y - h);
        p.LineTo(x + w, y);
        p.LineTo(x, y + h);
        p.LineTo(x - w, y);
        p.Close();
        return p;
    }

    /// <summary>
    /// Two bars, 2r long and 2 * half thick, are turned 45 degrees either way about the centre. The
    /// corner radius equals half the thickness, which makes the ends round. Joining them into one
    /// outline keeps the dark stroke from crossing the middle.
    /// </summary>
    private static SKPath Cross(float x, float y, float r, float half)
    {
        using var a = new SKPath();
        a.AddRoundRect(new SKRect(x - r, y - half, x + r, y + half), half, half);
        var m = SKMatrix.CreateRotationDegrees(45, x, y);
        a.Transform(m);
        using var b = new SKPath();
        b.AddRoundRect(new SKRect(x - r, y - half, x + r, y + half), half, half);
        b.Transform(SKMatrix.CreateRotationDegrees(-45, x, y));
        return a.Op(b, SKPathOp.Union) ?? throw new InvalidOperationException("cross path");
    }
}
