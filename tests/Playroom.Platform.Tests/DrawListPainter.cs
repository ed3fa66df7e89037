/*
 * Renders a DrawList to a PNG file on an off-screen SkiaSharp surface. Paint walks the items in
 * list order, so later ones cover earlier ones, and hands each to the method for its kind; an item
 * of another kind is skipped. Clip items draw nothing but change the canvas state for the items
 * between them. Decoded bitmaps and the typeface are shared by all Paint calls and live until
 * Dispose, so one painter can serve many lists.
 */
using Playroom.Engine;
using SkiaSharp;

namespace Playroom.Platform.Tests;

/// <summary>
/// Paints a draw list into a PNG with SkiaSharp, close enough to the window's renderer to look at
/// a layout without a window: sprites, nine-slice panels, rounded boxes, wrapped texts and clips.
/// </summary>
public sealed class DrawListPainter : IDisposable
{
    /// <summary>
    /// Owns the decoded pictures, keyed by path. A null value records a file that was missing or
    /// could not be decoded, so it is not tried again.
    /// </summary>
    private readonly Dictionary<string, SKBitmap?> _bitmaps = new();
    private readonly SKTypeface _face;

    public DrawListPainter(string? fontPath)
    {
        _face = fontPath != null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
    }

    public void Paint(DrawList list, int width, int height, string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(Colour(list.ClearColor));
        foreach (var item in list.Items)
        {
            switch (item)
            {
                case DrawSprite s:
                    Sprite(canvas, s);
                    break;
                case DrawPanel p:
                    Panel(canvas, p);
                    break;
                case DrawBox b:
                    Box(canvas, b);
                    break;
                case DrawText t:
                    Text(canvas, t);
                    break;
                case DrawClipBegin c:
                    // Save keeps the current clip and ClipRect narrows it, so nested clips
                    // intersect. Each begin needs its DrawClipEnd, or the clip stays on for the
                    // rest of the list.
                    canvas.Save();
                    canvas.ClipRect(Rect(c.Rect));
                    break;
                case DrawClipEnd:
                    canvas.Restore();
                    break;
            }
        }
        // The path must include a folder: a bare file name gives an empty folder name, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>
    /// The cache keeps ownership of the result, so callers must not dispose it. A file changed on
    /// disk after its first use is not read again.
    /// </summary>
    private SKBitmap? Bitmap(Texture t)
    {
        if (!_bitmaps.TryGetValue(t.Path, out var b))
        {
            b = File.Exists(t.Path) ? SKBitmap.Decode(t.Path) : null;
            _bitmaps[t.Path] = b;
        }
        return b;
    }

    /// <summary>
    /// Modulate multiplies each channel by the tint, alpha included: a channel of 200 under a tint
    /// of 128 becomes about 100, and opaque white changes nothing. The caller disposes the paint.
    /// </summary>
    private static SKPaint Tinted(Rgba tint) => new()
    {
        IsAntialias = true,
        ColorFilter = SKColorFilter.CreateBlendMode(Colour(tint), SKBlendMode.Modulate),
    };

    private void Sprite(SKCanvas canvas, DrawSprite s)
    {
        var bitmap = Bitmap(s.Sprite.Texture);
        if (bitmap == null)
        {
            Missing(canvas, s.Dest);
            return;
        }
        using var paint = Tinted(s.Tint);
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, Rect(s.Sprite.Source), Rect(s.Dest), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    private void Panel(SKCanvas canvas, DrawPanel p)
    {
        var bitmap = Bitmap(p.Texture);
        if (bitmap == null)
        {
            Missing(canvas, p.Dest);
            return;
        }
        using var paint = Tinted(p.Tint);
        using var image = SKImage.FromBitmap(bitmap);
        float b = p.Border, w = bitmap.Width, h = bitmap.Height;
        // Borders may take at most half the shorter side, or opposite corners would overlap. With
        // a DestBorder of 40 on a 200 x 60 panel, d is 30 and the middle row has no height.
        var d = MathF.Min(p.DestBorder, MathF.Min(p.Dest.Width, p.Dest.Height) / 2);
        // Four grid lines per axis bound three columns and three rows. Corners scale from b to d,
        // while the edges and the middle stretch to fill what is left.
        float[] sx = [0, b, w - b, w], sy = [0, b, h - b, h];
        float[] dx = [p.Dest.X, p.Dest.X + d, p.Dest.Right - d, p.Dest.Right], dy = [p.Dest.Y, p.Dest.Y + d, p.Dest.Bottom - d, p.Dest.Bottom];
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                canvas.DrawImage(image, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, paint);
            }
        }
    }

    private static void Box(SKCanvas canvas, DrawBox b)
    {
        using var fill = new SKPaint { Color = Colour(b.Fill), IsAntialias = true };
        canvas.DrawRoundRect(Rect(b.Dest), b.Corner, b.Corner, fill);
        // The stroke is centred on the box's edge, so an outline 4 wide reaches 2 outside Dest.
        if (b.Outline is { } o && b.OutlineWidth > 0)
        {
            using var line = new SKPaint { Color = Colour(o), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = b.OutlineWidth };
            canvas.DrawRoundRect(Rect(b.Dest), b.Corner, b.Corner, line);
        }
    }

    private void Text(SKCanvas canvas, DrawText t)
    {
        using var font = new SKFont(_face, t.Size);
        var lines = t.Wrap ? Wrap(t.Text, font, t.Box.Width) : [t.Text];
        var lineHeight = t.Size * 1.2f;
        // The block of lines is centred vertically. For size 20 in a box 100 high, two lines of 24
        // start 26 down, with baselines at 45 and 69; text taller than the box spills equally
        // above and below.
        var top = t.Box.Y + (t.Box.Height - lineHeight * lines.Count) / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = font.MeasureText(lines[i]);
            var x = t.Align switch
            {
                TextAlign.Left => t.Box.X,
                TextAlign.Right => t.Box.Right - width,
                _ => t.Box.X + (t.Box.Width - width) / 2,
            };
            var baseline = top + i * lineHeight + t.Size * 0.95f;
            if (t.Shadow is { } shadow)
            {
                using var sp = new SKPaint { Color = Colour(shadow), IsAntialias = true };
                canvas.DrawText(lines[i], x + 2, baseline + 2, SKTextAlign.Left, font, sp);
            }
            using var paint = new SKPaint { Color = Colour(t.Color), IsAntialias = true };
            canvas.DrawText(lines[i], x, baseline, SKTextAlign.Left, font, paint);
        }
    }

    private static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than the box stand on a line of its own,
            // unbroken, without an empty line before it. Empty text still yields one empty line.
            if (line.Length > 0 && font.MeasureText(next) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Half-transparent magenta marks where a picture could not be loaded, so the layout can still
    /// be judged.
    /// </summary>
    private static void Missing(SKCanvas canvas, RectF r)
    {
        using var paint = new SKPaint { Color = new SKColor(255, 0, 255, 120) };
        canvas.DrawRect(Rect(r), paint);
    }

    private static SKRect Rect(RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    private static SKColor Colour(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var b in _bitmaps.Values)
        {
            b?.Dispose();
        }
        _face.Dispose();
    }
}
