using Raylib_cs;

namespace Tilefall.RaylibBackend;

/// <summary>
/// One picture's texture and the filtering it is sampled with, chosen by how it is drawn:
/// sampled as it is where it lands pixel for pixel, smoothed where it moves or is scaled,
/// and mipmapped only once it is drawn well below its size (the mipmaps are made then).
/// The cheapest filter that looks the same is what keeps a software renderer's frame short.
/// </summary>
public sealed class PictureTexture
{
    // Below this share of its size a picture needs mipmaps to stay smooth.
    private const float MipmapBelow = 2f / 3f;
    // Closer than this to whole pixels and to the picture's own size counts as pixel for pixel.
    private const float Exact = 1f / 64f;

    private Texture2D _texture;
    private TextureFilter _filter;
    private TextureFilter _needed;
    private bool _drawn;

    public PictureTexture(Texture2D texture)
    {
        _texture = texture;
        _filter = TextureFilter.Point;
        Raylib.SetTextureFilter(_texture, _filter);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public Texture2D Texture => _texture;
    /// <summary>Frames in a row that ended without this picture being drawn.</summary>
    public int IdleFrames { get; private set; }
    /// <summary>Drawn since the last <see cref="EndFrame"/>: its draws may still wait in the batch.</summary>
    public bool DrawnThisFrame => _drawn;
    /// <summary>Bytes the picture takes on the graphics side, mipmaps included.</summary>
    public long Bytes => (long)_texture.Width * _texture.Height * 4 * (HasMipmaps ? 4 : 3) / 3;
    public bool HasMipmaps => _texture.Mipmaps > 1;

    /// <summary>The filter a draw of <paramref name="source"/> texels into <paramref name="dest"/> canvas pixels needs.</summary>
    public static TextureFilter FilterFor(Rectangle source, Rectangle dest)
    {
        var sx = MathF.Abs(dest.Width / source.Width);
        var sy = MathF.Abs(dest.Height / source.Height);
        if (MathF.Min(sx, sy) < MipmapBelow) return TextureFilter.Trilinear;
        if (MathF.Abs(sx - 1f) < Exact && MathF.Abs(sy - 1f) < Exact && Whole(dest.X) && Whole(dest.Y)) return TextureFilter.Point;
        return TextureFilter.Bilinear;
    }

    /// <summary>
    /// The filter a nine-patch draw needs. Its corners keep their size and only the middle
    /// stretches, so it is smoothed at the least, and mipmapped only when the corners themselves
    /// are squeezed well below their size: the edge pieces squeezed along their length would
    /// otherwise be sampled from a smaller level, where the rim blurs into the transparent margin
    /// and shows as a dark band between the corners.
    /// </summary>
    public static TextureFilter FilterForSliced(float bordersWidth, float bordersHeight, Rectangle dest)
    {
        var sx = bordersWidth > 0f ? MathF.Abs(dest.Width) / bordersWidth : 1f;
        var sy = bordersHeight > 0f ? MathF.Abs(dest.Height) / bordersHeight : 1f;
        return MathF.Min(sx, sy) < MipmapBelow ? TextureFilter.Trilinear : TextureFilter.Bilinear;
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < Exact;

    /// <summary>
    /// Makes sure the texture is sampled at least as well as <paramref name="filter"/> from
    /// this draw on. Draws already batched with it are flushed first, so they keep the filter
    /// they were queued with.
    /// </summary>
    public void Require(TextureFilter filter)
    {
        _drawn = true;
        if (filter > _needed) _needed = filter;
        if (filter <= _filter) return;
        Rlgl.DrawRenderBatchActive();
        Set(filter);
    }

    /// <summary>
    /// Between frames: a picture drawn last frame with less than its filter steps down to what
    /// it needed, so a picture that stopped moving or scaling is cheap again from the next frame.
    /// </summary>
    public void EndFrame()
    {
        if (_drawn && _needed < _filter) Set(_needed);
        IdleFrames = _drawn ? 0 : IdleFrames + 1;
        _drawn = false;
        _needed = TextureFilter.Point;
    }

    private void Set(TextureFilter filter)
    {
        if (filter == TextureFilter.Trilinear && !HasMipmaps) Raylib.GenTextureMipmaps(ref _texture);
        _filter = filter;
        Raylib.SetTextureFilter(_texture, filter);
    }

    public void Unload()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
