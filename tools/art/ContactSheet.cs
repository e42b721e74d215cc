/*
 * Lays the rendered images out in a grid, shrinks large ones to fit and saves the sheet through
 * ArtWriter. Positions are computed in unscaled units, and the canvas scale turns them into
 * pixels. The given images are only read, so they must stay alive during the call, and the caller
 * still has to dispose them.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>One overview image of every picture, each on a checker so transparency shows, with its name.</summary>
internal static class ContactSheet
{
    public static void Write(IReadOnlyList<(Picture Picture, SKImage Image)> items, string path, float scale)
    {
        const int Columns = 6;
        const int Cell = 240;
        const int Label = 26;
        // Rounds up so that a part-filled row counts: 7 items give (7 + 5) / 6 = 2 rows.
        var rows = (items.Count + Columns - 1) / Columns;
        var width = (int)(Columns * Cell * scale);
        var height = (int)(rows * (Cell + Label) * scale);
        using var surface = SKSurface.Create(new SKImageInfo(width, height)) ?? throw new InvalidOperationException("no surface for the sheet");
        var c = surface.Canvas;
        c.Scale(scale);
        c.Clear(new SKColor(0x30, 0x30, 0x38));
        using var font = new SKFont(TextArt.Regular, 15);
        using var text = Draw.Fill(SKColors.White);
        using var light = Draw.Fill(new SKColor(0x1A, 0x26, 0x52));
        using var dark = Draw.Fill(new SKColor(0x13, 0x1C, 0x40));
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < items.Count; i++)
        {
            var (pic, img) = items[i];
            var x0 = i % Columns * Cell;
            var y0 = i / Columns * (Cell + Label);
            for (var cy = 0; cy < Cell; cy += 12)
            {
                for (var cx = 0; cx < Cell; cx += 12)
                {
                    // Squares of 12 alternate by column plus row, and 20 of them fill a cell's
                    // side exactly.
                    c.DrawRect(x0 + cx, y0 + cy, 12, 12, ((cx + cy) / 12 % 2 == 0) ? light : dark);
                }
            }

            // The cap of 1 keeps small pictures at their own size. A 720x1280 one is limited by
            // its height: 232 / 1280 = 0.18, so it is drawn about 130 by 232.
            var fit = Math.Min(1f, Math.Min((Cell - 8f) / img.Width, (Cell - 8f) / img.Height));
            var w = img.Width * fit;
            var h = img.Height * fit;
            var dest = SKRect.Create(x0 + ((Cell - w) / 2), y0 + ((Cell - h) / 2), w, h);
            c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            c.DrawText($"{pic.Name} {pic.Width}x{pic.Height}", x0 + 4, y0 + Cell + 18, SKTextAlign.Left, font, text);
        }

        using var image = surface.Snapshot();
        ArtWriter.WritePng(image, path);
    }
}
