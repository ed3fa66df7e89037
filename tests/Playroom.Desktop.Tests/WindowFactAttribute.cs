namespace Playroom.Desktop.Tests;

/// <summary>
/// A test that opens the real window. It needs an X server: the one DISPLAY names, or where DISPLAY is
/// unset a virtual one the run starts for itself. Where neither can be had it fails with a clear
/// message, unless PLAYROOM_SKIP_WINDOW_TESTS=1 asks to skip it, visibly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The window tests' lane on the run's own display (see <see cref="WindowLanes"/>): one window at a time there, so grabs of one window never see another.</summary>
    public const string OneWindowAtATime = "One window at a time";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("PLAYROOM_SKIP_WINDOW_TESTS") == "1")
        {
            Skip = "PLAYROOM_SKIP_WINDOW_TESTS=1: the window tests are skipped.";
        }
    }

    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && VirtualDisplay.Start() is { } none)
        {
            Assert.Fail("The window tests need an X server: " + none + " Or set PLAYROOM_SKIP_WINDOW_TESTS=1 to skip them.");
        }
        // A DISPLAY whose server is gone would leave the window unmade, and the first GL call after
        // it would take the whole test process down with it.
        if (GameWindow.DisplayProblem() is { } problem)
        {
            Assert.Fail("The window tests need an X server: " + problem);
        }
    }
}
