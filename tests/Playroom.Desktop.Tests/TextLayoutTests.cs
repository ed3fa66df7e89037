using Playroom.Engine;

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

    [Theory]
    // Fits as it is: drawn at its own size.
    [InlineData("one two", 100f, 20f, false, 1f, true)]
    [InlineData("one two three", 80f, 40f, true, 1f, true)]
    // A single line may stand taller than its box, as titles do.
    [InlineData("LEVEL", 100f, 5f, false, 1f, true)]
    // Too wide on one line: shrinks until it fits.
    [InlineData("one two three", 100f, 20f, false, 0.76f, true)]
    // Wraps to more lines than the box is tall: shrinks until they fit, or spills past the smallest size.
    [InlineData("one two", 60f, 20f, true, 0.92f, true)]
    [InlineData("one two three", 40f, 12f, true, 0.6f, false)]
    // A word wider than the box shrinks rather than being cut, and spills past the smallest size.
    [InlineData("unbreakable", 100f, 20f, true, 0.88f, true)]
    [InlineData("unbreakable", 40f, 20f, true, 0.6f, false)]
    public void A_text_too_big_for_its_box_shrinks_and_says_when_it_still_spills(string text, float width, float height, bool wrap, float scale, bool fits)
    {
        var fit = TextLayout.Fit(text, width, height, 10f, wrap, Measure);
        Assert.Equal(scale, fit.Scale, 3);
        Assert.Equal(fits, fit.Fits);
    }

    [Fact]
    public void A_row_is_drawn_at_the_scale_of_its_most_shrunk_text_at_any_window_size()
    {
        RowText[] row = [new("one", 100f, 20f, 10f, false), new("one two three", 100f, 20f, 10f, false)];
        // The measure of a type size: every character is that many pixels wide.
        Func<string, float> At(float size) => s => s.Length * size;
        Assert.Equal(0.76f, TextLayout.RowScale(row, 1f, At), 3);
        Assert.Equal(0.76f, TextLayout.RowScale(row, 2f, At), 3);
        Assert.Equal(1f, TextLayout.RowScale(row[..1], 1f, At), 3);
    }
}
