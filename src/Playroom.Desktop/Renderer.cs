using System.Numerics;
using System.Runtime;
using Playroom.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Playroom.Desktop;

/// <summary>
/// Turns the stage's draw list into Raylib calls, onto the window or an offscreen target. Every
/// coordinate and text size is multiplied by a factor, so a capture at factor 2 is drawn at twice the
/// resolution rather than enlarged.
/// </summary>
internal sealed class Renderer : IDisposable
{

    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly List<RenderTexture2D> _lightMaps = new();
    private readonly Stack<Rectangle> _clips = new();
    private readonly Damage _damage = new();
    private RenderTexture2D _frame;
    private DrawList? _onFrame;
    private (int W, int H) _windowSize;
    private (int W, int H) _drawnSize;
    private long _partialFrames;
    private long _wholeFrames;
    private BlendMode _blend;
    private readonly StillLayer _still;

    public Renderer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _still = new StillLayer((list, region) => Draw(list, 1f, region));
        _isStale = IsStale;
    }

    /// <summary>
    /// Renders the list's light maps into their own targets. Call before the target the list is drawn
    /// on begins, since Raylib cannot nest offscreen targets.
    /// </summary>
    public void PrepareLights(DrawList list, float k, int width, int height)
    {
        var n = 0;
        foreach (var item in list.Items)
        {
            if (item is DrawLighting lighting)
            {
                // Only lighting items advance the number, just as in Draw, so both passes arrive
                // at the same map.
                RenderLightMap(LightMap(n++, width, height), lighting, k);
            }
        }
    }

    /// <summary>Lets the picture cache give back what the screen no longer shows, and the still layer once nothing moves.</summary>
    public void Trim(double nowSeconds)
    {
        _textures.Trim(nowSeconds);
        _still.Trim(nowSeconds);
    }

    /// <summary>
    /// The frame about to be drawn shows another scene: the pictures it draws that are not ready are
    /// decoded across the workers first, and until the scene settles its frames bake the type sizes
    /// they need. Each is decoded at the sizes it takes anywhere in the scene and in the one it hands
    /// over to next (see <see cref="SceneChanged"/>), not this frame's alone: a picture also shown
    /// smaller or larger there (a board's picture in its win overlay, a thumbnail on the menu) is not
    /// decoded again moments later, nor the frames that show it drawn again.
    /// </summary>
    public void SceneComing(Stage stage, DrawList firstFrame)
    {
        _settled = false;
        _textures.SceneComing();
        var wanted = _sceneWanted = new Dictionary<Engine.Texture, PictureScale>();
        stage.CollectPictures(wanted);
        if (stage.SceneComingNext is { } next)
        {
            stage.CollectPicturesOf(next, wanted);
        }
        var drawn = new Dictionary<Engine.Texture, PictureScale>();
        Stage.CollectPictures(firstFrame, drawn);
        foreach (var (texture, scale) in drawn)
        {
            if (wanted.TryGetValue(texture, out var all))
            {
                drawn[texture] = new PictureScale(MathF.Min(scale.Smallest, all.Smallest), MathF.Max(scale.Largest, all.Largest));
            }
        }
        _textures.DecodeForFirstFrame(drawn);
    }

    // The pictures the scene coming shows or can show, and those of the scene it hands over to next.
    private Dictionary<Engine.Texture, PictureScale>? _sceneWanted;

    /// <summary>
    /// Another scene is on screen: the pictures of the one before may be given back, and those this
    /// one shows or can show are decoded ahead on a worker, with those of the scene it hands over to
    /// next when that is known (the menu, after the start-up screen or a game screen), so that scene's
    /// first frame decodes nothing.
    /// </summary>
    public void SceneChanged()
    {
        _settleDue = true;
        _still.Release();
        // The type sizes kept are those the scene before and this one's first frame drew: a size only a
        // screen left earlier used (each keeps a megabyte or two of glyphs) is baked again if it comes back.
        _fonts.EndSweep();
        _fonts.BeginSweep();
        _textures.SceneChanged();
        if (_sceneWanted is { } wanted)
        {
            _textures.Preload(wanted);
            _sceneWanted = null;
        }
    }

    /// <summary>Called on a worker's thread when pictures decoded ahead wait to be uploaded.</summary>
    public Action? PicturesDecoded
    {
        set => _textures.PicturesDecoded = value;
    }

    /// <summary>A picture was loaded again at another size since the frame was drawn.</summary>
    public bool PicturesReplaced => _textures.Replaced.Count > 0 || _typeReplaced;

    private bool _typeReplaced;

    /// <summary>
    /// One piece of the work kept for the loop's spare time: a picture decoded ahead uploaded, a type
    /// size baked that a text was drawn without, or the scene settled; true while more waits.
    /// </summary>
    public bool UseSpareTime()
    {
        if (_textures.UploadDecoded())
        {
            return true;
        }
        if (_fonts.BakeWanted())
        {
            // Once every size wanted is baked, the texts drawn from stand-ins are drawn again from their own.
            _typeReplaced |= !_fonts.Wanting;
            return true;
        }
        if (SettleReady)
        {
            _settleDue = false;
            Settle();
        }
        return false;
    }

    private bool _settleDue;

    /// <summary>Something waits for the loop's spare time: a type size to bake, or a scene to settle.</summary>
    public bool HasSpareTimeWork => _fonts.Wanting || SettleReady;

    // A scene settles once nothing of it is still being decoded.
    private bool SettleReady => _settleDue && _textures.DoneDecoding;

    // Until a scene has settled its frames bake the type sizes they need; after, they never wait for one.
    private bool _settled;

    /// <summary>
    /// A scene has come and its pictures and type sizes are ready: what the one before left behind is given back. A
    /// screen sitting still allocates nothing, so without this no collection would ever run and the
    /// garbage of the last scene change would stay resident.
    /// </summary>
    private void Settle()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReturnFreedMemory();
        _settled = true;
        Settled?.Invoke();
    }

    /// <summary>Told when a scene's pictures and type sizes are all made ready and what the scene before left is given back.</summary>
    public Action? Settled { get; set; }

    /// <summary>Frames drawn in part (only where they changed) and drawn whole, since the start.</summary>
    public (long Partial, long Whole) FramesKept => (_partialFrames, _wholeFrames);

    /// <summary>Told each time the still layer is painted whole: the list's first items it holds, and its size.</summary>
    public Action<int, int, int>? StillMade
    {
        set => _still.Made = value;
    }

    /// <summary>What the window shows when the frame is kept offscreen (stored bottom-up, as offscreen targets are); none otherwise.</summary>
    public RenderTexture2D Shown => _frame;

    /// <summary>
    /// Brings the frame up to the list: only the regions whose drawing changed since the list drawn
    /// last are painted again, each with everything that overlaps it. The frame is kept either in
    /// the window's back buffer (when it is never swapped, so it keeps what was drawn; the window's
    /// drawing begins here) or in an offscreen target (shown by <see cref="PresentFrame"/>). A new
    /// size, the first frame or <see cref="Invalidate"/> paints it whole. Returns the regions painted.
    /// </summary>
    public IReadOnlyList<RectF> DrawFrame(DrawList list, int width, int height, bool onWindow)
    {
        // At a new size, what the old one needed (text baked large, light maps) goes once the new size is drawn whole.
        var resized = _drawnSize != (width, height) && _drawnSize != default;
        _drawnSize = (width, height);
        if (resized)
        {
            _fonts.BeginSweep();
            _textures.BeginMeasure();
        }
        if (onWindow)
        {
            if (_frame.Id != 0)
            {
                Raylib.UnloadRenderTexture(_frame);
                _frame = default;
            }
            if (_windowSize != (width, height))
            {
                _windowSize = (width, height);
                ForgetFrame();
            }
        }
        else if (_frame.Id == 0 || _frame.Texture.Width != width || _frame.Texture.Height != height)
        {
            if (_frame.Id != 0)
            {
                Raylib.UnloadRenderTexture(_frame);
            }
            _frame = ColourTarget.Load(width, height);
            ForgetFrame();
        }
        _textures.Shown(list);
        // Items on screen that paint otherwise now, though the list says the same: texts drawn from a
        // stand-in type size since baked, pictures loaded again at another size. Only they are repainted.
        _staleTexts = _typeReplaced;
        _typeReplaced = false;
        _stalePictures.Clear();
        if (_textures.Replaced.Count > 0)
        {
            _stalePictures.UnionWith(_textures.Replaced);
            _textures.Replaced.Clear();
        }
        var stale = _staleTexts || _stalePictures.Count > 0;
        if (stale)
        {
            // The still layer may hold them too: it is painted afresh when next it pays.
            _still.Forget();
        }
        var before = _onFrame;
        _damage.Compare(before, list, width, height, stale ? _isStale : null);
        _onFrame = list;
        if (_damage.Regions.Count > 0)
        {
            PrepareLights(list, 1f, width, height);
        }
        // Drawn in part: what stays put under the changes may come from the still layer, which is
        // brought up to date first (offscreen targets do not nest).
        var fromStill = _damage.Whole || _damage.Regions.Count == 0 ? 0 : _still.Prepare(before, list, _damage.Regions, width, height);
        if (onWindow)
        {
            Raylib.BeginDrawing();
        }
        else if (_damage.Regions.Count > 0)
        {
            Raylib.BeginTextureMode(_frame);
        }
        // Once the scene has settled, a frame in the window never waits for a type size to be baked; captures do.
        _fonts.StandInsAllowed = _settled;
        if (_damage.Whole)
        {
            // The window's buffer is cleared first when it holds no frame of this size (the first, one
            // after a new size or a lost buffer): there the driver wants its clear before anything drawn.
            Draw(list, 1f, null, 0, before != null ? new RectF(0, 0, width, height) : null);
            _wholeFrames++;
        }
        else if (_damage.Regions.Count > 0)
        {
            var regions = _damage.Regions;
            for (var i = 0; i < regions.Count; i++)
            {
                Draw(list, 1f, regions[i], fromStill);
            }
            _partialFrames++;
        }
        _fonts.StandInsAllowed = false;
        if (!onWindow && _damage.Regions.Count > 0)
        {
            Raylib.EndTextureMode();
        }
        if (resized && _damage.Whole)
        {
            _fonts.EndSweep();
            _textures.FitToMeasured();
            ReleaseLightMapsOtherThan(width, height);
            NativeHeap.ReturnFreedMemory();
            // What the frames at the old size left is collected once the loop is idle.
            _settleDue = true;
        }
        // Parts of the frame show a picture as it was loaded before this frame drew it again larger: the
        // next frame repaints what shows it.
        NeedsRepaint |= _textures.Replaced.Count > 0;
        return _damage.Regions;
    }

    private bool _staleTexts;
    private readonly HashSet<string> _stalePictures = new();
    private readonly Func<DrawItem, bool> _isStale;

    private bool IsStale(DrawItem item) => item switch
    {
        Engine.DrawText => _staleTexts,
        DrawSprite s => _stalePictures.Contains(s.Sprite.Texture.Path),
        DrawPanel p => _stalePictures.Contains(p.Texture.Path),
        _ => false,
    };

    /// <summary>The frame shows pictures that have been loaded again since: draw the next one, even if its list is the same.</summary>
    public bool NeedsRepaint { get; set; }

    /// <summary>Forgets what the kept frame holds, so the next frame is painted whole (the window was uncovered, restored).</summary>
    public void Invalidate() => ForgetFrame();

    // What the kept frame and the still layer hold is no longer known.
    private void ForgetFrame()
    {
        _onFrame = null;
        _still.Forget();
    }

    /// <summary>Copies the kept frame onto the window, as it is; call between the window's drawing and the swap.</summary>
    public void PresentFrame()
    {
        if (_frame.Id == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the whole list afresh onto the target that has begun (window or texture), at a factor.</summary>
    public void Draw(DrawList list, float k) => Draw(list, k, null);

    /// <summary>
    /// Draws the list, or only what of it overlaps a region (in pixels at factor 1), cut to that region.
    /// The list's first <paramref name="fromStill"/> items are not drawn: the region is copied from the
    /// still layer, which holds them, and only their clips carry on. Nor is what an opaque item hides
    /// wholly, over the region or the <paramref name="target"/> drawn whole (a board's background over
    /// its backing colour): a layer of the whole window costs software GL about as much as the rest of
    /// a memory board's frame.
    /// </summary>
    private void Draw(DrawList list, float k, RectF? region, int fromStill = 0, RectF? target = null)
    {
        _clips.Clear();
        if (region is { } only)
        {
            BeginClip(Scale(only, k));
        }
        var hidden = (region ?? target) is { } drawn ? Covering(list.Items, drawn, k) : -1;
        if (hidden >= fromStill && hidden >= 0)
        {
            fromStill = hidden;
        }
        else if (fromStill > 0 && region is { } copied)
        {
            _still.CopyTo(copied);
        }
        else
        {
            // Inside a region the clear is cut to it, like everything after.
            Raylib.ClearBackground(ToColor(list.ClearColor));
        }
        var floor = _clips.Count;
        var screen = new RectF(0, 0, float.MaxValue, float.MaxValue);
        _blend = BlendMode.Alpha;
        Raylib.BeginBlendMode(_blend);
        var lightIndex = 0;
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var under = i < fromStill && item is not (DrawClipBegin or DrawClipEnd);
            if (under || region is { } r && item is not (DrawClipBegin or DrawClipEnd) && !Overlaps(Damage.BoundsOf(item, screen), r))
            {
                lightIndex += item is DrawLighting ? 1 : 0;
                continue;
            }
            switch (item)
            {
                case DrawSprite s:
                    DrawSprite(s, k);
                    break;
                case DrawPanel p:
                    DrawPanel(p, k);
                    break;
                case DrawBox b:
                    DrawBox(b, k);
                    break;
                case DrawText t:
                    DrawText(t, k);
                    break;
                case DrawClipBegin c:
                    BeginClip(Scale(c.Rect, k));
                    break;
                case DrawClipEnd when _clips.Count > floor:
                    EndClip();
                    break;
                case DrawLighting:
                    ApplyLightMap(lightIndex++);
                    break;
            }
        }
        while (_clips.Count > 0)
        {
            EndClip();
        }
        Raylib.EndBlendMode();
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The last item outside every clip that paints all of the rectangle opaquely (what lies under it never shows), or -1.</summary>
    private int Covering(List<DrawItem> items, RectF r, float k)
    {
        var depth = 0;
        var found = -1;
        for (var i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case DrawClipBegin:
                    depth++;
                    break;
                case DrawClipEnd:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawBox b when depth == 0 && b.Fill.A == 255 && b.Corner * k < 0.5f && (b.OutlineWidth <= 0 || b.Outline is not { A: < 255 }):
                    found = Holds(b.Dest, r, k) ? i : found;
                    break;
                case DrawSprite s when depth == 0 && s.Tint.A == 255 && s.Rotation == 0 && _textures.Opaque(s.Sprite.Texture):
                    found = Holds(s.Dest, r, k) ? i : found;
                    break;
            }
        }
        return found;
    }

    // The item's box holds the rectangle, so it paints every pixel of it.
    private static bool Holds(RectF box, RectF r, float k) =>
        box.X * k <= r.X * k && box.Y * k <= r.Y * k && box.Right * k >= r.Right * k && box.Bottom * k >= r.Bottom * k;

    // Pictures are premultiplied; shapes and glyphs are not.
    private void Use(BlendMode mode)
    {
        // Raylib holds one current mode rather than a stack, so a new one replaces the last and a
        // single EndBlendMode in Draw is enough. Changing mode flushes Raylib's batch, so repeats
        // are skipped.
        if (_blend != mode)
        {
            _blend = mode;
            Raylib.BeginBlendMode(mode);
        }
    }

    private void DrawSprite(DrawSprite s, float k)
    {
        if (s.Tint.A == 0)
        {
            return;
        }
        var d = Scale(s.Dest, k);
        var part = s.Sprite.Source;
        if (_textures.Get(s.Sprite.Texture, Stage.ScaleOf(new RectF(d.X, d.Y, d.Width, d.Height), part)) is not { } hit)
        {
            return;
        }
        var (tex, f) = hit;
        var src = new Rectangle(part.X * f, part.Y * f, part.Width * f, part.Height * f);
        Use(BlendMode.AlphaPremultiply);
        var centre = new Rectangle(d.X + d.Width / 2f, d.Y + d.Height / 2f, d.Width, d.Height);
        Raylib.DrawTexturePro(tex, src, centre, new Vector2(d.Width / 2f, d.Height / 2f), s.Rotation, Premultiplied(s.Tint));
    }

    private void DrawPanel(DrawPanel p, float k)
    {
        if (p.Tint.A == 0 || _textures.Get(p.Texture, 1f) is not { } hit)
        {
            return;
        }
        var (tex, f) = hit;
        NineSlice(tex, Scale(p.Dest, k), p.Border * f, p.DestBorder * k, Premultiplied(p.Tint));
    }

    /// <summary>The texture's corners drawn destBorder wide, its edges stretched along, its middle filled in.</summary>
    private void NineSlice(Texture2D tex, Rectangle d, float border, float destBorder, Color tint)
    {
        float tw = tex.Width, th = tex.Height;
        var b = MathF.Min(border, MathF.Min(tw, th) / 2f);
        var db = MathF.Min(destBorder, MathF.Min(d.Width, d.Height) / 2f);
        // On the stack: a board's rounded tiles are sliced many times a frame.
        Span<float> sx = [0, b, tw - b, tw], sy = [0, b, th - b, th];
        Span<float> dx = [d.X, d.X + db, d.X + d.Width - db, d.X + d.Width];
        Span<float> dy = [d.Y, d.Y + db, d.Y + d.Height - db, d.Y + d.Height];
        Use(BlendMode.AlphaPremultiply);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dest = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dest.Width <= 0 || dest.Height <= 0)
                {
                    continue;
                }
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawBox(DrawBox b, float k)
    {
        var r = Scale(b.Dest, k);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        var corner = MathF.Min(b.Corner * k, MathF.Min(r.Width, r.Height) / 2f);
        var thick = b.Outline is { A: > 0 } && b.OutlineWidth > 0 ? MathF.Max(1f, b.OutlineWidth * k) : 0f;
        if (corner < 0.5f)
        {
            Use(BlendMode.Alpha);
            if (b.Fill.A > 0)
            {
                Raylib.DrawRectangleRec(r, ToColor(b.Fill));
            }
            if (thick > 0)
            {
                Raylib.DrawRectangleLinesEx(r, thick, ToColor(b.Outline!.Value));
            }
            return;
        }
        // Rounded corners come from a smooth quarter-circle picture, so edges are soft without multisampling.
        if (thick > 0 && b.Fill.A == 255)
        {
            Rounded(r, corner, Premultiplied(b.Outline!.Value));
            var inner = new Rectangle(r.X + thick, r.Y + thick, r.Width - 2 * thick, r.Height - 2 * thick);
            if (inner.Width > 0 && inner.Height > 0)
            {
                Rounded(inner, MathF.Max(0.5f, corner - thick), Premultiplied(b.Fill));
            }
            return;
        }
        if (b.Fill.A > 0)
        {
            Rounded(r, corner, Premultiplied(b.Fill));
        }
        if (thick > 0)
        {
            // A see-through box with an outline: Raylib's stroke, drawn inside the box.
            Use(BlendMode.Alpha);
            var inner = new Rectangle(r.X + thick, r.Y + thick, r.Width - 2 * thick, r.Height - 2 * thick);
            var innerShort = MathF.Min(inner.Width, inner.Height);
            if (innerShort > 0)
            {
                var roundness = Math.Clamp((corner - thick) / (innerShort / 2f), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Math.Clamp((int)(corner / 2f), 4, 32), thick, ToColor(b.Outline!.Value));
            }
        }
    }

    private readonly RoundCorners _corners = new();

    private void Rounded(Rectangle r, float corner, Color tint)
    {
        var (disc, border) = _corners.For(corner);
        NineSlice(disc, r, border, corner, tint);
    }

    /// <summary>
    /// Makes the renderer's own pictures on the CPU, on any thread, before the window exists (the
    /// program does it while the window opens); uploading them later is quick.
    /// </summary>
    public void Prepare() => _corners.Prepare();

    private void DrawText(DrawText t, float k)
    {
        if (t.Text.Length == 0 || t.Color.A == 0 || t.Size * k < 1f)
        {
            return;
        }
        var box = Scale(t.Box, k);
        var (font, size) = _fonts.For(t.Size * k);
        float Measure(string s) => Raylib.MeasureTextEx(font, s, size, 0f).X;
        var (scale, lines, _) = TextLayout.Fit(t.Text, box.Width, box.Height, size, t.Wrap, Measure);
        if (t.Row != null)
        {
            scale = MathF.Min(scale, TextLayout.RowScale(t.Row, k, MeasureAt));
        }
        if (scale < 1f)
        {
            // Too long for its box at this size (a translation often is): drawn smaller, from a bake of that size.
            (font, size) = _fonts.For(t.Size * k * scale);
            lines = TextLayout.Lines(t.Text, box.Width, t.Wrap, Measure);
        }
        var pitch = size * TextLayout.LinePitch;
        var blockHeight = size + (lines.Count - 1) * pitch;
        var y = box.Y + (box.Height - blockHeight) / 2f;
        var shadowOffset = MathF.Max(1f, MathF.Round(size * 0.06f));
        Use(BlendMode.Alpha);
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var w = Measure(line);
                var x = t.Align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - w,
                    _ => box.X + (box.Width - w) / 2f,
                };
                // Whole pixels keep the glyphs one texel to one pixel.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (t.Shadow is { A: > 0 } shadow)
                {
                    Raylib.DrawTextEx(font, line, at + new Vector2(shadowOffset, shadowOffset), size, 0f, ToColor(shadow));
                }
                Raylib.DrawTextEx(font, line, at, size, 0f, ToColor(t.Color));
            }
            y += pitch;
        }
    }

    /// <summary>How wide a text is drawn at a type size, from the bake that size is drawn from.</summary>
    private Func<string, float> MeasureAt(float pixels)
    {
        var (font, size) = _fonts.For(pixels);
        return s => Raylib.MeasureTextEx(font, s, size, 0f).X;
    }

    private void BeginClip(Rectangle r)
    {
        if (_clips.Count > 0)
        {
            // A nested clip can only shrink the area. If it lies wholly outside its parent the
            // result has no size, and nothing shows until it ends.
            r = Intersect(_clips.Peek(), r);
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void EndClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        // Raylib switches clipping off altogether here, so the enclosing clip has to be set again.
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
    }

    private static void Scissor(Rectangle r)
    {
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        // The edges are rounded, not the width, so clips that touch still meet without a gap. From
        // 10.4 with width 20.4, the edges round to 10 and 31, giving 21 where rounding the width
        // would give 20.
        int w = Math.Max(0, (int)MathF.Round(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Round(r.Y + r.Height) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- lights ----

    private RenderTexture2D LightMap(int index, int width, int height)
    {
        while (_lightMaps.Count <= index)
        {
            _lightMaps.Add(default);
        }
        var map = _lightMaps[index];
        if (map.Id == 0 || map.Texture.Width != width || map.Texture.Height != height)
        {
            if (map.Id != 0)
            {
                Raylib.UnloadRenderTexture(map);
            }
            map = ColourTarget.Load(width, height);
            _lightMaps[index] = map;
        }
        return map;
    }

    // Light maps of another size (the window's before, a large capture's) are made again when next needed.
    private void ReleaseLightMapsOtherThan(int width, int height)
    {
        for (var i = 0; i < _lightMaps.Count; i++)
        {
            var map = _lightMaps[i];
            if (map.Id != 0 && (map.Texture.Width != width || map.Texture.Height != height))
            {
                Raylib.UnloadRenderTexture(map);
                _lightMaps[i] = default;
            }
        }
    }

    private static void RenderLightMap(RenderTexture2D map, DrawLighting lighting, float k)
    {
        Raylib.BeginTextureMode(map);
        // Ambient is the brightness where no light reaches. Full alpha matters because Raylib's
        // multiplied mode also adds back the target times one minus the map's alpha.
        Raylib.ClearBackground(ToColor(lighting.Ambient with { A = 255 }));
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var light in lighting.Lights)
        {
            // The gradient adds the light's colour times its alpha, so a bright light is laid on more than once.
            for (var left = light.Intensity; left > 0.001f; left -= 1f)
            {
                // An intensity of 2.5 is laid on with alphas 255, 255 and 127.
                var alpha = (byte)(Math.Clamp(left, 0f, 1f) * 255);
                var inner = ToColor(light.Color with { A = alpha });
                var outer = ToColor(light.Color with { A = 0 });
                Raylib.DrawCircleGradient((int)MathF.Round(light.Center.X * k), (int)MathF.Round(light.Center.Y * k), light.Radius * k, inner, outer);
                if (left > 4f)
                {
                    break;
                }
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void ApplyLightMap(int index)
    {
        if (index >= _lightMaps.Count || _lightMaps[index].Id == 0)
        {
            return;
        }
        var map = _lightMaps[index];
        Use(BlendMode.Multiplied);
        // Offscreen targets are stored bottom-up.
        Raylib.DrawTextureRec(map.Texture, new Rectangle(0, 0, map.Texture.Width, -map.Texture.Height), Vector2.Zero, Color.White);
        Use(BlendMode.Alpha);
    }

    public void Dispose()
    {
        _still.Dispose();
        if (_frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frame);
            _frame = default;
        }
        foreach (var m in _lightMaps.Where(m => m.Id != 0))
        {
            Raylib.UnloadRenderTexture(m);
        }
        _lightMaps.Clear();
        _corners.Dispose();
    }

    // ---- helpers ----

    private static Rectangle Scale(RectF r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not overlap would give a negative size, which becomes 0.
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The premultiplied blend mode does not scale colour by alpha, so it is done here: a channel
    /// of 200 at alpha 120 becomes 94.
    /// </summary>
    private static Color Premultiplied(Rgba c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
}
