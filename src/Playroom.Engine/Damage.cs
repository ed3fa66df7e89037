namespace Playroom.Engine;

/// <summary>
/// The parts of the screen whose pixels may differ between two draw lists. An item that is in both
/// lists, under the same clip and in the same order relative to the other kept items, paints the same
/// pixels in both frames; every other item marks its bounds (as it was and as it is). Repainting those
/// regions, with everything that overlaps them drawn again inside them, gives the new frame exactly.
/// One instance is kept by the host and reused, so a frame allocates nothing here.
/// </summary>
public sealed class Damage
{
    /// <summary>More regions than this are joined; a screen mostly damaged is repainted whole.</summary>
    public const int MostRegions = 8;

    /// <summary>A change this scattered (a new screen) is repainted whole rather than sorted out.</summary>
    private const int MostRaw = 96;

    /// <summary>Pixels around an item's box that its soft edges, outline or shadow may reach.</summary>
    public const float Margin = 2f;

    private readonly Dictionary<(DrawItem, RectF?), Queue<int>> _earlier = new();
    private readonly Stack<Queue<int>> _spareQueues = new();
    private readonly List<(DrawItem Item, RectF? Clip)> _before = new();
    private readonly List<(DrawItem Item, RectF? Clip)> _after = new();
    private readonly List<(DrawItem Item, RectF? Clip)> _painted = new();
    private readonly Stack<RectF> _clipStack = new();
    private readonly List<RectF> _regions = new();
    private bool[] _kept = [];

    /// <summary>The regions to repaint, in whole pixels inside the screen, after <see cref="Compare"/>.</summary>
    public IReadOnlyList<RectF> Regions => _regions;

    /// <summary>The whole screen must be repainted.</summary>
    public bool Whole { get; private set; }

    /// <summary>
    /// Works out what changed from the list on screen to the next. With no list on screen (the first
    /// frame, a new size, a lost target) the whole screen is damaged. Items the host says are stale
    /// paint differently though they are the same (a picture loaded again at another size, a text
    /// drawn for now from a type size of another bake): they are repainted as if they had changed.
    /// </summary>
    public void Compare(DrawList? before, DrawList after, int width, int height, Func<DrawItem, bool>? stale = null)
    {
        _stale = stale;
        _regions.Clear();
        var screen = new RectF(0, 0, width, height);
        if (before == null || before.ClearColor != after.ClearColor)
        {
            SetWhole(screen);
            return;
        }
        Flatten(before, _before);
        Flatten(after, _after);

        // Most frames change a little in the middle: what is equal at both ends needs no matching.
        int head = 0, bTail = _before.Count, aTail = _after.Count;
        while (head < bTail && head < aTail && Kept(_before[head], _after[head]))
        {
            head++;
        }
        while (bTail > head && aTail > head && Kept(_before[bTail - 1], _after[aTail - 1]))
        {
            bTail--;
            aTail--;
        }
        if (_kept.Length < _before.Count)
        {
            _kept = new bool[Math.Max(_before.Count, _kept.Length * 2)];
        }
        Array.Clear(_kept, 0, _before.Count);
        foreach (var q in _earlier.Values)
        {
            q.Clear();
            _spareQueues.Push(q);
        }
        _earlier.Clear();
        for (var i = head; i < bTail; i++)
        {
            if (!_earlier.TryGetValue(_before[i], out var q))
            {
                q = _spareQueues.Count > 0 ? _spareQueues.Pop() : new Queue<int>();
                _earlier[_before[i]] = q;
            }
            q.Enqueue(i);
        }

        // Items of the new list are matched in order with equal earlier ones; a match never goes back
        // before the last, so the kept items paint in the same order in both frames.
        var last = head - 1;
        for (var i = head; i < aTail; i++)
        {
            if (!IsStale(_after[i]) && _earlier.TryGetValue(_after[i], out var q))
            {
                while (q.Count > 0 && q.Peek() <= last)
                {
                    q.Dequeue();
                }
                if (q.Count > 0)
                {
                    last = q.Dequeue();
                    _kept[last] = true;
                    continue;
                }
            }
            if (!Mark(_after[i], screen))
            {
                return;
            }
        }
        for (var i = head; i < bTail; i++)
        {
            if (!_kept[i] && !Mark(_before[i], screen))
            {
                return;
            }
        }
        Join(screen);
    }

    /// <summary>
    /// The box an item may paint, before clipping. Text is measured generously (no glyph is wider
    /// than its size, and a wrapped text may take a line for every word), since the engine cannot
    /// lay it out; light covers everything.
    /// </summary>
    public static RectF BoundsOf(DrawItem item, RectF screen)
    {
        switch (item)
        {
            case DrawSprite s when s.Rotation != 0:
                var half = MathF.Sqrt(s.Dest.Width * s.Dest.Width + s.Dest.Height * s.Dest.Height) / 2f;
                return RectF.Centered(s.Dest.Center, new System.Numerics.Vector2(2 * half, 2 * half)).Inset(-Margin);
            case DrawSprite s:
                return s.Dest.Inset(-Margin);
            case DrawPanel p:
                return p.Dest.Inset(-Margin);
            case DrawBox b:
                return b.Dest.Inset(-Margin - MathF.Max(0, b.OutlineWidth));
            case DrawText t:
                return TextBounds(t).Inset(-Margin - (t.Shadow != null ? 1f + t.Size * 0.06f : 0f));
            case DrawLighting:
                return screen;
            default:
                return default;
        }
    }

    private static RectF TextBounds(DrawText t)
    {
        var box = t.Box;
        var wide = MathF.Max(box.Width, t.Text.Length * t.Size);
        var x = t.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.Right - wide,
            _ => box.Center.X - wide / 2f,
        };
        var lines = 1;
        foreach (var c in t.Text)
        {
            if (c == '\n' || (t.Wrap && c == ' '))
            {
                lines++;
            }
        }
        if (t.Wrap)
        {
            // Beside a line for every word, a word too long for the box is broken wherever it must be.
            lines += (int)MathF.Ceiling(t.Text.Length * t.Size / MathF.Max(1f, box.Width));
            wide = MathF.Max(box.Width, t.Size);
            x = box.X - (wide - box.Width) / 2f;
        }
        var tall = MathF.Max(box.Height, t.Size * (1.12f * lines + 0.2f));
        return new RectF(x, box.Center.Y - tall / 2f, wide, tall);
    }

    /// <summary>
    /// The pixels a list's items paint inside the regions, a pixel counted once for every item over it:
    /// what painting the list there costs, beside the regions' own area.
    /// </summary>
    public float PaintedInside(DrawList list, IReadOnlyList<RectF> regions, RectF screen)
    {
        Flatten(list, _painted);
        var sum = 0f;
        foreach (var (item, clip) in _painted)
        {
            var b = BoundsOf(item, screen).Intersect(screen);
            if (clip is { } c)
            {
                b = b.Intersect(c);
            }
            for (var i = 0; i < regions.Count; i++)
            {
                var o = b.Intersect(regions[i]);
                sum += MathF.Max(0, o.Width) * MathF.Max(0, o.Height);
            }
        }
        return sum;
    }

    private Func<DrawItem, bool>? _stale;

    private bool IsStale((DrawItem Item, RectF? Clip) entry) => _stale != null && _stale(entry.Item);

    // The same item under the same clip, not stale: it paints the same pixels in both frames.
    private bool Kept((DrawItem Item, RectF? Clip) a, (DrawItem Item, RectF? Clip) b) =>
        a.Clip == b.Clip && (ReferenceEquals(a.Item, b.Item) || a.Item.Equals(b.Item)) && !IsStale(b);

    /// <summary>The drawing items with the clip each is drawn under (clip items themselves leave no mark).</summary>
    private void Flatten(DrawList list, List<(DrawItem, RectF?)> into)
    {
        into.Clear();
        _clipStack.Clear();
        foreach (var item in list.Items)
        {
            switch (item)
            {
                case DrawClipBegin c:
                    _clipStack.Push(_clipStack.Count > 0 ? _clipStack.Peek().Intersect(c.Rect) : c.Rect);
                    break;
                case DrawClipEnd:
                    _clipStack.TryPop(out _);
                    break;
                default:
                    into.Add((item, _clipStack.Count > 0 ? _clipStack.Peek() : null));
                    break;
            }
        }
    }

    /// <summary>Adds what an item paints to the damage; false once the whole screen is damaged.</summary>
    private bool Mark((DrawItem Item, RectF? Clip) entry, RectF screen)
    {
        var r = BoundsOf(entry.Item, screen).Intersect(screen);
        if (entry.Clip is { } clip)
        {
            r = r.Intersect(clip);
        }
        if (r.Width <= 0 || r.Height <= 0)
        {
            return true;
        }
        if (r.Width * r.Height >= screen.Width * screen.Height * 0.9f || _regions.Count >= MostRaw)
        {
            SetWhole(screen);
            return false;
        }
        _regions.Add(Pixels(r));
        return true;
    }

    private static RectF Pixels(RectF r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new RectF(x, y, MathF.Ceiling(r.Right) - x, MathF.Ceiling(r.Bottom) - y);
    }

    /// <summary>Joins regions that overlap or lie so close that one pass over both costs little more.</summary>
    private void Join(RectF screen)
    {
        Whole = false;
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < _regions.Count; i++)
            {
                for (var j = _regions.Count - 1; j > i; j--)
                {
                    var u = Union(_regions[i], _regions[j]);
                    if (Overlaps(_regions[i], _regions[j]) || Area(u) <= (Area(_regions[i]) + Area(_regions[j])) * 1.25f)
                    {
                        _regions[i] = u;
                        _regions.RemoveAt(j);
                        joined = true;
                    }
                }
            }
        }
        // Too many left: join the pair whose union adds least, again and again.
        while (_regions.Count > MostRegions)
        {
            var (bi, bj, best) = (0, 1, float.MaxValue);
            for (var i = 0; i < _regions.Count; i++)
            {
                for (var j = i + 1; j < _regions.Count; j++)
                {
                    var cost = Area(Union(_regions[i], _regions[j])) - Area(_regions[i]) - Area(_regions[j]);
                    if (cost < best)
                    {
                        (bi, bj, best) = (i, j, cost);
                    }
                }
            }
            _regions[bi] = Union(_regions[bi], _regions[bj]);
            _regions.RemoveAt(bj);
        }
        var total = 0f;
        foreach (var r in _regions)
        {
            total += Area(r);
        }
        if (total >= Area(screen) * 0.6f)
        {
            SetWhole(screen);
        }
    }

    private void SetWhole(RectF screen)
    {
        Whole = true;
        _regions.Clear();
        _regions.Add(screen);
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
