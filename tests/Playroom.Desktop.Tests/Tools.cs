using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Playroom.Desktop.Tests;

/// <summary>The X tools the window tests look through: xdotool to find and drive the window, ImageMagick to grab and compare.</summary>
internal static partial class Tools
{
    /// <summary>Runs a tool that needs no X server to its end and gives what it printed; a tool that fails (any exit code but 0) fails the test.</summary>
    public static string Run(string tool, params string[] args)
    {
        // On the process's DISPLAY an X tool would drive another lane's server.
        Assert.False(tool is "xdotool" or "import" or "xev", $"{tool} needs the lane's display: Tools.OnDisplay.");
        return RunAllowing(null, [0], tool, args);
    }

    /// <summary>Runs an X tool (xdotool, import) on the display given, as <see cref="Run"/> does.</summary>
    public static string OnDisplay(string display, string tool, params string[] args) => RunAllowing(display, [0], tool, args);

    /// <summary>Runs a tool to its end, failing the test unless it ends with one of the exit codes given.</summary>
    private static string RunAllowing(string? display, int[] codes, string tool, params string[] args)
    {
        if (Attempt(display, tool, args) is not var (code, output))
        {
            Assert.Fail($"The window tests need {tool} (Debian: xdotool, imagemagick, x11-utils).");
            return "";
        }
        if (!codes.Contains(code))
        {
            var state = tool == "xdotool" && display != null ? "\n" + DisplayState(display, null) : "";
            Assert.Fail($"{tool} {string.Join(' ', args)} ended with exit code {code}: {output.Trim()}{state}");
        }
        return output;
    }

    /// <summary>The exit code and output of a tool, or null when it is not installed; never fails the test itself.</summary>
    private static (int Code, string Output)? Attempt(string? display, string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill();
                Assert.Fail($"{tool} {string.Join(' ', args)} did not finish in 60 s.");
            }
            // ImageMagick's compare writes its figure on standard error.
            return (p.ExitCode, output.Result + errors.Result);
        }
    }

    /// <summary>
    /// What the X server says of the program's window and of the input, for a test whose press or key
    /// never arrived: the window's place and size, the window holding the focus, and the pointer.
    /// </summary>
    public static string DisplayState(string display, int? pid)
    {
        string Ask(params string[] args) => Attempt(display, "xdotool", args) is { } r ? r.Output.Trim() : "(no xdotool)";
        var lines = new List<string> { $"The display {display}:" };
        if (pid != null)
        {
            var windows = Ask("search", "--pid", pid.Value.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            lines.Add($"  windows of process {pid}: {string.Join(", ", windows)}");
            foreach (var w in windows.Where(w => w.All(char.IsDigit)))
            {
                lines.Add($"  window {w}: {Ask("getwindowgeometry", w).Replace("\n", "; ", StringComparison.Ordinal)}");
            }
        }
        lines.Add($"  focus on window {Ask("getwindowfocus")}");
        lines.Add($"  pointer: {Ask("getmouselocation")}");
        return string.Join("\n", lines);
    }

    /// <summary>The X window the program opened, found by its process id.</summary>
    public static string WindowOf(string display, int pid)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            // search ends with 1 while no window matches yet.
            var ids = RunAllowing(display, [0, 1], "xdotool", "search", "--pid", pid.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.All(char.IsDigit)).ToList();
            if (ids.Count > 0)
            {
                return ids[^1];
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"No X window belongs to process {pid} after 10 s.\n{DisplayState(display, null)}");
        return "";
    }

    /// <summary>What the window shows now, as a PNG file.</summary>
    public static string Grab(string display, string window, string file)
    {
        OnDisplay(display, "import", "-window", window, file);
        Assert.True(File.Exists(file), $"import could not grab window {window}");
        return file;
    }

    /// <summary>The normalised root-mean-square difference of two pictures, the second scaled to the first's size.</summary>
    public static double Difference(string a, string b)
    {
        var (w, h) = PngSize(a);
        var scaled = Path.ChangeExtension(b, ".scaled.png");
        Run("convert", b, "-resize", $"{w}x{h}^", "-gravity", "center", "-extent", $"{w}x{h}", "-alpha", "off", scaled);
        var flat = Path.ChangeExtension(a, ".flat.png");
        Run("convert", a, "-alpha", "off", flat);
        // compare exits 1 when the pictures differ, which is what it is asked to measure.
        var text = RunAllowing(null, [0, 1], "compare", "-metric", "RMSE", flat, scaled, "null:");
        var m = Figure().Match(text);
        Assert.True(m.Success, $"compare gave no figure: {text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The pixels that differ, or with a fuzz those that differ by more than that share of a level's
    /// range: a frame pieced together from the still layer may come out a level apart from one drawn
    /// afresh at a few pixels of a picture's edge, which no eye sees and no item drawn wrong gives.
    /// </summary>
    public static long DifferentPixels(string a, string b, double fuzzPercent = 0)
    {
        var text = RunAllowing(null, [0, 1], "compare", "-fuzz", FormattableString.Invariant($"{fuzzPercent}%"), "-metric", "AE", a, b, "null:").Trim();
        var m = Count().Match(text);
        Assert.True(m.Success, $"compare gave no count: {text}");
        return (long)double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static (int W, int H) PngSize(string file)
    {
        Assert.True(Game.AssetFiles.TryReadPngSize(file, out var w, out var h), $"{file} is not a PNG picture");
        return (w, h);
    }

    [GeneratedRegex(@"^([0-9.eE+]+)")]
    private static partial Regex Count();

    [GeneratedRegex(@"\(([0-9.eE+-]+)\)")]
    private static partial Regex Figure();
}
