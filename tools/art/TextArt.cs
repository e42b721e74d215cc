using SkiaSharp;

namespace Tilefall.Art;

/// <summary>Lettering: the game's own font turned into paths, so words take gradients, outlines and glows.</summary>
internal static class TextArt
{
    private static SKTypeface? BoldFace;
    private static SKTypeface? RegularFace;

    public static SKTypeface Bold => BoldFace ?? throw new InvalidOperationException("fonts not loaded");

    public static SKTypeface Regular => RegularFace ?? throw new InvalidOperationException("fonts not loaded");

    /// <summary>Loads the shipped fonts, so pictures letter the same way as the game's labels.</summary>
    public static void Load(string fontDirectory)
    {
        BoldFace = Open(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"));
        RegularFace = Open(Path.Combine(fontDirectory, "DejaVuSans.ttf"));
    }

    /// <summary>The outline of a word centred on (cx, cy), optionally with extra letter spacing.</summary>
    public static SKPath Word(string text, float cx, float cy, float size, bool bold = true, float spacing = 0f)
    {
        using var font = new SKFont(bold ? Bold : Regular, size) { Subpixel = true };
        var path = new SKPath();
        var x = 0f;
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            path.AddPath(glyph);
            x += font.MeasureText(s) + spacing;
        }

        var bounds = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY));
        return path;
    }

    /// <summary>Scales a size so the word fits a width.</summary>
    public static float FitSize(string text, float size, float maxWidth, bool bold = true, float spacing = 0f)
    {
        using var path = Word(text, 0, 0, size, bold, spacing);
        var w = path.TightBounds.Width;
        return w > maxWidth ? size * maxWidth / w : size;
    }

    private static SKTypeface Open(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"font missing: {path}");
        }

        return SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"font unreadable: {path}");
    }
}
