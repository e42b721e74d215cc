using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The two faces of the interface. Each is rasterised on demand at the sizes labels are
/// drawn at (a ladder of sizes, each label taking the nearest one at or above its own), so
/// text is sampled at between two thirds and all of its atlas size and needs no mipmaps.
/// An atlas holds only the characters drawn at its size so far and is rasterised again
/// when a label brings new ones: the big sizes are mostly digits of a counter, and a whole
/// character set at 128 pixels is an 8 MB texture. Without the font files the text is
/// drawn in raylib's built-in font.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    // Steps of one and a half: a label is drawn at no less than two thirds of its atlas.
    private static readonly int[] AtlasSizes = { 16, 24, 32, 48, 64, 96, 128, 192, 256 };
    private const float LineSpacing = 1.2f;

    // Printable ASCII, Latin-1 and the few symbols an interface tends to use; anything
    // else is drawn as the question mark.
    private static readonly HashSet<int> Drawable = BuildCodepoints();
    // In every atlas from the start, so a counter does not rasterise its size again for each new digit.
    private const string Seed = " ?0123456789";

    private readonly Face _regular;
    private readonly Face _bold;
    private readonly Action<string>? _log;
    private byte[] _utf8 = new byte[256];
    private char[] _plain = new char[64];

    public FontSet(AssetStore assets, Action<string>? log = null)
    {
        _log = log;
        _regular = new Face("fonts/DejaVuSans.ttf", assets.Resolve("fonts/DejaVuSans.ttf"));
        _bold = new Face("fonts/DejaVuSans-Bold.ttf", assets.Resolve("fonts/DejaVuSans-Bold.ttf"));
        if (!_regular.HasFile) log?.Invoke("font fonts/DejaVuSans.ttf not found; using the built-in font");
        // Without a bold file the regular face stands in.
        if (!_bold.HasFile) _bold = _regular;
    }

    public bool HasTrueType => _regular.HasFile;

    /// <summary>The face's atlas for <paramref name="line"/> drawn at <paramref name="size"/> pixels, holding all its characters.</summary>
    internal Font FontFor(bool bold, float size, ReadOnlySpan<char> line)
    {
        var face = bold ? _bold : _regular;
        var step = 0;
        while (step < AtlasSizes.Length - 1 && AtlasSizes[step] < size) step++;
        return face.Atlas(step, line, _log);
    }

    /// <summary>
    /// raylib keeps each glyph's advance in whole atlas pixels, cut down rather than rounded,
    /// so a line comes out short by half an atlas pixel a glyph on average; it is given back
    /// as spacing, which keeps the width of a line the same whichever atlas draws it.
    /// </summary>
    private float Truncation(Font font, float size) =>
        HasTrueType && font.BaseSize > 0 ? 0.5f * size / font.BaseSize : 0f;

    /// <summary>One font file, its bytes read once, and its atlases as they are needed.</summary>
    private sealed class Face
    {
        private readonly string _name;
        private readonly string? _path;
        private byte[]? _data;
        private readonly Font[] _atlases = new Font[AtlasSizes.Length];
        private readonly HashSet<int>[] _held = new HashSet<int>[AtlasSizes.Length];
        private readonly List<int> _codepoints = new();
        private bool _failed;
        private bool _checked;

        public Face(string name, string? path)
        {
            _name = name;
            _path = path;
        }

        public bool HasFile => _path != null && !_failed;

        public Font Atlas(int step, ReadOnlySpan<char> line, Action<string>? log)
        {
            if (!HasFile) return Raylib.GetFontDefault();
            var held = _held[step] ??= new HashSet<int>();
            var missing = false;
            foreach (var rune in line.EnumerateRunes())
                if (Drawable.Contains(rune.Value) && !held.Contains(rune.Value)) { missing = true; break; }
            if (!missing && _atlases[step].Texture.Id != 0) return _atlases[step];
            try
            {
                _data ??= RegularFile.ReadAllBytes(_path!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                log?.Invoke($"font {_name} cannot be read ({e.Message}); using the built-in font");
                return Raylib.GetFontDefault();
            }
            // The rasteriser trusts the file's every offset: a damaged font would take the process down.
            if (!_checked && TrueTypeCheck.Problem(_data) is { } problem)
            {
                _failed = true;
                log?.Invoke($"font {_name} is damaged or not a TrueType font ({problem}); using the built-in font");
                return Raylib.GetFontDefault();
            }
            _checked = true;
            foreach (var c in Seed) held.Add(c);
            foreach (var rune in line.EnumerateRunes())
                if (Drawable.Contains(rune.Value)) held.Add(rune.Value);
            _codepoints.Clear();
            _codepoints.AddRange(held);
            _codepoints.Sort();
            var font = Rasterise(_data, AtlasSizes[step], CollectionsMarshal.AsSpan(_codepoints));
            if (font.Texture.Id == 0)
            {
                _failed = true;
                log?.Invoke($"font {_name} could not be rasterised; using the built-in font");
                return Raylib.GetFontDefault();
            }
            if (_atlases[step].Texture.Id != 0) Raylib.UnloadFont(_atlases[step]);
            _atlases[step] = font;
            return font;
        }

        // Blank pixels around each glyph's picture, so sampling at an edge never reaches the next one.
        private const int Padding = 4;

        private static Font Rasterise(byte[] data, int size, ReadOnlySpan<int> codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            var count = codepoints.Length;
            // raylib's own atlas is sized from an estimate and leaves out, with only a warning, the
            // glyphs that do not fit: with a few wide letters the last ones (the highest codepoints,
            // a "w" or a "t") lost their pictures and were drawn as gaps. The atlas is packed here
            // instead, row by row, and made as tall as the rows need.
            var rowHeight = size;
            var area = 0L;
            var widest = 0;
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                rowHeight = Math.Max(rowHeight, image.Height);
                widest = Math.Max(widest, image.Width);
                area += (long)(image.Width + 2 * Padding) * (size + 2 * Padding);
            }
            var width = 64;
            while (width < widest + 2 * Padding || (long)width * width < area) width *= 2;
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            var x = 0;
            var y = 0;
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (x + image.Width + 2 * Padding > width)
                {
                    x = 0;
                    y += rowHeight + 2 * Padding;
                }
                recs[i] = new Rectangle(x + Padding, y + Padding, image.Width, image.Height);
                x += image.Width + 2 * Padding;
            }
            var height = y + rowHeight + 2 * Padding;

            // Grey and alpha, the glyph's coverage in the alpha, as raylib's own atlases are.
            var pixels = new byte[width * height * 2];
            for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
                var source = (byte*)image.Data;
                var left = (int)recs[i].X;
                var top = (int)recs[i].Y;
                for (var row = 0; row < image.Height; row++)
                for (var col = 0; col < image.Width; col++)
                    pixels[((top + row) * width + left + col) * 2 + 1] = source[row * image.Width + col];
            }
            Texture2D texture;
            fixed (byte* p = pixels)
                texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            // raylib keeps every glyph's own picture beside the atlas, for drawing text into
            // images; drawing needs only the atlas, so the copies go.
            for (var i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            if (texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                return default;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        public void Dispose()
        {
            for (var i = 0; i < _atlases.Length; i++)
            {
                if (_atlases[i].Texture.Id != 0) Raylib.UnloadFont(_atlases[i]);
                _atlases[i] = default;
            }
        }
    }

    private static HashSet<int> BuildCodepoints()
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        set.UnionWith(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x25B6, 0x2713, 0x2212 });
        return set;
    }

    /// <summary>
    /// Draws one label into the rectangle <paramref name="box"/> (canvas pixels, top left
    /// origin): aligned across it, centred down it, at <paramref name="size"/> pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, bool bold, bool richText, Rectangle box, TextAlign align, float size, Raylib_cs.Color tint, Raylib_cs.Color outline, bool fitWidth = false)
    {
        if (text.IsEmpty || size <= 0.5f) return;
        if (richText) text = StripMarkup(text);
        var spacing = HasTrueType ? 0f : size / 10f;

        // Each line is aligned on its own, the block centred down the box.
        var lines = 1;
        foreach (var c in text)
            if (c == '\n') lines++;
        var lineHeight = size * LineSpacing;
        var y = box.Y + (box.Height - (lines - 1) * lineHeight - size) / 2f;
        while (true)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            DrawLine(bold, line, box, align, y, size, spacing, tint, outline, fitWidth);
            if (end < 0) break;
            text = text[(end + 1)..];
            y += lineHeight;
        }
    }

    private void DrawLine(bool bold, ReadOnlySpan<char> line, Rectangle box, TextAlign align, float y, float size, float spacing, Raylib_cs.Color tint, Raylib_cs.Color outline, bool fitWidth)
    {
        if (line.IsEmpty) return;
        EnsureUtf8(line.Length);
        var count = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[count] = 0;
        fixed (byte* bytes = _utf8)
        {
            var font = FontFor(bold, size, line);
            var width = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing + Truncation(font, size)).X;
            if (fitWidth && width > box.Width && width > 0)
            {
                // Shrunk about its middle line, so a long name stays level with its neighbours.
                var fitted = size * box.Width / width;
                y += (size - fitted) / 2f;
                spacing *= fitted / size;
                size = fitted;
                width = box.Width;
                font = FontFor(bold, size, line);
            }
            spacing += Truncation(font, size);
            var x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2f,
            };
            if (outline.A > 0)
            {
                var w = MathF.Max(1f, size / 18f);
                for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                        Raylib.DrawTextEx(font, (sbyte*)bytes, new Vector2(x + dx * w, y + dy * w), size, spacing, outline);
            }
            Raylib.DrawTextEx(font, (sbyte*)bytes, new Vector2(x, y), size, spacing, tint);
        }
    }

    // Rich-text labels may carry tags such as <color=#fff>; they are not styled here, only hidden.
    private ReadOnlySpan<char> StripMarkup(ReadOnlySpan<char> text)
    {
        if (text.IndexOf('<') < 0) return text;
        if (_plain.Length < text.Length) _plain = new char[Math.Max(text.Length, _plain.Length * 2)];
        var n = 0;
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<') inTag = true;
            else if (c == '>' && inTag) inTag = false;
            else if (!inTag) _plain[n++] = c;
        }
        return _plain.AsSpan(0, n);
    }

    private void EnsureUtf8(int chars)
    {
        var need = chars * 3 + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (_bold != _regular) _bold.Dispose();
    }
}
