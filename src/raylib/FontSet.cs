using System.Numerics;
using System.Text;
using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The two faces of the interface, rasterised once at a large size and filtered with
/// mipmaps so labels stay crisp from small captions to big counters. Without the font
/// files the text is drawn in raylib's built-in font.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private const int BaseSize = 128;
    private const float LineSpacing = 1.2f;

    // Printable ASCII, Latin-1 and the few symbols an interface tends to use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private byte[] _utf8 = new byte[256];
    private char[] _plain = new char[64];

    public FontSet(AssetStore assets, Action<string>? log = null)
    {
        _ownsRegular = TryLoad(assets.Resolve("fonts/DejaVuSans.ttf"), out _regular);
        _ownsBold = TryLoad(assets.Resolve("fonts/DejaVuSans-Bold.ttf"), out _bold);
        if (!_ownsRegular) log?.Invoke("font fonts/DejaVuSans.ttf not found; using the built-in font");
        if (!_ownsBold) _bold = _regular;
    }

    public bool HasTrueType => _ownsRegular;

    private static bool TryLoad(string? path, out Font font)
    {
        font = Raylib.GetFontDefault();
        if (path == null) return false;
        var loaded = Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0 || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id) return false;
        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        return true;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x25B6, 0x2713 });
        return list.ToArray();
    }

    /// <summary>
    /// Draws one label into the rectangle <paramref name="box"/> (canvas pixels, top left
    /// origin): aligned across it, centred down it, at <paramref name="size"/> pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, bool bold, bool richText, Rectangle box, TextAlign align, float size, Raylib_cs.Color tint, Raylib_cs.Color outline, bool fitWidth = false)
    {
        if (text.IsEmpty || size <= 0.5f) return;
        if (richText) text = StripMarkup(text);
        var font = bold ? _bold : _regular;
        var spacing = _ownsRegular ? 0f : size / 10f;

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
            DrawLine(font, line, box, align, y, size, spacing, tint, outline, fitWidth);
            if (end < 0) break;
            text = text[(end + 1)..];
            y += lineHeight;
        }
    }

    private void DrawLine(Font font, ReadOnlySpan<char> line, Rectangle box, TextAlign align, float y, float size, float spacing, Raylib_cs.Color tint, Raylib_cs.Color outline, bool fitWidth)
    {
        if (line.IsEmpty) return;
        EnsureUtf8(line.Length);
        var count = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[count] = 0;
        fixed (byte* bytes = _utf8)
        {
            var width = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
            if (fitWidth && width > box.Width && width > 0)
            {
                // Shrunk about its middle line, so a long name stays level with its neighbours.
                var fitted = size * box.Width / width;
                y += (size - fitted) / 2f;
                spacing *= fitted / size;
                size = fitted;
                width = box.Width;
            }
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
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        if (_ownsBold) Raylib.UnloadFont(_bold);
    }
}
