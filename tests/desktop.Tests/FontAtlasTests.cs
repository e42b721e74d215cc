using Raylib_cs;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

// raylib is not thread-safe: its in-process uses take turns.
[Collection("raylib")]
public class FontAtlasTests
{
    [WindowFact]
    public unsafe void An_atlas_built_for_one_label_gains_the_characters_of_the_next_at_its_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font atlases");
        try
        {
            using var fonts = new FontSet(new AssetStore(AssetStore.FindAssetsDir()));
            Assert.True(fonts.HasTrueType);
            // A counter first, as in play; then words at the same size, and at a size of their own.
            var counter = fonts.FontFor(true, 84f, "138");
            Assert.All("0123456789", c => Assert.True(Holds(counter, c), $"'{c}' missing"));
            foreach (var (size, text) in new[] { (84f, "Perfect ×2 — Gymnopédie"), (90f, "Continue?"), (24f, "Erik Satie") })
            {
                var font = fonts.FontFor(true, size, text);
                Assert.All(text, c => Assert.True(Holds(font, c), $"'{c}' missing at {size} px"));
            }
            // Still all there after the atlas was rasterised again.
            Assert.All("138Perfect", c => Assert.True(Holds(fonts.FontFor(true, 84f, "1"), c), $"'{c}' lost"));
            // Outside the drawable set: the question mark, as before atlases grew.
            var cyrillic = fonts.FontFor(true, 84f, "Ж");
            Assert.Equal('?', cyrillic.Glyphs[Raylib.GetGlyphIndex(cyrillic, 'Ж')].Value);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe bool Holds(Font font, char c) => font.Glyphs[Raylib.GetGlyphIndex(font, c)].Value == c;
}
