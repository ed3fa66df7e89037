using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Scene 0: the start-up art, the sound service and the splash behaviour.</summary>
public static class SplashScene
{
    /// <summary>The start-up art, drawn over the whole window: a host may decode it before the scene is built.</summary>
    public static Texture Art(Catalog assets) => assets.Ui("splash");

    public static void Build(Stage stage, Catalog assets)
    {
        Look.Background(stage, "splash");

        // The sound service is born here, in the first scene of every process, and survives every load.
        var sound = stage.Create("SoundManager");
        sound.Add(new SoundSource());
        sound.Add(new SoundManager { button = assets.Click, win = assets.Win, best = assets.Best });

        var dots = stage.Create("loading", null, new Vector2(CanvasMap.Width / 2, CanvasMap.Height - 70));
        for (var i = 0; i < 3; i++)
        {
            var d = stage.Create("dot", dots, new Vector2((i - 1) * 34, 0));
            d.Add(new UiImage { Fill = Palette.Cream, Corner = 11, Size = new Vector2(22, 22) });
            var phase = i * 0.18f;
            stage.Animate(d, 2.2f, t => d.Scale = 0.7f + 0.5f * MathF.Max(0, MathF.Sin((t * 2.2f - phase) * MathF.PI * 2)));
        }

        stage.Create("splash").Add(new splash());
    }
}
