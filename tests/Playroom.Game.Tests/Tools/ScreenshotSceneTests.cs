/*
 * Opens the screenshot scene with the game's own catalog and checks how the tool is set up there,
 * then which files a whole run asks for. Open builds the scene and runs one frame, at which point
 * just the first picture has been taken. Advancing the clock then brings the rest, four for each
 * template.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Tools;

public class ScreenshotSceneTests
{
    private static TestHost Open()
    {
        var host = GameHost.Create();
        host.Stage.LoadScene(ScreenshotScene.Name, s => ScreenshotScene.Build(s, GameHost.Catalog));
        host.Frame();
        return host;
    }

    [Fact]
    public void It_photographs_every_puzzle_picture_and_emblem_warm_and_cool_wide_and_close_at_twice_the_size()
    {
        var host = Open();
        var tool = host.Component<UltimateScreenshotMaker>();

        Assert.Equal(Catalog.PuzzlePictureCount + Catalog.ThemeCount, tool.templates.Length);
        Assert.All(tool.templates, t => Assert.NotNull(t.Get<SpriteView>()?.Sprite));
        Assert.StartsWith("puzzle-07-", tool.templates[6].Name, StringComparison.Ordinal);
        // Names count from 1 and the array from 0, so index 6 holds puzzle 07; the emblems follow
        // the puzzle pictures, so the first one sits at the index equal to their count.
        Assert.StartsWith("emblem-01-", tool.templates[Catalog.PuzzlePictureCount].Name, StringComparison.Ordinal);
        Assert.Equal(["Warm", "Cool"], tool.lightGroups.Select(g => g[0].Entity.Name));
        Assert.Equal(["Wide", "Close"], tool.cameras.Select(c => c.Camera.Entity.Name));
        Assert.True(tool.cameras[1].Camera.Zoom > tool.cameras[0].Camera.Zoom);
        Assert.Equal(2, tool.scale);

        // The first picture's frame: the wide view alone, lit warm, with the first puzzle picture in it.
        var first = tool.templates[0].Name;
        Assert.Equal(first + "_Warm_Wide.png", host.Capture.Captures.Single().File);
        Assert.Equal(["Wide"], host.Stage.Active<ViewCamera>().Select(c => c.Entity.Name));
        var lighting = Assert.Single(host.DrawList.Items.OfType<DrawLighting>());
        Assert.Equal(2, lighting.Lights.Count);
        Assert.Contains(host.DrawList.Items.OfType<DrawSprite>(), d => d.Sprite.Name == tool.templates[0].Name);

        // Four pictures for each copy at half a second apiece, plus a second to spare: ten copies
        // would need 10 * 4 * 0.5 + 1 = 21 seconds.
        host.Advance(tool.pool.Length * 4 * 0.5 + 1);
        var files = host.Capture.Captures.Select(c => c.File).ToList();
        // Counts distinct names, since two pictures with the same name would overwrite each other
        // on disk.
        Assert.Equal(tool.pool.Length * 4, files.Distinct().Count());
        Assert.Equal([first + "_Warm_Wide.png", first + "_Warm_Close.png", first + "_Cool_Wide.png", first + "_Cool_Close.png"], files.Take(4));
        Assert.All(host.Capture.Captures, c => Assert.Equal(2, c.Factor));
        Assert.Empty(host.Stage.Active<Light2D>());
    }
}
