using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Builds the about panel of the menu under its panel root.</summary>
public static class AboutPanel
{
    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        Look.Text(stage, panel, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 80), "About", 48);
    }
}
