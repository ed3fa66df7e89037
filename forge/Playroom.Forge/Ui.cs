/*
 * Paints the pictures of a game's interface with SkiaSharp and hands each one to Output.Png under
 * a ui/ path. Build is the way in: it runs Skin for the button, panel and tab pieces, Icons for
 * the 256-pixel icons, then the larger scenes and the app icon. Each picture is a callback that
 * receives a canvas and draws in fixed coordinates, so its numbers only make sense at the size
 * given in the matching Output.Png call. Nothing is passed from one picture to the next; they
 * share only constant colours and small shape helpers. Within a picture the order of calls is the
 * stacking order, so moving a line can hide or uncover a shape.
 */
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>The interface skin: buttons, panels, icons, backgrounds, splash and the app icon.</summary>
public static class Ui
{
    /// <summary>
    /// Section passed to Output.Png for the skin and scene pictures. The icons don't use it: Icon
    /// passes "icons" instead.
    /// </summary>
    const string Sec = "ui";

    public static void Build()
    {
        Skin();
        Icons();
        Output.Png("ui/menu-background.png", 1920, 1080, MenuBackground, Sec, "menu-background");
        Output.Png("ui/board-background.png", 1920, 1080, BoardBackground, Sec, "board-background");
        Output.Png("ui/splash.png", 1920, 1080, Splash, Sec, "splash");
        Output.Png("ui/win-stars.png", 1024, 512, WinStars, Sec, "win-stars");
        // The confetti area keeps 40 pixels clear on each side of the 1024 square (1024 - 984 =
        // 40).
        Output.Png("ui/confetti.png", 1024, 1024, c => Confetti(c, new SKRect(40, 40, 984, 984), 170, 77, 46), Sec, "confetti");
        // AppIcon draws in a 512 by 512 space whatever s is, so 512 is handed over along with the
        // real size. Fitting that space into 16 pixels means a scale of 1/32, which leaves the
        // 480-unit tile 15 pixels wide.
        foreach (int s in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Output.Png($"ui/app-icon-{s}.png", s, s, AppIcon, Sec, $"app-icon-{s}", 512);
    }

    // ---------- skin ----------

    /// <summary>Light body with a soft top-to-bottom shade and a darker lip, so a tint colours it evenly.</summary>
    static void Bevelled(SKCanvas c, SKRect body, float radius, float lip)
    {
        // The lip is the body's own shape moved down by lip. The body is painted over it
        // afterwards, so only a strip at the bottom stays visible. For the button the body spans y
        // 4 to 108 and the lip 14 to 118, which leaves 10 rows of the 128 for the shadow.
        var lipRect = new SKRect(body.Left, body.Top + lip, body.Right, body.Bottom + lip);
        // Only the lip is drawn inside the shadow call. Putting the body in as well would let it
        // cast a shadow on its own lip.
        WithShadow(c, lip * 0.6f, lip * 0.5f, new SKColor(30, 20, 60, 60), () =>
        {
            using var lp = Vertical(lipRect.Top, lipRect.Bottom, C(0xC9C9D9), C(0xAFAFC4));
            c.DrawRoundRect(lipRect, radius, radius, lp);
        });
        using var bp = Vertical(body.Top, body.Bottom, C(0xFFFFFF), C(0xF4F4FA), C(0xE2E2EE));
        c.DrawRoundRect(body, radius, radius, bp);
        // glossy highlight across the upper half
        var gloss = new SKRect(body.Left + radius * 0.35f, body.Top + lip * 0.35f, body.Right - radius * 0.35f, body.MidY - lip * 0.2f);
        // Alpha falls from 200 to 0 exactly at the lower edge of the gloss, so no line shows where
        // it stops. On the button that is y 54, just above the middle of the body at 56.
        using var gp = Vertical(gloss.Top, gloss.Bottom, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0));
        c.DrawRoundRect(gloss, radius * 0.7f, radius * 0.7f, gp);
        using var rim = Stroke(new SKColor(255, 255, 255, 230), 3);
        c.DrawRoundRect(Inset(body, 2), radius - 2, radius - 2, rim);
    }

    /// <summary>
    /// Moves all four sides inward by d, so width and height each lose 2d. Callers take the same d
    /// off the corner radius. A d above half the shorter side would turn the rectangle inside out.
    /// </summary>
    static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// Button, round and tab are painted in white and pale greys, while panel and window carry
    /// their own cream and violet, so a tint laid over those two would mix with a colour already
    /// there.
    /// </summary>
    static void Skin()
    {
        Output.Png("ui/button.png", 256, 128, c => Bevelled(c, new SKRect(6, 4, 250, 108), 42, 10), Sec, "button");
        Output.Png("ui/round.png", 256, 256, c =>
        {
            // Same layering as Bevelled, done with circles: the lip circle sits 10 below the face
            // (centre y 136 against 126) with the same radius 112, so a crescent shows at the
            // bottom. The lip ends at y 248, leaving 8 rows for the shadow.
            WithShadow(c, 8, 6, new SKColor(30, 20, 60, 60), () =>
            {
                using var lp = Vertical(20, 248, C(0xC9C9D9), C(0xAFAFC4));
                c.DrawCircle(128, 136, 112, lp);
            });
            using var bp = Vertical(14, 238, C(0xFFFFFF), C(0xF4F4FA), C(0xE2E2EE));
            c.DrawCircle(128, 126, 112, bp);
            using var gp = Vertical(24, 126, new SKColor(255, 255, 255, 210), new SKColor(255, 255, 255, 0));
            c.DrawOval(new SKRect(52, 24, 204, 118), gp);
            using var rim = Stroke(new SKColor(255, 255, 255, 230), 3);
            c.DrawCircle(128, 126, 109, rim);
        }, Sec, "round");
        Output.Png("ui/panel.png", 256, 256, c =>
        {
            var r = new SKRect(10, 8, 246, 240);
            ShadedCard(c, r, 46, C(0xFFFFFF), C(0xFFF8EC), 6, 7, new SKColor(40, 30, 90, 60));
            // Two nested lines: the 4-wide rim reaches from the card's edge to 4 inside, and the
            // white line covers 6.5 to 9.5 inside, with a sliver of card between. Their radii, 44
            // and 38, are the card's 46 less each inset.
            using var rim = Stroke(C(0xF0E3CC), 4);
            c.DrawRoundRect(Inset(r, 2), 44, 44, rim);
            using var inner = Stroke(new SKColor(255, 255, 255, 255), 3);
            c.DrawRoundRect(Inset(r, 8), 38, 38, inner);
        }, Sec, "panel");
        Output.Png("ui/window.png", 256, 256, c =>
        {
            var r = new SKRect(8, 6, 248, 242);
            ShadedCard(c, r, 44, C(0xFFFFFF), C(0xFFF6E6), 7, 8, new SKColor(40, 30, 90, 70));
            // The title band is a plain rectangle, so this clip is what gives it the card's
            // rounded top corners. The c.Restore() further down ends the clip and must stay paired
            // with this call. The rim is stroked after that so it lies over the ends of the band.
            ClipRounded(c, r, 44);
            var band = new SKRect(r.Left, r.Top, r.Right, 58);
            using (var bp = Vertical(band.Top, band.Bottom, C(0x8F7CFF), C(0x6A55E8)))
                c.DrawRect(band, bp);
            using (var gl = Vertical(band.Top, band.MidY, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
                c.DrawRect(new SKRect(band.Left, band.Top, band.Right, band.MidY + 4), gl);
            // A darker strip 4 high directly under the band, from 58 to 62. The 58 repeats the
            // band's bottom, so change both together.
            using (var edge = Fill(C(0x5440C8)))
                c.DrawRect(new SKRect(r.Left, 58, r.Right, 62), edge);
            c.Restore();
            using var rim = Stroke(C(0x5A47D0), 4);
            c.DrawRoundRect(Inset(r, 2), 42, 42, rim);
        }, Sec, "window");
        Output.Png("ui/tab.png", 256, 192, c =>
        {
            using var path = new SKPath();
            var r = new SKRect(8, 8, 248, 192);
            path.AddRoundRect(new SKRoundRect(r, 0, 0));
            using var rr = new SKRoundRect();
            // Radii go top left, top right, bottom right, bottom left. Only the top is rounded;
            // the bottom stays square and ends at y 192, the picture's last row, so the tab can
            // sit flush against whatever is below it.
            rr.SetRectRadii(r, [new SKPoint(48, 48), new SKPoint(48, 48), new SKPoint(0, 0), new SKPoint(0, 0)]);
            WithShadow(c, -2, 5, new SKColor(40, 30, 90, 50), () =>
            {
                using var p = Vertical(r.Top, r.Bottom, C(0xFFFFFF), C(0xF2F2F8), C(0xE4E4EE));
                c.DrawRoundRect(rr, p);
            });
            using var gp = Vertical(16, 90, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0));
            using var gl = new SKRoundRect();
            gl.SetRectRadii(new SKRect(26, 14, 230, 90), [new SKPoint(36, 36), new SKPoint(36, 36), new SKPoint(10, 10), new SKPoint(10, 10)]);
            c.DrawRoundRect(gl, gp);
        }, Sec, "tab");
    }

    // ---------- icons ----------

    static readonly SKColor IconShadow = new(30, 20, 70, 90);

    /// <summary>
    /// Wraps the whole drawing in one shadow call, which gives all icons the same shadow settings
    /// without each callback asking for it. The name becomes both the file name, with an icon-
    /// prefix, and the entry in the "icons" section.
    /// </summary>
    static void Icon(string name, Action<SKCanvas> draw) =>
        Output.Png($"ui/icon-{name}.png", 256, 256, c => WithShadow(c, 6, 4, IconShadow, () => draw(c)), "icons", name);

    /// <summary>
    /// A property, not a stored paint: each read calls Fill again, so hold the result in a using
    /// local. That lets one icon keep two white paints with different settings, as "moves" and
    /// "best" do when only one of them gets a PathEffect.
    /// </summary>
    static SKPaint W => Fill(SKColors.White);

    /// <summary>
    /// White outline paint of width w, made anew on each call like W, so the caller disposes it.
    /// </summary>
    static SKPaint WS(float w) => Stroke(SKColors.White, w);

    /// <summary>
    /// Emoji icons are centred at 128, 128 with size 210. The drawn ones are mostly white shapes
    /// laid out by hand in the same 256 square. Where a shape needs a gap, it is erased with the
    /// Clear blend mode after the white is down, so the gap is transparent and not a painted
    /// colour.
    /// </summary>
    static void Icons()
    {
        Icon("music", c => DrawEmoji(c, "1f3b5", 128, 128, 210));
        Icon("puzzle", c => DrawEmoji(c, "1f9e9", 128, 128, 210));
        Icon("memory", MemoryCards);
        // the players of a memory game: two children and the friendly robot
        Icon("child", c => DrawEmoji(c, "1f9d2", 128, 128, 210));
        Icon("child-2", c => DrawEmoji(c, "1f9d2-1f3fd", 128, 128, 210));
        Icon("robot", c => DrawEmoji(c, "1f916", 128, 128, 210));
        // the mark of a family's own puzzle pictures
        Icon("heart", c => DrawEmoji(c, "2764", 128, 128, 210));
        Icon("about", c => DrawEmoji(c, "1f989", 128, 128, 210));
        // a folder of photos in the grown-ups' own photo chooser
        Icon("folder", c => DrawEmoji(c, "1f4c1", 128, 128, 210));
        Icon("back", c =>
        {
            // Shaft and head are two contours of one path, stroked together. The shaft stops at x
            // 64, just short of the tip at 62, so its end is buried in the joint of the head.
            using var s = WS(36);
            using var p = new SKPath();
            p.MoveTo(196, 128); p.LineTo(64, 128);
            p.MoveTo(122, 68); p.LineTo(62, 128); p.LineTo(122, 188);
            c.DrawPath(p, s);
        });
        Icon("home", c =>
        {
            // With the even-odd rule the door, which lies inside the house outline, counts twice
            // and becomes a hole. Both end at y 222, so the doorway reaches the ground.
            using var p = new SKPath { FillType = SKPathFillType.EvenOdd };
            p.MoveTo(128, 30); p.LineTo(236, 124); p.LineTo(204, 124); p.LineTo(204, 222); p.LineTo(52, 222); p.LineTo(52, 124); p.LineTo(20, 124); p.Close();
            p.AddRoundRect(new SKRect(104, 150, 152, 222), 14, 14);
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(14);
            c.DrawPath(p, f);
        });
        Icon("sound-on", c =>
        {
            Speaker(c);
            using var s = WS(22);
            // Angles start at three o'clock and grow clockwise, so -50 with a sweep of 100 gives a
            // wave that opens evenly around the horizontal on the speaker's right. Passing false
            // leaves out the lines to the centre.
            c.DrawArc(new SKRect(110, 78, 190, 178), -50, 100, false, s);
            c.DrawArc(new SKRect(100, 40, 236, 216), -50, 100, false, s);
        });
        Icon("sound-off", c =>
        {
            Speaker(c);
            using var s = WS(24);
            c.DrawLine(160, 92, 222, 164, s);
            c.DrawLine(222, 92, 160, 164, s);
        });
        Icon("eye", c =>
        {
            using var p = new SKPath();
            // A quadratic curve reaches only halfway to its control point: with ends at y 128 and
            // controls at 20 and 236, the lids peak at 74 and 182. That leaves just enough room
            // inside the 22-wide outline for the pupil, which spans 88 to 168.
            p.MoveTo(20, 128); p.QuadTo(128, 20, 236, 128); p.QuadTo(128, 236, 20, 128); p.Close();
            using var s = WS(22);
            c.DrawPath(p, s);
            using var f = W;
            c.DrawCircle(128, 128, 40, f);
            using var hole = Fill(new SKColor(255, 255, 255, 0));
            // Clear erases what is already there, so the highlight is a see-through dot. It has to
            // come after the pupil.
            using var shine = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawCircle(142, 114, 12, shine);
        });
        Icon("shuffle", c =>
        {
            using var s = WS(26);
            using var a = new SKPath();
            // Each strand starts at one height and ends at the other, so the two cross midway.
            // They stop at x 196, which is 12 past the base of the arrow heads at 184, so the
            // heads cover the ends.
            a.MoveTo(30, 76); a.CubicTo(110, 76, 130, 180, 196, 180);
            a.MoveTo(30, 180); a.CubicTo(110, 180, 130, 76, 196, 76);
            c.DrawPath(a, s);
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(6);
            foreach (float y in new[] { 76f, 180f })
            {
                using var h = new SKPath();
                h.MoveTo(184, y - 36); h.LineTo(238, y); h.LineTo(184, y + 36); h.Close();
                c.DrawPath(h, f);
            }
        });
        Icon("levels", c =>
        {
            using var f = W;
            // The three bars share the baseline 226 and a width of 50, with gaps of 23. Only their
            // tops differ: 150, 98 and 36.
            c.DrawRoundRect(new SKRect(30, 150, 80, 226), 14, 14, f);
            c.DrawRoundRect(new SKRect(103, 98, 153, 226), 14, 14, f);
            c.DrawRoundRect(new SKRect(176, 36, 226, 226), 14, 14, f);
        });
        Icon("replay", c =>
        {
            using var s = WS(30);
            // Starts at -50 degrees and sweeps 275, so it ends at 225. The arrow head below
            // repeats that 225, the centre 128 and the radius 84 (half of 212 - 44), so a change
            // here must be made there too.
            c.DrawArc(new SKRect(44, 44, 212, 212), -50, 275, false, s);
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(6);
            using var h = new SKPath();
            // arrow head at the arc's end, pointing along the turn
            double e = 225 * Math.PI / 180;
            // Point where the arc ends: cos and sin of 225 degrees are both about -0.707, so px
            // and py come to about 68.6, up and left of the centre.
            float px = 128 + 84 * (float)Math.Cos(e), py = 128 + 84 * (float)Math.Sin(e);
            // (tx, ty) is the direction of travel along the turn and (nx, ny) points straight out
            // from the centre. At 225 degrees travel is up and to the right. The tip lies 62 ahead
            // of the arc's end, and the base corners lie 8 behind it and 46 to either side.
            float tx = -(float)Math.Sin(e), ty = (float)Math.Cos(e), nx = (float)Math.Cos(e), ny = (float)Math.Sin(e);
            h.MoveTo(px + tx * 62, py + ty * 62);
            h.LineTo(px + nx * 46 - tx * 8, py + ny * 46 - ty * 8);
            h.LineTo(px - nx * 46 - tx * 8, py - ny * 46 - ty * 8);
            h.Close();
            c.DrawPath(h, f);
        });
        Icon("play", c =>
        {
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(22);
            using var p = new SKPath();
            // The box around the triangle is centred at x 147, but the average of its corners is
            // 122, close to the middle of the picture, which keeps the shape from looking pushed
            // to the left.
            p.MoveTo(72, 36); p.LineTo(222, 128); p.LineTo(72, 220); p.Close();
            c.DrawPath(p, f);
        });
        Icon("star", c => GoldStar(c, 128, 134, 112));
        Icon("rate", c =>
        {
            Heart(c, 128, 136, 104, C(0xFF4F7B), C(0xFF8FAB));
            using var s = WS(18);
            c.DrawLine(128, 104, 128, 164, s);
            c.DrawLine(98, 134, 158, 134, s);
        });
        Icon("share", c =>
        {
            using var s = WS(20);
            c.DrawLine(72, 128, 184, 64, s);
            c.DrawLine(72, 128, 184, 192, s);
            // The discs go on after the lines because each line ends at a disc's centre; the discs
            // hide those ends.
            using var f = W;
            c.DrawCircle(72, 128, 38, f);
            c.DrawCircle(184, 64, 38, f);
            c.DrawCircle(184, 192, 38, f);
        });
        Icon("mail", c =>
        {
            using var f = W;
            var r = new SKRect(24, 58, 232, 198);
            c.DrawRoundRect(r, 24, 24, f);
            using var cut = Stroke(new SKColor(0, 0, 0, 0), 14);
            // Clear makes the stroke remove whatever it covers, so the flap shows as a 14-wide gap
            // in the white envelope. Drawn before the envelope it would leave no mark.
            cut.BlendMode = SKBlendMode.Clear;
            using var v = new SKPath();
            v.MoveTo(44, 82); v.LineTo(128, 144); v.LineTo(212, 82);
            c.DrawPath(v, cut);
        });
        Icon("thumbs", Thumb);
        Icon("apps", c =>
        {
            using var f = W;
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                    c.DrawRoundRect(new SKRect(34 + i * 102, 34 + j * 102, 120 + i * 102, 120 + j * 102), 24, 24, f);
        });
        Icon("close", c =>
        {
            using var s = WS(40);
            c.DrawLine(62, 62, 194, 194, s);
            c.DrawLine(194, 62, 62, 194, s);
        });
        Icon("check", c =>
        {
            // The tick that sends an answer.
            using var s = WS(40);
            s.StrokeCap = SKStrokeCap.Round;
            s.StrokeJoin = SKStrokeJoin.Round;
            using var p = new SKPath();
            p.MoveTo(50, 134); p.LineTo(104, 188); p.LineTo(208, 72);
            c.DrawPath(p, s);
        });
        Icon("erase", c =>
        {
            // A key pointing left with a cross in it: take the last digit back.
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(18);
            using var p = new SKPath { FillType = SKPathFillType.EvenOdd };
            p.MoveTo(20, 128); p.LineTo(84, 56); p.LineTo(230, 56); p.LineTo(230, 200); p.LineTo(84, 200); p.Close();
            c.DrawPath(p, f);
            // The cross is rubbed out of the finished key, centred at 153, 128, so what lies
            // behind the icon shows through it.
            using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round };
            c.DrawLine(122, 94, 184, 162, cut);
            c.DrawLine(184, 94, 122, 162, cut);
        });
        Icon("undo", c =>
        {
            // A hook that comes back on itself: take the last slide back.
            using var s = WS(34);
            using var p = new SKPath();
            p.MoveTo(92, 96); p.LineTo(150, 96);
            // A half turn from the top of the oval, round its right side, to the bottom. With
            // false the arc is joined to the current point, so a short line runs from x 150 to its
            // start at 155 and the hook stays one unbroken stroke.
            p.ArcTo(new SKRect(96, 96, 214, 206), -90, 180, false);
            p.LineTo(70, 206);
            c.DrawPath(p, s);
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(8);
            using var h = new SKPath();
            // The head's base is at x 104, past the start of the hook at 92, so the blunt end of
            // the stroke is hidden under it.
            h.MoveTo(28, 96); h.LineTo(104, 40); h.LineTo(104, 152); h.Close();
            c.DrawPath(h, f);
        });
        Icon("hint", c =>
        {
            // A light bulb with its rays.
            using var f = W;
            using var bulb = new SKPath();
            // The circle reaches down to y 168 and the neck starts at 148, so they overlap. Both
            // contours run clockwise and the path keeps its default winding fill, so the overlap
            // stays solid. Reversing the neck's points or using even-odd would cut a hole there.
            bulb.AddCircle(128, 104, 64);
            bulb.MoveTo(88, 148); bulb.LineTo(168, 148); bulb.LineTo(158, 182); bulb.LineTo(98, 182); bulb.Close();
            f.PathEffect = SKPathEffect.CreateCorner(10);
            c.DrawPath(bulb, f);
            c.DrawRoundRect(new SKRect(100, 190, 156, 206), 8, 8, f);
            c.DrawRoundRect(new SKRect(108, 212, 148, 228), 8, 8, f);
            using var shine = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round };
            c.DrawArc(new SKRect(88, 64, 168, 144), 190, 60, false, shine);
            using var r = WS(14);
            r.StrokeCap = SKStrokeCap.Round;
            // The angles mirror each other about straight up, -90: -150 with -30 and -115 with
            // -65. Each ray runs from 84 to 108 units from the bulb's centre, which clears the
            // glass at radius 64.
            foreach (var a in new[] { -150f, -115f, -65f, -30f })
            {
                var rad = a * MathF.PI / 180;
                c.DrawLine(128 + 84 * MathF.Cos(rad), 104 + 84 * MathF.Sin(rad), 128 + 108 * MathF.Cos(rad), 104 + 108 * MathF.Sin(rad), r);
            }
        });
        Icon("moves", c =>
        {
            // A little board of four with a gap, and the tile above it sliding down into it: one move.
            using var f = W;
            c.DrawRoundRect(new SKRect(14, 14, 118, 118), 20, 20, f);
            c.DrawRoundRect(new SKRect(14, 138, 118, 242), 20, 20, f);
            c.DrawRoundRect(new SKRect(138, 6, 242, 100), 20, 20, f);
            using var rim = WS(12);
            // Dashes of 22 with gaps of 14, starting 4 into the pattern. The 12-wide line on the
            // 144 to 236 box has its outer edge at 138 and 242, so the empty place is as large as
            // the 104-wide tiles beside it.
            rim.PathEffect = SKPathEffect.CreateDash([22, 14], 4);
            c.DrawRoundRect(new SKRect(144, 144, 236, 236), 16, 16, rim);
            using var a = W;
            a.PathEffect = SKPathEffect.CreateCorner(8);
            using var head = new SKPath();
            head.MoveTo(148, 116); head.LineTo(232, 116); head.LineTo(190, 170); head.Close();
            c.DrawPath(head, a);
        });
        Icon("turns", c =>
        {
            // Two cards side by side, each with its question mark: two cards turned make one turn.
            using var font = new SKFont(Art.Font, 118) { Edging = SKFontEdging.Antialias };
            // The question marks are erased from the cards and not painted, so each must be drawn
            // after its own card.
            using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            foreach (var (x, turn) in new[] { (72f, -9f), (184f, 9f) })
            {
                c.Save();
                // Turns about the card's own centre, as y 132 is midway between 52 and 212. Save
                // and Restore around it stop the first card's tilt from adding to the second's.
                c.RotateDegrees(turn, x, 132);
                using var f = W;
                c.DrawRoundRect(new SKRect(x - 54, 52, x + 54, 212), 20, 20, f);
                c.DrawText("?", x, 172, SKTextAlign.Center, font, cut);
                c.Restore();
            }
        });
        Icon("best", c =>
        {
            // A crown for the best so far.
            using var f = W;
            f.PathEffect = SKPathEffect.CreateCorner(8);
            using var p = new SKPath();
            p.MoveTo(36, 196); p.LineTo(24, 78); p.LineTo(84, 128); p.LineTo(128, 52); p.LineTo(172, 128); p.LineTo(232, 78); p.LineTo(220, 196); p.Close();
            c.DrawPath(p, f);
            // A second white paint without the corner effect set on f, so the base band is shaped
            // by its own radius of 10 alone.
            using var plain = W;
            c.DrawRoundRect(new SKRect(36, 204, 220, 228), 10, 10, plain);
        });
        Icon("copy", c =>
        {
            using var s = WS(20);
            c.DrawRoundRect(new SKRect(40, 40, 156, 170), 22, 22, s);
            using var f = W;
            c.DrawRoundRect(new SKRect(92, 92, 220, 222), 24, 24, f);
        });
    }

    /// <summary>Two playing cards, one face down and one showing a heart.</summary>
    static void MemoryCards(SKCanvas c)
    {
        // Each card is drawn upright inside its own Save and Restore, and the rotation tilts
        // everything on it together. Without the Restore between them, the second card's 12
        // degrees would add to the first's -14. The heart card comes second, so it lies on top
        // where the two overlap.
        c.Save();
        c.RotateDegrees(-14, 96, 140);
        var back = new SKRect(30, 44, 146, 204);
        using (var bp = Diagonal(back, C(0x6A8DFF), C(0xC45CE0)))
            c.DrawRoundRect(back, 18, 18, bp);
        using (var rim = Stroke(SKColors.White, 8))
            c.DrawRoundRect(new SKRect(40, 54, 136, 194), 12, 12, rim);
        OutlinedText(c, "?", 88, 156, 96, C(0xFFE066), C(0x5B3CC4), 8);
        c.Restore();
        c.Save();
        c.RotateDegrees(12, 160, 140);
        var face = new SKRect(104, 50, 220, 210);
        using (var fp = Vertical(face.Top, face.Bottom, C(0xFFFFFF), C(0xFFF3E0)))
            c.DrawRoundRect(face, 18, 18, fp);
        using (var ring = Stroke(C(0xFF9F1C), 7))
            c.DrawRoundRect(new SKRect(112, 58, 212, 202), 12, 12, ring);
        Heart(c, 162, 134, 40, C(0xFF4F7B), C(0xFF8FAB));
        c.Restore();
    }

    /// <summary>
    /// Shared by sound-on and sound-off. The shape ends at x 130, which leaves the right-hand side
    /// free for the waves or the cross.
    /// </summary>
    static void Speaker(SKCanvas c)
    {
        using var f = W;
        f.PathEffect = SKPathEffect.CreateCorner(10);
        using var p = new SKPath();
        p.MoveTo(24, 96); p.LineTo(70, 96); p.LineTo(130, 44); p.LineTo(130, 212); p.LineTo(70, 160); p.LineTo(24, 160); p.Close();
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Two mirrored curves meet at the lower tip, 0.95 r below cy, and at the notch, 0.45 r above
    /// it. So r is a scale and not an exact half width: the sides reach about 0.89 r. For r 104 and
    /// cy 136 the tip is at y 234.8. The light colour comes last in the arguments but fills the
    /// middle of the gradient, which sits up and to the left.
    /// </summary>
    public static void Heart(SKCanvas c, float cx, float cy, float r, SKColor col, SKColor light)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.95f);
        p.CubicTo(cx - r * 1.35f, cy + r * 0.05f, cx - r * 1.0f, cy - r * 1.15f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 1.0f, cy - r * 1.15f, cx + r * 1.35f, cy + r * 0.05f, cx, cy + r * 0.95f);
        p.Close();
        using var f = Radial(cx - r * 0.3f, cy - r * 0.5f, r * 1.6f, light, col);
        c.DrawPath(p, f);
    }

    static void Thumb(SKCanvas c)
    {
        using var f = W;
        // cuff
        c.DrawRoundRect(new SKRect(26, 112, 76, 226), 14, 14, f);
        // fist with the thumb raised
        using var p = new SKPath();
        p.MoveTo(92, 118);
        p.LineTo(126, 52);
        p.CubicTo(134, 30, 170, 30, 168, 62);
        p.LineTo(160, 106);
        p.LineTo(206, 106);
        p.CubicTo(232, 106, 236, 132, 222, 144);
        p.CubicTo(236, 154, 232, 176, 216, 182);
        p.CubicTo(228, 194, 222, 214, 204, 218);
        p.LineTo(108, 226);
        p.CubicTo(98, 226, 92, 220, 92, 210);
        p.Close();
        // Set only now, after the cuff has been drawn with the same paint, so the extra corner
        // rounding touches the hand alone.
        f.PathEffect = SKPathEffect.CreateCorner(8);
        c.DrawPath(p, f);
    }

    // ---------- scenes ----------

    public static void Sky(SKCanvas c, float w, float h, SKColor top, SKColor bottom)
    {
        // The gradient spans exactly 0 to h, then fills the whole rectangle. Anything painted
        // before this call is covered, so scenes call it first.
        using var p = Vertical(0, h, top, bottom);
        c.DrawRect(0, 0, w, h, p);
    }

    static void MenuBackground(SKCanvas c)
    {
        // These repeat the size given to Output.Png in Build and must change with it. The scene is
        // built from back to front: sky, sun, clouds, three hills in ever deeper greens, then the
        // plants and the butterfly.
        const float w = 1920, h = 1080;
        Sky(c, w, h, C(0x5EC8FF), C(0xC9F0FF));
        Sun(c, 1700, 170, 95);
        Cloud(c, 330, 170, 330);
        Cloud(c, 1050, 120, 260, 235);
        Cloud(c, 1430, 330, 210, 220);
        Cloud(c, 640, 360, 180, 210);
        Hill(c, w, h, 800, 60, 2.2f, 0.4f, C(0xA8E67A), C(0x7FCF5A));
        Hill(c, w, h, 900, 45, 3.0f, 2.0f, C(0x7ED957), C(0x55B93E));
        Hill(c, w, h, 1000, 30, 2.5f, 4.0f, C(0x5CC24A), C(0x3A9E35));
        DrawEmoji(c, "1f333", 150, 790, 190, 8);
        DrawEmoji(c, "1f332", 1790, 820, 170, 8);
        DrawEmoji(c, "1f33c", 300, 990, 70, 4);
        DrawEmoji(c, "1f337", 1600, 1000, 70, 4);
        DrawEmoji(c, "1f33b", 1680, 975, 80, 4);
        DrawEmoji(c, "1f338", 220, 1020, 56, 3);
        DrawEmoji(c, "1f98b", 470, 560, 64, 4, -12);
    }

    static void BoardBackground(SKCanvas c)
    {
        const float w = 1920, h = 1080;
        Sky(c, w, h, C(0xFFF3D9), C(0xFFE2EE));
        var rng = new Rng(11);
        SKColor[] soft = [C(0xFFD6A5), C(0xFDFFB6), C(0xCAFFBF), C(0x9BF6FF), C(0xA0C4FF), C(0xBDB2FF), C(0xFFC6FF)];
        for (int i = 0; i < 26; i++)
        {
            // x, y, radius and then colour all come from the same generator, so adding or
            // reordering a call shifts each later circle. A value of 0.5 gives a radius of 110.
            float x = rng.Next() * w, y = rng.Next() * h, r = 40 + rng.Next() * 140;
            using var p = Fill(soft[rng.Int(soft.Length)].WithAlpha(110));
            c.DrawCircle(x, y, r, p);
        }
        Confetti(c, new SKRect(0, 0, w, h), 70, 5, 26, 110);
        Hill(c, w, h, 1010, 26, 2.0f, 1.2f, C(0xC8EFA8), C(0xA6E07F));
    }

    /// <summary>
    /// Used in turn by letter position and starting over after the last. There are eight, so each
    /// letter of "Playroom" gets a different one.
    /// </summary>
    static readonly SKColor[] TitleColors = [C(0xFF5A5F), C(0xFF9F1C), C(0xFFD23F), C(0x3DDC97), C(0x2EC4F1), C(0x9B5DE5), C(0xF15BB5), C(0xFF7A45)];

    /// <summary>The game's name in bouncy multicoloured letters with a white outline.</summary>
    public static void Title(SKCanvas c, string text, float cx, float baseline, float size)
    {
        using var f = new SKFont(Font, size) { Edging = SKFontEdging.Antialias };
        // Full width is the text plus a gap of 2 percent of size between letters, one fewer gap
        // than letters. At size 262 the seven gaps of "Playroom" are 5.24 each, about 36.7
        // together. Half the total is taken off cx to find the left edge. For empty text the loop
        // never runs and nothing is drawn.
        float total = f.MeasureText(text) + (text.Length - 1) * size * 0.02f;
        float x = cx - total / 2;
        for (int i = 0; i < text.Length; i++)
        {
            // Takes one char at a time, so the text must consist of letters that fit in a single
            // char.
            string ch = text[i].ToString();
            float cw = f.MeasureText(ch);
            // Letters at even positions move up and lean left by 4 degrees, and odd ones move down
            // and lean right. At size 262 the shift is about 9 units each way.
            float bob = (i % 2 == 0 ? -1 : 1) * size * 0.035f;
            float rot = (i % 2 == 0 ? -4 : 4);
            var col = TitleColors[i % TitleColors.Length];
            c.Save();
            // Puts the origin on the baseline under the letter's middle before rotating, so each
            // letter tilts about its own foot and is drawn at 0, 0.
            c.Translate(x + cw / 2, baseline + bob);
            c.RotateDegrees(rot);
            WithShadow(c, size * 0.06f, size * 0.03f, new SKColor(40, 20, 90, 110), () =>
            {
                // Strokes are centred on the outline, so half their width shows outside: 0.08 of
                // size for the white and 0.025 for the dark edge drawn next. The fill goes on last
                // to cover the inner halves. In any other order the wide white stroke would eat
                // into the letter.
                using var o = Stroke(SKColors.White, size * 0.16f);
                c.DrawText(ch, 0, 0, SKTextAlign.Center, f, o);
            });
            using var o2 = Stroke(Darker(col, 0.35f), size * 0.05f);
            c.DrawText(ch, 0, 0, SKTextAlign.Center, f, o2);
            using var fp = Vertical(-size * 0.7f, 0, Lighter(col, 0.25f), col);
            c.DrawText(ch, 0, 0, SKTextAlign.Center, f, fp);
            c.Restore();
            x += cw + size * 0.02f;
        }
    }

    static void Splash(SKCanvas c)
    {
        const float w = 1920, h = 1080;
        Sky(c, w, h, C(0x7AD3FF), C(0xE3F7FF));
        using (var rays = Fill(new SKColor(255, 255, 255, 45)))
        {
            for (int i = 0; i < 18; i++)
            {
                using var p = new SKPath();
                // Rays start every 20 degrees and are 10 degrees wide, so beams and gaps are
                // equal. Their length of 2000 runs past the farthest corner, about 1137 from the
                // centre, so their ends stay out of the picture.
                double a0 = i * Math.PI * 2 / 18, a1 = a0 + Math.PI / 18;
                p.MoveTo(960, 470);
                p.LineTo(960 + 2000 * (float)Math.Cos(a0), 470 + 2000 * (float)Math.Sin(a0));
                p.LineTo(960 + 2000 * (float)Math.Cos(a1), 470 + 2000 * (float)Math.Sin(a1));
                p.Close();
                c.DrawPath(p, rays);
            }
        }
        Cloud(c, 260, 150, 300);
        Cloud(c, 1660, 130, 280);
        Hill(c, w, h, 880, 50, 2.4f, 0.8f, C(0xA8E67A), C(0x7FCF5A));
        Hill(c, w, h, 990, 34, 3.0f, 2.6f, C(0x6FD150), C(0x45AC3A));
        // Confetti keeps to the top 700 rows. It is drawn ahead of the title and the animals so
        // that it falls behind them.
        Confetti(c, new SKRect(0, 0, w, 700), 60, 9, 34);
        Title(c, "Playroom", 960, 550, 262);
        // friends gathered around the title
        DrawEmoji(c, "1f981", 175, 520, 230, 12, -8);
        DrawEmoji(c, "1f9f8", 1745, 520, 230, 12, 8);
        DrawEmoji(c, "1f430", 470, 900, 200, 10, -5);
        DrawEmoji(c, "1f43c", 780, 930, 190, 10, 4);
        DrawEmoji(c, "1f986", 1130, 930, 180, 10, -4);
        DrawEmoji(c, "1f418", 1450, 900, 210, 10, 6);
        DrawEmoji(c, "1f388", 600, 200, 150, 8, -10);
        DrawEmoji(c, "1fa81", 1330, 190, 150, 8, 12);
        DrawEmoji(c, "1f680", 960, 150, 120, 8, -30);
    }

    static void WinStars(SKCanvas c)
    {
        const float cx = 512, cy = 290;
        using (var glow = Radial(cx, cy, 300, new SKColor(255, 236, 140, 200), new SKColor(255, 236, 140, 0)))
            c.DrawCircle(cx, cy, 300, glow);
        using (var ray = Fill(new SKColor(255, 214, 80, 120)))
        {
            for (int i = 0; i < 16; i++)
            {
                using var p = new SKPath();
                // Rays start every 22.5 degrees and are 7.5 wide, leaving gaps twice as wide as
                // the rays. They reach 320 sideways but only 220 up and down, which keeps them
                // between y 70 and 510 in a picture 512 high.
                double a0 = i * Math.PI * 2 / 16, a1 = a0 + Math.PI / 24;
                p.MoveTo(cx, cy);
                p.LineTo(cx + 320 * (float)Math.Cos(a0), cy + 220 * (float)Math.Sin(a0));
                p.LineTo(cx + 320 * (float)Math.Cos(a1), cy + 220 * (float)Math.Sin(a1));
                p.Close();
                c.DrawPath(p, ray);
            }
        }
        var rng = new Rng(3);
        for (int i = 0; i < 14; i++)
        {
            // Picks a direction over the full circle (6.283 is about two pi) and a distance from
            // 260 upward. The vertical part is cut to 0.45, so the sparkles form a flat ring that
            // suits the wide picture: a distance of 350 moves one at most 157.5 up or down.
            float a = rng.Next() * 6.283f, d = 260 + rng.Next() * 180;
            float x = cx + d * (float)Math.Cos(a), y = cy + d * 0.45f * (float)Math.Sin(a);
            using var p = StarPath(x, y, 16 + rng.Next() * 12, 6, 4, 0);
            using var f = Fill(new SKColor(255, 255, 255, 230));
            c.DrawPath(p, f);
        }
        GoldStar(c, 250, 330, 110, -100);
        GoldStar(c, 774, 330, 110, -80);
        // The large middle star is painted after the two beside it, so it lies on top wherever
        // they overlap.
        GoldStar(c, 512, 250, 165, -90);
        GoldStar(c, 120, 170, 50, -70);
        GoldStar(c, 904, 170, 50, -110);
        GoldStar(c, 380, 110, 40, -95);
        GoldStar(c, 650, 100, 44, -85);
    }

    static void AppIcon(SKCanvas c)
    {
        var r = new SKRect(16, 16, 496, 496);
        WithShadow(c, 8, 8, new SKColor(40, 20, 90, 80), () =>
        {
            using var p = Diagonal(r, C(0xFFB547), C(0xFF6B8B), C(0x9B5DE5));
            c.DrawRoundRect(r, 110, 110, p);
        });
        // Keeps the shine and the hill within the tile; the hill's oval is wider than the tile and
        // reaches down to y 640. The Restore that follows ends the clip, so the star and the emoji
        // are drawn without it.
        ClipRounded(c, r, 110);
        using (var g = Vertical(16, 260, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
            c.DrawRect(16, 16, 480, 240, g);
        using (var hill = Fill(new SKColor(255, 255, 255, 60)))
            c.DrawOval(new SKRect(-40, 380, 552, 640), hill);
        c.Restore();
        GoldStar(c, 400, 120, 58, -75);
        DrawEmoji(c, "1f9f8", 246, 290, 330, 10);
        // The line runs 6 inside the tile (22 - 16) with a radius of 104, the tile's 110 less the
        // same 6. At 10 wide it covers 1 to 11 inside the edge, and being last it lies over
        // everything else.
        using var rim = Stroke(new SKColor(255, 255, 255, 200), 10);
        c.DrawRoundRect(new SKRect(22, 22, 490, 490), 104, 104, rim);
    }
}
