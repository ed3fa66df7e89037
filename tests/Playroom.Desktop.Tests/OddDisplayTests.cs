using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// X servers out of the ordinary, each of the test's own. On those that give no OpenGL 3.3 the program
/// says so in its own line and ends with the code of no display, where the window library alone would
/// crash the process; on one with nothing else on it, the program's own look at the display must not
/// leave it without clients before the window has its connection.
/// </summary>
[Collection(WindowLanes.RunDisplay)]
public sealed class OddDisplayTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(OddDisplayTests));

    private const string Line = "Playroom needs a graphical display: ";
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-display-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private (int Code, string Errors) Run(Action<IDictionary<string, string?>> environment) =>
        PlayroomProcess.RunToEnd(LaneDisplay, [], env =>
        {
            env["XDG_DATA_HOME"] = _home;
            env["XDG_CONFIG_HOME"] = _home;
            environment(env);
        });

    [WindowFact]
    public void An_X_server_without_GLX_gets_the_line_and_code_4()
    {
        using var server = VirtualServer.Start("-extension", "GLX");
        var (code, errors) = Run(env => env["DISPLAY"] = server.Display);
        Assert.Equal(4, code);
        Assert.Contains($"{Line}the X server at DISPLAY={server.Display} offers no OpenGL (it has no GLX extension), and Playroom draws with OpenGL 3.3.", errors);
    }

    [WindowFact]
    public void A_driver_that_cannot_give_OpenGL_3_3_gets_the_line_the_librarys_reason_and_code_4()
    {
        // Xvfb's OpenGL is Mesa's software driver, here told to offer no more than OpenGL 3.2.
        using var server = VirtualServer.Start();
        var (code, errors) = Run(env =>
        {
            env["DISPLAY"] = server.Display;
            env["LIBGL_ALWAYS_SOFTWARE"] = "1";
            env["MESA_GL_VERSION_OVERRIDE"] = "3.2";
        });
        Assert.Equal(4, code);
        Assert.Contains($"{Line}the window could not be opened on {server.Display} (GLX: Failed to create context", errors);
        Assert.Contains("Check that the display is running and that OpenGL 3.3 is available", errors);
    }

    [WindowFact]
    public void An_X_server_with_nothing_else_on_it_is_never_left_without_clients_before_the_window_is_made()
    {
        // A server without clients resets itself and refuses connections meanwhile; this one ends
        // instead, so a moment without clients shows every time, not by chance.
        using var server = VirtualServer.Start("-terminate");
        using var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["DISPLAY"] = server.Display;
            env["LIBGL_ALWAYS_SOFTWARE"] = "1";
            env["XDG_DATA_HOME"] = _home;
            env["XDG_CONFIG_HOME"] = _home;
        });
        p.WaitForLine("trace: first frame presented");
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65543 Description: WGL: OpenGL 3.3 not supported", "WGL: OpenGL 3.3 not supported")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    // A feature the platform lacks is reported and the window goes on.
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("DISPLAY: Device initialized successfully", null)]
    [InlineData("GLFW: Error: many Description: x", null)]
    public void Only_an_error_that_stops_the_window_counts_as_no_window(string message, string? reason)
    {
        Assert.Equal(reason, GameWindow.WindowCannotCome(message));
    }

    /// <summary>An Xvfb of the test's own on a display number no other server holds, with the options given.</summary>
    private static class VirtualServer
    {
        public static VirtualXServer Start(params string[] options)
        {
            try
            {
                return VirtualXServer.Start(options);
            }
            catch (InvalidOperationException e)
            {
                Assert.Fail("This test starts an X server of its own: " + e.Message);
                throw;
            }
        }
    }
}
