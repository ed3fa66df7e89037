namespace Playroom.Engine;

/// <summary>
/// The drawing item a thing gave last frame, given again while nothing about it has changed, so that a
/// frame in steady state allocates no items (and an unchanged item is the very same one, which the
/// damage sees at a glance). Held as a field by whatever emits the item, one for each item it emits.
/// </summary>
internal struct KeptItem
{
    private DrawItem? _last;

    public DrawSprite Sprite(Sprite sprite, RectF dest, Rgba tint, float rotation = 0f)
    {
        if (_last is DrawSprite l && l.Sprite == sprite && l.Dest == dest && l.Tint == tint && l.Rotation == rotation)
        {
            return l;
        }
        var made = new DrawSprite(sprite, dest, tint, rotation);
        _last = made;
        return made;
    }

    public DrawPanel Panel(Texture texture, RectF dest, float border, float destBorder, Rgba tint)
    {
        if (_last is DrawPanel l && l.Texture == texture && l.Dest == dest && l.Border == border && l.DestBorder == destBorder && l.Tint == tint)
        {
            return l;
        }
        var made = new DrawPanel(texture, dest, border, destBorder, tint);
        _last = made;
        return made;
    }

    public DrawBox Box(RectF dest, Rgba fill, float corner = 0f, Rgba? outline = null, float outlineWidth = 0f)
    {
        if (_last is DrawBox l && l.Dest == dest && l.Fill == fill && l.Corner == corner && l.Outline == outline && l.OutlineWidth == outlineWidth)
        {
            return l;
        }
        var made = new DrawBox(dest, fill, corner, outline, outlineWidth);
        _last = made;
        return made;
    }

    public DrawText Text(string text, RectF box, float size, Rgba color, TextAlign align, bool wrap, Rgba? shadow)
    {
        if (_last is DrawText l && l.Text == text && l.Box == box && l.Size == size && l.Color == color && l.Align == align && l.Wrap == wrap && l.Shadow == shadow)
        {
            return l;
        }
        var made = new DrawText(text, box, size, color, align, wrap, shadow);
        _last = made;
        return made;
    }

    public DrawClipBegin Clip(RectF rect)
    {
        if (_last is DrawClipBegin l && l.Rect == rect)
        {
            return l;
        }
        var made = new DrawClipBegin(rect);
        _last = made;
        return made;
    }
}
