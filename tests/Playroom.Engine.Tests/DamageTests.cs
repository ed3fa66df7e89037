using System.Numerics;
using Playroom.Engine;

namespace Playroom.Engine.Tests;

/// <summary>What must be repainted between two draw lists: enough to give the new frame exactly, and not much more.</summary>
public sealed class DamageTests
{
    private const int W = 1280, H = 720;
    private static readonly Texture Art = new("art.png", 256, 256);
    private static readonly Texture Frame = new("frame.png", 64, 64);

    private static DrawSprite Tile(float x, float y, float size = 100) => new(Sprite.Whole(Art, "tile"), new RectF(x, y, size, size), Rgba.White);

    private static DrawList List(params DrawItem[] items) => Laid(1f, items);

    /// <summary>The board screen as laid out for a window k times the canvas, its background covering the window.</summary>
    private static DrawList Laid(float k, params DrawItem[] items)
    {
        var list = new DrawList { ClearColor = Rgba.White };
        list.Add(new DrawBox(new RectF(0, 0, W * k, H * k), Rgba.Hex("#fdf3e1")));
        list.Add(new DrawPanel(Frame, new RectF(100 * k, 100 * k, 600 * k, 500 * k), 16, 24 * k, Rgba.White));
        list.Items.AddRange(items);
        list.Add(new DrawText("Shuffle, then slide!", new RectF(800 * k, 560 * k, 300 * k, 40 * k), 26 * k, Rgba.Black));
        return list;
    }

    private static DrawItem[] Scroller(float offset) =>
    [
        new DrawClipBegin(new RectF(200, 600, 800, 100)),
        new DrawSprite(Sprite.Whole(Art, "app"), new RectF(150 + offset, 610, 80, 80), Rgba.White),
        new DrawSprite(Sprite.Whole(Art, "app"), new RectF(350 + offset, 610, 80, 80), Rgba.White),
        new DrawClipEnd(),
    ];

    public static TheoryData<string, DrawList?, DrawList, RectF[], float> Cases => new()
    {
        // name, before, after, what must be repainted, most area that may be
        { "nothing changed", List(Tile(150, 150)), List(Tile(150, 150)), [], 0 },
        { "a tile glides", List(Tile(150, 150)), List(Tile(170, 150)), [new(150, 150, 120, 100)], 130 * 110 },
        { "a tile added", List(), List(Tile(400, 300)), [new(400, 300, 100, 100)], 110 * 110 },
        { "a tile removed", List(Tile(400, 300)), List(), [new(400, 300, 100, 100)], 110 * 110 },
        { "two tiles far apart move", List(Tile(150, 150), Tile(900, 150)), List(Tile(160, 150), Tile(900, 160)), [new(150, 150, 110, 100), new(900, 150, 100, 110)], 2 * 120 * 120 },
        { "a sprite turns", List(new DrawSprite(Sprite.Whole(Art, "card"), new RectF(300, 300, 100, 100), Rgba.White, 0)), List(new DrawSprite(Sprite.Whole(Art, "card"), new RectF(300, 300, 100, 100), Rgba.White, 30)), [new(280, 280, 140, 140)], 150 * 150 },
        { "two overlapping tiles swap order", List(Tile(150, 150), Tile(200, 150)), List(Tile(200, 150), Tile(150, 150)), [new(200, 150, 50, 100)], 160 * 110 },
        { "a scrolled shelf stays in its clip", List(Scroller(0)), List(Scroller(-40)), [new(200, 610, 30, 80), new(310, 610, 120, 80)], 800 * 100 },
        { "the text changes", List(), Retitled(List(), "Well done!"), [new(800, 560, 300, 40)], 900 * 100 },
        { "a framed panel moves", List(Framed(300)), List(Framed(310)), [new(300, 200, 210, 100)], 230 * 120 },
        // Each alone is well under the screen, together they are most of it: it is repainted whole.
        { "two large pictures appear", List(), List(Tile(0, 60, 640), Tile(640, 60, 600)), [new(0, 0, W, H)], W * H },
        { "nothing on screen yet", null, List(), [new(0, 0, W, H)], W * H },
        { "the clear colour changes", List(), With(new DrawList { ClearColor = Rgba.Black }, List().Items.ToArray()), [new(0, 0, W, H)], W * H },
        { "a light moves", List(Light(300)), List(Light(320)), [new(0, 0, W, H)], W * H },
        // The window grew from 1024x576: every item is laid out again, so nothing kept on screen is of use.
        { "the window is resized", Laid(0.8f, Tile(120, 120, 80)), List(Tile(150, 150)), [new(0, 0, W, H)], W * H },
    };

    private static DrawPanel Framed(float x) => new(Frame, new RectF(x, 200, 200, 100), 16, 24, Rgba.White);

    private static DrawLighting Light(float x) => new(new Rgba(60, 60, 80), [new LightSpot(new Vector2(x, 300), 200, Rgba.White, 1)]);

    private static DrawList Retitled(DrawList list, string text)
    {
        list.Items[^1] = new DrawText(text, new RectF(800, 560, 300, 40), 26, Rgba.Black);
        return list;
    }

    private static DrawList With(DrawList list, params DrawItem[] items)
    {
        list.Items.AddRange(items);
        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void RepaintsWhatChangedAndLittleElse(string name, DrawList? before, DrawList after, RectF[] mustCover, float mostArea)
    {
        var damage = new Damage();
        damage.Compare(before, after, W, H);

        foreach (var r in mustCover)
        {
            foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.Right - 0.5f, r.Y), new Vector2(r.X, r.Bottom - 0.5f), new Vector2(r.Right - 0.5f, r.Bottom - 0.5f), r.Center })
            {
                Assert.True(damage.Regions.Any(d => d.Contains(corner)), $"{name}: {corner} of {r} is not repainted ({string.Join(", ", damage.Regions)})");
            }
        }
        var area = damage.Regions.Sum(d => d.Width * d.Height);
        Assert.True(area <= mostArea, $"{name}: repaints {area} pixels, at most {mostArea} expected ({string.Join(", ", damage.Regions)})");
        Assert.All(damage.Regions, d => Assert.True(d.X >= 0 && d.Y >= 0 && d.Right <= W && d.Bottom <= H && d.X == MathF.Floor(d.X) && d.Width == MathF.Floor(d.Width), $"{name}: {d} is not whole pixels on screen"));
        Assert.Equal(mustCover.Length > 0 && mostArea >= W * H, damage.Whole);
    }

    [Fact]
    public void KeepsFewRegionsWhenManyThingsMove()
    {
        // Twenty small sparks spread over the screen, all moving: the damage stays a handful of regions.
        DrawItem[] Sparks(float dy) => Enumerable.Range(0, 20).Select(i => (DrawItem)Tile(40 + i * 60, 40 + (i % 5) * 130 + dy, 10)).ToArray();
        var damage = new Damage();
        damage.Compare(List(Sparks(0)), List(Sparks(4)), W, H);

        Assert.InRange(damage.Regions.Count, 1, Damage.MostRegions);
        // Joined where joining adds least: about a fourteenth of the screen, not the whole of it.
        Assert.InRange(damage.Regions.Sum(d => d.Width * d.Height), 1, 100_000);
        foreach (var spark in Sparks(4).Concat(Sparks(0)).Cast<DrawSprite>())
        {
            Assert.Contains(damage.Regions, d => d.Contains(spark.Dest.Center));
        }
    }

    [Fact]
    public void RepaintsStaleItemsThoughTheyAreTheSame()
    {
        // A picture loaded again at another size: its tile paints differently, the text beside it does not.
        var damage = new Damage();
        damage.Compare(List(Tile(150, 150), Tile(900, 150)), List(Tile(150, 150), Tile(900, 150)), W, H, item => item is DrawSprite { Dest.X: 900 });

        Assert.False(damage.Whole);
        var r = Assert.Single(damage.Regions);
        Assert.True(r.Contains(new Vector2(900, 150)) && r.Contains(new Vector2(999, 249)), $"the stale tile is not repainted: {r}");
        Assert.True(r.Width * r.Height <= 110 * 110, $"more than the stale tile is repainted: {r}");
    }

    [Fact]
    public void CountsThePixelsItemsPaintInsideRegions()
    {
        var list = new DrawList { ClearColor = Rgba.White };
        list.Add(new DrawBox(new RectF(0, 0, W, H), Rgba.Hex("#fdf3e1")));
        list.Add(Tile(150, 150));
        list.Add(new DrawClipBegin(new RectF(0, 0, 120, H)));
        list.Add(Tile(90, 90));
        list.Add(new DrawClipEnd());
        var damage = new Damage();
        var screen = new RectF(0, 0, W, H);

        // The background fills the region; a corner of the tile and a strip of the clipped one lie in it, each with its soft edge.
        Assert.Equal(100 * 100 + 52 * 52 + 20 * 92, damage.PaintedInside(list, [new RectF(100, 100, 100, 100)], screen));
        Assert.Equal(W * H + 104 * 104 + 32 * 104, damage.PaintedInside(list, [screen], screen));
        Assert.Equal(0, damage.PaintedInside(list, [], screen));
    }

    [Fact]
    public void ReusedAcrossFramesGivesEachFrameItsOwnDamage()
    {
        var damage = new Damage();
        damage.Compare(List(Tile(150, 150)), List(Tile(170, 150)), W, H);
        damage.Compare(List(Tile(170, 150)), List(Tile(170, 150)), W, H);
        Assert.Empty(damage.Regions);
        Assert.False(damage.Whole);
    }

    /// <summary>
    /// Random frames and random edits of them (moves, turns, tints, items added, removed and reordered,
    /// clips moved) checked against a painter of our own: wherever the items that cover a point differ
    /// between the two lists, in what they are or in their order, that point lies in a repainted region.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryPointThatPaintsDifferentlyIsRepainted(int seed)
    {
        var dice = new Random(seed);
        var damage = new Damage();
        for (var round = 0; round < 40; round++)
        {
            var before = RandomFrame(dice);
            var after = Edited(before, dice);
            damage.Compare(before, after, W, H);

            Assert.InRange(damage.Regions.Count, 0, Damage.MostRegions);
            Assert.All(damage.Regions, d => Assert.True(d.X >= 0 && d.Y >= 0 && d.Right <= W && d.Bottom <= H, $"{d} is off the screen"));
            for (var y = 1.5f; y < H; y += 11)
            {
                for (var x = 1.5f; x < W; x += 11)
                {
                    var p = new Vector2(x, y);
                    if (!Painted(before, p).SequenceEqual(Painted(after, p)))
                    {
                        Assert.True(damage.Regions.Any(d => d.Contains(p)), $"seed {seed}, round {round}: {p} paints differently and is not repainted ({string.Join(", ", damage.Regions)})");
                    }
                }
            }
        }
    }

    private static DrawBox Outlined(float x, float width, float outline) =>
        new(new RectF(x, 300, width, 120), Rgba.Hex("#ffe9a8"), 12, Rgba.Hex("#e07a00"), outline);

    private static DrawItem[] Shelf(RectF clip, params DrawItem[] inside) => [new DrawClipBegin(clip), .. inside, new DrawClipEnd()];

    private static DrawText Caption(string text, float width, bool wrap = false, TextAlign align = TextAlign.Center, Rgba? shadow = null) =>
        new(text, new RectF(500, 300, width, 40), 30, Rgba.Black, align, wrap, shadow);

    private static readonly RectF LeftShelf = new(100, 500, 300, 120), RightShelf = new(700, 500, 300, 120);
    private static readonly DrawSprite App = new(Sprite.Whole(Art, "app"), new RectF(350, 520, 100, 80), Rgba.White);

    /// <summary>Frames before and after, the changed items last in the list as a frame's closing items often are.</summary>
    public static TheoryData<string, DrawList, DrawList> Repaints => new()
    {
        { "a card moves from one shelf into the other", With(List(), [.. Shelf(LeftShelf), .. Shelf(RightShelf, App)]), With(List(), [.. Shelf(LeftShelf, App), .. Shelf(RightShelf)]) },
        { "a shelf's window widens over a card", With(List(), Shelf(LeftShelf, App)), With(List(), Shelf(LeftShelf with { Width = 420 }, App)) },
        { "a card leaves its shelf's window", With(List(), Shelf(LeftShelf, App)), With(List(), App) },
        { "an outlined box moves", With(List(), Outlined(300, 200, 6)), With(List(), Outlined(303, 200, 6)) },
        { "an outlined box shrinks", With(List(), Outlined(300, 200, 6)), With(List(), Outlined(310, 180, 6)) },
        { "an outline grows thinner", With(List(), Outlined(300, 200, 8)), With(List(), Outlined(300, 200, 2)) },
        { "a box loses its outline", With(List(), Outlined(300, 200, 6)), With(List(), Outlined(300, 200, 0)) },
        { "a title too long for its box is shortened", With(List(), Caption("Wonderful, well done!", 120)), With(List(), Caption("Yes!", 120)) },
        { "a right-aligned title too long for its box is shortened", With(List(), Caption("Wonderful, well done!", 120, align: TextAlign.Right)), With(List(), Caption("Yes!", 120, align: TextAlign.Right)) },
        { "a wrapped text of many lines becomes one", With(List(), Caption("one two three four five six", 200, wrap: true)), With(List(), Caption("one", 200, wrap: true)) },
        { "a wrapped word too long for its box is broken", With(List(), Caption("Supercalifragilistic", 90, wrap: true)), With(List(), Caption("Super", 90, wrap: true)) },
        { "a wrapped text in a box narrower than one letter changes", With(List(), Caption("ab", 20, wrap: true)), With(List(), Caption("a", 20, wrap: true)) },
        { "two lines become one", With(List(), Caption("Well\ndone", 200)), With(List(), Caption("Well", 200)) },
        { "a shadowed title changes", With(List(), Caption("Twelve", 120, shadow: Rgba.Black)), With(List(), Caption("Ten", 120, shadow: Rgba.Black)) },
    };

    /// <summary>
    /// The frame on screen with only its damaged regions drawn again (the clear and every item whose
    /// bounds reach a region, cut to it, as the window does) must be, pixel for pixel, the new frame
    /// drawn whole. What an item paints is its own idea of it (soft edges, an outline astride the edge,
    /// glyphs as wide as the type is big, wrapped word by word), not what the damage assumes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repaints))]
    public void Repainting_the_damaged_regions_gives_exactly_the_whole_new_frame(string name, DrawList before, DrawList after)
    {
        var damage = new Damage();
        damage.Compare(before, after, W, H);

        var whole = Canvas.Paint(after, null);
        var pieced = Canvas.Paint(before, null);
        foreach (var region in damage.Regions)
        {
            Canvas.Paint(after, region, pieced);
        }
        var first = whole.AsSpan().CommonPrefixLength(pieced);
        Assert.True(first == whole.Length, $"{name}: pixel {first % W},{first / W} differs from a whole repaint (repainted: {string.Join(", ", damage.Regions)})");
        Assert.NotEmpty(damage.Regions);
        Assert.False(damage.Whole, $"{name}: a small change repaints the whole screen");
    }

    /// <summary>
    /// A painter that gives each pixel the stack of items over it, bottom to top, folded into one number:
    /// two pixels are equal when the same items, in the same order, cover them.
    /// </summary>
    private static class Canvas
    {
        public static int[] Paint(DrawList list, RectF? region, int[]? onto = null)
        {
            var pixels = onto ?? new int[W * H];
            var area = region ?? new RectF(0, 0, W, H);
            Fill(pixels, area, null, list.ClearColor.GetHashCode(), clear: true);
            var clips = new Stack<RectF>();
            foreach (var item in list.Items)
            {
                switch (item)
                {
                    case DrawClipBegin c:
                        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(c.Rect) : c.Rect);
                        continue;
                    case DrawClipEnd:
                        clips.TryPop(out _);
                        continue;
                }
                // Inside a region the window draws only what the damage says may reach it.
                if (region is { } r && Damage.BoundsOf(item, new RectF(0, 0, W, H)).Intersect(r) is { Width: <= 0 } or { Height: <= 0 })
                {
                    continue;
                }
                var (outer, covers) = Footprint(item);
                var cut = (clips.Count > 0 ? area.Intersect(clips.Peek()) : area).Intersect(outer);
                Fill(pixels, cut, covers, item.GetHashCode());
            }
            return pixels;
        }

        /// <summary>
        /// Paints the pixels whose middles lie in the area and in the shape (all of the area when there is
        /// none): over what is there when the item folds onto the stack, or in its place for the clear.
        /// </summary>
        private static void Fill(int[] pixels, RectF area, Func<float, float, bool>? covers, int id, bool clear = false)
        {
            int x0 = Math.Max(0, (int)MathF.Ceiling(area.X - 0.5f)), x1 = Math.Min(W, (int)MathF.Ceiling(area.Right - 0.5f));
            int y0 = Math.Max(0, (int)MathF.Ceiling(area.Y - 0.5f)), y1 = Math.Min(H, (int)MathF.Ceiling(area.Bottom - 0.5f));
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    if (covers == null || covers(x + 0.5f, y + 0.5f))
                    {
                        ref var p = ref pixels[y * W + x];
                        p = clear ? id : p * 31 + id;
                    }
                }
            }
        }

        /// <summary>Where an item leaves its mark, soft edges included: a rectangle round it, and the test of a point.</summary>
        private static (RectF Outer, Func<float, float, bool>? Covers) Footprint(DrawItem item)
        {
            switch (item)
            {
                case DrawSprite s:
                    var reach = MathF.Sqrt(s.Dest.Width * s.Dest.Width + s.Dest.Height * s.Dest.Height) + 4;
                    return (RectF.Centered(s.Dest.Center, new Vector2(reach, reach)), (x, y) => SpriteCovers(s, new Vector2(x, y)));
                case DrawPanel p:
                    return (p.Dest.Inset(-1.5f), null);
                case DrawBox b:
                    // A stroke may sit astride the edge, half of it outside.
                    return (b.Dest.Inset(-1.5f - (b.Outline != null ? b.OutlineWidth / 2 : 0)), null);
                case DrawText t:
                    var glyphs = Glyphs(t);
                    var (left, top) = (glyphs.Min(g => g.X), glyphs.Min(g => g.Y));
                    return (new RectF(left, top, glyphs.Max(g => g.Right) - left, glyphs.Max(g => g.Bottom) - top), (x, y) => glyphs.Any(g => g.Contains(new Vector2(x, y))));
                default:
                    return (new RectF(0, 0, W, H), null);
            }
        }

        /// <summary>
        /// Text as a renderer might lay it out at worst: every glyph as wide as the type is big, lines
        /// broken at the box's width word by word (a word too long broken where it must be), the block
        /// centred in the box upright, each line aligned, and a shadow a little below and right.
        /// </summary>
        private static List<RectF> Glyphs(DrawText t)
        {
            var lines = new List<string>();
            foreach (var paragraph in t.Text.Split('\n'))
            {
                if (!t.Wrap)
                {
                    lines.Add(paragraph);
                    continue;
                }
                var perLine = Math.Max(1, (int)(t.Box.Width / t.Size));
                var line = "";
                foreach (var word in paragraph.Split(' '))
                {
                    var next = line.Length == 0 ? word : line + " " + word;
                    if (next.Length <= perLine)
                    {
                        line = next;
                        continue;
                    }
                    if (line.Length > 0)
                    {
                        lines.Add(line);
                    }
                    line = word;
                    while (line.Length > perLine)
                    {
                        lines.Add(line[..perLine]);
                        line = line[perLine..];
                    }
                }
                lines.Add(line);
            }
            var pitch = t.Size * 1.12f;
            var top = t.Box.Y + (t.Box.Height - (t.Size + (lines.Count - 1) * pitch)) / 2;
            var boxes = new List<RectF>();
            var shadow = t.Shadow != null ? MathF.Max(1, MathF.Round(t.Size * 0.06f)) : 0;
            for (var i = 0; i < lines.Count; i++)
            {
                var wide = lines[i].Length * t.Size;
                var left = t.Align switch
                {
                    TextAlign.Left => t.Box.X,
                    TextAlign.Right => t.Box.Right - wide,
                    _ => t.Box.Center.X - wide / 2,
                };
                boxes.Add(new RectF(left, top + i * pitch, wide + shadow, t.Size + shadow).Inset(-1));
            }
            return boxes;
        }
    }

    private static readonly Texture[] Pictures = [Art, Frame, new("card.png", 128, 128)];

    private static DrawItem RandomSprite(Random dice) => new DrawSprite(
        Sprite.Whole(Pictures[dice.Next(Pictures.Length)], "piece"),
        new RectF(dice.Next(-50, W), dice.Next(-50, H), dice.Next(4, 300), dice.Next(4, 300)),
        dice.Next(4) == 0 ? Rgba.Hex("#ffcc00") : Rgba.White,
        dice.Next(5) == 0 ? dice.Next(1, 90) : 0);

    private static DrawList RandomFrame(Random dice)
    {
        var list = new DrawList { ClearColor = Rgba.White };
        list.Add(new DrawBox(new RectF(0, 0, W, H), Rgba.Hex("#fdf3e1")));
        for (var i = dice.Next(1, 12); i > 0; i--)
        {
            list.Add(RandomSprite(dice));
        }
        if (dice.Next(2) == 0)
        {
            list.Add(new DrawClipBegin(new RectF(dice.Next(0, 600), dice.Next(0, 400), dice.Next(50, 600), dice.Next(50, 300))));
            for (var i = dice.Next(1, 6); i > 0; i--)
            {
                list.Add(RandomSprite(dice));
            }
            list.Add(new DrawClipEnd());
        }
        for (var i = dice.Next(0, 8); i > 0; i--)
        {
            list.Add(RandomSprite(dice));
        }
        return list;
    }

    // One to three edits of a frame, each of a kind a real frame makes.
    private static DrawList Edited(DrawList before, Random dice)
    {
        var items = before.Items.ToList();
        var sprites = () => Enumerable.Range(0, items.Count).Where(i => items[i] is DrawSprite).ToList();
        for (var edits = dice.Next(1, 4); edits > 0; edits--)
        {
            var at = sprites();
            var i = at[dice.Next(at.Count)];
            var s = (DrawSprite)items[i];
            switch (dice.Next(7))
            {
                case 0: items[i] = s with { Dest = s.Dest with { X = s.Dest.X + dice.Next(-30, 31), Y = s.Dest.Y + dice.Next(-30, 31) } }; break;
                case 1: items[i] = s with { Rotation = s.Rotation + dice.Next(5, 40) }; break;
                case 2: items[i] = s with { Tint = new Rgba(255, 255, 255, (byte)dice.Next(0, 255)) }; break;
                case 3: items.Insert(dice.Next(1, items.Count + 1), RandomSprite(dice)); break;
                case 4 when at.Count > 1: items.RemoveAt(i); break;
                case 5 when at.Count > 1:
                    var j = at[dice.Next(at.Count)];
                    (items[i], items[j]) = (items[j], items[i]);
                    break;
                default:
                    var clip = items.FindIndex(d => d is DrawClipBegin);
                    if (clip >= 0)
                    {
                        var r = ((DrawClipBegin)items[clip]).Rect;
                        items[clip] = new DrawClipBegin(r with { X = r.X + dice.Next(-40, 41), Width = r.Width + dice.Next(0, 60) });
                    }
                    break;
            }
        }
        var after = new DrawList { ClearColor = before.ClearColor };
        after.Items.AddRange(items);
        return after;
    }

    // What paints at a point, bottom to top: each item whose footprint holds the point, inside the clip in force.
    private static IEnumerable<DrawItem> Painted(DrawList list, Vector2 p)
    {
        RectF? clip = null;
        foreach (var item in list.Items)
        {
            switch (item)
            {
                case DrawClipBegin c: clip = c.Rect; break;
                case DrawClipEnd: clip = null; break;
                case DrawSprite s when (clip is not { } c || c.Contains(p)) && SpriteCovers(s, p):
                    yield return s;
                    break;
                case DrawBox b when b.Dest.Contains(p): yield return b; break;
            }
        }
    }

    /// <summary>Whether a sprite's footprint (its box turned about its centre, with a pixel and a half of soft edge) holds the point.</summary>
    private static bool SpriteCovers(DrawSprite s, Vector2 p)
    {
        var turned = Vector2.Transform(p - s.Dest.Center, Matrix3x2.CreateRotation(-s.Rotation * MathF.PI / 180f));
        return MathF.Abs(turned.X) <= s.Dest.Width / 2 + 1.5f && MathF.Abs(turned.Y) <= s.Dest.Height / 2 + 1.5f;
    }
}
