namespace Playroom.Engine;

/// <summary>
/// The game's colours, bright, warm and easy to tell apart. They live here, once, so that the
/// immediate-mode skin, the platform's windows and the game's screens draw with the same ones.
/// </summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex("#3a2e5c");
    public static readonly Rgba Sun = Rgba.Hex("#ffc93c");
    public static readonly Rgba Orange = Rgba.Hex("#ff9a3c");
    public static readonly Rgba Coral = Rgba.Hex("#ff6f69");
    public static readonly Rgba Pink = Rgba.Hex("#ff8fc7");
    public static readonly Rgba Grape = Rgba.Hex("#9b6bff");
    public static readonly Rgba Sky = Rgba.Hex("#4fc3f7");
    public static readonly Rgba Mint = Rgba.Hex("#4cd19b");
    public static readonly Rgba Leaf = Rgba.Hex("#7ccf4a");
    public static readonly Rgba Cream = Rgba.Hex("#fff7e8");

    /// <summary>The warm paper behind every screen, where no picture covers it.</summary>
    public static readonly Rgba Paper = Rgba.Hex("#fdf3e1");

    /// <summary>The dimming laid over a screen under a window, so the window stands out.</summary>
    public static readonly Rgba Veil = new(40, 24, 80, 140);

    // The immediate-mode window's edge where it has no art, and the veil behind it.
    public static readonly Rgba GuiEdge = Rgba.Hex("#7a5cc4");
    public static readonly Rgba GuiVeil = new(30, 20, 60, 90);

    /// <summary>The tint of a choice that is not in force, in the grown-ups' corner.</summary>
    public static readonly Rgba Resting = new(196, 186, 220);

    /// <summary>The keyboard's focus ring: a dark edge round a bright yellow band.</summary>
    public static readonly Rgba RingOuter = Rgba.Hex("#2a1f4a");
    public static readonly Rgba RingInner = Rgba.Hex("#ffe14d");

    // Shadows under captions and numbers, from faint to deep, and the purple one under window titles.
    public static readonly Rgba FaintShadow = new(0, 0, 0, 40);
    public static readonly Rgba CaptionShadow = new(0, 0, 0, 60);
    public static readonly Rgba TabShadow = new(0, 0, 0, 80);
    public static readonly Rgba DeepShadow = new(0, 0, 0, 110);
    public static readonly Rgba TitleShadow = new(40, 20, 90, 120);

    /// <summary>A star not earned yet, on a badge.</summary>
    public static readonly Rgba StarNotEarned = new(70, 50, 110, 110);

    /// <summary>The boxes the grown-up gate shows the digits typed in.</summary>
    public static readonly Rgba DigitSlot = Rgba.Hex("#e9e0ff");

    // The sliding board: its frame, the gap between tiles, a tile without picture, the shadow under
    // it, and the glow of the tile a hint is about to slide. The memory cards' shadow beside them.
    public static readonly Rgba BoardFrame = Rgba.Hex("#8a63e8");
    public static readonly Rgba BoardGap = Rgba.Hex("#efe4ff");
    public static readonly Rgba EmptyTile = Rgba.Hex("#f8f1ff");
    public static readonly Rgba BoardShadow = new(58, 46, 92, 70);
    public static readonly Rgba HintGlow = Rgba.Hex("#ffd54f");
    public static readonly Rgba CardShadow = new(58, 46, 92, 60);

    /// <summary>The light a scene has where no light of its own reaches.</summary>
    public static readonly Rgba Ambient = new(60, 60, 80);

    // The store-page photographs: a dim room, a warm and a cool pair of lights, soft purple shadows.
    public static readonly Rgba PhotoAmbient = new(120, 112, 132);
    public static readonly Rgba WarmLight = new(255, 196, 130);
    public static readonly Rgba WarmFill = new(255, 150, 110);
    public static readonly Rgba CoolLight = new(150, 200, 255);
    public static readonly Rgba CoolRim = new(185, 160, 255);
    public static readonly Rgba PictureShadow = new(60, 30, 90, 60);
    public static readonly Rgba EmblemShadow = new(60, 30, 90, 55);

    // The renderer's gallery: a darker room under a yellow and a blue light.
    public static readonly Rgba GalleryAmbient = new(70, 70, 100);
    public static readonly Rgba GalleryWarm = Rgba.Hex("#ffd27f");
    public static readonly Rgba GalleryCool = Rgba.Hex("#7fc8ff");
}
