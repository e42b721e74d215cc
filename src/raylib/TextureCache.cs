using Raylib_cs;
using Tilefall.Platform;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Pictures by sprite name, loaded from art/&lt;name&gt;.png on first use (content folder
/// first) and kept while they are shown; the decoded image is freed once it is uploaded.
/// A large picture not drawn for a while (the loading screen's, the menu's during play) is
/// let go and loaded again if it comes back; at a screen change every hidden one goes
/// (<see cref="KeepOnly"/>). After a frame that loaded or let go of pictures the C heap's free
/// pages go back to the system. A picture that is missing or unreadable is
/// remembered as missing so the disk is asked once, and the caller draws a flat rectangle instead.
/// </summary>
public sealed class TextureCache : IDisposable
{
    // About a second at 60 frames a second; only pictures of a megabyte or more. Sooner than
    // that would reload a background on every flicker of its screen; later, and the next
    // screen's pictures load while the last screen's are still held.
    private const int LetGoAfterFrames = 60;
    private const long LetGoFromBytes = 1 << 20;
    // Unseen for this many whole frames when another picture loads: behind the black of a screen change.
    private const int LetGoBeforeLoadFrames = 3;

    private readonly Dictionary<Sprite, PictureTexture?> _textures = new();
    private readonly List<PictureTexture> _loaded = new();
    private readonly List<Sprite> _loadedSprites = new();
    private readonly AssetStore _assets;
    private readonly Action<string>? _log;
    private bool _heapChanged;

    public TextureCache(AssetStore assets, Action<string>? log = null)
    {
        _assets = assets;
        _log = log;
    }

    /// <summary>The texture of a picture; false when the picture has no file.</summary>
    public bool TryGet(Sprite sprite, out PictureTexture texture)
    {
        if (!_textures.TryGetValue(sprite, out var found))
        {
            // A new screen's picture comes in: the last screen's large ones, out of sight since
            // before this frame, go first, so the two are never decoded and held together.
            LetGo(LetGoBeforeLoadFrames);
            found = Load(sprite.Name);
            // A large picture's decode buffers go at once, before the frame's other pictures decode
            // on top of them; that returns what the frame freed before it too. Else at the frame's end.
            _heapChanged = found is not { Bytes: >= LetGoFromBytes };
            if (!_heapChanged) NativeHeap.Trim();
            _textures[sprite] = found;
            if (found != null)
            {
                _loaded.Add(found);
                _loadedSprites.Add(sprite);
            }
        }
        texture = found!;
        return found != null;
    }

    /// <summary>Called between frames: each picture settles on the filter its last frame needed.</summary>
    public void EndFrame()
    {
        if (_heapChanged)
        {
            _heapChanged = false;
            NativeHeap.Trim();
        }
        foreach (var texture in _loaded) texture.EndFrame();
        LetGo(LetGoAfterFrames);
    }

    /// <summary>
    /// Lets go of every loaded picture outside <paramref name="keep"/>, whatever its size: a
    /// screen switched off for good takes its small pictures along, not only its large ones.
    /// </summary>
    public void KeepOnly(IReadOnlySet<Sprite> keep)
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
            if (!keep.Contains(_loadedSprites[i]) && !_loaded[i].DrawnThisFrame) Release(i);
    }

    private void LetGo(int idleFrames)
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var texture = _loaded[i];
            // One drawn this frame may still have draws waiting in the batch: never unloaded under them.
            if (texture.IdleFrames < idleFrames || texture.DrawnThisFrame || texture.Bytes < LetGoFromBytes) continue;
            Release(i);
        }
    }

    private void Release(int i)
    {
        _loaded[i].Unload();
        _heapChanged = true;
        _textures.Remove(_loadedSprites[i]);
        _loaded.RemoveAt(i);
        _loadedSprites.RemoveAt(i);
    }

    private PictureTexture? Load(string name)
    {
        var path = _assets.Resolve("art/" + name, ".png");
        if (path == null)
        {
            _log?.Invoke($"picture '{name}' not found; drawn as a flat rectangle");
            return null;
        }
        // The native loader would wait for ever on a named pipe. Its extension check shares a
        // buffer with an import's encoder on another thread.
        Texture2D texture = default;
        if (RegularFile.HasContent(path))
            lock (RaylibFiles.Gate) texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            _log?.Invoke($"picture '{name}' could not be read; drawn as a flat rectangle");
            return null;
        }
        return new PictureTexture(texture);
    }

    public void Dispose()
    {
        foreach (var texture in _loaded) texture.Unload();
        _loaded.Clear();
        _loadedSprites.Clear();
        _textures.Clear();
    }
}
