/*
 * Supplies the canvas drawing primitives, the text and emoji loading, and the repeatable random
 * scatter that the asset builders use. Init has to run before an emoji or text is drawn, because
 * the emoji folder and the typeface are static state it fills in. The paint factories return new
 * SKPaint objects that the caller disposes, and the larger shapes combine them with WithShadow.
 * Confetti takes its positions from Rng and its colours from Palette, so equal arguments give the
 * same scatter.
 */
using SkiaSharp;
using Svg.Skia;

namespace Playroom.Forge;

/// <summary>Drawing helpers shared by every asset: emoji, gradients, shadows, scenery.</summary>
public static class Art
{
    static string emojiDir = "";
    /// <summary>
    /// Parsed pictures by emoji code, kept for later calls and shared between callers, who must not
    /// dispose them. The dictionary is also its own lock.
    /// </summary>
    static readonly Dictionary<string, SKPicture> emojiCache = [];
    static SKTypeface? font;

    /// <summary>
    /// Only the font is checked here; a wrong emoji folder shows up at the first Emoji call.
    /// </summary>
    public static void Init(string twemojiDir, string fontFile)
    {
        emojiDir = twemojiDir;
        font = SKTypeface.FromFile(fontFile) ?? throw new InvalidOperationException("cannot load font " + fontFile);
    }

    /// <summary>
    /// Null until Init has run, despite the non-null type.
    /// </summary>
    public static SKTypeface Font => font!;

    /// <summary>
    /// Values up to 0xFFFFFF get full opacity: 0xFF5A5F becomes 0xFFFF5A5F. A fully transparent
    /// colour therefore cannot be written this way.
    /// </summary>
    public static SKColor C(uint argbOrRgb) =>
        argbOrRgb > 0xFFFFFF ? new SKColor(argbOrRgb) : new SKColor(argbOrRgb | 0xFF000000);

    /// <summary>
    /// Holds the lock while loading, so two threads never parse the same file at once. A missing or
    /// unreadable file throws and leaves nothing in the cache.
    /// </summary>
    public static SKPicture Emoji(string code)
    {
        lock (emojiCache)
        {
            if (emojiCache.TryGetValue(code, out var pic))
                return pic;
            string file = Path.Combine(emojiDir, code + ".svg");
            if (!File.Exists(file))
                throw new FileNotFoundException("no Twemoji picture for " + code, file);
            var svg = new SKSvg();
            pic = svg.Load(file) ?? throw new InvalidOperationException("cannot read " + file);
            emojiCache[code] = pic;
            return pic;
        }
    }

    /// <summary>Draws an emoji fitted into a square centred at (cx, cy), optionally with a soft drop shadow.</summary>
    public static void DrawEmoji(SKCanvas c, string code, float cx, float cy, float size, float shadow = 0, float rotateDeg = 0)
    {
        var pic = Emoji(code);
        var r = pic.CullRect;
        // Scales by the longer side, which keeps the proportions: a 36-unit picture at size 320 is
        // enlarged about 8.9 times.
        float s = size / Math.Max(r.Width, r.Height);
        c.Save();
        // The transforms act on the picture in reverse order: its middle moves to the origin, then
        // it is scaled, rotated and placed at (cx, cy). Another order would turn or scale it about
        // the wrong point.
        c.Translate(cx, cy);
        if (rotateDeg != 0)
            c.RotateDegrees(rotateDeg);
        c.Scale(s);
        c.Translate(-r.MidX, -r.MidY);
        if (shadow > 0)
        {
            // The canvas is already scaled here, so the shadow is divided by the scale to come out
            // in the caller's units: 12 at scale 8 is 1.5.
            float d = shadow / s;
            using var sp = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateDropShadow(0, d * 0.6f, d * 0.5f, d * 0.5f, new SKColor(40, 30, 80, 90)),
            };
            // The layer gives the whole picture one shadow instead of one for each shape in it.
            c.SaveLayer(sp);
            c.DrawPicture(pic);
            c.Restore();
        }
        else
        {
            c.DrawPicture(pic);
        }
        c.Restore();
    }

    public static SKPaint Fill(SKColor col) => new() { Color = col, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor col, float width) => new()
    {
        Color = col,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// With null positions the colours are spread evenly. Clamp carries the first and last colours
    /// on beyond y0 and y1.
    /// </summary>
    public static SKPaint Vertical(float y0, float y1, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), cols, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Diagonal(SKRect r, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), cols, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The first colour lies at the centre; the last is reached at rad and continues outside it.
    /// </summary>
    public static SKPaint Radial(float cx, float cy, float rad, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), rad, cols, null, SKShaderTileMode.Clamp),
    };

    /// <summary>Runs a drawing inside a layer that casts a soft shadow below it.</summary>
    public static void WithShadow(SKCanvas c, float dy, float blur, SKColor col, Action draw)
    {
        // The filter is applied when the layer is restored, so overlapping shapes cast one joint
        // shadow. The callback must balance its own Save and Restore calls, or the Restore here
        // closes the wrong level. A negative dy throws the shadow upwards.
        using var sp = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, col) };
        c.SaveLayer(sp);
        draw();
        c.Restore();
    }

    public static readonly SKColor ShadowCol = new(40, 30, 90, 70);

    /// <summary>A bright round badge: radial fill, soft shadow, white rim and a gloss across the top.</summary>
    public static void GlossyDisc(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        WithShadow(c, r * 0.045f, r * 0.045f, new SKColor(40, 30, 80, 80), () =>
        {
            // The bright centre sits up and to the left by about 0.5 r, so the far edge is about
            // 1.5 r away and the 1.55 r gradient still covers it.
            using var p = Radial(cx - r * 0.28f, cy - r * 0.42f, r * 1.55f, Lighter(col, 0.4f), col, Darker(col, 0.15f));
            c.DrawCircle(cx, cy, r, p);
        });
        // The outer edge of the rim falls at 0.9875 r, just inside the disc.
        using (var rim = Stroke(SKColors.White, r * 0.075f))
            c.DrawCircle(cx, cy, r * 0.95f, rim);
        using var gl = Vertical(cy - r * 0.9f, cy - r * 0.05f, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0));
        c.DrawOval(new SKRect(cx - r * 0.63f, cy - r * 0.88f, cx + r * 0.63f, cy - r * 0.12f), gl);
    }

    /// <summary>A rounded rectangle with a vertical gradient and a soft drop shadow.</summary>
    public static void ShadedCard(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, float dy, float blur, SKColor shadow)
    {
        WithShadow(c, dy, blur, shadow, () =>
        {
            using var p = Vertical(r.Top, r.Bottom, top, bottom);
            c.DrawRoundRect(r, radius, radius, p);
        });
    }

    /// <summary>Saves the canvas and clips it to a rounded rectangle; the caller restores.</summary>
    public static void ClipRounded(SKCanvas c, SKRect r, float radius)
    {
        // This Save is left open on purpose; without the caller's Restore the clip would stay on
        // for later drawing.
        c.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(r, radius, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
    }

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Goes towards a dark violet instead of black, so shades keep some colour.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 10, 40), t);

    /// <summary>
    /// A t of 0 gives a and 1 gives b; keep it within that range, since the byte casts do not
    /// clamp. White's red mixed 0.35 towards 20 is 255 - 82.25, rounded to 173. Alpha is mixed too.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>A fluffy cloud made of overlapping circles, with a soft shadow.</summary>
    public static void Cloud(SKCanvas c, float cx, float cy, float w, byte alpha = 255)
    {
        // The shape is not centred on cy: it reaches about 0.44 w above it and 0.14 w below.
        WithShadow(c, w * 0.03f, w * 0.03f, new SKColor(60, 90, 160, 50), () =>
        {
            using var p = Fill(new SKColor(255, 255, 255, alpha));
            float h = w * 0.28f;
            c.DrawRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), h / 2, h / 2, p);
            c.DrawCircle(cx - w * 0.18f, cy - h * 0.45f, w * 0.2f, p);
            c.DrawCircle(cx + w * 0.1f, cy - h * 0.65f, w * 0.26f, p);
            c.DrawCircle(cx + w * 0.3f, cy - h * 0.2f, w * 0.16f, p);
        });
    }

    /// <summary>A smiling-free round sun with soft rays and a glow.</summary>
    public static void Sun(SKCanvas c, float cx, float cy, float r)
    {
        // The glow fades to zero alpha exactly at the circle's edge, so no border shows.
        using (var glow = Radial(cx, cy, r * 2.6f, new SKColor(255, 240, 150, 150), new SKColor(255, 240, 150, 0)))
            c.DrawCircle(cx, cy, r * 2.6f, glow);
        using (var ray = Fill(new SKColor(255, 214, 60, 200)))
        {
            for (int i = 0; i < 12; i++)
            {
                c.Save();
                c.Translate(cx, cy);
                // Twelve rays 30 degrees apart, the first at 15. Each runs from 1.15 r to 1.65 r,
                // leaving a gap around the body.
                c.RotateDegrees(i * 30 + 15);
                c.DrawRoundRect(new SKRect(-r * 0.12f, -r * 1.65f, r * 0.12f, -r * 1.15f), r * 0.12f, r * 0.12f, ray);
                c.Restore();
            }
        }
        using var body = Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.3f, C(0xFFF176), C(0xFFC928), C(0xFFA000));
        c.DrawCircle(cx, cy, r, body);
    }

    /// <summary>A soft rolling hill band: a filled wave from y across the width down to the bottom.</summary>
    public static void Hill(SKCanvas c, float w, float h, float y, float amp, float waves, float phase, SKColor top, SKColor bottom)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        int steps = 96;
        for (int i = 0; i <= steps; i++)
        {
            float x = w * i / steps;
            // Y grows downwards, so subtracting makes a positive sine a crest. The angle runs over
            // waves times pi, so 2 gives one full period across the width.
            float yy = y - amp * (float)Math.Sin((i / (float)steps) * Math.PI * waves + phase);
            if (i == 0)
                path.LineTo(x, yy);
            else
                path.LineTo(x, yy);
        }
        path.LineTo(w, h);
        path.Close();
        // The negative offset casts the shadow up onto the scenery behind, along the crest.
        WithShadow(c, -h * 0.004f, h * 0.01f, new SKColor(30, 80, 40, 40), () =>
        {
            using var p = Vertical(y - amp, h, top, bottom);
            c.DrawPath(path, p);
        });
    }

    /// <summary>Scattered confetti pieces (rectangles, circles, squiggles) with a fixed seed.</summary>
    public static void Confetti(SKCanvas c, SKRect area, int count, int seed, float size, byte alpha = 255)
    {
        // The order of the rng calls below fixes the picture: adding, removing or moving one
        // changes the pieces that follow.
        var rng = new Rng(seed);
        SKColor[] cols = Palette.Confetti;
        for (int i = 0; i < count; i++)
        {
            // The area bounds the centres only, so pieces can stick out over its edge; clip the
            // canvas first if that matters, as the banners do.
            float x = area.Left + rng.Next() * area.Width;
            float y = area.Top + rng.Next() * area.Height;
            var col = cols[rng.Int(cols.Length)].WithAlpha(alpha);
            // Sizes run from 0.6 to just under 1.4 times the given size.
            float s = size * (0.6f + rng.Next() * 0.8f);
            float rot = rng.Next() * 360;
            using var p = Fill(col);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rot);
            switch (rng.Int(3))
            {
                case 0:
                    c.DrawRoundRect(new SKRect(-s * 0.5f, -s * 0.22f, s * 0.5f, s * 0.22f), s * 0.1f, s * 0.1f, p);
                    break;
                case 1:
                    c.DrawCircle(0, 0, s * 0.3f, p);
                    break;
                default:
                    // The squiggle is two joined curves, one bending up and one down, stroked
                    // because it has no area to fill.
                    using (var st = Stroke(col, s * 0.18f))
                    using (var path = new SKPath())
                    {
                        path.MoveTo(-s * 0.5f, 0);
                        path.QuadTo(-s * 0.25f, -s * 0.35f, 0, 0);
                        path.QuadTo(s * 0.25f, s * 0.35f, s * 0.5f, 0);
                        c.DrawPath(path, st);
                    }
                    break;
            }
            c.Restore();
        }
    }

    /// <summary>
    /// Walks points * 2 corners, alternating the outer and inner radius; five points give steps of
    /// 36 degrees. At -90 the first tip points up. The caller disposes the path.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float rOut, float rIn, int points = 5, float rotDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? rOut : rIn;
            float x = cx + r * (float)Math.Cos(a);
            float y = cy + r * (float)Math.Sin(a);
            if (i == 0)
                path.MoveTo(x, y);
            else
                path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    /// <summary>A rounded star with a glossy gold fill and a darker outline.</summary>
    public static void GoldStar(SKCanvas c, float cx, float cy, float r, float rotDeg = -90)
    {
        using var path = StarPath(cx, cy, r, r * 0.5f, 5, rotDeg);
        using var round = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(r * 0.12f) };
        using var fill = Radial(cx - r * 0.2f, cy - r * 0.3f, r * 1.3f, C(0xFFF59D), C(0xFFD54F), C(0xFFA000));
        // The fill and the outline get the same corner rounding so that their edges match.
        fill.PathEffect = SKPathEffect.CreateCorner(r * 0.12f);
        using var line = Stroke(C(0xE68A00), r * 0.08f);
        line.PathEffect = SKPathEffect.CreateCorner(r * 0.12f);
        WithShadow(c, r * 0.06f, r * 0.05f, ShadowCol, () =>
        {
            c.DrawPath(path, fill);
            c.DrawPath(path, line);
        });
    }

    /// <summary>
    /// Measures the bare glyphs; an outline adds to the width.
    /// </summary>
    public static float TextWidth(string text, float size)
    {
        using var f = new SKFont(Font, size);
        return f.MeasureText(text);
    }

    /// <summary>Centred text with a thick outline and a soft shadow.</summary>
    public static void OutlinedText(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var f = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        WithShadow(c, size * 0.05f, size * 0.04f, ShadowCol, () =>
        {
            // The outline goes first and the fill covers its inner half, so a width of 9 shows
            // about 4.5 outside the letters.
            if (outlineWidth > 0)
            {
                using var o = Stroke(outline, outlineWidth);
                c.DrawText(text, cx, baseline, SKTextAlign.Center, f, o);
            }
            using var p = Fill(fill);
            c.DrawText(text, cx, baseline, SKTextAlign.Center, f, p);
        });
    }

    public static void Text(SKCanvas c, string text, float x, float baseline, float size, SKColor col, SKTextAlign align = SKTextAlign.Left)
    {
        using var f = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var p = Fill(col);
        c.DrawText(text, x, baseline, align, f, p);
    }
}

/// <summary>Small deterministic generator (xorshift) so every run draws the same scatter.</summary>
public sealed class Rng(int seed)
{
    /// <summary>
    /// The added constant keeps seed 0 from giving a zero state, which xorshift could never leave.
    /// </summary>
    ulong s = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x1234567UL;

    public float Next()
    {
        s ^= s << 13;
        s ^= s >> 7;
        s ^= s << 17;
        // The top 24 bits fit a float exactly, so the result runs from 0 up to but not including
        // 1.
        return (s >> 40) / (float)(1UL << 24);
    }

    /// <summary>
    /// Gives 0 to n - 1: with n = 3, a draw of 0.7 gives 2. Zero for n throws, because of the
    /// remainder.
    /// </summary>
    public int Int(int n) => (int)(Next() * n) % n;

    /// <summary>
    /// Box-Muller: two uniform draws make one normal value with mean 0 and deviation 1. The floor
    /// on u avoids the logarithm of zero, as Next can return 0.
    /// </summary>
    public double Gauss()
    {
        double u = Math.Max(1e-9, Next()), v = Next();
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }
}

public static class Palette
{
    /// <summary>
    /// Confetti picks by index, so reordering or resizing this array recolours the scatters but
    /// leaves their positions alone.
    /// </summary>
    public static readonly SKColor[] Confetti =
    [
        Art.C(0xFF5A5F), Art.C(0xFFB400), Art.C(0x3DDC97), Art.C(0x2EC4F1),
        Art.C(0x9B5DE5), Art.C(0xF15BB5), Art.C(0xFEE440), Art.C(0x00BBF9),
    ];

    public static readonly SKColor Ink = Art.C(0x3A2E5C);
    public static readonly SKColor Cream = Art.C(0xFFFBF0);
}
