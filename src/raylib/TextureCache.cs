using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Pictures by sprite name, loaded from art/&lt;name&gt;.png on first use (content folder
/// first) and kept. A picture that is missing or unreadable is remembered as missing
/// so the disk is asked once, and the caller draws a flat rectangle instead.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly AssetStore _assets;
    private readonly Action<string>? _log;

    public TextureCache(AssetStore assets, Action<string>? log = null)
    {
        _assets = assets;
        _log = log;
    }

    /// <summary>The texture of a picture; false when the picture has no file.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!_textures.TryGetValue(sprite, out texture))
        {
            texture = Load(sprite.Name);
            _textures[sprite] = texture;
        }
        return texture.Id != 0;
    }

    private Texture2D Load(string name)
    {
        var path = _assets.Resolve("art/" + name, ".png");
        if (path == null)
        {
            _log?.Invoke($"picture '{name}' not found; drawn as a flat rectangle");
            return default;
        }
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            _log?.Invoke($"picture '{name}' could not be read; drawn as a flat rectangle");
            return default;
        }
        // The canvas is shown at less than its size in most windows; mipmaps keep pictures smooth.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
