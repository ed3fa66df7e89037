/*
 * Paints puzzle pictures by combining a table entry with a scene method. Build goes through All
 * and sends each entry to Output.Png twice, as a full picture and as a thumbnail, both through
 * Draw. Draw calls the entry's scene to fill the background, then adds the corner emojis, a ground
 * shadow, the subject and a frame. Scenes work in a square of S units and paint from back to
 * front, so the order of their statements decides what hides what. Scenes with scattered details
 * create their own Rng with a fixed seed, which keeps both sizes of a picture alike.
 */
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>The twenty sliding-puzzle pictures: one big friend on a scene of its own.</summary>
public static class Pictures
{
    /// <summary>
    /// Side of the square design space. Many scene coordinates are written as plain numbers that
    /// assume 720, so changing this constant alone would not rescale the pictures.
    /// </summary>
    const float S = 720;

    /// <summary>
    /// Scene must cover the whole square, since the canvas starts out transparent. SubjectSize also
    /// sets the size of the ground shadow, and together with SubjectY its position.
    /// </summary>
    sealed record Pic(string Name, string Subject, Action<SKCanvas> Scene, (string Code, float X, float Y, float Size, float Rot)[] Corners,
        float SubjectSize = 470, float SubjectY = 380);

    /// <summary>
    /// These four place an emoji near a corner, 100 units in from the sides and the top and 95 up
    /// from the bottom. The tuples match Corners by position: code, x, y, size, rotation. Swapping
    /// two of the floats would still compile.
    /// </summary>
    static (string, float, float, float, float) TL(string code, float size = 120, float rot = 0) => (code, 100, 100, size, rot);
    static (string, float, float, float, float) TR(string code, float size = 120, float rot = 0) => (code, 620, 100, size, rot);
    static (string, float, float, float, float) BL(string code, float size = 120, float rot = 0) => (code, 100, 625, size, rot);
    static (string, float, float, float, float) BR(string code, float size = 120, float rot = 0) => (code, 620, 625, size, rot);

    /// <summary>
    /// An entry's position gives its file number, so inserting or moving one renames the files of
    /// those after it. Larger subjects such as the fire engine, at size 500, pass their own size
    /// and height in place of the defaults.
    /// </summary>
    static readonly Pic[] All =
    [
        new("lion", "1f981", Savanna, [TR("1f985", 110, -10), BL("1f33e", 120), BR("1f334", 140)]),
        new("elephant", "1f418", c => Meadow(c, C(0x7FD8FF), C(0xD8F6FF), C(0x9BE06B), C(0x5DBB45)), [TL("2600", 130), TR("2601", 130), BL("1f33c", 100), BR("1f344", 100)]),
        new("giraffe", "1f992", Savanna2, [TL("1f326", 120), TR("1f426", 100, 10), BL("1f335", 120), BR("1f33f", 110)]),
        new("panda", "1f43c", Bamboo, [TL("1f343", 110), TR("2600", 120), BL("1f331", 100), BR("1f40c", 100)]),
        new("fox", "1f98a", Autumn, [TL("1f341", 110, -20), TR("1f342", 110, 15), BL("1f344", 110), BR("1f330", 90)]),
        new("owl", "1f989", Night, [TL("1f319", 130), TR("2b50", 80), BL("1f332", 140), BR("1f344", 90)]),
        new("frog", "1f438", Pond, [TL("1f98b", 100, -15), TR("2601", 120), BL("1f337", 110), BR("1f41e", 80, 20)]),
        new("turtle", "1f422", Beach, [TL("1f31e", 130), TR("26f5", 110), BL("1f41a", 100), BR("1f980", 100)]),
        new("whale", "1f433", Sea, [TL("1f324", 130), TR("1f426", 90, 10), BL("1f41f", 100), BR("1f42c", 110)]),
        new("octopus", "1f419", Underwater, [TL("1fae7", 100), TR("1f420", 110), BL("1fab8", 130), BR("1f41a", 100)]),
        new("penguin", "1f427", Snow, [TL("2744", 100), TR("26c4", 130), BL("1f9ca", 100), BR("1f41f", 90)]),
        new("unicorn", "1f984", RainbowSky, [TL("1f308", 140), TR("2728", 110), BL("1f338", 100), BR("1f36d", 100)]),
        new("dinosaur", "1f996", Volcano, [TL("1f30b", 140), TR("1f995", 120), BL("1f95a", 90), BR("1f33f", 120)]),
        new("rocket", "1f680", Space, [TL("1fa90", 140), TR("1f6f8", 110), BL("1f30d", 120), BR("2604", 110)], 440, 370),
        new("train", "1f682", Railway, [TL("26c5", 130), TR("1f3d4", 130), BL("1f33b", 100), BR("1f6a6", 110)], 480, 390),
        new("fire-engine", "1f692", Town, [TL("2600", 110), TR("1f681", 120), BL("1f9ef", 90), BR("1f415", 110)], 500, 400),
        new("swan", "1f9a2", Lake, [TL("1f31e", 110), TR("1f54a", 110), BL("1f41f", 90), BR("1f986", 100)]),
        new("butterfly", "1f98b", Garden, [TL("1f31e", 120), TR("1f41d", 100, 15), BL("1f337", 120), BR("1f33a", 120)]),
        new("teddy-bear", "1f9f8", Playroom, [TL("1f388", 120), TR("1fa81", 120, 10), BL("1f3b2", 100, -10), BR("1f682", 110)]),
        new("puppy", "1f436", Park, [TL("1f3c8", 100, -20), TR("1f98b", 90), BL("1f9b4", 110, -20), BR("26bd", 100)]),
    ];

    public static void Build()
    {
        for (int i = 0; i < All.Length; i++)
        {
            var p = All[i];
            string file = $"{i + 1:00}-{p.Name}.png";
            Output.Png("puzzle/pictures/" + file, 720, 720, c => Draw(c, p), "puzzle", $"{i + 1:00} {p.Name}");
            // Passing S as the design width shrinks the same 720-unit drawing to 240 pixels, a
            // scale of 1/3. The null section keeps thumbnails off the contact sheet, where the
            // full picture is already listed.
            Output.Png("puzzle/thumbs/" + file, 240, 240, c => Draw(c, p), null, null, S);
        }
        // No design size is given here, so Blank draws directly in 240-pixel coordinates, unlike
        // the scenes.
        Output.Png("puzzle/blank.png", 240, 240, Blank, "puzzle", "blank");
    }

    /// <summary>
    /// Yields the same stems that Build uses for its files, such as 01-lion. The two format strings
    /// must stay in step.
    /// </summary>
    public static IEnumerable<string> Names => All.Select((p, i) => $"{i + 1:00}-{p.Name}");

    /// <summary>
    /// The subject is drawn after the corner emojis and the shadow, so it covers them where they
    /// meet; the frame goes over everything.
    /// </summary>
    static void Draw(SKCanvas c, Pic p)
    {
        p.Scene(c);
        foreach (var (code, x, y, size, rot) in p.Corners)
            DrawEmoji(c, code, x, y, size, 6, rot);
        // soft ground shadow under the subject
        using (var sh = Radial(360, p.SubjectY + p.SubjectSize * 0.47f, p.SubjectSize * 0.45f, new SKColor(30, 20, 60, 70), new SKColor(30, 20, 60, 0)))
        {
            c.Save();
            // Squashes the circle into a flat ellipse about its own centre, so it does not move.
            // With the default size 470 and height 380, the centre is at y 600.9, the radius is
            // 211.5 across and about 46.5 down. The Restore below is needed, or the subject and
            // the frame would be flattened as well.
            c.Scale(1, 0.22f, 360, p.SubjectY + p.SubjectSize * 0.47f);
            c.DrawCircle(360, p.SubjectY + p.SubjectSize * 0.47f, p.SubjectSize * 0.45f, sh);
            c.Restore();
        }
        // a white halo lifts the subject off busy scenes
        WithShadow(c, 0, 10, new SKColor(255, 255, 255, 200), () => DrawEmoji(c, p.Subject, 360, p.SubjectY, p.SubjectSize, 14));
        // rounded frame
        using var frame = Stroke(new SKColor(255, 255, 255, 170), 14);
        // The stroke is 14 wide and its rectangle is inset by 7, so the outer edge of the frame
        // falls exactly on the picture's edge and no part of its width is cut off.
        c.DrawRoundRect(new SKRect(7, 7, S - 7, S - 7), 40, 40, frame);
    }

    static void Blank(SKCanvas c)
    {
        var r = new SKRect(6, 6, 234, 234);
        using (var p = Vertical(r.Top, r.Bottom, C(0xFFF6E8), C(0xFCE9D2)))
            c.DrawRoundRect(r, 30, 30, p);
        // Repaints the same rounded rectangle with a gradient that is clear in the middle and tan
        // towards the rim, which darkens the edges and leaves the centre as it was.
        using (var inner = Radial(120, 130, 140, new SKColor(230, 200, 170, 0), new SKColor(210, 170, 140, 70)))
            c.DrawRoundRect(r, 30, 30, inner);
        using var dash = Stroke(C(0xE0B990), 7);
        // Marks of 1 unit with gaps of 20 turn the 7-wide outline into a row of dots.
        dash.PathEffect = SKPathEffect.CreateDash([1, 20], 0);
        c.DrawRoundRect(new SKRect(22, 22, 218, 218), 22, 22, dash);
        using var star = StarPath(120, 124, 42, 20);
        using var sp = Fill(new SKColor(224, 185, 144, 130));
        // Rounds the points of the star with a radius of 6.
        sp.PathEffect = SKPathEffect.CreateCorner(6);
        c.DrawPath(star, sp);
    }

    // ---------- scenes ----------

    static void Sky(SKCanvas c, SKColor top, SKColor bottom) => Ui.Sky(c, S, S, top, bottom);

    /// <summary>
    /// Shared by the elephant entry, Railway and Park. The back hill is made from lighter tints of
    /// the same two colours and drawn first, so the front hill overlaps it.
    /// </summary>
    static void Meadow(SKCanvas c, SKColor skyTop, SKColor skyBottom, SKColor hillA, SKColor hillB)
    {
        Sky(c, skyTop, skyBottom);
        Hill(c, S, S, 500, 40, 1.6f, 0.5f, Lighter(hillA, 0.25f), Lighter(hillB, 0.2f));
        Hill(c, S, S, 590, 30, 2.2f, 2.1f, hillA, hillB);
    }

    static void Savanna(SKCanvas c)
    {
        Sky(c, C(0xFFB347), C(0xFFE8A3));
        Sun(c, 150, 230, 90);
        Hill(c, S, S, 540, 25, 1.4f, 0.3f, C(0xF2C75C), C(0xE0A93B));
        Hill(c, S, S, 620, 20, 2.0f, 1.5f, C(0xD9A441), C(0xC18A2E));
    }

    static void Savanna2(SKCanvas c)
    {
        Sky(c, C(0x8ED8F8), C(0xFFF2C2));
        Hill(c, S, S, 520, 30, 1.2f, 2.5f, C(0xE8D27A), C(0xD4B85A));
        Hill(c, S, S, 610, 22, 2.4f, 0.7f, C(0xC6D66A), C(0xA5BD4C));
    }

    static void Bamboo(SKCanvas c)
    {
        Sky(c, C(0xC9F7C4), C(0xEFFFE0));
        // A fresh Rng with the same seed on each call puts the stems in the same places in the
        // picture and its thumbnail. Each stem takes two numbers, first for x and then for the
        // knots, so an extra call to Next would shift all the later ones.
        var rng = new Rng(21);
        for (int i = 0; i < 9; i++)
        {
            float x = 30 + i * 85 + rng.Next() * 20;
            var col = i % 2 == 0 ? C(0x7BC96F) : C(0x98D98E);
            using var p = Fill(col);
            // Starts above the canvas and ends below it, so the rounded ends of the stem are out
            // of sight.
            c.DrawRoundRect(new SKRect(x - 16, -20, x + 16, S + 20), 14, 14, p);
            using var knot = Fill(Darker(col, 0.2f));
            // Knots repeat every 150 units from a random start: a start of 90 gives 90, 240, 390,
            // 540 and 690. They are 38 wide against the stem's 32, so they stick out by 3 on each
            // side.
            for (float y = 60 + rng.Next() * 60; y < S; y += 150)
                c.DrawRoundRect(new SKRect(x - 19, y, x + 19, y + 9), 4, 4, knot);
        }
        Hill(c, S, S, 640, 16, 2.0f, 1.0f, C(0x66BB55), C(0x4E9E42));
    }

    static void Autumn(SKCanvas c)
    {
        Sky(c, C(0xFFCF8B), C(0xFFF0D6));
        // The darker clumps go first and the lighter, smaller ones overlap them. The hill drawn
        // afterwards stands in front of both.
        using (var t = Fill(C(0xE07A3F)))
        {
            c.DrawCircle(80, 420, 120, t);
            c.DrawCircle(660, 400, 130, t);
        }
        using (var t2 = Fill(C(0xF2A541)))
        {
            c.DrawCircle(170, 470, 90, t2);
            c.DrawCircle(560, 460, 100, t2);
        }
        Hill(c, S, S, 560, 30, 1.8f, 0.9f, C(0xC97C3C), C(0xA8612C));
        Confetti(c, new SKRect(0, 0, S, S), 14, 44, 24, 160);
    }

    static void Night(SKCanvas c)
    {
        Sky(c, C(0x1E2A78), C(0x5B4BB7));
        var rng = new Rng(8);
        using var star = Fill(new SKColor(255, 250, 210, 220));
        for (int i = 0; i < 60; i++)
            c.DrawCircle(rng.Next() * S, rng.Next() * 520, 1.5f + rng.Next() * 3.5f, star);
        Hill(c, S, S, 590, 34, 1.6f, 1.8f, C(0x3D3B8E), C(0x2B2A6B));
    }

    static void Pond(SKCanvas c)
    {
        Sky(c, C(0x9EE3FF), C(0xE6FAFF));
        Hill(c, S, S, 430, 20, 1.5f, 0.2f, C(0x8EDB6A), C(0x6CC34E));
        // The oval runs off the left, right and bottom edges, so only its upper curve shows as a
        // shoreline: about y 470 in the middle, falling to about 555 at the sides.
        using (var water = Vertical(470, 720, C(0x5CC6F2), C(0x2E9FD8)))
            c.DrawOval(new SKRect(-60, 470, 780, 820), water);
        using (var pad = Fill(C(0x4CAF50)))
        {
            c.DrawOval(new SKRect(190, 560, 330, 610), pad);
            c.DrawOval(new SKRect(420, 620, 560, 672), pad);
        }
    }

    static void Beach(SKCanvas c)
    {
        Sky(c, C(0x6FD0FF), C(0xCFF3FF));
        using (var sea = Vertical(380, 520, C(0x33B5E5), C(0x7FD8F5)))
            c.DrawRect(0, 380, S, 200, sea);
        Waves(c, 420, 3, new SKColor(255, 255, 255, 160));
        Hill(c, S, S, 560, 22, 1.4f, 1.0f, C(0xFFE3A3), C(0xF7CD7A));
    }

    static void Sea(SKCanvas c)
    {
        Sky(c, C(0xFFC2D1), C(0xFFF1C9));
        // Drawn before the water, whose top edge at y 480 cuts across the disc centred at 470, so
        // the sun seems to sink into the sea.
        Sun(c, 520, 470, 80);
        using (var sea = Vertical(480, 720, C(0x4DD0E1), C(0x0097A7)))
            c.DrawRect(0, 480, S, 240, sea);
        Waves(c, 510, 4, new SKColor(255, 255, 255, 140));
    }

    /// <summary>
    /// Draws rows 62 units apart, each made of separate arcs: 45 units of curve, then a gap of 45.
    /// From y0 420 with 3 rows the heights are 420, 482 and 544.
    /// </summary>
    static void Waves(SKCanvas c, float y0, int rows, SKColor col)
    {
        using var s = Stroke(col, 7);
        for (int r = 0; r < rows; r++)
        {
            using var p = new SKPath();
            float y = y0 + r * 62;
            // Odd rows move by half of the 90-unit period, so their arcs sit under the gaps of the
            // row above.
            float off = (r % 2) * 45;
            for (float x = -90 + off; x < S + 90; x += 90)
            {
                p.MoveTo(x, y);
                // The control point is 14 higher than the ends, but a quadratic curve rises only
                // half as far, so the crest is about 7 units high.
                p.QuadTo(x + 22, y - 14, x + 45, y);
            }
            c.DrawPath(p, s);
        }
    }

    static void Underwater(SKCanvas c)
    {
        Sky(c, C(0x4FC3F7), C(0x1A5FB4));
        using (var ray = Fill(new SKColor(255, 255, 255, 30)))
        {
            for (int i = 0; i < 5; i++)
            {
                using var p = new SKPath();
                // Each ray leans left and widens from 60 units at the top to 80 at the bottom. The
                // first runs from 100 to 160 down to -20 to 60; spacing grows from 140 to 160, so
                // the rays fan out.
                p.MoveTo(100 + i * 140, 0); p.LineTo(160 + i * 140, 0); p.LineTo(60 + i * 160, S); p.LineTo(-20 + i * 160, S); p.Close();
                c.DrawPath(p, ray);
            }
        }
        var rng = new Rng(33);
        using var bub = Stroke(new SKColor(255, 255, 255, 150), 4);
        for (int i = 0; i < 18; i++)
            c.DrawCircle(rng.Next() * S, rng.Next() * 560, 6 + rng.Next() * 14, bub);
        Hill(c, S, S, 650, 18, 2.2f, 0.4f, C(0xF6D58E), C(0xE3B866));
        // The weed comes after the sand so that its roots, at y 690, stay visible.
        using var weed = Stroke(C(0x2EB872), 16);
        foreach (float x in new[] { 230f, 500f, 560f })
        {
            using var p = new SKPath();
            p.MoveTo(x, 690); p.CubicTo(x - 30, 620, x + 30, 590, x, 520);
            c.DrawPath(p, weed);
        }
    }

    static void Snow(SKCanvas c)
    {
        Sky(c, C(0xA9D8FF), C(0xEAF6FF));
        var rng = new Rng(12);
        using var flake = Fill(new SKColor(255, 255, 255, 220));
        // Flakes are scattered over the full height; the hills drawn next hide the ones that fall
        // behind them.
        for (int i = 0; i < 50; i++)
            c.DrawCircle(rng.Next() * S, rng.Next() * S, 3 + rng.Next() * 6, flake);
        Hill(c, S, S, 520, 40, 1.4f, 2.4f, C(0xFFFFFF), C(0xE3F0FA));
        Hill(c, S, S, 610, 26, 2.0f, 0.5f, C(0xF7FBFF), C(0xD6E8F7));
    }

    static void RainbowSky(SKCanvas c)
    {
        Sky(c, C(0xFFD6F5), C(0xFFF5E1));
        SKColor[] bands = [C(0xFF6B6B), C(0xFFA94D), C(0xFFE066), C(0x8CE99A), C(0x74C0FC), C(0xB197FC)];
        for (int i = 0; i < bands.Length; i++)
        {
            using var s = Stroke(bands[i].WithAlpha(150), 26);
            // Flat ends stop each band at its half circle. Any other cap would extend the bands
            // below the line at y 560.
            s.StrokeCap = SKStrokeCap.Butt;
            // The radius drops by 26, the stroke width, so neighbouring bands touch without
            // overlapping: the first covers 407 to 433 and the second 381 to 407. An overlap would
            // show, because the colours are translucent.
            float r = 420 - i * 26;
            c.DrawArc(new SKRect(360 - r, 560 - r, 360 + r, 560 + r), 180, 180, false, s);
        }
        Cloud(c, 130, 560, 230);
        Cloud(c, 600, 570, 230);
        Hill(c, S, S, 640, 18, 1.6f, 0.3f, C(0xC7F2A4), C(0xA3E07E));
    }

    static void Volcano(SKCanvas c)
    {
        Sky(c, C(0xFFC38A), C(0xFFF0C9));
        using (var m = Fill(C(0x9C6B53)))
        using (var p = new SKPath())
        {
            // A cone with a flat top 60 units wide, from x 540 to 600. Its right foot at 760 lies
            // off the canvas, and the hill drawn next goes over the base.
            p.MoveTo(380, 560); p.LineTo(540, 260); p.LineTo(600, 260); p.LineTo(760, 560); p.Close();
            c.DrawPath(p, m);
        }
        Hill(c, S, S, 540, 30, 1.8f, 1.4f, C(0x8BC34A), C(0x689F38));
        using var puff = Fill(new SKColor(255, 255, 255, 170));
        c.DrawCircle(575, 225, 30, puff);
        c.DrawCircle(600, 190, 38, puff);
        c.DrawCircle(560, 160, 26, puff);
        using var bush = Fill(C(0x43A047));
        // Each pair anchors a bush of three overlapping circles; (60, 560) puts them at (26, 560),
        // (70, 538) and (104, 564).
        foreach (var (x, y) in new[] { (60f, 560f), (665f, 555f) })
        {
            c.DrawCircle(x - 34, y, 36, bush);
            c.DrawCircle(x + 10, y - 22, 44, bush);
            c.DrawCircle(x + 44, y + 4, 32, bush);
        }
    }

    static void Space(SKCanvas c)
    {
        Sky(c, C(0x20124D), C(0x4A2C8A));
        var rng = new Rng(19);
        using var star = Fill(new SKColor(255, 255, 255, 230));
        for (int i = 0; i < 90; i++)
            c.DrawCircle(rng.Next() * S, rng.Next() * S, 1.2f + rng.Next() * 3, star);
        // The glow fades to nothing at radius 360, the radius of the circle below, so no rim is
        // visible. It lies over the stars and tints them.
        using var neb = Radial(360, 360, 360, new SKColor(255, 120, 200, 60), new SKColor(255, 120, 200, 0));
        c.DrawCircle(360, 360, 360, neb);
    }

    static void Railway(SKCanvas c)
    {
        Meadow(c, C(0x8AD8FF), C(0xE0F7FF), C(0x9BE06B), C(0x66C04B));
        using var rail = Stroke(C(0x8D6E63), 10);
        c.DrawLine(0, 615, S, 615, rail);
        using var sleeper = Fill(C(0xA1887F));
        // Sleepers are 22 wide and start every 46 units, leaving gaps of 24.
        for (float x = 10; x < S; x += 46)
            c.DrawRoundRect(new SKRect(x, 600, x + 22, 640), 4, 4, sleeper);
        c.DrawLine(0, 632, S, 632, rail);
    }

    static void Town(SKCanvas c)
    {
        Sky(c, C(0x9AD9FF), C(0xE9F8FF));
        SKColor[] houses = [C(0xFFB4A2), C(0xB5E48C), C(0xFFD166), C(0xA0C4FF), C(0xF4A6FF)];
        for (int i = 0; i < 6; i++)
        {
            // The remainder gives uneven but fixed heights without an Rng: 180, 233, 196, 249, 212
            // and 265. Houses are 110 wide in steps of 125, so 15 units of sky separate them, and
            // the first starts off the canvas at -20.
            float x = i * 125 - 20, hgt = 180 + (i * 53 % 90);
            // With five colours for six houses, the last one wraps round to the first colour.
            using var hp = Fill(houses[i % houses.Length]);
            c.DrawRoundRect(new SKRect(x, 560 - hgt, x + 110, 600), 10, 10, hp);
            using var win = Fill(new SKColor(255, 255, 255, 200));
            // Window rows start 24 below the roof and continue while y is under 540, so taller
            // houses get more of them. A height of 180 gives rows at 404, 464 and 524; 265 gives
            // four.
            for (float y = 560 - hgt + 24; y < 540; y += 60)
            {
                c.DrawRoundRect(new SKRect(x + 18, y, x + 46, y + 30), 6, 6, win);
                c.DrawRoundRect(new SKRect(x + 64, y, x + 92, y + 30), 6, 6, win);
            }
        }
        using var road = Fill(C(0x7D8597));
        // Starts at 590, above the houses' lower edge at 600, and so hides their rounded bottom
        // corners.
        c.DrawRect(0, 590, S, 130, road);
        using var line = Fill(C(0xFFFFFF));
        for (float x = 20; x < S; x += 110)
            c.DrawRoundRect(new SKRect(x, 675, x + 60, 685), 5, 5, line);
    }

    static void Lake(SKCanvas c)
    {
        Sky(c, C(0xFFB8C6), C(0xFFE9D0));
        using (var mnt = Fill(C(0xB39DDB)))
        using (var p = new SKPath())
        {
            // Both mountains end at y 470, just below the top of the lake at 460, so the water
            // covers their straight base line.
            p.MoveTo(-40, 470); p.LineTo(160, 250); p.LineTo(330, 470); p.Close();
            p.MoveTo(260, 470); p.LineTo(500, 200); p.LineTo(760, 470); p.Close();
            c.DrawPath(p, mnt);
        }
        using (var cap = Fill(C(0xFFFFFF)))
        using (var p = new SKPath())
        {
            // The snow cap shares the second peak at (500, 200). Its outer corners at y 250 lie
            // close to the slopes, so they need to move with the mountain.
            p.MoveTo(500, 200); p.LineTo(545, 250); p.LineTo(520, 245); p.LineTo(500, 262); p.LineTo(478, 245); p.LineTo(455, 250); p.Close();
            c.DrawPath(p, cap);
        }
        using (var lake = Vertical(460, 720, C(0x64B5F6), C(0x1E88E5)))
            c.DrawRect(0, 460, S, 260, lake);
        Waves(c, 520, 3, new SKColor(255, 255, 255, 120));
    }

    static void Garden(SKCanvas c)
    {
        Sky(c, C(0xFFE3F1), C(0xF3FFE3));
        Hill(c, S, S, 560, 26, 2.2f, 1.3f, C(0x9CE37D), C(0x6CC551));
        var rng = new Rng(40);
        SKColor[] cols = [C(0xFF6FAE), C(0xFFD23F), C(0xB388FF), C(0xFF8A5B)];
        for (int i = 0; i < 10; i++)
        {
            // One random number per flower varies its height between about 640 and 680, while x
            // stays on an even step of 72.
            float x = 40 + i * 72, y = 640 + rng.Next() * 40;
            using var st = Stroke(C(0x4CAF50), 6);
            c.DrawLine(x, y, x, y + 60, st);
            using var pet = Fill(cols[i % cols.Length]);
            for (int k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart on a circle of radius 14. With a radius of 11
                // they overlap their neighbours, and the centre disc drawn last covers the gap in
                // the middle.
                double a = k * Math.PI * 2 / 5;
                c.DrawCircle(x + 14 * (float)Math.Cos(a), y + 14 * (float)Math.Sin(a), 11, pet);
            }
            using var mid = Fill(C(0xFFF3B0));
            c.DrawCircle(x, y, 9, mid);
        }
    }

    static void Playroom(SKCanvas c)
    {
        Sky(c, C(0xFFF1C1), C(0xFFE0A8));
        // Wallpaper stripes 36 wide repeat every 80 units and stop at y 520, exactly where the
        // floor begins.
        using (var stripe = Fill(new SKColor(255, 255, 255, 90)))
            for (float x = 0; x < S; x += 80)
                c.DrawRect(x, 0, 36, 520, stripe);
        using (var floor = Vertical(520, 720, C(0xD7A36C), C(0xB9834F)))
            c.DrawRect(0, 520, S, 200, floor);
        using var rug = Fill(C(0x7EC8E3));
        c.DrawOval(new SKRect(110, 560, 610, 700), rug);
        using var rugRim = Stroke(C(0xFFFFFF), 8);
        // The rim is inset 30 at the sides and 15 at the top and bottom, which leaves a blue
        // border outside it.
        c.DrawOval(new SKRect(140, 575, 580, 685), rugRim);
    }

    static void Park(SKCanvas c)
    {
        Meadow(c, C(0x6EC6FF), C(0xD2F1FF), C(0x8CD867), C(0x57B844));
        using var path = Fill(C(0xF2DDB0));
        using var p = new SKPath();
        // The two curves form the sides of a winding path that widens from 120 units at y 520 to
        // 200 at the bottom edge, which makes it seem to come closer.
        p.MoveTo(300, 520); p.CubicTo(360, 600, 200, 660, 260, 720); p.LineTo(460, 720); p.CubicTo(420, 650, 500, 600, 420, 520); p.Close();
        c.DrawPath(p, path);
        Cloud(c, 360, 120, 200);
    }
}
