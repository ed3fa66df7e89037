/*
 * Checks the picture scales a stage collects, that is, how large each texture is drawn compared
 * with its own size. One test collects for a scene that is not on show and makes sure the current
 * scene is undisturbed; the other compares collecting from the stage's own scene with collecting
 * from the list it has drawn, which must agree.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

public class ScenePicturesTests
{
    private static readonly Texture Here = new("here.png", 512, 512);
    private static readonly Texture There = new("there.png", 1024, 1024);

    /// <summary>
    /// The there picture is 1024 pixels wide and drawn 256 units wide. At 1280x720 a unit is one
    /// pixel, giving 256 / 1024 = 0.25; at 2560x1440 it is two, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.25f)]
    [InlineData(2560, 1440, 0.5f)]
    public void Another_scenes_pictures_are_collected_at_this_screens_size_without_that_scene_starting_or_this_one_changing(int width, int height, float scale)
    {
        var journal = new List<string>();
        var table = new SceneTable()
            .Add("here", s =>
            {
                s.Create("here thing").Add(new UiImage { Sprite = Sprite.Whole(Here, "here"), Size = new Vector2(128, 128) });
                s.SceneComingNext = 1;
            })
            .Add("there", s =>
            {
                var e = s.Create("there thing", null, new Vector2(640, 360));
                e.Add(new UiImage { Sprite = Sprite.Whole(There, "there"), Size = new Vector2(256, 256) });
                e.Add(new Probe(journal, "there"));
            });
        var host = new TestHost(table, width: width, height: height).Load(0);
        host.Frame();
        Assert.Equal(1, host.Stage.SceneComingNext);

        var pictures = new Dictionary<Texture, PictureScale>();
        host.Stage.CollectPicturesOf(1, pictures);

        Assert.Equal([There], pictures.Keys);
        Assert.Equal(PictureScale.Of(scale), pictures[There]);
        // Built apart: made, never started nor run, and this stage still shows its own scene.
        Assert.Equal(["there created"], journal);
        Assert.Equal(0, host.Stage.SceneIndex);
        Assert.NotNull(host.Stage.Find("here thing"));
        Assert.Null(host.Stage.Find("there thing"));
        host.Frames(3);
        Assert.Equal(["there created"], journal);

        // A load clears what the scene before expected; the scene that comes sets its own.
        host.Load(1).Frame();
        Assert.Null(host.Stage.SceneComingNext);
    }

    // A wide picture in a box of another shape: fitted inside it, covering the window, or stretched to it.
    [Theory]
    [InlineData(true, Pin.None)]
    [InlineData(false, Pin.Cover)]
    [InlineData(false, Pin.None)]
    public void A_picture_is_collected_at_the_size_its_frame_draws_it(bool keepAspect, Pin pin)
    {
        // At 960 by 150 the picture does not match its 640 by 200 box, so the cases differ:
        // keeping its aspect it is drawn 640 by 100, stretched it is 640 by 200. A collector that
        // ignored KeepAspect or Pin would disagree with the draw list.
        var wide = new Texture("wide.png", 960, 150);
        var table = new SceneTable().Add("box", s =>
            s.Create("banner").Add(new UiImage { Sprite = Sprite.Whole(wide, "wide"), Size = new Vector2(640, 200), KeepAspect = keepAspect, Pin = pin }));
        var host = new TestHost(table, width: 1280, height: 720).Load(0);
        host.Frame();

        var collected = new Dictionary<Texture, PictureScale>();
        host.Stage.CollectPictures(collected);
        var drawn = new Dictionary<Texture, PictureScale>();
        Stage.CollectPictures(host.Stage.DrawList, drawn);

        Assert.Equal(drawn[wide], collected[wide]);
    }
}
