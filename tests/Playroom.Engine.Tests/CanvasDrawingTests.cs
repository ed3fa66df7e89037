/*
 * Each test builds a small scene through Shown, which gives back a host, and then reads the items
 * in host.DrawList without looking at a rendered picture. Entities are placed by their centre on a
 * 1280x720 canvas, a child by its offset from its parent, while the draw list holds screen
 * rectangles given by their top left corner. At the default window size the two scales agree, so
 * those expected numbers can be read straight off the scene. The tests that pass a window size
 * also check the factor from canvas to screen.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;
using static Playroom.Engine.Tests.OneScene;

namespace Playroom.Engine.Tests;

/// <summary>What the canvas puts in the draw list: the pictures, strengths and sizes the renderer is told to draw.</summary>
public sealed class CanvasDrawingTests
{

    /// <summary>
    /// Each press flips the state, so an even number of presses shows the starting picture again
    /// and an odd number the other one.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "sound on")]
    [InlineData(true, 1, "sound off")]
    [InlineData(true, 2, "sound on")]
    [InlineData(false, 0, "sound off")]
    [InlineData(false, 1, "sound on")]
    public void A_switch_shows_the_picture_of_the_state_it_is_in(bool startsOn, int presses, string shown)
    {
        UiToggle toggle = null!;
        var host = Shown(s =>
        {
            toggle = s.Create("mute", null, new Vector2(1200, 60)).Add(new UiToggle { Size = new Vector2(80, 80), OnSprite = Picture("sound on"), OffSprite = Picture("sound off") });
            toggle.SetQuietly(startsOn);
        });
        for (var i = 0; i < presses; i++)
        {
            // The tap lands on the toggle's centre. The time that passes after it separates one
            // press from the next and comes before the exact rectangle is checked below.
            host.TapScreen(1200, 60).Advance(0.3);
        }

        var drawn = Assert.Single(host.DrawList.Items.OfType<DrawSprite>());
        Assert.Equal(shown, drawn.Sprite.Name);
        // An 80x80 control centred on (1200, 60) starts 40 to the left and 40 above: (1160, 20).
        Assert.Equal(new RectF(1160, 20, 80, 80), drawn.Dest);
        Assert.Equal(255, drawn.Tint.A);
    }

    /// <summary>
    /// Half of 255 is 127.5, and the expected alpha is that rounded down, 127.
    /// </summary>
    [Theory]
    [InlineData(true, 255)]
    [InlineData(false, 127)]
    public void A_button_that_takes_no_presses_is_drawn_at_half_strength_with_everything_on_it(bool interactable, byte alpha)
    {
        var host = Shown(s =>
        {
            var button = s.Create("answer", null, new Vector2(400, 300));
            button.Add(new UiImage { Sprite = Picture("button"), Fill = Rgba.Hex("#ffcc00"), Corner = 10, Outline = Rgba.Black, OutlineWidth = 3, Size = new Vector2(200, 100) });
            button.Add(new UiButton { Size = new Vector2(200, 100), Interactable = interactable });
            s.Create("caption", button).Add(new UiText { Text = "42", Shadow = Rgba.Black, Size = new Vector2(200, 100) });
            s.Create("badge", button, new Vector2(80, -40)).Add(new UiImage { Sprite = Picture("badge"), Size = new Vector2(30, 30) });
            s.Create("switch", button, new Vector2(-80, 0)).Add(new UiToggle { OnSprite = Picture("switch"), Size = new Vector2(30, 30) });
            // Beside the button, not on it: always drawn whole.
            s.Create("title", null, new Vector2(640, 100)).Add(new UiImage { Sprite = Picture("title"), Size = new Vector2(300, 80) });
        });

        var items = host.DrawList.Items;
        // ToDictionary throws on a repeated key, so this also checks that each picture is drawn
        // just once.
        var sprites = items.OfType<DrawSprite>().ToDictionary(d => d.Sprite.Name, d => d.Tint.A);
        Assert.Equal(new Dictionary<string, byte> { ["button"] = alpha, ["badge"] = alpha, ["switch"] = alpha, ["title"] = 255 }, sprites);
        // The button's one UiImage gives two items, a box for its fill and outline and a sprite
        // for its picture, and both must fade.
        var box = Assert.Single(items.OfType<DrawBox>());
        Assert.Equal((alpha, alpha), (box.Fill.A, box.Outline!.Value.A));
        var text = Assert.Single(items.OfType<DrawText>());
        Assert.Equal((alpha, alpha), (text.Color.A, text.Shadow!.Value.A));
    }

    /// <summary>
    /// The factor is the smaller of width / 1280 and height / 720. At 800x600 that is min(0.625,
    /// 0.833) = 0.625, so a corner of 12 becomes 7.5 and an outline of 4 becomes 2.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 12f, 4f, 24f, 10f)]
    [InlineData(1920, 1080, 18f, 6f, 36f, 15f)]
    [InlineData(800, 600, 7.5f, 2.5f, 15f, 6.25f)]
    public void Corners_outlines_and_panel_borders_grow_with_the_window(int width, int height, float corner, float outline, float border, float backingCorner)
    {
        var host = Shown(s =>
        {
            s.Create("box", null, new Vector2(300, 300)).Add(new UiImage { Fill = Rgba.White, Corner = 12, Outline = Rgba.Black, OutlineWidth = 4, Size = new Vector2(200, 100) });
            s.Create("panel", null, new Vector2(800, 300)).Add(new UiImage { Sprite = Picture("panel"), SliceBorder = 16, SliceSize = 24, Size = new Vector2(300, 200) });
            s.Create("tile", null, new Vector2(640, 600)).Add(new SpriteView { Backing = Rgba.White, Corner = 10, Size = new Vector2(100, 100) });
        }, width, height);

        var boxes = host.DrawList.Items.OfType<DrawBox>().ToList();
        // The count guards the indexes below, which follow drawing order: the tile is created last
        // but comes first.
        Assert.Equal(2, boxes.Count);
        // The world's tiles are drawn first, then the canvas.
        Assert.Equal(backingCorner, boxes[0].Corner, 3);
        Assert.Equal((corner, outline), (boxes[1].Corner, boxes[1].OutlineWidth));
        var panel = Assert.Single(host.DrawList.Items.OfType<DrawPanel>());
        // SliceBorder arrives as 16 at every window size tested, and only SliceSize follows the
        // window: 24 * 0.625 = 15 at 800x600.
        Assert.Equal((16f, border), (panel.Border, panel.DestBorder));
    }

    /// <summary>
    /// A control grown or squeezed (a bounce, a press) takes what is on it along: its children keep their
    /// places on it and its text grows with it. Rows: the parent's scale, the window, then the child
    /// picture's rectangle on screen and the text's size.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1280, 720, 715f, 385f, 100f, 50f, 25f)]
    [InlineData(0.92f, 1920, 1080, 1042.8f, 567.6f, 110.4f, 55.2f, 27.6f)]
    [InlineData(2f, 800, 600, 475f, 325f, 100f, 50f, 25f)]
    public void Under_a_scaled_parent_children_keep_their_place_and_text_grows_with_it(float scale, int width, int height, float x, float y, float w, float h, float textSize)
    {
        Entity button = null!;
        var host = Shown(s =>
        {
            button = s.Create("button", null, new Vector2(640, 360));
            button.Scale = scale;
            s.Create("picture", button, new Vector2(100, 40)).Add(new UiImage { Sprite = Picture("picture"), Size = new Vector2(80, 40) });
            s.Create("caption", button, new Vector2(0, -50)).Add(new UiText { Text = "Go", FontSize = 20, Size = new Vector2(100, 40) });
        }, width, height);

        var picture = Assert.Single(host.DrawList.Items.OfType<DrawSprite>());
        // In the 800x600 row the picture's centre is (640 + 100 * 2, 360 + 40 * 2) = (840, 440)
        // and its size 160x80, so its corner is (760, 400) on the canvas. Times 0.625 that is
        // (475, 250), and y gains 75 because the 450 pixel tall canvas sits in the middle of the
        // 600 pixel window.
        Assert.Equal(x, picture.Dest.X, 2);
        Assert.Equal(y, picture.Dest.Y, 2);
        Assert.Equal(w, picture.Dest.Width, 2);
        Assert.Equal(h, picture.Dest.Height, 2);
        // The text size takes both factors: 20 * 2 * 0.625 = 25 in the last row.
        Assert.Equal(textSize, Assert.Single(host.DrawList.Items.OfType<DrawText>()).Size, 2);
    }

    /// <summary>
    /// The scales 2 and 0.5 cancel out, so the dot keeps its size of 10 and only its position shows
    /// whether outer's scale was applied: the left edge is 775 with it, and would be 725 if no
    /// scale counted.
    /// </summary>
    [Fact]
    public void A_child_two_levels_down_moves_by_the_scale_of_everything_above_it()
    {
        var host = Shown(s =>
        {
            var outer = s.Create("outer", null, new Vector2(640, 360));
            outer.Scale = 2;
            var inner = s.Create("inner", outer, new Vector2(50, 0));
            inner.Scale = 0.5f;
            s.Create("dot", inner, new Vector2(40, 20)).Add(new UiImage { Sprite = Picture("dot"), Size = new Vector2(10, 10) });
        });

        // inner sits 100 units right of outer and is drawn at scale 1; the dot 40 units right of inner.
        Assert.Equal(new RectF(775, 375, 10, 10), Assert.Single(host.DrawList.Items.OfType<DrawSprite>()).Dest);
    }
}
