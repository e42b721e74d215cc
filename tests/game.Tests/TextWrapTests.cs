/*
 * Checks how TextWrap.Lines splits text for a given width and line limit.
 */
namespace Tilefall.Game.Tests;

public class TextWrapTests
{
    /// <summary>
    /// In the third row the second and last line takes all that is left, 19 characters against a
    /// width of 8.
    /// </summary>
    [Theory]
    [InlineData("a long message that must wrap over lines", 12, 4, new[] { "a long", "message that", "must wrap", "over lines" })]
    [InlineData("short", 12, 4, new[] { "short" })]
    [InlineData("one two three four five six", 8, 2, new[] { "one two", "three four five six" })]
    [InlineData("Level[12].speed:unbroken", 8, 3, new[] { "Level[12", "].speed:", "unbroken" })]
    public void Error_text_wraps_at_spaces_into_the_lines_there_are(string text, int width, int maxLines, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(text, width, maxLines));
    }
}
