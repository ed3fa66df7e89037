using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// White discs with a one-texel soft edge (premultiplied), cut in nine for rounded boxes of any size:
/// one disc for each corner radius from 4 to 128 texels, doubling, and a box takes the smallest whose
/// radius is at least its corner's. Drawn at most twice smaller than it is, a disc is smooth with plain
/// bilinear sampling, so no box needs mipmaps. That costs software GL less than one disc with mipmaps
/// sampled trilinearly did (a tenth or more of a whole frame of cards), and each side is odd, never a
/// power of two, so the discs are sampled by the very shader the window's pictures are (software GL
/// compiles one for each filter and for power-of-two sizes apart): a first start with no shader cache
/// compiles one shader fewer before its first frame, whose dots are rounded boxes.
/// </summary>
internal sealed unsafe class RoundCorners : IDisposable
{
    private const int Smallest = 4;
    private const int Largest = 128;
    private const int Steps = 6;

    private readonly Lock _gate = new();
    private readonly Image[] _images = new Image[Steps];
    private readonly Texture2D[] _textures = new Texture2D[Steps];
    private bool _made;

    /// <summary>Makes the discs on the CPU, on any thread, before the window exists; uploading them later is quick.</summary>
    public void Prepare()
    {
        lock (_gate)
        {
            if (_made)
            {
                return;
            }
            for (var step = 0; step < Steps; step++)
            {
                _images[step] = Disc(Smallest << step);
            }
            _made = true;
        }
    }

    /// <summary>The disc for a corner of that many pixels, and the texels of its quarter (the nine-slice's border).</summary>
    public (Texture2D Texture, int Border) For(float corner)
    {
        var step = 0;
        while (step < Steps - 1 && (Smallest << step) < corner)
        {
            step++;
        }
        if (_textures[step].Id == 0)
        {
            Prepare();
            lock (_gate)
            {
                _textures[step] = Raylib.LoadTextureFromImage(_images[step]);
                Raylib.UnloadImage(_images[step]);
                _images[step] = default;
            }
            Raylib.SetTextureFilter(_textures[step], TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_textures[step], TextureWrap.Clamp);
        }
        return (_textures[step], Smallest << step);
    }

    // A disc of the radius in a square of 2r+1 texels: its quarters of r texels, and a middle row and column of one.
    private static Image Disc(int radius)
    {
        var size = 2 * radius + 1;
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        var centre = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var v = (byte)(Math.Clamp(centre - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f) * 255);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
            }
        }
        return new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        lock (_gate)
        {
            for (var step = 0; step < Steps; step++)
            {
                if (_textures[step].Id != 0)
                {
                    Raylib.UnloadTexture(_textures[step]);
                    _textures[step] = default;
                }
                if (_images[step].Data != null)
                {
                    Raylib.UnloadImage(_images[step]);
                    _images[step] = default;
                }
            }
        }
    }
}
