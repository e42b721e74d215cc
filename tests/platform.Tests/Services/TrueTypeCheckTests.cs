using System.Buffers.Binary;

namespace Tilefall.Platform.Tests;

/// <summary>Fonts as a content folder may hold them: whole, cut short, damaged in one value, or random.</summary>
public sealed class TrueTypeCheckTests
{
    private static readonly byte[] Regular = File.ReadAllBytes(Path.Combine(AssetStore.FindAssetsDir(), "fonts", "DejaVuSans.ttf"));
    private static readonly byte[] Bold = File.ReadAllBytes(Path.Combine(AssetStore.FindAssetsDir(), "fonts", "DejaVuSans-Bold.ttf"));

    [Fact]
    public void The_shipped_fonts_pass()
    {
        Assert.Null(TrueTypeCheck.Problem(Regular));
        Assert.Null(TrueTypeCheck.Problem(Bold));
    }

    [Theory]
    [InlineData(0, "empty")]
    [InlineData(11, "file header")]
    [InlineData(40, "table directory")]
    [InlineData(-1, "past the end of the file")]
    [InlineData(-1000, "past the end of the file")]
    public void A_font_cut_short_is_refused(int keep, string why)
    {
        var length = keep > 0 ? keep : keep == 0 ? 0 : Regular.Length + keep;
        Assert.Contains(why, TrueTypeCheck.Problem(Regular.AsSpan(0, length)));
        Assert.Contains("past the end of the file", TrueTypeCheck.Problem(Regular.AsSpan(0, Regular.Length / 2)));
    }

    // One value made wrong in place, as a damaged file or a crafted one would have it.
    public static TheoryData<string, string> Damages => new()
    {
        { "OTTO", "CFF" },
        { "numGlyphs", "hmtx" },
        { "loca", "loca" },
        { "glyph contours", "glyf" },
        { "cmap offset", "cmap" },
        { "hmetrics", "hhea" },
        { "loca format", "index-to-location" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_font_with_one_value_damaged_is_refused(string damage, string why)
    {
        var font = (byte[])Regular.Clone();
        var table = Tables(font);
        switch (damage)
        {
            case "OTTO": BinaryPrimitives.WriteUInt32BigEndian(font, 0x4F54544F); break;
            case "numGlyphs": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(table["maxp"] + 4), 65000); break;
            case "loca": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(table["loca"] + 4 * 40), 0x7FFFFFF0); break;
            case "glyph contours":
                // Glyph 40's contour count made huge: its end points run far past its outline.
                var at = table["glyf"] + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(table["loca"] + 4 * 40));
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), 30000);
                break;
            case "cmap offset": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(table["cmap"] + 4 + 4), 0x00FFFFFF); break;
            case "hmetrics": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(table["hhea"] + 34), 0); break;
            case "loca format": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(table["head"] + 50), 7); break;
        }
        Assert.Contains(why, TrueTypeCheck.Problem(font));
    }

    [Fact]
    public void Random_damage_is_refused_or_passed_but_never_breaks_the_check()
    {
        var random = new Random(19);
        for (var trial = 0; trial < 300; trial++)
        {
            var font = (byte[])Regular.Clone();
            for (var k = 0; k < 8; k++) font[random.Next(font.Length)] = (byte)random.Next(256);
            // Whatever the bytes, the check itself answers (a refusal or a pass) and never throws.
            _ = TrueTypeCheck.Problem(font.AsSpan(0, random.Next(2) == 0 ? font.Length : random.Next(font.Length)));
        }
    }

    private static Dictionary<string, int> Tables(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
            tables[System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        return tables;
    }
}
