/*
 * Checks that a FontSet hands out fonts whose atlases hold the characters of the label asked for,
 * and that a damaged font file leads to the built-in font. FontFor is called with a weight, a size
 * and a text, and the returned glyph table is then searched for each character. A graphics context
 * must exist before a FontSet is made, because atlases are textures. Two tests share the window of
 * HiddenWindow; the damaged-font test opens and closes its own.
 */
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
        HiddenWindow.Ensure();
        using var fonts = new FontSet(new AssetStore(AssetStore.FindAssetsDir()));
        Assert.True(fonts.HasTrueType);
        // A counter first, as in play; then words at the same size, and at a size of their own.
        var counter = fonts.FontFor(true, 84f, "138");
        // Only "138" was asked for, yet all ten digits must be there, so a running counter does
        // not need a new atlas for each digit.
        Assert.All("0123456789", c => Assert.True(Holds(counter, c), $"'{c}' missing"));
        // 84 px repeats the counter's size, so that atlas has to gain letters; 90 px and 24 px
        // start without one.
        foreach (var (size, text) in new[] { (84f, "Perfect ×2 — Gymnopédie"), (90f, "Continue?"), (24f, "Erik Satie") })
        {
            var font = fonts.FontFor(true, size, text);
            Assert.All(text, c => Assert.True(Holds(font, c), $"'{c}' missing at {size} px"));
        }
        // Still all there after the atlas was rasterised again.
        Assert.All("138Perfect", c => Assert.True(Holds(fonts.FontFor(true, 84f, "1"), c), $"'{c}' lost"));
        // Outside the drawable set: the question mark, as before atlases grew.
        var cyrillic = fonts.FontFor(true, 84f, "Ж");
        // For a character the font lacks, raylib's lookup gives the index of the question mark, so
        // the glyph's value is compared and not the index.
        Assert.Equal('?', cyrillic.Glyphs[Raylib.GetGlyphIndex(cyrillic, 'Ж')].Value);
    }

    // Cut short, the file still starts as a font; the rasteriser would read past its end and crash the process.
    [WindowFact]
    public void A_font_cut_short_in_the_content_folder_falls_back_to_the_built_in_font_with_one_line()
    {
        var content = Path.Combine(Path.GetTempPath(), "tilefall-test-" + Guid.NewGuid().ToString("N"));
        var whole = File.ReadAllBytes(Path.Combine(AssetStore.FindAssetsDir(), "fonts", "DejaVuSans.ttf"));
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        // Keeps the first two thirds of the bytes, so the start of the file is intact and only
        // data further on is missing.
        File.WriteAllBytes(Path.Combine(content, "fonts", "DejaVuSans.ttf"), whole[..(whole.Length * 2 / 3)]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "a damaged font");
        try
        {
            var lines = new List<string>();
            // Declared inside the try block, so the fonts are disposed before the finally block
            // closes the window and its graphics context.
            using var fonts = new FontSet(new AssetStore(AssetStore.FindAssetsDir(), content), lines.Add);
            var font = fonts.FontFor(false, 40f, "Twinkle Twinkle Little Star");
            // A second size asks for the same damaged file again; Assert.Single below then proves
            // that the message comes once and not once per size.
            fonts.FontFor(false, 20f, "Home");
            Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            var line = Assert.Single(lines);
            Assert.Contains("fonts/DejaVuSans.ttf is damaged", line);
            Assert.Contains("using the built-in font", line);
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The lookup returns a usable index even for a missing character, so only the code point
    /// stored at that index tells whether the character is really there.
    /// </summary>
    private static unsafe bool Holds(Font font, char c) => font.Glyphs[Raylib.GetGlyphIndex(font, c)].Value == c;

    [WindowFact]
    public unsafe void Labels_drawn_in_any_order_at_any_size_always_have_every_character_rasterised()
    {
        HiddenWindow.Ensure();
        // What the game draws: the catalogue's names and composers, counters, words of the screens.
        var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetStore.FindAssetsDir(), "Data", "Levels.json")));
        var labels = new List<string> { "138", "4250", "x12", "Perfect", "Good", "Cool", "Continue?", "Home", "Replay", "+20", "Reward earned!", "Downloading: 37%" };
        foreach (var level in catalogue.RootElement.GetProperty("Level").EnumerateArray())
        {
            labels.Add(level.GetProperty("name").GetString()!);
            labels.Add(level.GetProperty("singer").GetString()!);
        }
        float[] sizes = { 14f, 22f, 28f, 36f, 44f, 52f, 64f, 84f, 110f, 150f, 200f, 260f };
        // Each seed fixes one order of 60 labels and starts with a fresh FontSet, so a failure can
        // be repeated from the seed and label number in its message.
        for (var seed = 0; seed < 8; seed++)
        {
            var random = new Random(seed);
            using var fonts = new FontSet(new AssetStore(AssetStore.FindAssetsDir()));
            for (var i = 0; i < 60; i++)
            {
                var text = labels[random.Next(labels.Count)];
                var size = sizes[random.Next(sizes.Length)];
                var bold = random.Next(2) == 0;
                var font = fonts.FontFor(bold, size, text);
                foreach (var c in text)
                {
                    // White space has no picture, so the rectangle check below would fail on it.
                    if (char.IsWhiteSpace(c)) continue;
                    var index = Raylib.GetGlyphIndex(font, c);
                    Assert.True(font.Glyphs[index].Value == c, $"'{c}' of \"{text}\" missing at {size} px (seed {seed}, label {i})");
                    // A glyph can be listed with an empty rectangle, which would draw nothing;
                    // being in the table is not enough.
                    Assert.True(font.Recs[index].Width > 0 && font.Recs[index].Height > 0,
                        $"'{c}' of \"{text}\" has no picture in the {size} px atlas (seed {seed}, label {i})");
                }
            }
        }
    }
}
