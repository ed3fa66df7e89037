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
        { "nothing on screen yet", null, List(), [new(0, 0, W, H)], W * H },
        { "the clear colour changes", List(), With(new DrawList { ClearColor = Rgba.Black }, List().Items.ToArray()), [new(0, 0, W, H)], W * H },
        { "a light moves", List(Light(300)), List(Light(320)), [new(0, 0, W, H)], W * H },
        // The window grew from 1024x576: every item is laid out again, so nothing kept on screen is of use.
        { "the window is resized", Laid(0.8f, Tile(120, 120, 80)), List(Tile(150, 150)), [new(0, 0, W, H)], W * H },
    };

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
        foreach (var spark in Sparks(4).Concat(Sparks(0)).Cast<DrawSprite>())
        {
            Assert.Contains(damage.Regions, d => d.Contains(spark.Dest.Center));
        }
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
}
