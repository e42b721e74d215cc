using SkiaSharp;
using Tilefall.Game;
using Tilefall.Platform;

namespace Tilefall.Look;

/// <summary>Canvas screenshots read as colours and as relative luminance.</summary>
internal static class Frames
{
    public static SKBitmap Load(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path}: not a picture this tool can read");

    public static Color At(SKBitmap bitmap, int x, int y)
    {
        var c = bitmap.GetPixel(Math.Clamp(x, 0, bitmap.Width - 1), Math.Clamp(y, 0, bitmap.Height - 1));
        return Color.FromBytes(c.Red, c.Green, c.Blue);
    }

    /// <summary>The median colour of a square around a point: one odd pixel of an edge does not decide it.</summary>
    public static Color Median(SKBitmap bitmap, int x, int y, int radius = 2)
    {
        var r = new List<float>();
        var g = new List<float>();
        var b = new List<float>();
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                var c = At(bitmap, x + dx, y + dy);
                r.Add(c.R);
                g.Add(c.G);
                b.Add(c.B);
            }
        r.Sort();
        g.Sort();
        b.Sort();
        return new Color(r[r.Count / 2], g[g.Count / 2], b[b.Count / 2]);
    }

    private static readonly double[] LinearOfByte = Enumerable.Range(0, 256).Select(b => ColourVision.Linear(b / 255.0)).ToArray();

    /// <summary>Mean relative luminance (WCAG) of each cell of a grid laid over the picture, row by row.</summary>
    public static double[] CellLuminance(SKBitmap bitmap, int columns, int rows)
    {
        var cells = new double[columns * rows];
        var counts = new int[columns * rows];
        var pixels = bitmap.Pixels;
        for (var y = 0; y < bitmap.Height; y++)
        {
            var rowCell = y * rows / bitmap.Height * columns;
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = pixels[y * bitmap.Width + x];
                var cell = rowCell + x * columns / bitmap.Width;
                cells[cell] += 0.2126 * LinearOfByte[c.Red] + 0.7152 * LinearOfByte[c.Green] + 0.0722 * LinearOfByte[c.Blue];
                counts[cell]++;
            }
        }
        for (var i = 0; i < cells.Length; i++) cells[i] /= Math.Max(1, counts[i]);
        return cells;
    }
}
