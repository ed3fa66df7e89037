using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The screenshot maker's own scene, outside the scene table; the program opens it with --screenshot-maker.</summary>
public static class ScreenshotScene
{
    public static void Build(Stage stage, Catalog assets)
    {
        Scaffold.Build(stage, "Screenshot maker");
    }
}
