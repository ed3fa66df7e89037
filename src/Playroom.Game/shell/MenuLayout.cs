using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Where the controls sit on the menu: the tab row on top, the panels below it, the banner band free at the bottom.</summary>
public static class MenuLayout
{
    /// <summary>The area each panel fills, in canvas units; a panel's root sits at its centre.</summary>
    public static readonly RectF PanelArea = new(40, 150, 1200, CanvasMap.Height - Look.BannerBand - 150 - 10);
}
