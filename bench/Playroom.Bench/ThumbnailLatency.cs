using System.Diagnostics;
using System.Globalization;
using Playroom.Platform;
using SkiaSharp;

/// <summary>
/// How long our photo chooser takes to show a folder of camera photos: from opening the folder to its
/// first thumbnail and to a whole first page, as shipped (each JPEG decoded at the smallest scale the
/// codec offers that still covers the thumbnail), side by side with the same work decoding each photo
/// whole, run by run in turns.
/// </summary>
internal static class ThumbnailLatency
{
    private const int Photos = 10;
    private const int Runs = 7;

    public static void Print()
    {
        var folder = Directory.CreateTempSubdirectory("playroom-bench-photos-").FullName;
        var thumbs = Directory.CreateTempSubdirectory("playroom-bench-thumbs-").FullName;
        try
        {
            var bytes = MakePhotos(folder);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Photo chooser: a folder of {Photos} camera photos (4000 x 3000 JPEG, {bytes / Photos / 1024} KB each; the files were just written, so the disk cache is warm), {Runs} runs each, in turns"));
            var shipped = new List<(double First, double Page)>();
            var whole = new List<(double First, double Page)>();
            for (var run = 0; run < Runs; run++)
            {
                // Alternate which goes first, so neither always meets a warmer machine.
                if (run % 2 == 0)
                {
                    shipped.Add(Shipped(folder, thumbs));
                    whole.Add(Whole(folder));
                }
                else
                {
                    whole.Add(Whole(folder));
                    shipped.Add(Shipped(folder, thumbs));
                }
            }
            Report("first thumbnail", shipped.Select(s => s.First), whole.Select(w => w.First));
            Report($"first page ({Photos})", shipped.Select(s => s.Page), whole.Select(w => w.Page));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(thumbs, recursive: true);
        }
    }

    private static void Report(string what, IEnumerable<double> shipped, IEnumerable<double> whole)
    {
        var (s, w) = (Median(shipped), Median(whole));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-18} shipped {s,7:0} ms   decoded whole {w,7:0} ms   ratio {s / w:0.00}   (shipped: {string.Join(", ", shipped.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; whole: {string.Join(", ", whole.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})"));
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>The chooser as it ships: the folder opened, a page wanted, the entries read as the frame reads them.</summary>
    private static (double First, double Page) Shipped(string folder, string thumbs)
    {
        var clock = Stopwatch.StartNew();
        using var open = new PhotoFolder(folder, thumbs);
        open.Want(Photos);
        var first = double.NaN;
        while (open.Entries.Count < Photos && open.More && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            if (double.IsNaN(first) && open.Entries.Count > 0)
            {
                first = clock.Elapsed.TotalMilliseconds;
            }
            Thread.Sleep(1);
        }
        return (double.IsNaN(first) ? clock.Elapsed.TotalMilliseconds : first, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>The same thumbnails, each photo decoded whole before it is scaled down (what a plain decode does).</summary>
    private static (double First, double Page) Whole(string folder)
    {
        var clock = Stopwatch.StartNew();
        var first = double.NaN;
        foreach (var file in Directory.GetFiles(folder).OrderByDescending(File.GetLastWriteTimeUtc))
        {
            using var decoded = SKBitmap.Decode(File.ReadAllBytes(file));
            var k = (float)PhotoFolder.ThumbSide / Math.Max(decoded.Width, decoded.Height);
            using var thumb = decoded.Resize(new SKImageInfo((int)(decoded.Width * k), (int)(decoded.Height * k)), new SKSamplingOptions(SKCubicResampler.Mitchell));
            using var png = thumb.Encode(SKEncodedImageFormat.Png, 100);
            if (double.IsNaN(first))
            {
                first = clock.Elapsed.TotalMilliseconds;
            }
        }
        return (first, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Photos with the fine detail of real ones (noise compresses no better than a camera's picture).</summary>
    private static long MakePhotos(string folder)
    {
        long total = 0;
        for (var i = 0; i < Photos; i++)
        {
            using var bitmap = new SKBitmap(4000, 3000);
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.004f + i * 0.001f, 0.006f, 4, i) })
            {
                canvas.DrawRect(0, 0, 4000, 3000, paint);
                using var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseTurbulence(0.8f, 0.8f, 2, i), BlendMode = SKBlendMode.Overlay };
                canvas.DrawRect(0, 0, 4000, 3000, grain);
            }
            using var image = SKImage.FromBitmap(bitmap);
            using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 92);
            var path = Path.Combine(folder, $"IMG_{i:0000}.jpg");
            File.WriteAllBytes(path, jpeg.ToArray());
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            total += jpeg.Size;
        }
        return total;
    }
}
