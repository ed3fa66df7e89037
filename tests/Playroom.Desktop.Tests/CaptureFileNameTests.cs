/*
 * Checks the two ScreenCapture helpers that turn text into a capture's file name and its size
 * factor, where null is the answer for text that cannot be used.
 */
namespace Playroom.Desktop.Tests;

public sealed class CaptureFileNameTests
{
    /// <summary>
    /// Both kinds of slash end a directory, so just the last segment survives. The ending .png is
    /// matched without regard to case, and another ending is kept in front of it: shot.jpg gives
    /// shot.jpg.png.
    /// </summary>
    [Theory]
    [InlineData("lion.png", "lion.png")]
    [InlineData("lion", "lion.png")]
    [InlineData("Lion.PNG", "Lion.PNG")]
    [InlineData("../../etc/passwd", "passwd.png")]
    [InlineData("/tmp/elsewhere/shot.png", "shot.png")]
    [InlineData(@"..\..\Windows\shot.png", "shot.png")]
    [InlineData("Lion group 1 camera 2.png", "Lion group 1 camera 2.png")]
    [InlineData("what?*:.png", "what___.png")]
    [InlineData("shot.jpg", "shot.jpg.png")]
    public void ACaptureNameBecomesABareFileName(string asked, string expected)
    {
        Assert.Equal(expected, ScreenCapture.SafeFileName(asked));
    }

    /// <summary>
    /// These leave no name after the last slash, so the answer is null rather than a bare ".png".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("..")]
    [InlineData("../")]
    [InlineData("pictures/..")]
    [InlineData(".")]
    public void ANameWithNoFileInItIsRefused(string asked)
    {
        Assert.Null(ScreenCapture.SafeFileName(asked));
    }

    // Numbers are written the same way whatever language the desktop speaks.
    [Theory]
    [InlineData("1", 1f)]
    [InlineData("2", 2f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("2.25", 2.25f)]
    [InlineData("1e1", 10f)]
    [InlineData("16", 16f)]
    [InlineData("0", null)]
    [InlineData("0.5", null)]
    [InlineData("-3", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("-Infinity", null)]
    [InlineData("1e400", null)]
    [InlineData("17", null)]
    [InlineData("1,5", null)]
    [InlineData("two", null)]
    [InlineData("", null)]
    public void ASizeFactorIsANumberFromOneToSixteen(string written, float? factor)
    {
        // "1,5" must not be read with a thousands separator, since 15 would pass the range; 1e400
        // is beyond a float.
        Assert.Equal(factor, ScreenCapture.Factor(written));
    }
}
