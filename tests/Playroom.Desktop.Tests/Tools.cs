using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Playroom.Desktop.Tests;

/// <summary>The X tools the window tests look through: xdotool to find and drive the window, ImageMagick to grab and compare.</summary>
internal static partial class Tools
{
    public static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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
            Assert.Fail($"The window tests need {tool} (Debian: xdotool, imagemagick).");
            throw;
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill();
                Assert.Fail($"{tool} {string.Join(' ', args)} did not finish.");
            }
            // ImageMagick's compare writes its figure on standard error and exits 1 when the pictures differ.
            return output.Result + errors.Result;
        }
    }

    /// <summary>The X window the program opened, found by its process id.</summary>
    public static string WindowOf(int pid)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var ids = Run("xdotool", "search", "--pid", pid.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.All(char.IsDigit)).ToList();
            if (ids.Count > 0)
            {
                return ids[^1];
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"No X window belongs to process {pid}.");
        return "";
    }

    /// <summary>What the window shows now, as a PNG file.</summary>
    public static string Grab(string window, string file)
    {
        Run("import", "-window", window, file);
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
        var text = Run("compare", "-metric", "RMSE", flat, scaled, "null:");
        var m = Figure().Match(text);
        Assert.True(m.Success, $"compare gave no figure: {text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>How many pixels of two pictures of the same size differ at all.</summary>
    /// <summary>
    /// The pixels that differ, or with a fuzz those that differ by more than that share of a level's
    /// range: a frame pieced together from the still layer may come out a level apart from one drawn
    /// afresh at a few pixels of a picture's edge, which no eye sees and no item drawn wrong gives.
    /// </summary>
    public static long DifferentPixels(string a, string b, double fuzzPercent = 0)
    {
        var text = Run("compare", "-fuzz", FormattableString.Invariant($"{fuzzPercent}%"), "-metric", "AE", a, b, "null:").Trim();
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
