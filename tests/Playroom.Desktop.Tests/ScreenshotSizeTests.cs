/*
 * Checks the pixel size of captures made by the separately built program. The test finds the
 * program's DLL, starts a private X server if DISPLAY is unset, and launches the program with a
 * temporary data folder. The reader callback passes standard error lines through a blocking
 * collection to WaitFor, which consumes them in order. The window's size is read from the trace
 * first, and each capture's PNG size is then compared with that size times its factor. The finally
 * block ends the program and removes the folder, whatever the outcome.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Playroom.Game;

namespace Playroom.Desktop.Tests;

/// <summary>
/// Runs the real program in a window (on a private Xvfb display when none is set) and asks it, through
/// its control switch, for captures at factor 1 and 4: the files must be the window's size times the factor,
/// drawn at that resolution by the real renderer.
/// </summary>
public class ScreenshotSizeTests
{
    /// <summary>
    /// Applies to each wait separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_capture_is_the_window_size_times_the_factor()
    {
        var data = Directory.CreateTempSubdirectory("playroom-capture-");
        // Declared before the program, so it is disposed after it and the X server outlives the
        // window that uses it.
        using var display = PrivateDisplay.StartIfNeeded();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The DLL path must come first: dotnet runs it and hands the remaining arguments to the
        // program.
        foreach (var a in new[] { ProgramPath(), "--control", "--trace", "--allow-missing-assets" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_DATA_HOME"] = data.FullName;
        // A null name means that DISPLAY was already set, and the child inherits it.
        if (display.Name != null)
        {
            start.Environment["DISPLAY"] = display.Name;
        }

        var lines = new BlockingCollection<string>();
        using var program = Process.Start(start)!;
        program.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lines.Add(e.Data);
            }
        };
        program.BeginErrorReadLine();
        // No handler listens here; reading only keeps the pipe from filling up and blocking the
        // program.
        program.BeginOutputReadLine();
        try
        {
            var window = WaitFor(lines, "trace: window ");
            // "1280x720" becomes [1280, 720]; any other text after the prefix makes int.Parse
            // throw.
            var size = window["trace: window ".Length..].Split('x').Select(int.Parse).ToArray();

            program.StandardInput.WriteLine("capture size-1.png 1");
            program.StandardInput.WriteLine("capture size-4.png 4");
            program.StandardInput.Flush();
            // WaitFor discards the lines it passes, so the captures have to be reported in the
            // order they were requested.
            foreach (var factor in new[] { 1, 4 })
            {
                var line = WaitFor(lines, "trace: captured ");
                // The path lies between the prefix and the last space, so a path that itself
                // contains spaces is still read whole.
                var path = line["trace: captured ".Length..line.LastIndexOf(' ')];
                Assert.Equal($"size-{factor}.png", Path.GetFileName(path));
                Assert.True(AssetFiles.TryReadPngSize(path, out var w, out var h), $"{path} is not a PNG file.");
                Assert.Equal((size[0] * factor, size[1] * factor), (w, h));
            }

            program.StandardInput.WriteLine("quit");
            program.StandardInput.Flush();
            Assert.True(program.WaitForExit(Patience), "The program did not quit.");
        }
        finally
        {
            if (!program.HasExited)
            {
                program.Kill(entireProcessTree: true);
            }
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes lines until one has the prefix. Lines passed on the way are gone for later calls and
    /// are kept only for the timeout message.
    /// </summary>
    private static string WaitFor(BlockingCollection<string> lines, string prefix)
    {
        var seen = new List<string>();
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            // The short wait returns regularly, so the deadline is checked even when the program
            // is silent.
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line;
                }
                seen.Add(line);
            }
        }
        throw new TimeoutException($"The program never wrote \"{prefix}...\". It wrote:\n" + string.Join("\n", seen.TakeLast(30)));
    }

    /// <summary>The built program next to this checkout's sources, in the configuration the tests were built in.</summary>
    private static string ProgramPath()
    {
        // The test folder ends in bin, configuration, framework. Its parent's name gives the
        // configuration, such as Debug, and its own name the framework folder, and both are reused
        // in the program's path.
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = testDir.Parent!.Name;
        // Climbs from the test folder until a parent contains src/Playroom.Desktop. A missing DLL
        // there is an error that says what to build, and the search goes no further.
        for (var d = testDir; d != null; d = d.Parent)
        {
            var desktop = Path.Combine(d.FullName, "src", "Playroom.Desktop");
            if (Directory.Exists(desktop))
            {
                var dll = Path.Combine(desktop, "bin", configuration, testDir.Name, "Playroom.dll");
                return File.Exists(dll) ? dll : throw new FileNotFoundException($"Build the program first (dotnet build src/Playroom.Desktop): {dll} is missing.");
            }
        }
        throw new DirectoryNotFoundException("src/Playroom.Desktop was not found above " + testDir.FullName);
    }

    /// <summary>An Xvfb server of our own when no display is set; nothing when one is.</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        /// <summary>
        /// Null when the display belongs to someone else; Dispose then has nothing to stop.
        /// </summary>
        private readonly Process? _server;

        private PrivateDisplay(string? name, Process? server)
        {
            Name = name;
            _server = server;
        }

        public string? Name { get; }

        public static PrivateDisplay StartIfNeeded()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return new PrivateDisplay(null, null);
            }
            // -displayfd makes the server pick a free display number and print it once it is ready.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
            // Drains the server's messages so that a full pipe cannot stall it.
            server.BeginErrorReadLine();
            // Blocks until the server is ready and prints its number, or returns null if its
            // output ends first. "5" becomes the display name ":5".
            var number = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not report a display number.");
            }
            return new PrivateDisplay(":" + number.Trim(), server);
        }

        public void Dispose()
        {
            if (_server is { HasExited: false })
            {
                _server.Kill();
                _server.WaitForExit();
            }
            _server?.Dispose();
        }
    }
}
