/*
 * Paints card pictures from a data table and hands them to Output as PNG files. Build walks Themes
 * in order, gives each theme a numbered folder, and for every face passes Output.Png a callback
 * that paints a 256 by 256 canvas; the emblems and the single back take the same route. Face,
 * Emblem and Back only draw and keep no state between calls. Positions in the table become numbers
 * in folder and file names, so the order of the table is part of the output.
 */
using SkiaSharp;
using static Playroom.Forge.Art;

namespace Playroom.Forge;

/// <summary>The ten card themes (27 faces each, plus an emblem) and the shared card back.</summary>
public static class Memory
{
    /// <summary>
    /// Colour is written as 0xRRGGBB and goes through C before use. Name ends up in a folder name
    /// and in contact sheet labels, so it must be valid in a path. Emblem needs at least one code,
    /// because the emblem drawing reads its first element.
    /// </summary>
    public sealed record Theme(string Name, uint Colour, (string Name, string Code)[] Faces, string[] Emblem);

    /// <summary>
    /// Each code is the hexadecimal Unicode code point of an emoji, with a dash between the parts
    /// of a joined sequence, as in the mermaid's 1f9dc-200d-2640-fe0f. Append new themes or faces
    /// at the end to keep existing paths: inserting one shifts the number of each entry after it. A
    /// face name may recur in another theme, as cricket does in sport and bugs-birds, since the
    /// folders differ.
    /// </summary>
    public static readonly Theme[] Themes =
    [
        new("animals", 0xFF9F1C,
        [
            ("dog", "1f436"), ("cat", "1f431"), ("mouse", "1f42d"), ("rabbit", "1f430"), ("fox", "1f98a"), ("bear", "1f43b"),
            ("panda", "1f43c"), ("koala", "1f428"), ("tiger", "1f42f"), ("lion", "1f981"), ("cow", "1f42e"), ("pig", "1f437"),
            ("frog", "1f438"), ("monkey", "1f435"), ("horse", "1f434"), ("zebra", "1f993"), ("giraffe", "1f992"), ("elephant", "1f418"),
            ("hippo", "1f99b"), ("rhino", "1f98f"), ("camel", "1f42b"), ("hedgehog", "1f994"), ("sloth", "1f9a5"), ("kangaroo", "1f998"),
            ("raccoon", "1f99d"), ("sheep", "1f411"), ("skunk", "1f9a8"),
        ], ["1f981", "1f436", "1f431"]),
        new("fruit-veg", 0xF25C54,
        [
            ("red-apple", "1f34e"), ("green-apple", "1f34f"), ("pear", "1f350"), ("orange", "1f34a"), ("lemon", "1f34b"), ("banana", "1f34c"),
            ("watermelon", "1f349"), ("grapes", "1f347"), ("strawberry", "1f353"), ("blueberries", "1fad0"), ("cherries", "1f352"), ("peach", "1f351"),
            ("pineapple", "1f34d"), ("coconut", "1f965"), ("kiwi", "1f95d"), ("melon", "1f348"), ("avocado", "1f951"), ("carrot", "1f955"),
            ("corn", "1f33d"), ("broccoli", "1f966"), ("eggplant", "1f346"), ("chili", "1f336"), ("lettuce", "1f96c"), ("potato", "1f954"),
            ("garlic", "1f9c4"), ("peas", "1fadb"), ("peanuts", "1f95c"),
        ], ["1f353", "1f34c", "1f34e"]),
        new("vehicles", 0x2E86DE,
        [
            ("car", "1f697"), ("taxi", "1f695"), ("police-car", "1f693"), ("ambulance", "1f691"), ("fire-engine", "1f692"), ("bus", "1f68c"),
            ("tractor", "1f69c"), ("truck", "1f69a"), ("racing-car", "1f3ce"), ("motorcycle", "1f3cd"), ("bicycle", "1f6b2"), ("scooter", "1f6f4"),
            ("skateboard", "1f6f9"), ("steam-train", "1f682"), ("bullet-train", "1f685"), ("airplane", "2708"), ("helicopter", "1f681"), ("rickshaw", "1f6fa"),
            ("traffic-light", "1f6a6"), ("sailboat", "26f5"), ("ship", "1f6a2"), ("speedboat", "1f6a4"), ("canoe", "1f6f6"), ("cable-car", "1f6a1"),
            ("parachute", "1fa82"), ("pickup", "1f6fb"), ("roller-skate", "1f6fc"),
        ], ["1f697", "1f682", "2708"]),
        new("sea", 0x17C3B2,
        [
            ("fish", "1f41f"), ("tropical-fish", "1f420"), ("blowfish", "1f421"), ("shark", "1f988"), ("whale", "1f433"), ("dolphin", "1f42c"),
            ("octopus", "1f419"), ("squid", "1f991"), ("crab", "1f980"), ("surfer", "1f3c4"), ("shrimp", "1f990"), ("seal", "1f9ad"),
            ("otter", "1f9a6"), ("turtle", "1f422"), ("jellyfish", "1fabc"), ("coral", "1fab8"), ("shell", "1f41a"), ("oyster", "1f9aa"),
            ("wave", "1f30a"), ("anchor", "2693"), ("ring-buoy", "1f6df"), ("diving-mask", "1f93f"), ("fishing-rod", "1f3a3"), ("island", "1f3dd"),
            ("mermaid", "1f9dc-200d-2640-fe0f"), ("beach-umbrella", "26f1"), ("bubbles", "1fae7"),
        ], ["1f433", "1f420", "1f980"]),
        new("food", 0xF9A620,
        [
            ("pizza", "1f355"), ("burger", "1f354"), ("fries", "1f35f"), ("hot-dog", "1f32d"), ("taco", "1f32e"), ("sandwich", "1f96a"),
            ("pancakes", "1f95e"), ("bread", "1f35e"), ("croissant", "1f950"), ("pretzel", "1f968"), ("cheese", "1f9c0"), ("fried-egg", "1f373"),
            ("cookie", "1f36a"), ("doughnut", "1f369"), ("ice-cream", "1f366"), ("cupcake", "1f9c1"), ("birthday-cake", "1f382"), ("lollipop", "1f36d"),
            ("candy", "1f36c"), ("chocolate", "1f36b"), ("popcorn", "1f37f"), ("honey", "1f36f"), ("milk", "1f95b"), ("spaghetti", "1f35d"),
            ("sushi", "1f363"), ("waffle", "1f9c7"), ("juice-box", "1f9c3"),
        ], ["1f355", "1f369", "1f366"]),
        new("sport", 0x3BB273,
        [
            ("football", "26bd"), ("basketball", "1f3c0"), ("rugby-ball", "1f3c8"), ("baseball", "26be"), ("tennis", "1f3be"), ("cartwheel", "1f938"),
            ("bowling", "1f3b3"), ("golf", "26f3"), ("ping-pong", "1f3d3"), ("badminton", "1f3f8"), ("ice-hockey", "1f3d2"), ("lacrosse", "1f94d"),
            ("cricket", "1f3cf"), ("boxing-glove", "1f94a"), ("judo", "1f94b"), ("goal", "1f945"), ("ice-skate", "26f8"), ("skis", "1f3bf"),
            ("sled", "1f6f7"), ("curling", "1f94c"), ("trophy", "1f3c6"), ("medal", "1f3c5"), ("frisbee", "1f94f"), ("darts", "1f3af"),
            ("bow-and-arrow", "1f3f9"), ("pool-ball", "1f3b1"), ("running-shoe", "1f45f"),
        ], ["26bd", "1f3c0", "1f3c6"]),
        new("plants", 0xF15BB5,
        [
            ("sunflower", "1f33b"), ("rose", "1f339"), ("tulip", "1f337"), ("hibiscus", "1f33a"), ("cherry-blossom", "1f338"), ("daisy", "1f33c"),
            ("bouquet", "1f490"), ("wilted-flower", "1f940"), ("lotus", "1fab7"), ("hyacinth", "1fabb"), ("white-flower", "1f4ae"), ("rosette", "1f3f5"),
            ("potted-plant", "1fab4"), ("seedling", "1f331"), ("herb", "1f33f"), ("clover", "1f340"), ("maple-leaf", "1f341"), ("fallen-leaves", "1f342"),
            ("leaves", "1f343"), ("fir-tree", "1f332"), ("oak-tree", "1f333"), ("palm-tree", "1f334"), ("cactus", "1f335"), ("mushroom", "1f344"),
            ("rice", "1f33e"), ("chestnut", "1f330"), ("log", "1fab5"),
        ], ["1f33b", "1f337", "1f333"]),
        new("bugs-birds", 0x8AC926,
        [
            ("butterfly", "1f98b"), ("bee", "1f41d"), ("ladybird", "1f41e"), ("ant", "1f41c"), ("snail", "1f40c"), ("caterpillar", "1f41b"),
            ("beetle", "1fab2"), ("cricket", "1f997"), ("spider", "1f577"), ("spider-web", "1f578"), ("scorpion", "1f982"), ("fly", "1fab0"),
            ("worm", "1fab1"), ("chick", "1f424"), ("bluebird", "1f426"), ("dove", "1f54a"), ("eagle", "1f985"), ("duck", "1f986"),
            ("rooster", "1f413"), ("owl", "1f989"), ("parrot", "1f99c"), ("peacock", "1f99a"), ("flamingo", "1f9a9"), ("swan", "1f9a2"),
            ("penguin", "1f427"), ("turkey", "1f983"), ("nest", "1faba"),
        ], ["1f98b", "1f41e", "1f424"]),
        new("space", 0x5E60CE,
        [
            ("sun", "2600"), ("crescent-moon", "1f319"), ("full-moon", "1f315"), ("star", "2b50"), ("wind", "1f32c"), ("comet", "2604"),
            ("planet", "1fa90"), ("earth", "1f30d"), ("ice", "1f9ca"), ("telescope", "1f52d"), ("satellite", "1f6f0"), ("astronaut", "1f9d1-200d-1f680"),
            ("alien", "1f47d"), ("space-invader", "1f47e"), ("rocket", "1f680"), ("flying-saucer", "1f6f8"), ("rainbow", "1f308"), ("sun-and-cloud", "26c5"),
            ("rain-cloud", "1f327"), ("lightning", "26a1"), ("snowflake", "2744"), ("snowman", "26c4"), ("umbrella", "2614"), ("tornado", "1f32a"),
            ("droplet", "1f4a7"), ("fire", "1f525"), ("thermometer", "1f321"),
        ], ["1f680", "1fa90", "2b50"]),
        new("toys", 0x9B5DE5,
        [
            ("teddy-bear", "1f9f8"), ("balloon", "1f388"), ("kite", "1fa81"), ("yo-yo", "1fa80"), ("jigsaw", "1f9e9"), ("dice", "1f3b2"),
            ("gamepad", "1f3ae"), ("joystick", "1f579"), ("robot", "1f916"), ("nesting-dolls", "1fa86"), ("magic-wand", "1fa84"), ("crayon", "1f58d"),
            ("paint-palette", "1f3a8"), ("present", "1f381"), ("party-popper", "1f389"), ("top-hat", "1f3a9"), ("magnet", "1f9f2"), ("pinata", "1fa85"),
            ("carousel", "1f3a0"), ("ferris-wheel", "1f3a1"), ("roller-coaster", "1f3a2"), ("circus-tent", "1f3aa"), ("crystal-ball", "1f52e"), ("joker", "1f0cf"),
            ("disco-ball", "1faa9"), ("slide", "1f6dd"), ("crown", "1f451"),
        ], ["1f9f8", "1f388", "1f3b2"]),
    ];

    /// <summary>
    /// Runs through the table again on each enumeration, giving a theme's face codes and then its
    /// emblem codes. Codes can repeat: 1f981 comes once as the lion face and again from the animals
    /// emblem. A caller that wants distinct codes has to remove the duplicates.
    /// </summary>
    public static IEnumerable<string> AllCodes => Themes.SelectMany(t => t.Faces.Select(f => f.Code).Concat(t.Emblem));

    public static void Build()
    {
        for (int t = 0; t < Themes.Length; t++)
        {
            var th = Themes[t];
            // Numbers start at 1 and are padded to two digits, so sorting by name gives table
            // order up to 99. The first theme goes to memory/themes/01-animals/.
            string dir = $"memory/themes/{t + 1:00}-{th.Name}/";
            var col = C(th.Colour);
            for (int i = 0; i < th.Faces.Length; i++)
            {
                var (name, code) = th.Faces[i];
                // The number in front keeps file names unique within a theme even if two faces
                // shared a name; the first animal becomes 01-dog.png. Png runs the callback before
                // it returns, so the captured code and colour are those of this face.
                Output.Png(dir + $"{i + 1:00}-{name}.png", 256, 256, c => Face(c, code, col), $"memory {t + 1:00}-{th.Name}", name);
            }
            Output.Png(dir + "emblem.png", 256, 256, c => Emblem(c, th.Emblem, col), "emblems", $"{t + 1:00}-{th.Name}");
        }
        // The back depends on no theme, so it is drawn once, outside the loop and above the theme
        // folders.
        Output.Png("memory/back.png", 256, 256, Back, "emblems", "card back");
    }

    /// <summary>
    /// The card is 240 units square inside the 256 canvas, with margins of 8 at the left and right,
    /// 6 above and 10 below. Its centre is therefore (128, 126), which is where the faces, the
    /// emblem picture and the disc on the back are placed. Moving the card means moving those too.
    /// </summary>
    static readonly SKRect Card = new(8, 6, 248, 246);

    /// <summary>
    /// Paints from the bottom up: card, two rings in the theme colour, then the emoji, which must
    /// come last so that nothing covers it.
    /// </summary>
    static void Face(SKCanvas c, string code, SKColor col)
    {
        ShadedCard(c, Card, 34, C(0xFFFFFF), C(0xFFF7E8), 4, 4, new SKColor(40, 30, 80, 70));
        // This ring is inset 7 from the card edge and the paler one 16. With widths of 9 and 3
        // they cover insets 2.5 to 11.5 and 14.5 to 17.5, which leaves a band of 3 units between
        // them.
        using (var ring = Stroke(col, 9))
            c.DrawRoundRect(new SKRect(15, 13, 241, 239), 28, 28, ring);
        using (var inner = Stroke(Lighter(col, 0.7f), 3))
            c.DrawRoundRect(new SKRect(24, 22, 232, 230), 21, 21, inner);
        DrawEmoji(c, code, 128, 126, 168, 6);
    }

    static void Emblem(SKCanvas c, string[] codes, SKColor col)
    {
        GlossyDisc(c, 128, 124, 114, col);
        using (var twinkle = Fill(new SKColor(255, 255, 255, 220)))
        {
            // Each entry is a centre and a radius; the second radius is 0.38 of the first, so 13
            // pairs with 4.94. The sparkles go on before the emoji, which hides any part it
            // overlaps.
            foreach (var (x, y, r) in new[] { (62f, 82f, 13f), (196f, 76f, 10f), (190f, 184f, 12f) })
            {
                using var st = StarPath(x, y, r, r * 0.38f, 4, 0);
                c.DrawPath(st, twinkle);
            }
        }
        DrawEmoji(c, codes[0], 128, 126, 150, 8);
    }

    /// <summary>
    /// Layers the back as gradient card, clipped star pattern, white ring, pale disc and question
    /// mark.
    /// </summary>
    static void Back(SKCanvas c)
    {
        WithShadow(c, 4, 4, new SKColor(40, 30, 80, 80), () =>
        {
            using var p = Diagonal(Card, C(0x6A8DFF), C(0x8E6CF0), C(0xC45CE0));
            c.DrawRoundRect(Card, 34, 34, p);
        });
        // The star grid runs past the card, so it has to be clipped to the same rounded shape,
        // radius 34, as the card drawn above.
        ClipRounded(c, Card, 34);
        using (var dot = Fill(new SKColor(255, 255, 255, 40)))
        {
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                {
                    // Odd rows shift by 16, half the spacing of 32, to stagger the stars. Even
                    // rows run from x 8 to 264 and odd rows from 24 to 280, so the last column
                    // always passes the card's right edge at 248.
                    float px = 8 + x * 32 + (y % 2) * 16, py = 8 + y * 32;
                    using var st = StarPath(px, py, 9, 4);
                    c.DrawPath(st, dot);
                }
        }
        // Ends the clip, which relies on ClipRounded having saved the canvas state. Keep the two
        // calls paired, or the clip stays in force for the layers that follow.
        c.Restore();
        using (var ring = Stroke(SKColors.White, 8))
            c.DrawRoundRect(new SKRect(20, 18, 236, 234), 24, 24, ring);
        using (var disc = Fill(new SKColor(255, 255, 255, 60)))
            c.DrawCircle(128, 126, 70, disc);
        OutlinedText(c, "?", 128, 172, 150, C(0xFFE066), C(0x5B3CC4), 14);
    }
}
