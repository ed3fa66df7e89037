using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Builds the sound board panel of the menu under its panel root.</summary>
public static class SoundBoardPanel
{
    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        Look.Text(stage, panel, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 80), "Sound board", 48);
    }
}
