using System.Numerics;

namespace Playroom.Engine;

/// <summary>A picture file known by path and size. The renderer loads it on first use.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    public RectF Whole => new(0, 0, Width, Height);

    public override string ToString() => Path;
}

/// <summary>A texture and the rectangle of it to show: a puzzle picture and its tiles share one texture.</summary>
public sealed record Sprite(Texture Texture, RectF Source, string Name)
{
    public static Sprite Whole(Texture texture, string name) => new(texture, texture.Whole, name);

    public override string ToString() => Name;
}

/// <summary>Shows a sprite in the world, centred on its entity.</summary>
public sealed class SpriteView : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Size in world units, before the entity's scale.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Rgba Tint { get; set; } = Rgba.White;
    public int Order { get; set; }

    /// <summary>Shown behind the sprite (or alone when there is none), with rounded corners.</summary>
    public Rgba? Backing { get; set; }
    public float Corner { get; set; }

    /// <summary>The backing stands in only while there is no sprite (art with its own shape and corners).</summary>
    public bool BackingOnlyAlone { get; set; }

    public RectF WorldRect => RectF.Centered(Entity.Position, Size * Entity.WorldScale);
}

/// <summary>
/// A view of the world. Its centre is its entity's position (or the point it was turned to look at);
/// zoom 1 shows the reference canvas's worth of world units.
/// </summary>
public sealed class ViewCamera : Component
{
    public float Zoom { get; set; } = 1f;
    public bool IsMain { get; set; }
    public int Depth { get; set; }
    public Rgba? Background { get; set; }
    public Vector2? LookTarget { get; private set; }

    public Vector2 Center => LookTarget ?? Entity.Position;

    /// <summary>Turns the view so that the point sits in its middle.</summary>
    public void LookAt(Vector2 point) => LookTarget = point;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var (scale, w, h) = Frame();
        return (screen - new Vector2(w / 2f, h / 2f)) / scale + Center;
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var (scale, w, h) = Frame();
        return (world - Center) * scale + new Vector2(w / 2f, h / 2f);
    }

    public RectF WorldToScreen(RectF world)
    {
        var (scale, _, _) = Frame();
        var tl = WorldToScreen(new Vector2(world.X, world.Y));
        return new RectF(tl.X, tl.Y, world.Width * scale, world.Height * scale);
    }

    private (float scale, int w, int h) Frame()
    {
        var s = Stage;
        return (s.Canvas.Scale * Zoom, s.ScreenWidth, s.ScreenHeight);
    }
}

/// <summary>A 2D box that presses can hit, centred on its entity plus an offset.</summary>
public sealed class HitBox : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Offset { get; set; }

    /// <summary>The keyboard focus can rest on it (a card, a tile), even while it is switched off.</summary>
    public bool TakesFocus { get; set; }

    public RectF WorldRect => RectF.Centered(Entity.Position + Offset * Entity.WorldScale, Size * Entity.WorldScale);
}
