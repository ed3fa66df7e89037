/*
 * Draws the numbered sound-board badges, 512 pixels square, and holds the instrument list that the
 * sound side reads too. Build walks All and hands Badge to Output.Png for each entry; Badge paints
 * the disc and two pale notes, then either the emoji or the entry's own drawing method. Harp,
 * Xylophone and Tambourine draw on a 36-unit grid and rely on Badge to have moved and scaled the
 * canvas first. Synth.All takes names and positions from the same array, so picture and sound
 * share a number and a name.
 */
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>The sixteen sound-board badges; three instruments without an emoji are drawn here in the same flat style.</summary>
public static class Instruments
{
    /// <param name="Size">How large the emoji is drawn on the 512 badge; a picture that fills its square corner to corner is drawn smaller so it stays inside the disc.</param>
    public sealed record Instrument(string Name, string? Code, uint Colour, Action<SKCanvas>? Drawn = null, float Size = 320);

    /// <summary>
    /// Order and names are a contract: the position gives the file number of both badge and sound
    /// and the sound's random seed, and the name is the key to the voice in Synth.All. An entry
    /// needs either a Code or a Drawn method.
    /// </summary>
    public static readonly Instrument[] All =
    [
        new("piano", "1f3b9", 0xFF5A5F),
        new("guitar", "1f3b8", 0xFF9F1C),
        new("violin", "1f3bb", 0xF9C80E),
        new("harp", null, 0x8AC926, Harp),
        new("xylophone", null, 0x17C3B2, Xylophone),
        new("drum", "1f941", 0x2E86DE),
        new("bell", "1f514", 0x5E60CE),
        new("trumpet", "1f3ba", 0x9B5DE5),
        new("saxophone", "1f3b7", 0xF15BB5),
        new("flute", "1fa88", 0xFF7A45),
        new("banjo", "1fa95", 0x3BB273),
        new("accordion", "1fa97", 0x00BBF9),
        new("maracas", "1fa87", 0xFF5D8F),
        new("tambourine", null, 0xFFB400, Tambourine),
        new("long-drum", "1fa98", 0x7B61FF),
        new("horn", "1f4ef", 0x00A896, Size: 264),
    ];

    public static void Build()
    {
        for (int i = 0; i < All.Length; i++)
        {
            var ins = All[i];
            // The number counts from one with two digits, so index 0 becomes
            // soundboard/01-piano.png.
            Output.Png($"soundboard/{i + 1:00}-{ins.Name}.png", 512, 512, c => Badge(c, ins), "soundboard", $"{i + 1:00} {ins.Name}");
        }
    }

    static void Badge(SKCanvas c, Instrument ins)
    {
        var col = C(ins.Colour);
        GlossyDisc(c, 256, 248, 232, col);
        using (var note = Fill(new SKColor(255, 255, 255, 150)))
        {
            Note(c, 120, 150, 30, note);
            Note(c, 392, 360, 26, note);
        }
        // Size is passed on only for an emoji; a drawn instrument has a fixed size of 320.
        if (ins.Code != null)
            DrawEmoji(c, ins.Code, 256, 250, ins.Size, 12);
        else
            WithShadow(c, 8, 6, new SKColor(40, 30, 80, 90), () =>
            {
                // Maps the 36-unit grid to a 320-pixel square centred on (256, 250): grid 0 lands
                // on x 96 and grid 36 on x 416. Save and Restore keep this transform from reaching
                // later drawing.
                c.Save();
                c.Translate(256 - 160, 250 - 160);
                c.Scale(320 / 36f);
                ins.Drawn!(c);
                c.Restore();
            });
    }

    static void Note(SKCanvas c, float x, float y, float r, SKPaint p)
    {
        // Only the head is tilted. The stem is drawn after Restore, so it stands upright, with its
        // right edge at x + r: for r = 30 it spans x + 21.6 to x + 30 and rises 96 pixels.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(-20);
        c.DrawOval(new SKRect(-r, -r * 0.72f, r, r * 0.72f), p);
        c.Restore();
        c.DrawRect(x + r * 0.72f, y - r * 3.2f, r * 0.28f, r * 3.2f, p);
    }

    // The drawn instruments use Twemoji's 36-unit grid and flat fills so they sit with the emoji ones.

    static void Harp(SKCanvas c)
    {
        using var wood = Fill(C(0xC1694F));
        using var dark = Fill(C(0x8E4A35));
        using var gold = Fill(C(0xFFCC4D));
        // pillar, neck and sound box
        c.DrawRoundRect(new SKRect(5, 4, 9, 34), 2, 2, dark);
        using (var neck = new SKPath())
        {
            neck.MoveTo(5, 6);
            neck.CubicTo(12, 0, 20, 10, 31, 5);
            neck.LineTo(32, 9);
            neck.CubicTo(20, 14, 12, 5, 7, 10);
            neck.Close();
            c.DrawPath(neck, wood);
        }
        using (var box = new SKPath())
        {
            box.MoveTo(29, 6);
            box.LineTo(33, 7);
            box.LineTo(14, 34);
            box.LineTo(8, 34);
            box.Close();
            c.DrawPath(box, wood);
        }
        using var str = Stroke(C(0xF5F8FA), 0.55f);
        // The lower ends climb with the slant of the sound box, from y 33 at x 10 to y 9.6 at x
        // 28; strings 2 to 4 start 0.8 lower than the others, under the curve of the neck.
        for (int i = 0; i < 7; i++)
        {
            float x = 10 + i * 3;
            float top = 9.2f - i * 0.15f + (i is > 1 and < 5 ? 0.8f : 0);
            float bottom = 33 - i * 3.9f;
            c.DrawLine(x, top, x, bottom, str);
        }
        c.DrawCircle(31, 6, 2.2f, gold);
        c.DrawRoundRect(new SKRect(4, 32, 16, 35), 1.5f, 1.5f, gold);
    }

    static void Xylophone(SKCanvas c)
    {
        using var frame = Fill(C(0x8E4A35));
        c.DrawRoundRect(new SKRect(2, 12, 34, 15), 1.5f, 1.5f, frame);
        c.DrawRoundRect(new SKRect(2, 24, 34, 27), 1.5f, 1.5f, frame);
        SKColor[] cols = [C(0xDD2E44), C(0xF4900C), C(0xFFCC4D), C(0x77B255), C(0x55ACEE), C(0x9266CC)];
        for (int i = 0; i < cols.Length; i++)
        {
            // Bars are 4 wide with a gap of 1 and shrink evenly about y 19.5, from a half-length
            // of 11 to 5.5. The pins keep to the centre lines of the two rails, 13.5 and 25.5,
            // whatever the bar's length.
            float x = 3.5f + i * 5;
            float half = 11 - i * 1.1f;
            using var bar = Fill(cols[i]);
            c.DrawRoundRect(new SKRect(x, 19.5f - half, x + 4, 19.5f + half), 1.2f, 1.2f, bar);
            using var pin = Fill(C(0xE1E8ED));
            c.DrawCircle(x + 2, 13.5f, 0.7f, pin);
            c.DrawCircle(x + 2, 25.5f, 0.7f, pin);
        }
        using var stick = Stroke(C(0xC1694F), 1.2f);
        c.DrawLine(20, 2, 30, 0.5f, stick);
        c.DrawLine(22, 34.5f, 33, 31, stick);
        using var head = Fill(C(0xE1E8ED));
        c.DrawCircle(19, 2.4f, 2.2f, head);
        c.DrawCircle(21.5f, 34.2f, 2.2f, head);
    }

    static void Tambourine(SKCanvas c)
    {
        using var rim = Fill(C(0xC1694F));
        c.DrawCircle(18, 18, 16, rim);
        using var skin = Fill(C(0xFFE8B6));
        // Painted over the rim, the skin leaves a ring 3.5 units wide for the jingles.
        c.DrawCircle(18, 18, 12.5f, skin);
        using var ribbon = Fill(C(0xDD2E44));
        using (var p = new SKPath())
        {
            p.MoveTo(30, 28); p.LineTo(35, 35); p.LineTo(31, 34.5f); p.LineTo(28, 31); p.Close();
            c.DrawPath(p, ribbon);
        }
        using var jingle = Fill(C(0xFFCC4D));
        using var jEdge = Fill(C(0xF4900C));
        for (int i = 0; i < 6; i++)
        {
            // Six jingles 60 degrees apart, the first at 30 degrees, with centres 14.2 from the
            // middle, about halfway across the ring between 12.5 and 16.
            double a = i * Math.PI * 2 / 6 + Math.PI / 6;
            float x = 18 + 14.2f * (float)Math.Cos(a), y = 18 + 14.2f * (float)Math.Sin(a);
            c.DrawOval(new SKRect(x - 2.8f, y - 1.9f, x + 2.8f, y + 1.9f), jEdge);
            c.DrawOval(new SKRect(x - 2.2f, y - 1.4f, x + 2.2f, y + 1.4f), jingle);
        }
        using var star = StarPath(18, 18, 5.5f, 2.4f);
        using var sp = Fill(C(0xF4900C));
        c.DrawPath(star, sp);
    }
}
