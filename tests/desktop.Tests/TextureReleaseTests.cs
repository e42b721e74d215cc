/*
 * Checks which textures TextureCache.KeepOnly releases when the screen changes. Three pictures are
 * loaded: one is named to be kept, one is used in the current frame and one is neither; only the
 * last must be released and load again as a new object.
 */
using Raylib_cs;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

[Collection("raylib")]
public class TextureReleaseTests
{
    [WindowFact]
    public void A_screen_change_lets_go_of_every_picture_not_kept_however_small_and_each_loads_again()
    {
        // Textures live in the graphics context, so a window must exist before the cache loads
        // any.
        HiddenWindow.Ensure();
        var lines = new List<string>();
        using var cache = new TextureCache(new AssetStore(AssetStore.FindAssetsDir()), lines.Add);
        var kept = Sprite.Get("icon_play");
        var hidden = Sprite.Get("badge_new");
        var drawn = Sprite.Get("gold_icon");
        var missing = Sprite.Get("no_such_picture");
        var first = new Dictionary<Sprite, PictureTexture>();
        foreach (var sprite in new[] { kept, hidden, drawn })
        {
            Assert.True(cache.TryGet(sprite, out var texture));
            first[sprite] = texture;
        }
        Assert.False(cache.TryGet(missing, out _));
        // Ends the frame in which all three were fetched, so that only the one required next
        // counts as drawn in the current frame.
        cache.EndFrame();
        // Drawn in the frame the change comes in: its draws may still wait in the batch.
        first[drawn].Require(TextureFilter.Point);

        cache.KeepOnly(new HashSet<Sprite> { kept });

        Assert.Equal(0u, first[hidden].Texture.Id);
        Assert.True(cache.TryGet(hidden, out var again));
        Assert.NotSame(first[hidden], again);
        Assert.NotEqual(0u, again.Texture.Id);
        foreach (var sprite in new[] { kept, drawn })
        {
            Assert.True(cache.TryGet(sprite, out var texture));
            Assert.Same(first[sprite], texture);
            Assert.NotEqual(0u, texture.Texture.Id);
        }
        // A missing picture stays remembered as missing: the disk is asked once.
        Assert.False(cache.TryGet(missing, out _));
        Assert.Single(lines);
    }
}
