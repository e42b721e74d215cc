/*
 * Composes three 720 by 1280 mock screens side by side from already rendered images and saves them
 * as one PNG. Write sets up the surface and shifts the canvas for each screen; the screen methods
 * then place pictures by name through Put and PutRect and add text through Label. Within a screen,
 * later calls cover earlier ones, so the order of calls is the stacking order. Text uses the
 * TextArt fonts, which Program loads before it builds a Preview.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>
/// Mock screens (play field, menu, end of level) assembled from the rendered pictures,
/// to judge the set in place rather than one by one. Not shipped with the game.
/// </summary>
internal sealed class Preview
{
    /// <summary>
    /// Keyed by picture name, so names must be unique. The images are borrowed: Program disposes
    /// them after Write returns.
    /// </summary>
    private readonly Dictionary<string, (Picture Picture, SKImage Image)> _items;
    private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public Preview(IEnumerable<(Picture Picture, SKImage Image)> items)
    {
        _items = items.ToDictionary(i => i.Picture.Name);
    }

    /// <summary>
    /// The surface is 3 * 720 wide. Save and Restore around each shift make it count from the left
    /// edge; without them the third screen would start at 720 + 1440 = 2160, just off the surface.
    /// </summary>
    public void Write(string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(2160, 1280)) ?? throw new InvalidOperationException("no surface for the preview");
        var c = surface.Canvas;
        c.Clear(SKColors.Black);
        PlayScreen(c);
        c.Save();
        c.Translate(720, 0);
        MenuScreen(c);
        c.Restore();
        c.Save();
        c.Translate(1440, 0);
        EndScreen(c);
        c.Restore();
        using var image = surface.Snapshot();
        ArtWriter.WritePng(image, path);
    }

    /// <summary>
    /// The preview needs the full set of pictures. If Program's --only leaves out one that a screen
    /// places, the lookup fails and no preview is written.
    /// </summary>
    private SKImage Img(string name) => _items.TryGetValue(name, out var item) ? item.Image : throw new InvalidOperationException($"preview needs {name}");

    /// <summary>
    /// Places a picture by its centre at a multiple of its own size: judge_perfect, 400 by 120, put
    /// at 360, 330 covers 160 to 560 across and 270 to 390 down.
    /// </summary>
    private void Put(SKCanvas c, string name, float cx, float cy, float scale = 1f, float alpha = 1f)
    {
        var img = Img(name);
        var w = img.Width * scale;
        var h = img.Height * scale;
        PutRect(c, name, SKRect.Create(cx - (w / 2), cy - (h / 2), w, h), alpha);
    }

    /// <summary>
    /// Stretches a picture to fill dest. With a Slice, only the middle part stretches and the
    /// borders keep their size; without one, the whole image is scaled. The alpha on the white
    /// paint fades the picture without tinting it.
    /// </summary>
    private void PutRect(SKCanvas c, string name, SKRect dest, float alpha = 1f)
    {
        var (pic, img) = _items[name];
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Alpha(SKColors.White, alpha) };
        if (pic.Slice is { } s)
        {
            // A Slice holds border widths, but the call wants the centre rectangle, so right and
            // bottom are subtracted from the image size. Borders L 20, R 20, T 10, B 30 on a 100
            // by 80 image give a centre from 20, 10 to 80, 50.
            c.DrawImageNinePatch(img, new SKRectI(s.L, s.T, img.Width - s.R, img.Height - s.B), dest, SKFilterMode.Linear, paint);
        }
        else
        {
            c.DrawImage(img, dest, _sampling, paint);
        }
    }

    /// <summary>
    /// Here y is the text baseline, not its middle, and align decides whether x is the left end or
    /// the centre of the text.
    /// </summary>
    private void Label(SKCanvas c, string text, float x, float y, float size, SKColor color, bool bold = true, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(bold ? TextArt.Bold : TextArt.Regular, size);
        using var p = Draw.Fill(color);
        c.DrawText(text, x, y, align, font, p);
    }

    /// <summary>
    /// Four lanes of 180 fill the width, so lane centres are at 90, 270, 450 and 630, and the lines
    /// sit on the three inner borders.
    /// </summary>
    private void PlayScreen(SKCanvas c)
    {
        PutRect(c, "bg_play", new SKRect(0, 0, 720, 1280));
        foreach (var x in new[] { 180f, 360f, 540f })
        {
            PutRect(c, "lane_line", new SKRect(x - 2, 0, x + 2, 1280));
        }

        // Shared by the faded tile and the tap line, so both move together when it changes.
        const float TapY = 1030;
        Put(c, "tile_short", 90, 240);
        Put(c, "tile_light", 90, 240);
        Put(c, "tile_short", 630, 620);
        Put(c, "tile_light", 630, 620);
        Put(c, "tile_short", 450, TapY - 40, alpha: 0.25f);

        // A long tile: the body above its first cell, the hold progress grown part way.
        PutRect(c, "tile_long_body", new SKRect(182, 160, 358, 640));
        Put(c, "tile_short", 270, 640 + 125 - 20);
        // Drawn after the body and the first cell because it overlaps both; the spark sits near
        // its upper end.
        PutRect(c, "tile_hold", new SKRect(182, 520, 358, 890));
        Put(c, "hold_spark", 270, 530);
        Put(c, "touch_burst", 270, 860, 0.6f, 0.7f);
        // Lies over the tiles drawn so far, while the tap line, start tile and score come later
        // and stay on top of it.
        PutRect(c, "field_shade", new SKRect(0, 0, 720, 1280));
        PutRect(c, "tap_line", new SKRect(0, TapY - 6, 720, TapY + 6));
        Put(c, "start_tile", 90, 1130, 0.9f);

        // Score, star line and judgement at the top.
        Put(c, "starline_bg", 360, 60);
        // The background spans 60 to 660, so 58 percent progress ends at 60 + 348 = 408. The star
        // at 260 is passed and drawn solid; those at 460 and 640 are still ahead and faded.
        PutRect(c, "starline_fill", new SKRect(60, 48, 60 + (600 * 0.58f), 72));
        Put(c, "star_small", 260, 60, 0.8f);
        Put(c, "star_small", 460, 60, 0.8f, 0.45f);
        Put(c, "star_small", 640, 60, 0.8f, 0.45f);
        Label(c, "248", 360, 150, 64, SKColors.White, align: SKTextAlign.Center);
        Put(c, "judge_perfect", 360, 330);
        Label(c, "x12", 360, 400, 34, Palette.GoldLight, align: SKTextAlign.Center);
    }

    /// <summary>
    /// Shows one of each state a song card can have, driven by the row index rather than by real
    /// data.
    /// </summary>
    private void MenuScreen(SKCanvas c)
    {
        PutRect(c, "bg_menu", new SKRect(0, 0, 720, 1280));
        Put(c, "logo", 360, 120, 0.8f);
        Put(c, "gold_icon", 60, 60, 0.8f);
        Label(c, "1,250", 90, 72, 32, SKColors.White);
        Put(c, "button_round", 650, 60, 0.7f);
        Put(c, "icon_settings", 650, 60, 0.6f);
        string[] tabs = ["All", "New", "Hot", "Fav"];
        for (var i = 0; i < 4; i++)
        {
            // Tab centres fall at 95, 272, 449 and 626; only the first tab is on, with dark text
            // instead of faded white.
            var x = 95 + (i * 177);
            Put(c, i == 0 ? "tab_on" : "tab_off", x, 250);
            Label(c, tabs[i], x, 261, 28, i == 0 ? new SKColor(0x4A, 0x26, 0x00) : Palette.Alpha(SKColors.White, 0.6f), align: SKTextAlign.Center);
        }

        string[] names = ["Ode to Joy", "Fur Elise", "Canon in D", "The Entertainer", "Greensleeves", "Clair de Lune"];
        string[] singers = ["Beethoven", "Beethoven", "Pachelbel", "Joplin", "Traditional", "Debussy"];
        for (var i = 0; i < 6; i++)
        {
            // Cards are 150 high on a step of 160, leaving gaps of 10; the sixth ends at 1255,
            // still inside the screen.
            var y = 380 + (i * 160);
            PutRect(c, "card", new SKRect(30, y - 75, 690, y + 75));
            Put(c, $"head_{i + 1}", 110, y, 0.9f);
            Label(c, names[i], 190, y - 12, 32, SKColors.White);
            Label(c, singers[i], 190, y + 26, 24, Palette.Alpha(new SKColor(0xB8, 0xC8, 0xF0), 0.9f), bold: false);
            // The last two rows show the locked form, with price and ad button in place of stars,
            // favourite and play button.
            var locked = i >= 4;
            if (i == 1)
            {
                Put(c, "badge_new", 600, y - 50, 0.8f);
            }

            if (i == 2)
            {
                Put(c, "badge_hot", 600, y - 50, 0.8f);
            }

            if (locked)
            {
                Put(c, "lock_button", 470, y + 20, 0.75f);
                Label(c, "200", 500, y + 32, 30, new SKColor(0x4A, 0x26, 0x00));
                Put(c, "ad_button", 610, y + 20, 0.6f);
            }
            else
            {
                // The remainder shifts the rows so that the four unlocked cards show 2, 3, 0 and 1
                // stars, covering every star row picture.
                Put(c, $"stars_{(i + 2) % 4}", 420, y + 18, 0.8f);
                Put(c, i % 2 == 0 ? "fav_on" : "fav_off", 540, y + 12, 0.8f);
                PutRect(c, "button_green", new SKRect(580, y - 30, 675, y + 30));
                Put(c, "icon_play", 628, y - 2, 0.5f);
            }
        }
    }

    /// <summary>
    /// Shows the result panel with two stars won and the third landing, then fills the space below
    /// with buttons, box parts, switches and a bar so they can be judged too.
    /// </summary>
    private void EndScreen(SKCanvas c)
    {
        PutRect(c, "bg_menu", new SKRect(0, 0, 720, 1280));
        using (var dim = Draw.Fill(Palette.Alpha(SKColors.Black, 0.35f)))
        {
            c.DrawRect(0, 0, 720, 1280, dim);
        }

        PutRect(c, "panel", new SKRect(50, 160, 670, 760));
        Label(c, "Canon in D", 360, 250, 44, SKColors.White, align: SKTextAlign.Center);
        for (var i = 0; i < 3; i++)
        {
            // Stars stand at 200, 360 and 520; the middle one is 25 higher and larger. The slot
            // and the coloured star share position and scale so that one covers the other.
            var x = 200 + (i * 160);
            var y = i == 1 ? 360 : 385;
            Put(c, "end_star_slot", x, y, i == 1 ? 1.05f : 0.85f);
            if (i < 2)
            {
                Put(c, "end_star_color", x, y, i == 1 ? 1.05f : 0.85f);
            }
        }

        // The flash sits on the third slot, oversized and half transparent, to mimic the moment a
        // star lands.
        Put(c, "end_star_white", 520, 385, 1.3f, 0.5f);
        Label(c, "SCORE", 360, 500, 28, Palette.Alpha(SKColors.White, 0.7f), align: SKTextAlign.Center);
        Label(c, "1,184", 360, 570, 64, Palette.GoldLight, align: SKTextAlign.Center);
        Put(c, "gold_icon", 300, 640, 0.7f);
        Label(c, "+34", 330, 654, 36, SKColors.White);
        PutRect(c, "button_blue", new SKRect(80, 800, 240, 900));
        Put(c, "icon_home", 160, 846, 0.7f);
        PutRect(c, "button_green", new SKRect(280, 800, 440, 900));
        Put(c, "icon_replay", 360, 846, 0.7f);
        PutRect(c, "button_orange", new SKRect(480, 800, 640, 900));
        Put(c, "icon_rate", 560, 846, 0.7f);
        Put(c, "box_back", 360, 1080, 0.8f);
        Put(c, "box_light", 360, 1080, 0.8f);
        Put(c, "box_down", 360, 1130, 0.6f);
        Put(c, "box_up", 360, 1040, 0.6f);
        Put(c, "box_ads", 450, 1180, 0.6f);
        Put(c, "switch_on", 120, 1000, 0.7f);
        Put(c, "switch_off", 120, 1060, 0.7f);
        Put(c, "judge_good", 600, 980, 0.5f);
        Put(c, "judge_cool", 600, 1030, 0.5f);
        Put(c, "judge_miss", 600, 1080, 0.5f);
        PutRect(c, "bar_frame", new SKRect(110, 1220, 610, 1260));
        // The fill shares the frame's left edge and height; 62 percent of 500 ends it at 420.
        PutRect(c, "bar_fill", new SKRect(110, 1220, 110 + (500 * 0.62f), 1260));
    }
}
