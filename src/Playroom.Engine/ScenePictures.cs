namespace Playroom.Engine;

/// <summary>How small and how large the screen shows a picture: screen pixels per picture pixel.</summary>
public readonly record struct PictureScale(float Smallest, float Largest)
{
    public PictureScale With(float scale) => new(MathF.Min(Smallest, scale), MathF.Max(Largest, scale));

    public static PictureScale Of(float scale) => new(scale, scale);
}

/// <summary>The pictures a scene or a draw list shows, with the sizes they are shown at, for a host that loads them ahead.</summary>
internal static class ScenePictures
{
    /// <summary>
    /// Every picture the scene's things show or can show, active or not (a menu's other tabs), with
    /// the sizes the screen shows it at now, so a host can load them ahead at the size they need.
    /// </summary>
    public static void Collect(Stage stage, Dictionary<Texture, PictureScale> into)
    {
        var canvas = stage.Canvas;
        foreach (var r in stage.Roots)
        {
            Collect(r);
        }

        void Collect(Entity e)
        {
            if (e.IsDestroyed)
            {
                return;
            }
            foreach (var c in e.Components)
            {
                switch (c)
                {
                    case UiImage { Sprite: { } sprite } image:
                        Note(into, sprite, image.SliceBorder > 0 ? 1f : ScaleOf(image.DrawnRect(image.ScreenRect, sprite), sprite.Source));
                        break;
                    case UiToggle toggle:
                        foreach (var sprite in new[] { toggle.OnSprite, toggle.OffSprite })
                        {
                            if (sprite != null)
                            {
                                Note(into, sprite, ScaleOf(toggle.ScreenRect, sprite.Source));
                            }
                        }
                        break;
                    case SpriteView { Sprite: { } sprite } view:
                        Note(into, sprite, ScaleOf(RectF.Centered(default, view.Size * view.Entity.WorldScale * canvas.Scale), sprite.Source));
                        break;
                }
            }
            foreach (var child in e.Children)
            {
                Collect(child);
            }
        }
    }

    /// <summary>
    /// Every picture another scene of the table shows or can show, with the sizes this screen would
    /// show it at. The scene is built apart, on a stage of its own that shares this one's services and
    /// screen, and never runs a frame there: nothing in it starts, and this stage is left as it was.
    /// </summary>
    public static void CollectOf(Stage stage, int sceneIndex, Dictionary<Texture, PictureScale> into)
    {
        var apart = new Stage(stage.Scenes, stage.Services);
        apart.TakeScreenOf(stage);
        stage.Scenes.BuilderOf(sceneIndex)(apart);
        Collect(apart, into);
    }

    /// <summary>The pictures a draw list shows, with the sizes it shows them at.</summary>
    public static void Collect(DrawList list, Dictionary<Texture, PictureScale> into)
    {
        foreach (var item in list.Items)
        {
            switch (item)
            {
                case DrawSprite s:
                    Note(into, s.Sprite, ScaleOf(s.Dest, s.Sprite.Source));
                    break;
                case DrawPanel p:
                    into[p.Texture] = into.TryGetValue(p.Texture, out var known) ? known.With(1f) : PictureScale.Of(1f);
                    break;
            }
        }
    }

    /// <summary>Screen pixels per picture pixel when a part of a picture fills a rectangle (the larger of the two ways).</summary>
    public static float ScaleOf(RectF dest, RectF source) =>
        source.Width <= 0 || source.Height <= 0 ? 1f : MathF.Max(MathF.Abs(dest.Width / source.Width), MathF.Abs(dest.Height / source.Height));

    private static void Note(Dictionary<Texture, PictureScale> into, Sprite sprite, float scale) =>
        into[sprite.Texture] = into.TryGetValue(sprite.Texture, out var known) ? known.With(scale) : PictureScale.Of(scale);
}
