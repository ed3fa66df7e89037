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
}
