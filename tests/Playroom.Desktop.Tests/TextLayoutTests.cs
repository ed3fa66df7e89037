/*
 * Checks how TextLayout.Lines splits text at line feeds and, when wrapping is on, at the box
 * width, with a fixed-width measure in place of a font.
 */
namespace Playroom.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide, so widths are easy to reason about.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// "one two" measures 70, so it fits widths 80 and 70 but not 60. At width 40 a longer word is
    /// cut after every four characters.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, false, new[] { "one two three" })]
    [InlineData("one two three", 80f, false, new[] { "one two three" })]
    [InlineData("one two three", 80f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, true, new[] { "one", "two", "three" })]
    [InlineData("first\nsecond line", 1000f, false, new[] { "first", "second line" })]
    [InlineData("a\n\nb", 1000f, true, new[] { "a", "", "b" })]
    [InlineData("unbreakable", 40f, true, new[] { "unbr", "eaka", "ble" })]
    [InlineData("go unbreakable", 40f, true, new[] { "go", "unbr", "eaka", "ble" })]
    public void LinesBreakAtTheBoxWidthOnlyWhenWrapping(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, width, wrap, Measure));
    }
}
