using System.Numerics;
using Playroom.Engine;
using Playroom.Game;

namespace Playroom.Desktop;

/// <summary>
/// Developer switch --gallery: one screen with every kind of drawing the renderer knows (pictures,
/// nine-slice panels, rounded and outlined boxes, aligned, wrapped and shadowed text, clipping and
/// lights), to look at after a renderer change and for the window tests.
/// </summary>
internal static class RendererGallery
{
    public static void Build(Stage stage, Catalog catalog)
    {
        stage.ClearColor = Palette.Paper;
        stage.Ambient = Palette.GalleryAmbient;

        // The world: a picture under two lights, left half of the screen.
        var picture = stage.Create("lit picture", null, new Vector2(330, 250));
        picture.Add(new SpriteView { Sprite = Sprite.Whole(catalog.PuzzlePictures[0], "picture"), Size = new Vector2(420, 420) });
        var warm = stage.Create("warm light", null, new Vector2(250, 180));
        warm.Add(new Light2D { Color = Palette.GalleryWarm, Radius = 260, Intensity = 1f });
        var cool = stage.Create("cool light", null, new Vector2(450, 360));
        cool.Add(new Light2D { Color = Palette.GalleryCool, Radius = 160, Intensity = 0.8f });

        // Boxes: plain, rounded, outlined, see-through, a circle.
        Box(stage, new Vector2(620, 80), new Vector2(90, 60), Palette.Coral, 0);
        Box(stage, new Vector2(730, 80), new Vector2(90, 60), Palette.Sun, 18);
        Box(stage, new Vector2(840, 80), new Vector2(90, 60), Palette.Cream, 18, Palette.Grape, 5);
        Box(stage, new Vector2(950, 80), new Vector2(90, 60), Palette.Sky.WithAlpha(120), 18, Palette.Ink, 3);
        Box(stage, new Vector2(1060, 80), new Vector2(60, 60), Palette.Mint, 30);
        Box(stage, new Vector2(1170, 80), new Vector2(90, 60), Palette.Pink, 4);

        // A nine-slice panel stretched wide and a button picture.
        var panel = stage.Create("panel", null, new Vector2(900, 200));
        panel.Add(new UiImage { Sprite = Sprite.Whole(catalog.Ui("panel"), "panel"), SliceBorder = 64, SliceSize = 28, Size = new Vector2(600, 120) });
        Look.Text(stage, panel, Vector2.Zero, new Vector2(560, 100), "A nine-slice panel keeps its corners", 30);

        // Text: three alignments in outlined boxes, a wrapped paragraph, a shadowed title.
        var aligns = new[] { TextAlign.Left, TextAlign.Center, TextAlign.Right };
        for (var i = 0; i < 3; i++)
        {
            var pos = new Vector2(900, 300 + i * 56);
            Box(stage, pos, new Vector2(600, 48), Rgba.White, 8, Palette.Ink.WithAlpha(90), 1);
            var t = stage.Create("aligned", null, pos);
            t.Add(new UiText { Text = $"{aligns[i]} aligned, 28 px", Align = aligns[i], FontSize = 28, Size = new Vector2(580, 48), Color = Palette.Ink });
        }
        Box(stage, new Vector2(900, 530), new Vector2(600, 150), Rgba.White, 12, Palette.Ink.WithAlpha(90), 1);
        stage.Create("wrapped", null, new Vector2(900, 530)).Add(new UiText
        {
            Text = "Word wrap breaks this sentence at the width of its box, and an unbreakablelongwordlikethisone is cut where it must be.",
            Wrap = true,
            FontSize = 24,
            Size = new Vector2(580, 150),
            Color = Palette.Ink,
        });
        stage.Create("shadowed", null, new Vector2(330, 530)).Add(new UiText
        {
            Text = "Playroom!",
            FontSize = 84,
            Size = new Vector2(600, 110),
            Color = Palette.Sun,
            Shadow = Palette.Ink.WithAlpha(160),
        });

        // Clipping: a picture larger than its frame is cut to the frame.
        var frame = stage.Create("clip", null, new Vector2(330, 650));
        frame.Add(new UiClip { Size = new Vector2(560, 70) });
        Box(stage, new Vector2(330, 650), new Vector2(560, 70), Palette.Grape.WithAlpha(60), 0);
        Box(stage, new Vector2(1000, 662), new Vector2(420, 64), Palette.Cream, 10);
        var inside = stage.Create("clipped", frame, new Vector2(0, 30));
        inside.Add(new UiText { Text = "clipped to the purple band", FontSize = 60, Size = new Vector2(900, 100), Color = Palette.Coral });
        stage.Create("small", null, new Vector2(1000, 650)).Add(new UiText { Text = "14 px text stays sharp", FontSize = 14, Size = new Vector2(400, 30), Color = Palette.Ink });
        stage.Create("smaller", null, new Vector2(1000, 675)).Add(new UiText { Text = "Accents: é à ü ñ “quotes” – dash … £ €", FontSize = 18, Size = new Vector2(400, 30), Color = Palette.Ink });
    }

    private static void Box(Stage stage, Vector2 at, Vector2 size, Rgba fill, float corner, Rgba? outline = null, float width = 0)
    {
        stage.Create("box", null, at).Add(new UiImage { Fill = fill, Corner = corner, Outline = outline, OutlineWidth = width, Size = size });
    }
}
