/*
 * Measures how much memory each given build needs to add very large pictures. Run checks its
 * arguments, has Write draw the four photos into a temporary folder, then calls Add once per
 * round, photo and build. Add starts the program under GNU time and takes the peak and the first
 * answer line from the captured output. Run gathers these under the build's name and the photo's
 * label, and prints them after the last round. Both methods delete their temporary folders even
 * when a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

/// <summary>
/// "--album-peak NAME=PROGRAM ...": the peak memory of "PROGRAM --add-picture FILE" for the largest
/// photos a family may offer, each build in turn on each photo, three rounds. The photos are drawn
/// here; the peak is the resident set GNU time reports (/usr/bin/time -f %M).
/// Prints the median peak per build and photo, what each build answered, and the ratio to the first.
/// </summary>
internal static class AlbumPeak
{
    private const int Rounds = 3;

    /// <summary>
    /// Name is the printed label and also half of the result key, so it must stay unique; File is
    /// the name inside the temporary folder.
    /// </summary>
    private static readonly (string Name, string File, Action<string> Make)[] Photos =
    [
        ("PNG 10000x9999, one colour", "flat.png", f => Write(f, 10000, 9999, SKEncodedImageFormat.Png, c => c.Clear(new SKColor(255, 160, 60)))),
        ("PNG 4000x4000, noise (16 MP)", "noise.png", f => Write(f, 4000, 4000, SKEncodedImageFormat.Png, null)),
        ("PNG 4000x4000, 16-bit noise", "noise16.png", f => Write(f, 4000, 4000, SKEncodedImageFormat.Png, null, SKColorType.Rgba16161616)),
        ("JPEG 10000x7500 (75 MP)", "large.jpg", f => Write(f, 10000, 7500, SKEncodedImageFormat.Jpeg, c =>
        {
            using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(10000, 7500), [SKColors.Orange, SKColors.RoyalBlue], SKShaderTileMode.Clamp) };
            c.DrawPaint(paint);
        })),
    ];

    /// <summary>A photo drawn by the given painter, or of random pixels when there is none, written in the format.</summary>
    private static void Write(string file, int w, int h, SKEncodedImageFormat format, Action<SKCanvas>? paint, SKColorType pixels = SKColorType.Rgba8888)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, pixels, SKAlphaType.Opaque));
        if (paint != null)
        {
            using var canvas = new SKCanvas(bitmap);
            paint(canvas);
        }
        else
        {
            // Sized from the bitmap, so it fits either pixel type: 4000x4000 takes 64,000,000
            // bytes at 8 bits a channel and 128,000,000 at 16.
            var noise = new byte[bitmap.ByteCount];
            // The fixed seed repeats the same noise on each run, which keeps figures from separate
            // runs comparable.
            new Random(29).NextBytes(noise);
            System.Runtime.InteropServices.Marshal.Copy(noise, 0, bitmap.GetPixels(), noise.Length);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 92);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>
    /// Returns 2 for unusable arguments and 0 once the table is printed. A build that exits with an
    /// error does not change this; its exit code shows only in its row.
    /// </summary>
    public static int Run(string[] builds)
    {
        // Splits at the first '=' only, so "new=/opt/a=b" gives "new" and "/opt/a=b". An argument
        // without '=' stays a single element, which the next check rejects.
        var named = builds.Select(b => b.Split('=', 2)).Select(n => n.Length == 2 ? [n[0], Path.GetFullPath(n[1])] : n).ToList();
        if (named.Count == 0 || named.Any(n => n.Length != 2 || !File.Exists(n[1])) || !File.Exists("/usr/bin/time"))
        {
            Console.Error.WriteLine("Usage: Playroom.Bench --album-peak NAME=PROGRAM [NAME=PROGRAM ...]  (each PROGRAM a file that exists; needs GNU time)");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("playroom-album-peak-").FullName;
        try
        {
            foreach (var (_, file, make) in Photos)
            {
                make(Path.Combine(folder, file));
            }
            var peaks = new Dictionary<(string, string), List<double>>();
            var said = new Dictionary<(string, string), string>();
            // Rounds are outermost and builds innermost, so builds alternate on a photo and a slow
            // drift of the machine touches them alike. Two builds make 3 x 4 x 2 = 24 runs.
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var (photo, file, _) in Photos)
                {
                    foreach (var n in named)
                    {
                        var (peak, line) = Add(n[1], Path.Combine(folder, file));
                        (peaks.TryGetValue((n[0], photo), out var list) ? list : peaks[(n[0], photo)] = new()).Add(peak);
                        // Overwritten each round, so the table shows the last round's answer
                        // beside the median of all.
                        said[(n[0], photo)] = line;
                    }
                }
            }
            Console.WriteLine($"Peak resident memory of --add-picture, median of {Rounds}, builds in turn:");
            foreach (var (photo, file, _) in Photos)
            {
                Console.WriteLine($"  {photo} ({new FileInfo(Path.Combine(folder, file)).Length / 1e6:0.0} MB file)");
                // The first build named is the baseline: its own ratio is x1.00, and 300 MB
                // against its 200 MB prints x1.50.
                var baseline = StartCompare.Median(peaks[(named[0][0], photo)]);
                foreach (var n in named)
                {
                    var p = peaks[(n[0], photo)];
                    var median = StartCompare.Median(p);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"    {n[0],-12} {median,7:0} MB  x{median / baseline:0.00}   ({string.Join(", ", p.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})   {said[(n[0], photo)]}"));
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One addition into an album of its own: the peak in MB and the line the program answered.</summary>
    private static (double Peak, string Line) Add(string program, string photo)
    {
        var home = Directory.CreateTempSubdirectory("playroom-album-run-").FullName;
        try
        {
            var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in (string[])["-f", "peak %M", program, "--add-picture", photo])
            {
                start.ArgumentList.Add(a);
            }
            // Fresh data and config folders keep a program that follows the XDG variables from
            // seeing pictures added by earlier runs.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            using var p = Process.Start(start)!;
            // Standard output is drained in the background while standard error is read; reading
            // them one after the other could hang once the unread pipe filled.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var lines = (output.Result + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // GNU time reports after the program ends, hence the last match. With no such line
            // this throws and ends the whole bench.
            var peak = lines.Last(l => l.StartsWith("peak ", StringComparison.Ordinal));
            // Standard output comes first in the joined text, so a line from standard error is
            // shown only when the program printed nothing there.
            var answer = lines.FirstOrDefault(l => !l.StartsWith("peak ", StringComparison.Ordinal)) ?? "";
            var shown = answer.Length > 70 ? answer[..70] + "..." : answer;
            // %M is in kilobytes: "peak 204800" becomes 200 MB. GNU time passes on the program's
            // own exit code.
            return (double.Parse(peak[5..], CultureInfo.InvariantCulture) / 1024, $"exit {p.ExitCode}: {shown}");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
