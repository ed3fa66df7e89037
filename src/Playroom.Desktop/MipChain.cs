namespace Playroom.Desktop;

/// <summary>
/// The smaller copies of a premultiplied picture that a texture is sampled from when drawn small.
/// Each is the plain average of the pixels below it: with premultiplied colour that is already the
/// right blend, so no channel ever rises above its alpha. (A general resizer treats its input as
/// straight colour and divides by alpha on the way out, which turns the faint edge of a white icon
/// into bright specks.)
/// </summary>
internal static class MipChain
{
    /// <summary>The picture followed by each half-size level down to one pixel, four bytes a pixel, and how many levels in all.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        var total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0, sw = width, sh = height, to = width * height * 4;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                // An odd last row or column folds into the pixel beside it.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = chain[from + (y0 * sw + x0) * 4 + c] + chain[from + (y0 * sw + x1) * 4 + c]
                            + chain[from + (y1 * sw + x0) * 4 + c] + chain[from + (y1 * sw + x1) * 4 + c];
                        chain[to + (y * dw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            to += dw * dh * 4;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }
}
