using Playroom.Engine;
using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// The game's font baked at each pixel size it is asked for, so text is drawn one texel to one pixel
/// and stays crisp. Sizes past the largest bake are drawn from it, scaled. The least used bakes are
/// let go once there are many (a window being resized asks for a new size every step).
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int LargestBake = 256;
    private const int SmallestBake = 6;
    private const int KeepAtMost = 24;

    /// <summary>The no-break space and the narrow no-break space: never a line break, always a space's width.</summary>
    internal static readonly int[] NoBreakSpaces = [0x00A0, 0x202F];

    // After the no-break spaces, which it holds.
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly string _path;
    private readonly ILogSink _log;
    private readonly Dictionary<int, (Font Font, long LastUse)> _bakes = new();
    private long _uses;
    private bool _broken;

    public FontCache(string path, ILogSink log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Told each size baked (the trace shows them).</summary>
    public Action<int>? SizeBaked { get; set; }

    /// <summary>
    /// While true, a size not baked yet is drawn for now from the nearest bake (scaled, a little
    /// soft) and baked when the loop has time (<see cref="BakeWanted"/>), so a frame that answers a
    /// press never waits for a bake: a tab shown for the first time, a caption that grows.
    /// Captures leave it off and are drawn from exact bakes.
    /// </summary>
    public bool StandInsAllowed { get; set; }

    // Sizes drawn from a stand-in, with when they were last asked for.
    private readonly Dictionary<int, long> _wanted = new();

    /// <summary>Some text is drawn from a bake of another size until its own is baked.</summary>
    public bool Wanting => _wanted.Count > 0;

    /// <summary>The font to draw at a pixel size, and the size to draw it at.</summary>
    public (Font Font, float Size) For(float pixels)
    {
        var size = Math.Clamp((int)MathF.Round(pixels), SmallestBake, LargestBake);
        if (_broken)
        {
            return (Raylib.GetFontDefault(), MathF.Max(pixels, 10));
        }
        if (!_bakes.TryGetValue(size, out var bake))
        {
            if (StandInsAllowed && Near(size) is { } near)
            {
                _wanted[size] = ++_uses;
                bake = _bakes[near];
                _bakes[near] = (bake.Font, ++_uses);
                return (bake.Font, pixels > LargestBake ? pixels : size);
            }
            if (Bake(size) is not { } font)
            {
                return (Raylib.GetFontDefault(), MathF.Max(pixels, 10));
            }
            bake = (font, 0);
        }
        _bakes[size] = (bake.Font, ++_uses);
        return (bake.Font, pixels > LargestBake ? pixels : size);
    }

    /// <summary>Bakes one size that was drawn from a stand-in; true when one was baked (what shows it is then drawn again).</summary>
    public bool BakeWanted()
    {
        while (_wanted.Count > 0)
        {
            var size = _wanted.First().Key;
            _wanted.Remove(size);
            if (!_broken && !_bakes.ContainsKey(size) && Bake(size) is { } font)
            {
                _bakes[size] = (font, ++_uses);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The baked size that draws a size best (the nearest, by ratio); none when nothing is baked yet or
    /// when the bakes are at their bound (a stand-in's own bake would push out one in use).
    /// </summary>
    private int? Near(int size)
    {
        if (_bakes.Count >= KeepAtMost - 1)
        {
            return null;
        }
        int? best = null;
        var bestRatio = float.MaxValue;
        foreach (var baked in _bakes.Keys)
        {
            var ratio = MathF.Abs(MathF.Log((float)baked / size));
            if (ratio < bestRatio)
            {
                (best, bestRatio) = (baked, ratio);
            }
        }
        return best;
    }

    private Font? Bake(int size)
    {
        var font = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.BaseSize != size)
        {
            _broken = true;
            _log.Write($"Could not load the font {_path}; text falls back to the built-in font.");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        SpacesAsWideAsSpace(font);
        SizeBaked?.Invoke(size);
        LetGoOfLeastUsed();
        return font;
    }

    /// <summary>
    /// The bake keeps each glyph's picture beside the atlas; text is drawn from the atlas alone, so
    /// the pictures go (unloading the font later frees nothing twice).
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    /// <summary>
    /// The bake gives the no-break spaces no advance (they have no outline, and only the plain space
    /// is measured without one), so "cartes\u00A0?" would be drawn "cartes?". French puts one before
    /// ! ? : ; and inside « », and groups thousands with the narrow one: both step as far as a space.
    /// </summary>
    private static unsafe void SpacesAsWideAsSpace(Font font)
    {
        var space = font.Glyphs[Raylib.GetGlyphIndex(font, ' ')].AdvanceX;
        foreach (var c in NoBreakSpaces)
        {
            var i = Raylib.GetGlyphIndex(font, c);
            if (font.Glyphs[i].Value == c)
            {
                font.Glyphs[i].AdvanceX = space;
            }
        }
    }

    private long _sweepFrom = -1;

    /// <summary>Marks the bakes in use so far; <see cref="EndSweep"/> lets go of those not used again since.</summary>
    public void BeginSweep() => _sweepFrom = _uses;

    /// <summary>
    /// Lets go of the bakes not used since <see cref="BeginSweep"/>: after the window shrinks, the big
    /// sizes it drew are not needed, and a size wanted again is baked again.
    /// </summary>
    public void EndSweep()
    {
        if (_sweepFrom < 0)
        {
            return;
        }
        foreach (var (size, bake) in _bakes.Where(b => b.Value.LastUse <= _sweepFrom).ToList())
        {
            Raylib.UnloadFont(bake.Font);
            _bakes.Remove(size);
        }
        // Nor are the sizes the old size's frames wanted baked: a large window's would be large.
        foreach (var (size, _) in _wanted.Where(w => w.Value <= _sweepFrom).ToList())
        {
            _wanted.Remove(size);
        }
        _sweepFrom = -1;
    }

    private void LetGoOfLeastUsed()
    {
        while (_bakes.Count >= KeepAtMost)
        {
            var oldest = _bakes.MinBy(b => b.Value.LastUse);
            Raylib.UnloadFont(oldest.Value.Font);
            _bakes.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        foreach (var b in _bakes.Values)
        {
            Raylib.UnloadFont(b.Font);
        }
        _bakes.Clear();
    }

    private static int[] MakeCodepoints()
    {
        // Printable ASCII, Latin-1 and Latin Extended-A (the letters of Polish, Turkish, Czech...), the
        // typographic punctuation our texts use, and whatever else a translation writes.
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        for (var c = 160; c < 0x180; c++)
        {
            set.Add(c);
        }
        set.UnionWith(NoBreakSpaces);
        set.UnionWith([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2665, 0x266A, 0x266B]);
        foreach (var c in Translator.Characters(Translator.LoadCatalogs(null).Values))
        {
            if (!char.IsControl(c))
            {
                set.Add(c);
            }
        }
        return set.ToArray();
    }

    /// <summary>The characters every bake holds.</summary>
    internal static IReadOnlyCollection<int> Baked => Codepoints;
}
