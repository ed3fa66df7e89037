/*
 * Turns the build's results into things a person can check: a PNG sheet of the pictures in
 * Output.Items, a tab-separated table of sound levels, and a waveform with spectrogram for one
 * clip. ContactSheet measures pictures with PngSize, places them all, then draws. Plot squeezes
 * the samples into pixel columns and sends windowed frames through Fft, with Heat choosing the
 * colours. No state is kept between calls, and SoundTable leaves writing its text to the caller.
 */
using System.Globalization;
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>Evidence for a reviewer: a labelled contact sheet of every picture, the sound levels and a few sound plots.</summary>
public static class Report
{
    const int SheetWidth = 3800, Margin = 30, Gap = 10, LabelH = 22;

    public static void ContactSheet(string file)
    {
        var items = Output.Items;
        // GroupBy keeps sections in order of first appearance and items in list order, so the
        // sheet follows Output.Items.
        var sections = items.GroupBy(i => i.Section).ToList();
        // first pass lays out, second pass draws
        var placed = new List<(Output.Item Item, SKRect Rect)>();
        var headers = new List<(string Text, float Y)>();
        float y = Margin;
        foreach (var sec in sections)
        {
            headers.Add((sec.Key, y + 34));
            y += 50;
            float x = Margin, rowH = 0;
            foreach (var it in sec)
            {
                var (w, h) = PngSize(it.Path);
                // Memory pictures get 128 px, ui pictures at least 1024 wide get 300 and others
                // 150. The next test lets a small square icon, say 48 by 48, keep its own size.
                float cellH = sec.Key.StartsWith("memory") ? 128 : sec.Key == "ui" && w >= 1024 ? 300 : 150;
                if (w < 64 && h < 64)
                    cellH = Math.Max(w, h);
                // Width follows the aspect ratio up to 900. A picture eight times as wide as high
                // wants 1200 by 150, is capped at 900, and the rectangle below shrinks its height
                // to 112.5 to keep the proportions.
                float cellW = Math.Min(cellH * w / h, 900);
                if (x + cellW > SheetWidth - Margin)
                {
                    x = Margin;
                    y += rowH + LabelH + Gap;
                    rowH = 0;
                }
                placed.Add((it, new SKRect(x, y, x + cellW, y + cellH * Math.Min(1, cellW / (cellH * w / h)))));
                // Narrow pictures still advance 96 px, which leaves some room for their captions.
                x += Math.Max(cellW, 96) + Gap;
                rowH = Math.Max(rowH, cellH);
            }
            y += rowH + LabelH + Gap + 10;
        }
        // y already lies past the last section, so an empty list still gives a valid sheet 60 px
        // high.
        int height = (int)(y + Margin);
        var info = new SKImageInfo(SheetWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(C(0xF4F1EA));
        foreach (var (text, hy) in headers)
            Text(c, text, Margin, hy, 30, Palette.Ink);
        using var checkA = Fill(C(0xB8B4C8));
        using var checkB = Fill(C(0xA09CB4));
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        foreach (var (it, r) in placed)
        {
            // Clipping stops the 16 px checker tiles from spilling past the picture; the pattern
            // shows through wherever the picture is transparent.
            c.Save();
            c.ClipRect(r);
            for (float cy = r.Top; cy < r.Bottom; cy += 16)
                for (float cx = r.Left; cx < r.Right; cx += 16)
                    c.DrawRect(cx, cy, 16, 16, ((int)((cx - r.Left) / 16 + (cy - r.Top) / 16) % 2 == 0) ? checkA : checkB);
            c.Restore();
            using var img = SKImage.FromEncodedData(it.Path);
            c.DrawImage(img, r, sampling);
            string label = it.Label.Length > 22 ? it.Label[..22] : it.Label;
            Text(c, label, r.Left, r.Bottom + 17, 15, Palette.Ink);
        }
        using var image = surface.Snapshot();
        using var pix = image.PeekPixels();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        using var fs = File.Create(file);
        data!.SaveTo(fs);
    }

    static (int W, int H) PngSize(string path)
    {
        // The codec gives the size from the image header, so layout needs no pixel decoding.
        using var codec = SKCodec.Create(path);
        return (codec.Info.Width, codec.Info.Height);
    }

    public static string SoundTable(IEnumerable<Synth.Clip> clips)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("file\tseconds\tpeak_dBFS\tfirst_sample\tlast_sample\n");
        foreach (var clip in clips)
        {
            var s = clip.Samples;
            // A peak of 0.5 prints as -6.02 dBFS. The end samples are shown on the 16-bit scale,
            // where a value far from 0 would mean an audible click. Max throws on an empty clip.
            double peak = s.Max(Math.Abs);
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{clip.File}\t{s.Length / (double)Synth.Rate:0.000}\t{20 * Math.Log10(peak):0.00}\t{(int)Math.Round(s[0] * 32767)}\t{(int)Math.Round(s[^1] * 32767)}\n"));
        }
        return sb.ToString();
    }

    /// <summary>Waveform on top, spectrogram below, so a ring, a thump or a breath can be seen.</summary>
    public static void Plot(string file, Synth.Clip clip)
    {
        const int W = 1600, WaveH = 300, SpecH = 400, Pad = 40;
        var s = clip.Samples;
        var info = new SKImageInfo(W, WaveH + SpecH + Pad * 3, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(C(0x1B1733));
        Text(c, $"{clip.File}  ({s.Length / (double)Synth.Rate:0.00} s)  waveform", Pad, 28, 22, SKColors.White);
        float mid = Pad + WaveH / 2f;
        using var wave = Fill(C(0x7AE7C7));
        int cols = W - 2 * Pad;
        for (int x = 0; x < cols; x++)
        {
            // Column x covers samples a up to but not including b. The long cast avoids int
            // overflow, which would start at clips of about 32 seconds.
            int a = (int)((long)x * s.Length / cols), b = (int)((long)(x + 1) * s.Length / cols);
            // Starting from 0 ties each bar to the centre line, even if its samples all have one
            // sign.
            float lo = 0, hi = 0;
            for (int i = a; i < b; i++)
            {
                lo = Math.Min(lo, s[i]);
                hi = Math.Max(hi, s[i]);
            }
            c.DrawRect(Pad + x, mid - hi * WaveH / 2, 1, Math.Max(1, (hi - lo) * WaveH / 2), wave);
        }
        // spectrogram: 2048-point frames, log frequency 50 Hz to 16 kHz, magnitude in dB
        int top = Pad * 2 + WaveH;
        Text(c, "spectrogram (log frequency 50 Hz - 16 kHz, time left to right)", Pad, top - 10, 22, SKColors.White);
        const int N = 2048;
        // The window tapers each frame towards zero at its ends, so the cut edges don't smear
        // energy over other frequencies.
        var window = Enumerable.Range(0, N).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N)).ToArray();
        var re = new double[N];
        var im = new double[N];
        for (int x = 0; x < cols; x += 2)
        {
            // Frames slide from the clip's start to its last N samples. A clip shorter than N
            // gives negative starts, and the range test on k fills the gaps with zeros.
            int start = (int)((long)x * (s.Length - N) / cols);
            for (int i = 0; i < N; i++)
            {
                int k = start + i;
                re[i] = (k >= 0 && k < s.Length ? s[k] : 0) * window[i];
                im[i] = 0;
            }
            Fft(re, im);
            for (int yy = 0; yy < SpecH; yy++)
            {
                // Row 0 is 16 kHz and each row down divides the frequency by a fixed factor. Row
                // 200 gives about 894 Hz, which is bin 41. The highest bin used is 743, inside the
                // useful half of the transform.
                double f = 50 * Math.Pow(16000 / 50.0, 1 - yy / (double)SpecH);
                int bin = (int)(f * N / Synth.Rate);
                // A steady sine of amplitude 1 peaks near N / 4, because half its energy sits in
                // the mirrored bin and the window halves the sum; dividing makes that 0 dB. The
                // tiny offset avoids the logarithm of zero.
                double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (N / 4);
                double db = 20 * Math.Log10(mag + 1e-9);
                float t = (float)Math.Clamp((db + 90) / 90, 0, 1);
                using var p = Fill(Heat(t));
                c.DrawRect(Pad + x, top + yy, 2, 1, p);
            }
        }
        using var image = surface.Snapshot();
        using var pix = image.PeekPixels();
        using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var fs = File.Create(file);
        data!.SaveTo(fs);
    }

    static SKColor Heat(float t)
    {
        SKColor[] stops = [C(0x0B0720), C(0x3B1C8C), C(0xC23B8A), C(0xFF9F40), C(0xFFF6B0)];
        // t must lie in 0 to 1. For 0.6, p is 2.4, so stops 2 and 3 are mixed at 0.4. At t = 1 the
        // index is held at 3 so that i + 1 stays in the array.
        float p = t * (stops.Length - 1);
        int i = Math.Min(stops.Length - 2, (int)p);
        return Mix(stops[i], stops[i + 1], p - i);
    }

    /// <summary>
    /// Transforms both arrays in place, without scaling the result. Their length must be the same
    /// power of two.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            // Steps j through the bit-reversed order of i: with n = 8, i = 1 gives 4 and i = 3
            // gives 6. Swapping only when i < j stops the second visit from undoing the first.
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Joins pairs of finished half-length transforms, doubling len until one covers the whole
        // array. xr and xi are computed first because both outputs need the old values.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }
}
