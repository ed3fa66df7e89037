/*
 * Checks that MipChain.Build packs its levels into one RGBA array, largest first: a generated disc
 * tests count, length and premultiplied bounds, a 2x2 picture the exact averages.
 */
namespace Playroom.Desktop.Tests;

public sealed class MipChainTests
{
    /// <summary>A premultiplied white disc's soft edge on a clear ground, the way an icon's outline is drawn.</summary>
    private static byte[] SoftWhiteEdge(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = MathF.Sqrt((x - w / 2f) * (x - w / 2f) + (y - h / 2f) * (y - h / 2f));
                // Alpha climbs 60 a pixel inward from radius w / 3, full after 4.25 pixels; the
                // clamp stops the byte cast wrapping.
                var a = (byte)Math.Clamp((int)((w / 3f - d) * 60), 0, 255);
                rgba[(y * w + x) * 4 + 0] = rgba[(y * w + x) * 4 + 1] = rgba[(y * w + x) * 4 + 2] = rgba[(y * w + x) * 4 + 3] = a;
            }
        }
        return rgba;
    }

    [Theory]
    [InlineData(64, 64, 7)]
    [InlineData(37, 20, 6)]
    [InlineData(1, 1, 1)]
    public void Every_level_is_half_the_last_down_to_one_pixel_and_no_colour_rises_above_its_alpha(int w, int h, int levels)
    {
        var chain = MipChain.Build(SoftWhiteEdge(w, h), w, h, out var count);

        Assert.Equal(levels, count);
        var expected = 0;
        // Odd sides round down and a side stops at 1: 37x20, 18x10, 9x5, 4x2, 2x1, 1x1 makes six
        // levels.
        for (int lw = w, lh = h, i = 0; i < count; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            expected += lw * lh * 4;
        }
        Assert.Equal(expected, chain.Length);
        for (var p = 0; p < chain.Length; p += 4)
        {
            Assert.True(chain[p] <= chain[p + 3] && chain[p + 1] <= chain[p + 3] && chain[p + 2] <= chain[p + 3], $"byte {p}: colour above alpha");
        }
    }

    [Fact]
    public void A_level_averages_the_four_pixels_above_it()
    {
        byte[] two = [200, 100, 0, 200, 0, 0, 0, 0, 0, 0, 0, 0, 40, 20, 8, 100];

        var chain = MipChain.Build(two, 2, 2, out _);

        // The 2x2 level fills bytes 0 to 15, so the last starts at 16: red (200 + 40) / 4 = 60,
        // alpha (200 + 100) / 4 = 75.
        Assert.Equal(new byte[] { 60, 30, 2, 75 }, chain[16..]);
    }
}
