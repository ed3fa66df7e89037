using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Stretches a world picture over the whole window, keeping its proportions, so the board's
/// background reaches the window's edges whatever its shape (the cards are world things, so a
/// canvas background would cover them).
/// </summary>
public sealed class WorldBackdrop : Behaviour
{
    protected override void WhenStarted() => Fit();

    protected override void EveryFrame() => Fit();

    private void Fit()
    {
        var view = Entity.Get<SpriteView>();
        var camera = Stage.MainCamera;
        if (view == null || camera == null)
        {
            return;
        }
        var scale = Stage.Canvas.Scale * camera.Zoom;
        var seen = new Vector2(Stage.ScreenWidth, Stage.ScreenHeight) / scale;
        Entity.Position = camera.Center;
        var source = view.Sprite?.Source.Size ?? Vector2.Zero;
        if (source.X <= 0 || source.Y <= 0)
        {
            view.Size = seen;
            return;
        }
        var k = MathF.Max(seen.X / source.X, seen.Y / source.Y);
        view.Size = source * k;
    }
}
