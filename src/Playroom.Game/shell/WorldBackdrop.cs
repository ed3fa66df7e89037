using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Keeps a world picture covering everything the main camera sees, whatever the window's shape, since a
/// board's pieces live in the world and a canvas background would hide them.
/// </summary>
public sealed class WorldBackdrop : Behaviour
{
    protected override void EveryFrame() => Fit();

    protected override void WhenStarted() => Fit();

    private void Fit()
    {
        var view = Entity.Get<SpriteView>();
        var camera = Stage.MainCamera;
        if (view == null || camera == null)
        {
            return;
        }
        var topLeft = camera.ScreenToWorld(System.Numerics.Vector2.Zero);
        var bottomRight = camera.ScreenToWorld(new System.Numerics.Vector2(Stage.ScreenWidth, Stage.ScreenHeight));
        var seen = bottomRight - topLeft;
        Entity.Position = (topLeft + bottomRight) / 2;
        var source = view.Sprite?.Source.Size ?? System.Numerics.Vector2.Zero;
        if (source.X <= 0 || source.Y <= 0)
        {
            view.Size = seen;
            return;
        }
        var k = MathF.Max(seen.X / source.X, seen.Y / source.Y);
        view.Size = source * k;
    }
}
