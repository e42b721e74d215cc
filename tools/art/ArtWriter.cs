/*
 * Paints a picture onto a transparent bitmap, stores images as PNG and writes the slice borders as
 * a JSON-shaped table. Rendering and saving are separate steps, so the same image can be saved and
 * also placed on a contact sheet. Bad sizes or borders, a missing surface and a failed encode all
 * throw, naming the picture or the path.
 */
using System.Text;
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Renders pictures to PNG files and writes the nine-slice table beside them.</summary>
internal static class ArtWriter
{
    /// <summary>
    /// The returned image outlives the surface, and the caller must dispose it.
    /// </summary>
    public static SKImage Render(Picture picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0)
        {
            throw new InvalidOperationException($"{picture.Name}: empty size {picture.Width}x{picture.Height}");
        }

        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"{picture.Name}: no drawing surface");
        surface.Canvas.Clear(SKColors.Transparent);
        picture.Paint(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    public static void WritePng(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"PNG encoding failed for {path}");
        File.WriteAllBytes(path, data.ToArray());
    }

    public static void WriteSlices(IReadOnlyList<Picture> pictures, string path)
    {
        // Ordinal order keeps the table the same whatever the machine's culture.
        var sliced = pictures.Where(p => p.Slice.HasValue).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        sb.Append("{\n");
        for (var i = 0; i < sliced.Count; i++)
        {
            var p = sliced[i];
            var s = p.Slice!.Value;
            // Borders may meet but not overlap: 20 + 20 passes on a width of 40, while 21 + 20
            // throws before the file is touched.
            if (s.L + s.R > p.Width || s.T + s.B > p.Height || s.L < 0 || s.R < 0 || s.T < 0 || s.B < 0)
            {
                throw new InvalidOperationException($"{p.Name}: borders {s} do not fit {p.Width}x{p.Height}");
            }

            sb.Append($"  \"{p.Name}\": {{\"l\": {s.L}, \"r\": {s.R}, \"t\": {s.T}, \"b\": {s.B}}}");
            sb.Append(i + 1 < sliced.Count ? ",\n" : "\n");
        }

        sb.Append("}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
