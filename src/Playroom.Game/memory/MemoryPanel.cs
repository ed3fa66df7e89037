using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Builds the memory panel of the menu under its panel root.</summary>
public static class MemoryPanel
{
    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        Look.Text(stage, panel, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 80), "Memory", 48);
    }
}
