/*
 * Draws a 256 by 256 icon for each entry of All and a 960 by 150 banner for each entry of Ads, and
 * writes a tab-separated index beside each set. Build drives both loops and hands the drawing
 * callbacks to Output. Positions in All, counted from 1, become the numbers in icon names and
 * indexes, so the order of the table is part of the result. Banner calls Icon with a smaller
 * rectangle, which is why Icon takes its measures from the rectangle it is given.
 */
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>Icons for Little Owl Studio's other apps, the about page's list, and six banner ads for them.</summary>
public static class Apps
{
    public const string Maker = "Little Owl Studio";

    /// <summary>
    /// From and To are the gradient's top-left and bottom-right colours. Only Banner reads Tagline,
    /// so an entry needs one when its number is listed in Ads.
    /// </summary>
    sealed record App(string Name, string Code, uint From, uint To, string Tagline = "");

    /// <summary>
    /// Add new entries at the end: inserting one shifts the later file numbers and makes Ads point
    /// at other apps.
    /// </summary>
    static readonly App[] All =
    [
        new("Puppy Paint", "1f436", 0xFF9F1C, 0xFF5A5F, "Paint, splash and giggle!"),
        new("Number Garden", "1f33b", 0x8AC926, 0x2EC4B6, "Grow flowers, count to ten!"),
        new("Alphabet Zoo", "1f993", 0xFFD23F, 0xFF9F1C),
        new("Bubble Sea", "1f420", 0x00BBF9, 0x3A86FF),
        new("Dino Dig", "1f995", 0xFFD166, 0xF77F00, "Dig up friendly dinosaurs!"),
        new("Rocket Ride", "1f680", 0x5E60CE, 0x240E8B, "Blast off to the stars!"),
        new("Bunny Hop", "1f430", 0xFFAFCC, 0xF15BB5),
        new("Color Farm", "1f404", 0xB5E48C, 0x52B69A),
        new("Shape Train", "1f682", 0xFF7A45, 0xD62828),
        new("Little Chef", "1f9c1", 0xFFC6FF, 0xBDB2FF),
        new("Sleepy Owl Stories", "1f989", 0x4361EE, 0x3A0CA3),
        new("Piano Pals", "1f3b9", 0xFF595E, 0x8338EC),
        new("Unicorn Dreams", "1f984", 0xF7AEF8, 0xB388EB),
        new("Bug Hunt", "1f41e", 0xCAFFBF, 0x2D9C4A),
        new("Cloud Catcher", "26c5", 0x4CC9F0, 0x4361EE),
        new("Block Town", "1f9f1", 0xFFB703, 0xFB8500),
        new("Ocean Friends", "1f433", 0xFFD6E0, 0xFF7096, "Swim with the whales!"),
        new("Monster Munch", "1f47e", 0xC77DFF, 0x7209B7),
        new("Penguin Slide", "1f427", 0xA2D2FF, 0x5390D9),
        new("Treasure Island", "1f3dd", 0x90E0EF, 0x00B4D8),
        new("Counting Sheep", "1f411", 0x7B6CF6, 0x2A1F7A),
        new("Magic Crayons", "1f58d", 0xFFADAD, 0xFF6B6B),
        new("Fruit Market", "1f34e", 0xFFD6A5, 0xFF9770),
        new("Star Catcher", "2b50", 0x3A0CA3, 0x7209B7),
        new("Frog Jump", "1f438", 0x80FFDB, 0x4EA8DE, "Hop across the lily pond!"),
        new("Snow Fort", "26c4", 0x90CAF9, 0x5C6BC0),
        new("Busy Bees", "1f41d", 0xFFE066, 0xF9A620),
        new("Teddy Tea Party", "1f9f8", 0xFFCAD4, 0xF4ACB7),
    ];

    /// <summary>
    /// Numbers counted from 1, as in the icon file names: 17 is All[16], Ocean Friends.
    /// </summary>
    static readonly int[] Ads = [1, 2, 5, 6, 17, 25];

    public static IEnumerable<string> Codes => All.Select(a => a.Code);

    /// <summary>
    /// Spaces become hyphens: "Sleepy Owl Stories" gives "sleepy-owl-stories".
    /// </summary>
    static string Slug(string name) => string.Join("-", name.ToLowerInvariant().Split(' '));

    public static void Build()
    {
        var tsv = new System.Text.StringBuilder();
        for (int i = 0; i < All.Length; i++)
        {
            var app = All[i];
            string slug = Slug(app.Name);
            // The 240-pixel square sits slightly high, leaving 10 pixels below it for the shadow.
            Output.Png($"apps/{i + 1:00}-{slug}.png", 256, 256, c => Icon(c, app, new SKRect(8, 6, 248, 246)), "apps", $"{i + 1:00} {app.Name}");
            tsv.Append($"{i + 1:00}\t{app.Name}\t{slug}\n");
        }
        Output.Text("apps/apps.tsv", tsv.ToString());
        var ads = new System.Text.StringBuilder();
        for (int k = 0; k < Ads.Length; k++)
        {
            var app = All[Ads[k] - 1];
            // Banners are numbered by their place in Ads, and the index links back to the app: the
            // third row pairs 03-dino-dig.png with 05.
            string file = $"{k + 1:00}-{Slug(app.Name)}.png";
            Output.Png("ads/" + file, 960, 150, c => Banner(c, app, k), "ads", file);
            ads.Append($"{file}\t{Ads[k]:00}\n");
        }
        Output.Text("ads/ads.tsv", ads.ToString());
    }

    static void Icon(SKCanvas c, App app, SKRect r)
    {
        float rad = r.Width * 0.23f;
        WithShadow(c, r.Width * 0.02f, r.Width * 0.02f, new SKColor(40, 30, 80, 80), () =>
        {
            using var p = Diagonal(r, C(app.From), C(app.To));
            c.DrawRoundRect(r, rad, rad, p);
        });
        // The clip trims the gloss's square corners and the hill, which is wider than the icon.
        // The Restore below ends it, so the emoji is drawn unclipped.
        ClipRounded(c, r, rad);
        using (var g = Vertical(r.Top, r.MidY, new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0)))
            c.DrawRect(r.Left, r.Top, r.Width, r.Height / 2, g);
        using (var hill = Fill(new SKColor(255, 255, 255, 55)))
            c.DrawOval(new SKRect(r.Left - r.Width * 0.2f, r.Bottom - r.Height * 0.25f, r.Right + r.Width * 0.2f, r.Bottom + r.Height * 0.3f), hill);
        c.Restore();
        DrawEmoji(c, app.Code, r.MidX, r.MidY + r.Height * 0.02f, r.Width * 0.66f, r.Width * 0.03f);
        using var rim = Stroke(new SKColor(255, 255, 255, 190), r.Width * 0.025f);
        // At 240 pixels the rim is 6 wide and inset by 4.8, so its outer edge stays 1.8 inside the
        // icon.
        float d = r.Width * 0.02f;
        c.DrawRoundRect(new SKRect(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d), rad - d, rad - d, rim);
    }

    static void Banner(SKCanvas c, App app, int k)
    {
        var r = new SKRect(0, 0, 960, 150);
        using (var p = Diagonal(r, Lighter(C(app.From), 0.1f), C(app.To)))
            c.DrawRoundRect(r, 26, 26, p);
        ClipRounded(c, r, 26);
        // The seed depends on k, so banners differ from one another but each repeats from run to
        // run. The area starts at 150, to the right of the icon.
        Confetti(c, new SKRect(150, 0, 960, 150), 26, 100 + k, 22, 150);
        using (var g = Vertical(0, 75, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            c.DrawRect(0, 0, 960, 75, g);
        c.Restore();
        Icon(c, app, new SKRect(18, 13, 142, 137));
        float size = 56;
        // Shrinks the name in steps of 2 until it fits 520 pixels, so that it ends by x = 680,
        // short of the button at 752.
        while (TextWidth(app.Name, size) > 520)
            size -= 2;
        // OutlinedText centres on its x, so half the width is added to put the left edge at 160.
        OutlinedText(c, app.Name, 160 + TextWidth(app.Name, size) / 2, 78, size, SKColors.White, Darker(C(app.To), 0.35f), 9);
        WithShadow(c, 2, 2, new SKColor(30, 20, 60, 120), () => Text(c, app.Tagline, 162, 118, 26, SKColors.White));
        // a friendly call to action
        var btn = new SKRect(752, 40, 936, 110);
        WithShadow(c, 4, 4, new SKColor(40, 30, 80, 80), () =>
        {
            using var bp = Vertical(btn.Top, btn.Bottom, C(0xFFE66D), C(0xFFB400));
            c.DrawRoundRect(btn, 35, 35, bp);
        });
        using (var br = Stroke(SKColors.White, 5))
            c.DrawRoundRect(btn, 35, 35, br);
        // The y value is a baseline, so it sits 13 below the button's middle to make the word look
        // centred.
        Text(c, "Play!", btn.MidX, btn.MidY + 13, 38, C(0x7A3E00), SKTextAlign.Center);
        Text(c, Maker, 944, 138, 16, new SKColor(255, 255, 255, 220), SKTextAlign.Right);
    }
}
