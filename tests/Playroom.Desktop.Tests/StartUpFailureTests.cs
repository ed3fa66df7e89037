/*
 * Runs the program as a child process in situations where it should end by itself, and checks its
 * exit code and what it wrote. The display tests change the child's environment, while the asset
 * tests run a private copy of the program made by CopyProgram, so files can be left out or deleted
 * without harming the build the other tests use. The remaining tests pass switches that are
 * answered without a window.
 */
namespace Playroom.Desktop.Tests;

/// <summary>What the program says when it cannot start; none of these needs a display.</summary>
public sealed class StartUpFailureTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(StartUpFailureTests));

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's copy of the
    /// program.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("playroom-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void WithoutADisplayItSaysSoAndEnds(string? display)
    {
        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [], env =>
        {
            env["DISPLAY"] = display;
            // With this left in place, a Wayland session could still offer a display and the start
            // might not fail.
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(4, code);
        Assert.Contains("Playroom needs a graphical display: ", errors);
    }

    [Fact]
    public void WithoutItsAssetsFolderItNamesTheFolderAndEnds()
    {
        var program = CopyProgram(withAssets: false);
        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [], folder: program);
        Assert.Equal(3, code);
        Assert.Contains("Playroom cannot start: some of its files are missing or broken.", errors);
        Assert.Contains("The assets folder is missing: " + Path.Combine(program, "assets"), errors);
        // The missing folder must be the complaint even where the lane's display is not running.
        Assert.DoesNotContain("graphical display", errors);
    }

    [Fact]
    public void WithAFileMissingItNamesEachMissingPath()
    {
        var program = CopyProgram(withAssets: true);
        var button = Path.Combine(program, "assets", "ui", "button.png");
        var click = Path.Combine(program, "assets", "sounds", "click.wav");
        // Two files go, in different folders, so a check that stopped at the first missing one
        // would fail one of the assertions below.
        File.Delete(button);
        File.Delete(click);
        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [], folder: program);
        Assert.Equal(3, code);
        Assert.Contains(button, errors);
        Assert.Contains(click, errors);
    }

    [Theory]
    [InlineData("--help", 0, "Usage: playroom")]
    [InlineData("--frobnicate", 2, "Playroom does not know the option \"--frobnicate\".")]
    public void TheCommandLineIsAnsweredWithoutAWindow(string arg, int expectedCode, string expectedText)
    {
        using var p = PlayroomProcess.Start(LaneDisplay, [arg], env => env.Remove("DISPLAY"));
        var code = p.WaitForExit();
        Assert.Equal(expectedCode, code);
        // Both are searched together, so one assertion serves the help text and the complaint
        // alike.
        Assert.Contains(expectedText, p.Output + string.Join("\n", p.Lines));
    }

    [Fact]
    public void HelpNamesEverySwitchAndEndsTheLine()
    {
        var (code, output) = PlayroomProcess.RunForOutput(["--help"]);
        Assert.Equal(0, code);
        Assert.EndsWith("\n", output);
        foreach (var option in new[] { "--screenshot-maker", "--version", "--help", "--allow-missing-assets", "--trace", "--control", "--gallery" })
        {
            // Parsing first tells a switch that no longer exists apart from one the help forgot to
            // name.
            Assert.True(Options.Parse([option]).Options != null, $"{option} is no longer a switch; take it out of this list");
            Assert.Contains(option, output);
        }
    }

    [Fact]
    public void VersionIsTheNameAndTheVersionOnOneLine()
    {
        var (code, output) = PlayroomProcess.RunForOutput(["--version"]);
        Assert.Equal(0, code);
        // All three numbers are required: 1.2.3 passes, 1.2 does not.
        Assert.Matches(@"^Playroom \d+\.\d+\.\d+\n$", output);
    }

    /// <summary>The program's files in a folder of their own, far from any checkout's assets.</summary>
    private string CopyProgram(bool withAssets)
    {
        var target = Path.Combine(_dir, "program");
        var source = PlayroomProcess.ProgramFolder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // The separator keeps the match to the folder itself: assets/ui/button.png is skipped,
            // a file named assets.txt would not be.
            if (!withAssets && relative.StartsWith("assets" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }
            var to = Path.Combine(target, relative);
            // Folders are made only for files that are copied, so without assets the copy has no
            // assets folder at all, not an empty one.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // This throws if the file is already there, so a test can make only one copy.
            File.Copy(file, to);
        }
        return target;
    }
}
