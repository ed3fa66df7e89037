namespace Playroom.Engine;

/// <summary>
/// The drawing item a thing gave last frame, given again while nothing about it has changed, so that an
/// unchanged item is the very same one, which the damage sees at a glance. When it does change, the item
/// given before the last is filled again once no list the host holds contains it, so a thing that moves
/// every frame (a gliding tile) alternates between two items and a frame in steady state allocates
/// nothing. Held as a field by whatever emits the item, one for each item it emits.
/// </summary>
internal struct KeptItem
{
    private DrawItem? _last, _before;
    private long _lastGiven, _beforeGiven;

    public void Sprite(DrawList list, Sprite sprite, RectF dest, Rgba tint, float rotation = 0f)
    {
        if (_last is DrawSprite l && l.Sprite == sprite && l.Dest == dest && l.Tint == tint && l.Rotation == rotation)
        {
            Give(list, l);
            return;
        }
        var item = Free<DrawSprite>(list);
        if (item != null)
        {
            item.Sprite = sprite;
            item.Dest = dest;
            item.Tint = tint;
            item.Rotation = rotation;
        }
        Changed(list, item ?? new DrawSprite(sprite, dest, tint, rotation));
    }

    public void Panel(DrawList list, Texture texture, RectF dest, float border, float destBorder, Rgba tint)
    {
        if (_last is DrawPanel l && l.Texture == texture && l.Dest == dest && l.Border == border && l.DestBorder == destBorder && l.Tint == tint)
        {
            Give(list, l);
            return;
        }
        var item = Free<DrawPanel>(list);
        if (item != null)
        {
            item.Texture = texture;
            item.Dest = dest;
            item.Border = border;
            item.DestBorder = destBorder;
            item.Tint = tint;
        }
        Changed(list, item ?? new DrawPanel(texture, dest, border, destBorder, tint));
    }

    public void Box(DrawList list, RectF dest, Rgba fill, float corner = 0f, Rgba? outline = null, float outlineWidth = 0f)
    {
        if (_last is DrawBox l && l.Dest == dest && l.Fill == fill && l.Corner == corner && l.Outline == outline && l.OutlineWidth == outlineWidth)
        {
            Give(list, l);
            return;
        }
        var item = Free<DrawBox>(list);
        if (item != null)
        {
            item.Dest = dest;
            item.Fill = fill;
            item.Corner = corner;
            item.Outline = outline;
            item.OutlineWidth = outlineWidth;
        }
        Changed(list, item ?? new DrawBox(dest, fill, corner, outline, outlineWidth));
    }

    public void Text(DrawList list, string text, RectF box, float size, Rgba color, TextAlign align, bool wrap, Rgba? shadow, IReadOnlyList<RowText>? row = null)
    {
        // A row is given again as the same list while none of its texts changed.
        if (_last is DrawText l && l.Text == text && l.Box == box && l.Size == size && l.Color == color && l.Align == align && l.Wrap == wrap && l.Shadow == shadow && ReferenceEquals(l.Row, row))
        {
            Give(list, l);
            return;
        }
        var item = Free<DrawText>(list);
        if (item != null)
        {
            item.Text = text;
            item.Box = box;
            item.Size = size;
            item.Color = color;
            item.Align = align;
            item.Wrap = wrap;
            item.Shadow = shadow;
            item.Row = row;
        }
        Changed(list, item ?? new DrawText(text, box, size, color, align, wrap, shadow, row));
    }

    public void Clip(DrawList list, RectF rect)
    {
        if (_last is DrawClipBegin l && l.Rect == rect)
        {
            Give(list, l);
            return;
        }
        var item = Free<DrawClipBegin>(list);
        if (item != null)
        {
            item.Rect = rect;
        }
        Changed(list, item ?? new DrawClipBegin(rect));
    }

    private void Give(DrawList list, DrawItem item)
    {
        list.Add(item);
        _lastGiven = Math.Max(_lastGiven, list.Build);
    }

    /// <summary>The item given before the last, when it is of this kind and in no list still held.</summary>
    private readonly T? Free<T>(DrawList list) where T : DrawItem =>
        _before is T item && _beforeGiven < list.FreeBefore ? item : null;

    private void Changed(DrawList list, DrawItem item)
    {
        // The item given before the last is now the last one filled again, or left to the collector.
        _before = _last;
        _beforeGiven = _lastGiven;
        _last = item;
        _lastGiven = 0;
        Give(list, item);
    }
}
