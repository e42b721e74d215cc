/*
 * Draws the 96 by 96 button glyphs. Each entry in Pictures goes through Glyph, which runs the
 * shape method twice on the same canvas: once into a blurred, recoloured layer for the shadow,
 * then directly for the white glyph. A shape must therefore draw the same thing each time and
 * leave the canvas transform and clip as it found them. Shapes get their paints from White and
 * Line and dispose them. Video alone takes a position and a scale.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>White glyphs on transparent ground, laid over buttons; a faint shadow keeps them legible on light faces.</summary>
internal static class IconArt
{
    public static IEnumerable<Picture> Pictures()
    {
        yield return Glyph("icon_home", Home);
        yield return Glyph("icon_replay", Replay);
        yield return Glyph("icon_rate", Rate);
        yield return Glyph("icon_settings", Settings);
        yield return Glyph("icon_close", Close);
        yield return Glyph("icon_play", Play);
        yield return Glyph("icon_video", c => Video(c, 48, 48, 1f));
        yield return Glyph("icon_music", Music);
        yield return Glyph("icon_sound", Sound);
        yield return Glyph("icon_search", Search);
    }

    /// <summary>A magnifying glass: a ring and its handle to the lower right.</summary>
    private static void Search(SKCanvas c)
    {
        // The ring covers radii 19 to 29. The handle starts at 58, 58, about 25.5 from the ring's
        // centre, so it begins inside the band and leaves no gap.
        using var ring = Line(10);
        c.DrawCircle(40, 40, 24, ring);
        using var handle = Draw.Stroke(SKColors.White, 14);
        handle.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(58, 58, 80, 80, handle);
    }

    private static Picture Glyph(string name, Action<SKCanvas> shape) => new(name, 96, 96, c =>
    {
        // Shadow first, from the same drawing, then the white glyph itself.
        using (var shadowPaint = new SKPaint
        {
            ColorFilter = SKColorFilter.CreateBlendMode(Palette.Alpha(Palette.NightDeep, 0.45f), SKBlendMode.SrcIn),
            ImageFilter = SKImageFilter.CreateBlur(2.5f, 2.5f),
        })
        {
            // The paint's filters act on the finished layer at Restore. SrcIn keeps the glyph's
            // coverage but swaps its colour for the shadow tint, so overlapping strokes do not
            // darken twice. The 3 px shift is undone by the same Restore, leaving the white glyph
            // in place.
            c.SaveLayer(shadowPaint);
            c.Translate(0, 3);
            shape(c);
            c.Restore();
        }

        shape(c);
    });

    /// <summary>
    /// Each read creates a new paint, so store it once and dispose it. Changes such as a path
    /// effect then stay with that shape.
    /// </summary>
    private static SKPaint White => Draw.Fill(SKColors.White);

    private static SKPaint Line(float width) => Draw.Stroke(SKColors.White, width);

    private static void Home(SKCanvas c)
    {
        using var roof = new SKPath();
        roof.MoveTo(14, 46);
        roof.LineTo(48, 16);
        roof.LineTo(82, 46);
        using var line = Line(10);
        c.DrawPath(roof, line);
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(24, 42, 72, 82), 6, 6);
        using var door = new SKPath();
        // The door reaches y 86, past the body's bottom at 82, so the cut opens through the lower
        // edge. It is a real hole, through which the button shows.
        door.AddRoundRect(new SKRect(41, 56, 55, 86), 4, 4);
        using var house = body.Op(door, SKPathOp.Difference);
        using var fill = White;
        c.DrawPath(house!, fill);
    }

    private static void Replay(SKCanvas c)
    {
        using var arc = new SKPath();
        // Sweeping 290 degrees from -60 leaves a 70 degree gap at the top.
        arc.AddArc(new SKRect(18, 18, 78, 78), -60, 290);
        using var line = Line(10);
        c.DrawPath(arc, line);

        // Arrow head at the arc's start, pointing along the turn.
        var a = -60 * Math.PI / 180;
        // The arc's radius is 30, so this works out at about 63, 22. The head's last corner, near
        // 47, 16, reaches into the gap, which makes the turn read as anticlockwise.
        var tip = new SKPoint(48 + (float)(Math.Cos(a) * 30), 48 + (float)(Math.Sin(a) * 30));
        using var head = new SKPath();
        head.MoveTo(tip.X + 14, tip.Y - 10);
        head.LineTo(tip.X + 4, tip.Y + 16);
        head.LineTo(tip.X - 16, tip.Y - 6);
        head.Close();
        using var fill = White;
        using var round = Draw.Stroke(SKColors.White, 3);
        c.DrawPath(head, fill);
        c.DrawPath(head, round);
    }

    private static void Rate(SKCanvas c)
    {
        using var star = Shapes.RoundStar(48, 50, 40, 19, 5);
        using var fill = White;
        c.DrawPath(star, fill);
    }

    private static void Settings(SKCanvas c)
    {
        using var gear = Shapes.Gear(48, 48, 41, 31, 13, 8, 3);
        using var fill = White;
        c.DrawPath(gear, fill);
    }

    private static void Close(SKCanvas c)
    {
        using var line = Line(13);
        c.DrawLine(24, 24, 72, 72, line);
        c.DrawLine(72, 24, 24, 72, line);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = Shapes.Triangle(50, 48, 64, 8);
        using var fill = White;
        c.DrawPath(tri, fill);
    }

    /// <summary>A film camera: a rounded body with a lens cone; also used on the ad buttons.</summary>
    public static void Video(SKCanvas c, float cx, float cy, float scale)
    {
        // Everything is measured from cx, cy and multiplied by scale; at 48, 48 and scale 1 the
        // camera spans x 12 to 86 and y 28 to 68. No shadow is drawn here, as Glyph adds that for
        // the icon.
        using var fill = White;
        c.DrawRoundRect(new SKRect(cx - (36 * scale), cy - (20 * scale), cx + (14 * scale), cy + (20 * scale)), 8 * scale, 8 * scale, fill);
        using var cone = new SKPath();
        cone.MoveTo(cx + (18 * scale), cy - (6 * scale));
        cone.LineTo(cx + (38 * scale), cy - (18 * scale));
        cone.LineTo(cx + (38 * scale), cy + (18 * scale));
        cone.LineTo(cx + (18 * scale), cy + (6 * scale));
        cone.Close();
        using var effect = SKPathEffect.CreateCorner(4 * scale);
        // Set only after the body is drawn, so it rounds just the cone; the body has its own
        // corner radius.
        fill.PathEffect = effect;
        c.DrawPath(cone, fill);
    }

    private static void Music(SKCanvas c)
    {
        using var fill = White;
        c.DrawOval(new SKRect(14, 60, 40, 80), fill);
        c.DrawOval(new SKRect(54, 52, 80, 72), fill);
        using var stem = Line(7);
        // Flat ends stop at y 22 and 14, inside the beam that is drawn over them. The 7 px stems
        // end at x 40 and 80, level with the right sides of the note heads.
        stem.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(36.5f, 70, 36.5f, 22, stem);
        c.DrawLine(76.5f, 62, 76.5f, 14, stem);
        using var beam = new SKPath();
        beam.MoveTo(33, 18);
        beam.LineTo(80, 8);
        beam.LineTo(80, 22);
        beam.LineTo(33, 32);
        beam.Close();
        c.DrawPath(beam, fill);
    }

    private static void Sound(SKCanvas c)
    {
        using var fill = White;
        using var speaker = new SKPath();
        speaker.MoveTo(12, 36);
        speaker.LineTo(28, 36);
        speaker.LineTo(48, 18);
        speaker.LineTo(48, 78);
        speaker.LineTo(28, 60);
        speaker.LineTo(12, 60);
        speaker.Close();
        using var effect = SKPathEffect.CreateCorner(4);
        fill.PathEffect = effect;
        c.DrawPath(speaker, fill);
        using var wave = Line(7);
        // Both arcs are even about the horizontal, -50 to 50 and -52 to 52 degrees, and their
        // ovals share the centre line y 48, so the waves face straight right.
        c.DrawArc(new SKRect(40, 30, 68, 66), -50, 100, false, wave);
        c.DrawArc(new SKRect(38, 16, 86, 80), -52, 104, false, wave);
    }
}
