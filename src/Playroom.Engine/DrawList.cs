namespace Playroom.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>One instruction for the renderer, in screen pixels with the origin top left.</summary>
public abstract record DrawItem;

/// <summary>The part Source of a texture drawn into Dest, tinted, turned by Rotation degrees about its centre.</summary>
public sealed record DrawSprite(Sprite Sprite, RectF Dest, Rgba Tint, float Rotation = 0f) : DrawItem;

/// <summary>A nine-slice panel: the texture's corners keep their shape (Border texture pixels drawn DestBorder wide).</summary>
public sealed record DrawPanel(Texture Texture, RectF Dest, float Border, float DestBorder, Rgba Tint) : DrawItem;

/// <summary>A filled rectangle with rounded corners (Corner in pixels), optionally outlined.</summary>
public sealed record DrawBox(RectF Dest, Rgba Fill, float Corner = 0f, Rgba? Outline = null, float OutlineWidth = 0f) : DrawItem;

/// <summary>
/// A text laid out in its box at a pixel size (Wrap breaks lines at the box's width). A text of a row (<see cref="Row"/>: every text of the row, itself among them) is
/// drawn as small as the row's text that must shrink most to fit its box, so the row reads as one size.
/// </summary>
public sealed record DrawText(string Text, RectF Box, float Size, Rgba Color, TextAlign Align = TextAlign.Center, bool Wrap = false, Rgba? Shadow = null, IReadOnlyList<RowText>? Row = null) : DrawItem;

/// <summary>One text of a row as it is drawn: what it says, its box's size and its type size, in pixels.</summary>
public readonly record struct RowText(string Text, float Width, float Height, float Size, bool Wrap);

/// <summary>Everything between a clip begin and its end is cut to the rectangle.</summary>
public sealed record DrawClipBegin(RectF Rect) : DrawItem;

public sealed record DrawClipEnd : DrawItem
{
    /// <summary>All clip ends are alike: this one serves every list.</summary>
    public static readonly DrawClipEnd Instance = new();
}

/// <summary>
/// A light map over the world drawn so far: the scene is multiplied by Ambient, and each light adds its
/// colour, strongest at its centre and fading to nothing at its radius.
/// </summary>
public sealed record DrawLighting(Rgba Ambient, IReadOnlyList<LightSpot> Lights) : DrawItem
{
    public bool Equals(DrawLighting? other) =>
        other != null && Ambient == other.Ambient && Lights.SequenceEqual(other.Lights);

    public override int GetHashCode() => HashCode.Combine(Ambient, Lights.Count);
}

public readonly record struct LightSpot(System.Numerics.Vector2 Center, float Radius, Rgba Color, float Intensity);

/// <summary>A frame's drawing: the clear colour and the items in painting order.</summary>
public sealed class DrawList
{
    public Rgba ClearColor { get; set; } = Rgba.Black;

    public List<DrawItem> Items { get; } = new();

    public void Add(DrawItem item) => Items.Add(item);

    public bool SameAs(DrawList? other)
    {
        if (other == null || other.ClearColor != ClearColor || other.Items.Count != Items.Count)
        {
            return false;
        }
        for (var i = 0; i < Items.Count; i++)
        {
            if (!ReferenceEquals(Items[i], other.Items[i]) && !Items[i].Equals(other.Items[i]))
            {
                return false;
            }
        }
        return true;
    }

    public IEnumerable<string> Texts => Items.OfType<DrawText>().Select(t => t.Text);
}
