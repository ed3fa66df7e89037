/*
 * Checks how ScreenCapture.SafeFileName reduces a requested capture name to a bare PNG file name,
 * or to null when no file name is left.
 */
namespace Playroom.Desktop.Tests;

public sealed class CaptureFileNameTests
{
    /// <summary>
    /// Both slash kinds separate folders, .png is recognised in either case, and another extension
    /// stays in front of the added .png.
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
}
