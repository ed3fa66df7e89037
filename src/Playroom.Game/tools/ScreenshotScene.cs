using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The screenshot maker's own scene, outside the scene table; the program opens it with
/// --screenshot-maker. It photographs the game's own art for the store pages: the twenty puzzle
/// pictures and the ten theme emblems, each in a warm and a cool light, wide and close, at twice
/// the window's size.
/// </summary>
public static class ScreenshotScene
{
    public const string Name = "Screenshot maker";

    /// <summary>Where the pictures stand; both cameras look here.</summary>
    public static readonly Vector2 Spot = new(640, 340);

    public const float PictureSize = 400;
    public const float EmblemSize = 400;
    public const float CloseZoom = 1.5f;

    public static void Build(Stage stage, Catalog assets)
    {
        // Dim enough that the two light groups colour the pictures, bright enough that the art still reads.
        stage.Ambient = Palette.PhotoAmbient;

        var backdrop = stage.Create("backdrop", null, new Vector2(640, 360));
        backdrop.Add(new SpriteView
        {
            Sprite = Sprite.Whole(assets.Ui("board-background"), "board-background"),
            // A little larger than the wide view, so no edge shows.
            Size = new Vector2(1440, 810),
            Order = -10,
        });

        // Both cameras start off: the tool switches each on for its own pictures, so one view is captured at a time.
        var wide = Camera(stage, "Wide", 1f, isMain: true);
        var close = Camera(stage, "Close", CloseZoom, isMain: false);
        wide.Entity.SetActive(false);
        close.Entity.SetActive(false);

        var warm = Group(
            Light(stage, "Warm", new Vector2(380, 140), Palette.WarmLight, 1f, 950),
            Light(stage, "Warm fill", new Vector2(960, 600), Palette.WarmFill, 0.55f, 650));
        var cool = Group(
            Light(stage, "Cool", new Vector2(900, 140), Palette.CoolLight, 1f, 950),
            Light(stage, "Cool rim", new Vector2(320, 600), Palette.CoolRim, 0.55f, 650));

        var templates = new List<Entity>();
        foreach (var picture in assets.PuzzlePictures)
        {
            templates.Add(FramedPicture(stage, "puzzle-" + Path.GetFileNameWithoutExtension(picture.Path), picture));
        }
        foreach (var theme in assets.Themes)
        {
            var folder = Path.GetFileName(Path.GetDirectoryName(theme.Emblem.Path)) ?? theme.Name;
            templates.Add(Emblem(stage, "emblem-" + folder, theme.Emblem));
        }

        var tool = stage.Create(Name, null, Spot).Add(new UltimateScreenshotMaker());
        tool.lightGroups = [warm, cool];
        tool.cameras =
        [
            new UltimateScreenshotMaker.ScreenshotCamera { Camera = wide },
            new UltimateScreenshotMaker.ScreenshotCamera { Camera = close, LookAtTarget = true },
        ];
        tool.templates = templates.ToArray();
        tool.scale = 2;
    }

    private static ViewCamera Camera(Stage stage, string name, float zoom, bool isMain)
    {
        var e = stage.Create(name, null, new Vector2(640, 360));
        return e.Add(new ViewCamera { Zoom = zoom, IsMain = isMain });
    }

    private static Light2D Light(Stage stage, string name, Vector2 at, Rgba color, float intensity, float radius)
    {
        var e = stage.Create(name, null, at);
        return e.Add(new Light2D { Color = color, Intensity = intensity, Radius = radius });
    }

    private static UltimateScreenshotMaker.LightGroup Group(params Light2D[] lights) => new() { Lights = lights };

    /// <summary>A puzzle picture on a white card with rounded corners and a soft shadow.</summary>
    private static Entity FramedPicture(Stage stage, string name, Texture picture)
    {
        var t = stage.CreateTemplate(name);
        t.Add(new SpriteView { Sprite = Sprite.Whole(picture, name), Size = new Vector2(PictureSize), Order = 2 });
        Under(stage, t, "shadow", new Vector2(10, 14), new Vector2(PictureSize + 36), Palette.PictureShadow, 30, 0);
        Under(stage, t, "card", Vector2.Zero, new Vector2(PictureSize + 32), Rgba.White, 28, 1);
        return t;
    }

    /// <summary>A round theme emblem with a soft round shadow.</summary>
    private static Entity Emblem(Stage stage, string name, Texture emblem)
    {
        var t = stage.CreateTemplate(name);
        t.Add(new SpriteView { Sprite = Sprite.Whole(emblem, name), Size = new Vector2(EmblemSize), Order = 2 });
        var shadowSize = EmblemSize * 0.86f;
        Under(stage, t, "shadow", new Vector2(8, 16), new Vector2(shadowSize), Palette.EmblemShadow, shadowSize / 2, 0);
        return t;
    }

    private static void Under(Stage stage, Entity parent, string name, Vector2 offset, Vector2 size, Rgba color, float corner, int order)
    {
        var e = stage.Create(name, parent, offset);
        e.Add(new SpriteView { Sprite = null, Size = size, Backing = color, Corner = corner, Order = order });
    }
}
