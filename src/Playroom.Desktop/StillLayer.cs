using System.Numerics;
using Playroom.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Playroom.Desktop;

/// <summary>
/// What stays put while something moves (the background, a board under its gliding tile), painted
/// into a texture of its own: a region the frame repaints is then restored from it with one copy, and
/// only the items above it are drawn again there. It holds the draw list's first items, up to where
/// two frames running began to change, and is brought up to date in part, as the window is, when some
/// of them change (the cell a tile leaves). It is made only where it pays: when the regions a frame
/// repaints hold enough layers under their changing items to win back the layer's own painting within
/// a few dozen frames, so a small fade over a full screen (the banner's) never makes one.
/// </summary>
internal sealed class StillLayer : IDisposable
{
    // The frames a layer made afresh must pay its painting back in: a glide is about ten frames, and the
    // layer serves glide after glide, mended where a cell changed.
    private const int FramesToPayBack = 32;

    // Unused this long (the screen sits still), the texture is given back; the next glide paints it anew.
    private const double UnusedSeconds = 3;

    // Frames this close follow one another in a motion; further apart, each answers something else.
    private const double RunningSeconds = 0.1;

    private readonly Damage _damage = new();
    private readonly Action<DrawList, RectF?> _paint;
    // What the texture shows, as copies: the items the stage gives may be filled again once no list holds them.
    private readonly DrawList _shown = new();
    private readonly DrawList _wanted = new();
    private readonly RectF[] _screen = new RectF[1];
    private RenderTexture2D _texture;
    private bool _known;
    private int _lastFirstChange = -1;
    private double _now;
    private double _usedAt;
    private double _lastPreparedAt = double.NegativeInfinity;

    /// <param name="paint">Paints a list, or the part of it inside a region, onto the target that has begun.</param>
    public StillLayer(Action<DrawList, RectF?> paint) => _paint = paint;

    // How many of the list's first items the layer holds, once it serves.
    private int _count;

    /// <summary>Told each time the layer is painted whole: how many of the list's first items it holds, and its size.</summary>
    public Action<int, int, int>? Made { get; set; }

    /// <summary>
    /// Before a frame drawn in part: brings the layer up to the list, or makes it where that pays.
    /// Returns how many of the list's first items the regions may take from it (none: draw them all).
    /// Call before the frame's target begins, since offscreen targets do not nest.
    /// </summary>
    public int Prepare(DrawList? before, DrawList list, IReadOnlyList<RectF> regions, int width, int height)
    {
        // Two frames running that changed from the same item on: what lies below it stays put while
        // something moves. Two frames far apart (the end of one glide and the start of the next) say nothing.
        var first = FirstChange(before, list);
        var running = _now - _lastPreparedAt < RunningSeconds;
        _lastPreparedAt = _now;
        var boundary = first == _lastFirstChange && running ? first : _known ? _count : 0;
        _lastFirstChange = first;
        boundary = Math.Min(boundary, StillPart(list));
        if (boundary <= 0)
        {
            return 0;
        }
        Want(list, boundary);
        var screen = _screen[0] = new RectF(0, 0, width, height);
        if (_known && _texture.Texture.Width == width && _texture.Texture.Height == height)
        {
            _damage.Compare(_shown, _wanted, width, height);
            if (!_damage.Whole)
            {
                if (_damage.Regions.Count > 0)
                {
                    Paint(_damage.Regions);
                }
                return Serve(boundary);
            }
        }
        if ((_damage.PaintedInside(_wanted, regions, screen) - Area(regions)) * FramesToPayBack < _damage.PaintedInside(_wanted, _screen, screen))
        {
            Forget();
            return 0;
        }
        if (_texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Release();
            _texture = ColourTarget.Load(width, height);
        }
        Paint(null);
        _known = true;
        Made?.Invoke(boundary, width, height);
        return Serve(boundary);
    }

    /// <summary>Copies a region of the layer onto the target that has begun, as it is (window pixels, whole).</summary>
    public void CopyTo(RectF r)
    {
        var h = _texture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Offscreen targets are stored bottom-up.
        Raylib.DrawTexturePro(_texture.Texture, new Rectangle(r.X, h - r.Y - r.Height, r.Width, -r.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>What the layer shows is no longer known (a new scene, a new size, pictures loaded again): it is painted afresh when next wanted.</summary>
    public void Forget()
    {
        _known = false;
        _shown.Items.Clear();
        _count = 0;
    }

    /// <summary>Gives the texture back once the screen has not moved for a while.</summary>
    public void Trim(double nowSeconds)
    {
        _now = nowSeconds;
        if (_texture.Id != 0 && nowSeconds - _usedAt > UnusedSeconds)
        {
            Release();
        }
    }

    /// <summary>Gives the texture back now (another scene is on screen).</summary>
    public void Release()
    {
        Forget();
        if (_texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_texture);
            _texture = default;
        }
    }

    public void Dispose() => Release();

    private int Serve(int boundary)
    {
        _count = boundary;
        _usedAt = _now;
        return boundary;
    }

    private void Paint(IReadOnlyList<RectF>? regions)
    {
        Raylib.BeginTextureMode(_texture);
        if (regions == null)
        {
            _paint(_wanted, null);
        }
        else
        {
            for (var i = 0; i < regions.Count; i++)
            {
                _paint(_wanted, regions[i]);
            }
        }
        Raylib.EndTextureMode();
        // What the layer now shows, kept as copies; an item unchanged since it was copied keeps its copy.
        var shown = _shown.Items;
        var wanted = _wanted.Items;
        for (var i = 0; i < wanted.Count; i++)
        {
            if (i < shown.Count && shown[i].Equals(wanted[i]))
            {
                continue;
            }
            var copy = wanted[i] with { };
            if (i < shown.Count)
            {
                shown[i] = copy;
            }
            else
            {
                shown.Add(copy);
            }
        }
        shown.RemoveRange(wanted.Count, shown.Count - wanted.Count);
        _shown.ClearColor = _wanted.ClearColor;
    }

    private void Want(DrawList list, int count)
    {
        _wanted.Items.Clear();
        for (var i = 0; i < count; i++)
        {
            _wanted.Items.Add(list.Items[i]);
        }
        _wanted.ClearColor = list.ClearColor;
    }

    /// <summary>Where the list first differs from the one before (all of it when there was none).</summary>
    private static int FirstChange(DrawList? before, DrawList list)
    {
        if (before == null || before.ClearColor != list.ClearColor)
        {
            return 0;
        }
        var n = Math.Min(before.Items.Count, list.Items.Count);
        for (var i = 0; i < n; i++)
        {
            if (!ReferenceEquals(before.Items[i], list.Items[i]) && !before.Items[i].Equals(list.Items[i]))
            {
                return i;
            }
        }
        return n;
    }

    // Light maps are made afresh each frame from the list they light: the layer stops below the first.
    private static int StillPart(DrawList list)
    {
        for (var i = 0; i < list.Items.Count; i++)
        {
            if (list.Items[i] is DrawLighting)
            {
                return i;
            }
        }
        return list.Items.Count;
    }

    private static float Area(IReadOnlyList<RectF> regions)
    {
        var sum = 0f;
        for (var i = 0; i < regions.Count; i++)
        {
            sum += regions[i].Width * regions[i].Height;
        }
        return sum;
    }
}

/// <summary>Offscreen targets with a colour texture alone: the frame is 2D, and a depth buffer would double what software GL holds.</summary>
internal static class ColourTarget
{
    /// <summary>A target of that size, its texture sampled texel for texel (it is copied 1:1).</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = ColourOnly(width, height) ?? Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    private static unsafe RenderTexture2D? ColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return null;
        }
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return null;
        }
        return target;
    }
}
