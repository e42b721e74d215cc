/*
 * Paints the menu's panels, buttons, switches, cards, tabs and badges as SkiaSharp vector
 * drawings. Pictures lists them, pairing a name and pixel size with a method that draws on the
 * canvas it is handed, and giving some a Slice of edge insets. The methods keep no state between
 * calls and paint back to front, with shadows beneath bodies, since later shapes cover earlier
 * ones. GlossyButton is shared by the coloured, lock and ad buttons. Badges are lettered by
 * TextArt.Word, which throws until TextArt.Load has run, so the fonts must be loaded before a
 * badge is painted.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Menu furniture: panels, buttons, switches, cards, tabs, badges and the unlock buttons.</summary>
internal static class UiArt
{
    /// <summary>
    /// The body runs only as it is enumerated, and yielding a picture draws nothing; drawing waits
    /// until the callback is called. The callbacks use coordinates fixed to the sizes given here,
    /// so changing 140 by 70 for the switches means moving the numbers in Switch too.
    /// </summary>
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("panel", 200, 200, Panel, new Slice(56, 56, 56, 56));
        yield return Button("button_green", Palette.Green);
        yield return Button("button_blue", Palette.Blue);
        yield return Button("button_orange", Palette.Orange);
        yield return Button("button_grey", Palette.Grey);
        yield return new Picture("button_round", 120, 120, ButtonRound);
        yield return new Picture("switch_on", 140, 70, c => Switch(c, true));
        yield return new Picture("switch_off", 140, 70, c => Switch(c, false));
        yield return new Picture("fav_on", 72, 72, c => Favourite(c, true));
        yield return new Picture("fav_off", 72, 72, c => Favourite(c, false));
        yield return new Picture("card", 660, 150, Card, new Slice(60, 60, 56, 56));
        yield return new Picture("tab_on", 170, 70, c => Tab(c, true), new Slice(30, 30, 30, 30));
        yield return new Picture("tab_off", 170, 70, c => Tab(c, false), new Slice(30, 30, 30, 30));
        yield return new Picture("badge_hot", 90, 44, c => Badge(c, "HOT", new SKColor(0xFF, 0x6A, 0x2A), new SKColor(0xD8, 0x1E, 0x3C), true));
        yield return new Picture("badge_new", 90, 44, c => Badge(c, "NEW", new SKColor(0x3C, 0xE0, 0xB0), new SKColor(0x12, 0x8C, 0xC8), false));
        // The first inset is wide because the lock reaches x 61 and has to stay whole within it;
        // 36 only has to clear a rounded corner.
        yield return new Picture("lock_button", 200, 80, LockButton, new Slice(90, 36, 36, 36));
        yield return new Picture("ad_button", 200, 80, AdButton);
        yield return new Picture("glass_shine", 100, 160, GlassShine);
    }

    /// <summary>
    /// The rect is 96 high, so GlossyButton caps its radius at 34 and the corners end 36 px into
    /// the picture. The insets of 46 and 44 must stay beyond that, or a stretch would bend the
    /// curve.
    /// </summary>
    private static Picture Button(string name, SKColor color) =>
        new(name, 300, 100, c => GlossyButton(c, new SKRect(2, 2, 298, 98), color), new Slice(46, 46, 44, 44));

    /// <summary>The button look: a raised, glossy pill with a darker lip under it.</summary>
    public static void GlossyButton(SKCanvas c, SKRect r, SKColor color)
    {
        // The corner follows the height up to a cap: a rect 76 high gets 30.4, while one 96 high
        // would get 38.4 and is held to 34.
        var radius = Math.Min(r.Height * 0.4f, 34);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 2.5f))
        {
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 4, r.Right - 1, r.Bottom), radius, radius, shadow);
        }

        // The body stops 2 px above the shadow's lower edge, which leaves a dark line showing
        // under the button.
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 2);
        // The light, dark and edge tones are all derived from the one colour, so a new button
        // needs only a base colour.
        Draw.GlossyRoundRect(c, body, radius, Palette.Lighten(color, 0.3f), Palette.Darken(color, 0.18f), Palette.Alpha(Palette.Lighten(color, 0.75f), 0.95f), lip: 7, gloss: 0.38f);
    }

    private static void Panel(SKCanvas c)
    {
        var r = new SKRect(4, 4, 196, 196);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.55f)), 3))
        {
            c.DrawRoundRect(new SKRect(5, 7, 195, 198), 34, 34, shadow);
        }

        using (var body = Draw.Fill(Draw.Vertical(r.Top, r.Bottom, [new SKColor(0x22, 0x33, 0x78), Palette.NightMid, new SKColor(0x10, 0x19, 0x42)], [0f, 0.3f, 1f])))
        {
            c.DrawRoundRect(r, 34, 34, body);
        }

        // The 4 px stroke is centred on its path, so a rect inset by 2 with radius 32 puts the
        // outer edge exactly on the body's, at 4 with radius 34.
        using (var rim = Draw.Stroke(Draw.Vertical(r.Top, r.Bottom, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]), 4))
        {
            c.DrawRoundRect(new SKRect(6, 6, 194, 194), 32, 32, rim);
        }

        // This faint line lies 8 px inside the body and its radius is 8 smaller, 26 against 34,
        // which keeps the two corners concentric.
        using var inner = Draw.Stroke(Palette.Alpha(new SKColor(0x9F, 0xB6, 0xFF), 0.25f), 1.5f);
        c.DrawRoundRect(new SKRect(12, 12, 188, 188), 26, 26, inner);
    }

    private static void ButtonRound(SKCanvas c)
    {
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 3))
        {
            c.DrawCircle(60, 63, 55, shadow);
        }

        // The rim is a full gold disc of radius 56; the body of radius 50 drawn over it leaves a 6
        // px ring.
        using (var rim = Draw.Fill(Draw.Vertical(4, 116, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep])))
        {
            c.DrawCircle(60, 60, 56, rim);
        }

        using (var body = Draw.Fill(Draw.Vertical(10, 110, [new SKColor(0x5A, 0x9C, 0xFF), Palette.Blue, new SKColor(0x1C, 0x3F, 0xB0)])))
        {
            c.DrawCircle(60, 60, 50, body);
        }

        // The clip stays on the canvas until Restore, so the pair must enclose the gloss alone.
        // The oval runs from x 8 to 112 and starts above the picture, and without the clip it
        // would spill over the gold ring.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(60, 60, 50);
            c.ClipPath(clip, antialias: true);
        }

        using (var gloss = Draw.Fill(Draw.Vertical(10, 62, [Palette.Alpha(SKColors.White, 0.42f), Palette.Alpha(SKColors.White, 0.06f)])))
        {
            c.DrawOval(new SKRect(8, -26, 112, 60), gloss);
        }

        c.Restore();
    }

    private static void Switch(SKCanvas c, bool on)
    {
        var track = new SKRect(3, 6, 137, 66);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.45f)), 2))
        {
            c.DrawRoundRect(new SKRect(3, 8, 137, 68), 30, 30, shadow);
        }

        // Green is lit from above when on, while the off track gets lighter downwards, so it reads
        // as an empty groove.
        var top = on ? Palette.Lighten(Palette.Green, 0.1f) : new SKColor(0x1E, 0x26, 0x44);
        var bottom = on ? Palette.Darken(Palette.Green, 0.25f) : new SKColor(0x2E, 0x38, 0x5E);
        using (var body = Draw.Fill(Draw.Vertical(track.Top, track.Bottom, [Palette.Darken(top, 0.2f), top, bottom], [0f, 0.3f, 1f])))
        {
            c.DrawRoundRect(track, 30, 30, body);
        }

        // The rect is inset by half the stroke and the radius drops from 30 to 29, so the rim's
        // outer edge meets the track's.
        using (var rim = Draw.Stroke(on ? Palette.Alpha(Palette.Lighten(Palette.Green, 0.6f), 0.9f) : Palette.Alpha(Palette.NightEdge, 0.9f), 2))
        {
            c.DrawRoundRect(new SKRect(4, 7, 136, 65), 29, 29, rim);
        }

        // The state shows twice without colour: the knob's side and a bar or a ring in the free half.
        using var mark = Draw.Stroke(Palette.Alpha(SKColors.White, on ? 0.95f : 0.55f), 5);
        if (on)
        {
            c.DrawLine(38, 24, 38, 48, mark);
        }
        else
        {
            c.DrawCircle(102, 36, 11, mark);
        }

        // Either side leaves the same 6 px gap to the track: 106 + 25 is 131 against 137, and 34 -
        // 25 is 9 against 3. The mark above sits in the half the knob leaves free, so the two
        // positions must change together.
        var kx = on ? 106f : 34f;
        using (var knobShadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 2.5f))
        {
            c.DrawCircle(kx, 39, 25, knobShadow);
        }

        using (var knob = Draw.Fill(Draw.Vertical(11, 61, [SKColors.White, new SKColor(0xD8, 0xDE, 0xEE)])))
        {
            c.DrawCircle(kx, 36, 25, knob);
        }

        using var knobRim = Draw.Stroke(Palette.Alpha(new SKColor(0x8A, 0x96, 0xB8), 0.8f), 1.5f);
        // Half the 1.5 px stroke lies outside its circle, so 24.25 + 0.75 ends exactly on the
        // knob's radius of 25.
        c.DrawCircle(kx, 36, 24.25f, knobRim);
    }

    private static void Favourite(SKCanvas c, bool on)
    {
        using var heart = Shapes.Heart(36, 37, 58);
        if (on)
        {
            // The glow goes first so that the filled heart covers its middle and only the halo
            // outside remains.
            Draw.GlowPath(c, heart, Palette.Alpha(Palette.Heart, 0.55f), 4);
            // The gradient is fitted to the heart's real bounds, so its colours still span the
            // shape if the heart is moved or resized.
            var b = heart.TightBounds;
            using (var fill = Draw.Fill(Draw.Vertical(b.Top, b.Bottom, [new SKColor(0xFF, 0x9D, 0xB8), Palette.Heart, new SKColor(0xC8, 0x1E, 0x50)])))
            {
                c.DrawPath(heart, fill);
            }

            using (var rim = Draw.Stroke(SKColors.White, 3.5f))
            {
                c.DrawPath(heart, rim);
            }

            using var shine = Draw.Fill(Palette.Alpha(SKColors.White, 0.6f));
            c.DrawOval(new SKRect(16, 18, 28, 26), shine);
        }
        else
        {
            // Off is an outline only, so it differs in shape as well as colour.
            using var fill = Draw.Fill(Palette.Alpha(Palette.NightDeep, 0.45f));
            c.DrawPath(heart, fill);
            using var rim = Draw.Stroke(Palette.Alpha(new SKColor(0xC8, 0xD4, 0xF5), 0.9f), 4);
            c.DrawPath(heart, rim);
        }
    }

    private static void Card(SKCanvas c)
    {
        var r = new SKRect(3, 3, 657, 145);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.5f)), 2.5f))
        {
            c.DrawRoundRect(new SKRect(4, 6, 656, 148), 28, 28, shadow);
        }

        using (var body = Draw.Fill(Draw.Vertical(r.Top, r.Bottom, [new SKColor(0x27, 0x3A, 0x80), new SKColor(0x19, 0x26, 0x5C), new SKColor(0x12, 0x1B, 0x46)], [0f, 0.45f, 1f])))
        {
            c.DrawRoundRect(r, 28, 28, body);
        }

        // The sheen fades out at y 43, before its rect ends at 59, so that the lower rounded edge
        // does not show as a line across the card.
        using (var top = Draw.Fill(Draw.Vertical(r.Top, r.Top + 40, [Palette.Alpha(SKColors.White, 0.12f), Palette.Alpha(SKColors.White, 0f)])))
        {
            c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Top + 56), 26, 26, top);
        }

        using (var rim = Draw.Stroke(Palette.Alpha(new SKColor(0x8E, 0xA8, 0xF5), 0.6f), 2))
        {
            c.DrawRoundRect(new SKRect(4, 4, 656, 144), 27, 27, rim);
        }

        // A gold accent down the left edge, inside the border so it never stretches.
        using var accent = Draw.Fill(Draw.Vertical(30, 118, [Palette.GoldLight, Palette.GoldDeep]));
        c.DrawRoundRect(new SKRect(12, 40, 17, 108), 2.5f, 2.5f, accent);
    }

    private static void Tab(SKCanvas c, bool on)
    {
        var r = new SKRect(3, 3, 167, 65);
        if (on)
        {
            Draw.GlossyRoundRect(c, r, 24, Palette.GoldLight, Palette.GoldDeep, Palette.Alpha(SKColors.White, 0.9f), lip: 5, gloss: 0.4f);
        }
        else
        {
            using var body = Draw.Fill(Draw.Vertical(r.Top, r.Bottom, [Palette.Alpha(new SKColor(0x22, 0x30, 0x6C), 0.85f), Palette.Alpha(new SKColor(0x12, 0x1A, 0x42), 0.85f)]));
            // The off tab starts 2 px lower than the lit one, so the selected tab stands slightly
            // taller with the same bottom edge.
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 2, r.Right, r.Bottom), 24, 24, body);
            using var rim = Draw.Stroke(Palette.Alpha(Palette.NightEdge, 0.7f), 2);
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right - 1, r.Bottom - 1), 23, 23, rim);
        }
    }

    private static void Badge(SKCanvas c, string text, SKColor top, SKColor bottom, bool flame)
    {
        var r = new SKRect(2, 3, 88, 41);
        using (var shadow = Draw.Blurred(Draw.Fill(Palette.Alpha(SKColors.Black, 0.4f)), 2))
        {
            c.DrawRoundRect(new SKRect(2, 5, 88, 43), 19, 19, shadow);
        }

        Draw.GlossyRoundRect(c, r, 19, top, bottom, Palette.Alpha(SKColors.White, 0.9f), 0, 0.35f);
        var textX = flame ? 54f : 45f;
        if (flame)
        {
            // A little flame for "hot"; "new" carries a sparkle instead.
            using var f = new SKPath();
            // The outline starts at the base, climbs the left side to the tip at (27, 8) and comes
            // down the right side to where it began. The gradient below runs from y 8 to 33 to
            // match the tip and base.
            f.MoveTo(22, 33);
            f.CubicTo(12, 33, 11, 22, 17, 16);
            f.CubicTo(17, 21, 20, 22, 21, 21);
            f.CubicTo(19, 15, 22, 10, 27, 8);
            f.CubicTo(26, 14, 33, 18, 32, 26);
            f.CubicTo(31, 31, 27, 33, 22, 33);
            f.Close();
            using var fill = Draw.Fill(Draw.Vertical(8, 33, [new SKColor(0xFF, 0xF3, 0xA0), SKColors.White]));
            c.DrawPath(f, fill);
        }
        else
        {
            using var s = Shapes.Sparkle(16, 22, 8, 1.6f);
            using var fill = Draw.Fill(SKColors.White);
            c.DrawPath(s, fill);
            // The word moves right of the pill's middle, x 45, to make room for the sparkle; the
            // wider flame needs 54.
            textX = 51f;
        }

        // Word centres the letters' drawn bounds, not their baseline, so y 22 is simply the middle
        // of a pill running from 3 to 41.
        using var word = TextArt.Word(text, textX, 22, 19, spacing: 1);
        // Stroked before the white fill, the 4 px line shows only its outer 2 px, as a dark
        // outline round the letters.
        using (var dark = Draw.Stroke(Palette.Alpha(Palette.Darken(bottom, 0.5f), 0.85f), 4))
        {
            c.DrawPath(word, dark);
        }

        using var white = Draw.Fill(SKColors.White);
        c.DrawPath(word, white);
    }

    private static void LockButton(SKCanvas c)
    {
        GlossyButton(c, new SKRect(2, 2, 198, 78), Palette.Gold);

        // The lock sits on the left; the game writes the price to its right.
        var brown = new SKColor(0x5A, 0x32, 0x06);
        using var shackle = Draw.Stroke(brown, 5.5f);
        // Starting at 180 degrees and sweeping 180 draws the upper half of the oval, from (30, 27)
        // over the top to (54, 27). The two lines carry on from those ends to y 34, behind the
        // body that starts at 31, so no gap shows.
        c.DrawArc(new SKRect(30, 14, 54, 40), 180, 180, false, shackle);
        c.DrawLine(30, 27, 30, 34, shackle);
        c.DrawLine(54, 27, 54, 34, shackle);
        using var body = Draw.Fill(brown);
        c.DrawRoundRect(new SKRect(23, 31, 61, 60), 6, 6, body);
        using var hole = Draw.Fill(Palette.GoldLight);
        c.DrawCircle(42, 43, 4.5f, hole);
        // The slot is 3.5 wide from 40.25, which centres it on x 42 under the round part of the
        // keyhole.
        c.DrawRect(40.25f, 44, 3.5f, 9, hole);
    }

    private static void AdButton(SKCanvas c)
    {
        GlossyButton(c, new SKRect(2, 2, 198, 78), new SKColor(0x8C, 0x5A, 0xF0));
        // SrcIn keeps the layer's coverage but replaces its colours, so at Restore the icon lands
        // as a flat purple silhouette. It has to go through a layer because the filter acts on the
        // finished icon, and it lies 3 px below the real one as its shadow.
        using (var shade = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Palette.Alpha(new SKColor(0x24, 0x0E, 0x5C), 0.6f), SKBlendMode.SrcIn) })
        {
            c.SaveLayer(shade);
            IconArt.Video(c, 100, 40, 0.8f);
            c.Restore();
        }

        IconArt.Video(c, 100, 37, 0.8f);
    }

    private static void GlassShine(SKCanvas c)
    {
        // The strip that sweeps across buttons: a slanted band of light with soft sides.
        c.Save();
        c.Translate(44, 0);
        // The skew moves each row left by a quarter of its y, 40 px at the bottom. With the shift
        // of 44 the band covers x 44 to 94 at the top and 4 to 54 at the bottom, inside the 100 px
        // picture.
        c.Skew(-0.25f, 0);
        using var band = Draw.Fill(Draw.Horizontal(0, 50,
            [Palette.Alpha(SKColors.White, 0f), Palette.Alpha(SKColors.White, 0.55f), Palette.Alpha(SKColors.White, 0.7f), Palette.Alpha(SKColors.White, 0.55f), Palette.Alpha(SKColors.White, 0f)],
            [0f, 0.35f, 0.5f, 0.65f, 1f]));
        c.DrawRect(0, 0, 50, 160, band);
        c.Restore();
    }
}
