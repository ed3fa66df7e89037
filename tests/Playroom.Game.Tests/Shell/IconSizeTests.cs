using System.Collections.Concurrent;
using Playroom.Engine;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Game.Tests.Shell;

/// <summary>What a child must read at 1280x720: every icon as drawn on the child's screens, and the stars on the badges.</summary>
public class IconSizeTests
{
    private static readonly ConcurrentDictionary<string, (float W, float H)> Extents = new();

    /// <summary>The part of a picture that is not see-through, as a share of its width and height.</summary>
    private static (float W, float H) Extent(Texture texture) => Extents.GetOrAdd(texture.Path, path =>
    {
        using var bitmap = SKBitmap.Decode(path);
        int left = bitmap.Width, top = bitmap.Height, right = -1, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 64)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }
        return ((right - left + 1) / (float)bitmap.Width, (bottom - top + 1) / (float)bitmap.Height);
    });

    /// <summary>The drawn size of the picture in a sprite item, its see-through margin left out.</summary>
    private static (float W, float H) Glyph(DrawSprite s)
    {
        var (w, h) = Extent(s.Sprite.Texture);
        return (s.Dest.Width * w, s.Dest.Height * h);
    }

    [Fact]
    public void Every_icon_on_every_screen_is_at_least_28_pixels_once_it_has_settled()
    {
        var small = new List<string>();
        foreach (var (stop, reach) in ScreenTour.Stops("en"))
        {
            var host = reach().Advance(3);
            // What only a grown-up reaches (the gate, the corner and its photo windows) is read by one.
            if (host.Gate.IsOpen || host.Stage.Find(GrownUpsCorner.WindowName) is { ActiveInHierarchy: true })
            {
                continue;
            }
            foreach (var s in host.DrawList.Items.OfType<DrawSprite>())
            {
                // The stars are counted rather than read; the next test holds them to their own size.
                if (!s.Sprite.Name.StartsWith("icon-", StringComparison.Ordinal) || s.Sprite.Name == "icon-star")
                {
                    continue;
                }
                var (w, h) = Glyph(s);
                if (MathF.Max(w, h) < 28)
                {
                    small.Add($"{stop}: {s.Sprite.Name} {w:0.#} x {h:0.#} px");
                }
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    [Fact]
    public void A_badges_stars_are_at_least_14_pixels_each_on_both_selection_screens()
    {
        var host = ScreenTour.Host("en");
        foreach (var n in BestResults.PuzzleSizes)
        {
            host.Preferences.SetText(BestResults.PuzzleKey(0, n), "30 2");
        }
        foreach (var pairs in BestResults.MemoryPairs)
        {
            host.Preferences.SetText(BestResults.MemoryKey(1, pairs), "30 3");
        }
        var stars = new List<(float W, float H)>();
        foreach (var panel in new[] { "puzzle", "memos" })
        {
            ScreenTour.Panel(host, panel).Advance(1);
            var badges = host.Stage.All().Where(e => e.Name == "badges" && e.ActiveInHierarchy).ToList();
            var drawn = host.DrawList.Items.OfType<DrawSprite>().Where(s => s.Sprite.Name == "icon-star").ToList();
            Assert.NotEmpty(badges);
            stars.AddRange(drawn.Select(Glyph));
        }
        // Three stars on each of the puzzle's three badges and the memory game's four.
        Assert.Equal(3 * 3 + 3 * 4, stars.Count);
        Assert.All(stars, s => Assert.True(s.W >= 14 && s.H >= 14, $"a star of {s.W:0.#} x {s.H:0.#} px"));
    }
}
