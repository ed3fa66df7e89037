using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

/// <summary>The immediate-mode pass as the boards use it: windows that hold what they are given, labels, size pictures and buttons.</summary>
public sealed class GuiTests
{
    private static readonly Texture Frame = new("ui/window.png", 256, 256);
    private static readonly Texture Knob = new("ui/button.png", 256, 128);

    /// <summary>A stage whose one behaviour draws with the pass each frame; presses land on a canvas button below unless a window takes them.</summary>
    private static (TestHost Host, List<string> Pressed) Drawing(Action<Gui> draw)
    {
        var pressed = new List<string>();
        var table = new SceneTable();
        table.Add("gui", s =>
        {
            s.Create("gui").Add(new Probe([]) { OnGui = draw });
            s.Create("under", null, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(1280, 720) }).OnClick(() => pressed.Add("canvas"));
        });
        var host = new TestHost(table);
        host.Load(0).Frame();
        return (host, pressed);
    }

    private static void AssertRect(RectF expected, RectF actual, string what)
    {
        foreach (var (e, a, part) in new[] { (expected.X, actual.X, "x"), (expected.Y, actual.Y, "y"), (expected.Width, actual.Width, "width"), (expected.Height, actual.Height, "height") })
        {
            Assert.True(MathF.Abs(e - a) < 0.01f, $"{what}: {part} is {a}, not {e} ({actual})");
        }
    }

    [Fact]
    public void A_window_draws_a_veil_its_frame_its_title_and_its_contents_from_its_corner()
    {
        var (host, _) = Drawing(gui => gui.Window(0, new RectF(100, 100, 400, 300), _ =>
        {
            gui.Label(new RectF(20, 60, 200, 40), "Pick a size");
            gui.Grid(new RectF(20, 60, 200, 50), 3, Rgba.Hex("#66ccff"));
        }, "LEVEL"));

        var items = host.DrawList.Items;
        var veil = Assert.IsType<DrawBox>(items[0]);
        Assert.Equal((new RectF(0, 0, 1280, 720), new Rgba(30, 20, 60, 90)), (veil.Dest, veil.Fill));
        // Without art: a cream box with a purple line; the title in the band 46 high, 12.44 in from the sides.
        var frame = Assert.IsType<DrawBox>(items[1]);
        Assert.Equal((new RectF(100, 100, 400, 300), Palette.Cream, 18f, Rgba.Hex("#7a5cc4"), 4f), (frame.Dest, frame.Fill, frame.Corner, frame.Outline, frame.OutlineWidth));
        var title = Assert.IsType<DrawText>(items[2]);
        Assert.Equal(("LEVEL", 18f, Palette.Ink), (title.Text, title.Size, title.Color));
        AssertRect(new RectF(112.44f, 100, 375.12f, 42.32f), title.Box, "title");
        var label = Assert.IsType<DrawText>(items[3]);
        Assert.Equal(("Pick a size", new RectF(120, 160, 200, 40), 14f, TextAlign.Left, true), (label.Text, label.Box, label.Size, label.Align, label.Wrap));

        // The size picture: a white square 0.72 of the height at the left, tiled three by three but for the last tile.
        var back = Assert.IsType<DrawBox>(items[4]);
        Assert.Equal(Rgba.White, back.Fill);
        AssertRect(new RectF(127, 166, 36, 36), back.Dest, "the picture's square");
        Assert.Equal(5.04f, back.Corner, 3);
        var tiles = items.Skip(5).OfType<DrawBox>().ToList();
        Assert.Equal(8, tiles.Count);
        Assert.All(tiles, t => Assert.Equal(Rgba.Hex("#66ccff"), t.Fill));
        AssertRect(new RectF(130.7872f, 169.7872f, 8.2656f, 8.2656f), tiles[0].Dest, "the first tile");
        AssertRect(new RectF(140.8672f, 189.9472f, 8.2656f, 8.2656f), tiles[7].Dest, "the last tile");
        Assert.Equal(1.6128f, tiles[7].Corner, 3);
    }

    [Fact]
    public void A_window_grows_to_hold_a_tall_title_and_contents_that_spill_and_returns_the_callers_rectangle()
    {
        RectF returned = default;
        var (host, canvas) = Drawing(gui =>
        {
            gui.Skin.Window.FontSize = 60;
            gui.Skin.Window.Art = Frame;
            gui.Skin.Window.ArtBorder = 64;
            gui.Skin.Window.ArtDrawBorder = 40;
            returned = gui.Window(0, new RectF(100, 100, 250, 300), _ => gui.Button(new RectF(10, 250, 240, 60), "Easy"), "LEVEL");
        });

        Assert.Equal(new RectF(100, 100, 250, 300), returned);
        var items = host.DrawList.Items;
        // The band (60 + 16 high) lifts 30 above the rectangle; the sides and foot grow round the button.
        var frame = Assert.IsType<DrawPanel>(items[1]);
        AssertRect(new RectF(83.36f, 70, 283.28f, 365.76f), frame.Dest, "frame");
        Assert.Equal((Frame, 64f, 76f, Palette.Cream), (frame.Texture, frame.Border, frame.DestBorder, frame.Tint));
        var title = Assert.IsType<DrawText>(items[2]);
        AssertRect(new RectF(100, 70, 250, 69.92f), title.Box, "title");
        Assert.Equal(60f, title.Size);

        // The frame as grown keeps presses from the canvas below (over the title band, in the widened
        // side); beside it the canvas takes them.
        host.TapScreen(200, 80).TapScreen(90, 420);
        Assert.Empty(canvas);
        host.TapScreen(60, 420);
        Assert.Equal(["canvas"], canvas);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_is_pressed_once_by_a_press_inside_it_and_drawn_pressed_in(bool art)
    {
        var presses = new List<string>();
        var (host, _) = Drawing(gui =>
        {
            if (art)
            {
                gui.Skin.Button.Art = Knob;
                gui.Skin.Button.ArtBorder = 48;
                gui.Skin.Button.ArtDrawBorder = 30;
            }
            // Two buttons over one another: a press goes to the first drawn only.
            if (gui.Button(new RectF(200, 200, 160, 40), "One"))
            {
                presses.Add("One");
            }
            if (gui.Button(new RectF(200, 200, 160, 40), "Two", Rgba.Hex("#8bd346")))
            {
                presses.Add("Two");
            }
        });

        var items = host.DrawList.Items;
        var texts = items.OfType<DrawText>().ToList();
        Assert.Equal([("One", new RectF(200, 200, 160, 40), 16f, Rgba.White), ("Two", new RectF(200, 200, 160, 40), 16f, Rgba.White)],
            texts.Select(t => (t.Text, t.Box, t.Size, t.Color)));
        if (art)
        {
            var knobs = items.OfType<DrawPanel>().ToList();
            Assert.Equal([(Knob, 48f, 20f, Rgba.Hex("#ff9a3c")), (Knob, 48f, 20f, Rgba.Hex("#8bd346"))], knobs.Select(k => (k.Texture, k.Border, k.DestBorder, k.Tint)));
        }
        else
        {
            var boxes = items.OfType<DrawBox>().ToList();
            Assert.Equal([(Rgba.Hex("#ff9a3c"), 14f), (Rgba.Hex("#8bd346"), 14f)], boxes.Select(b => (b.Fill, b.Corner)));
        }

        // The frame of the press: the pressed button is drawn 2 pixels in, the other as it was.
        host.Frame(new FrameInput(1280, 720, new Vector2(280, 220), PointerWentDown: true));
        Assert.Equal(["One"], presses);
        Assert.Equal([new RectF(202, 202, 156, 36), new RectF(200, 200, 160, 40)], host.DrawList.Items.OfType<DrawText>().Select(t => t.Box));
        // A press beside it, and a frame without one, press nothing.
        host.TapScreen(100, 100).Frame();
        Assert.Equal(["One"], presses);
    }

    [Fact]
    public void A_window_closed_keeps_no_presses_and_no_focus_from_the_screen_below()
    {
        var open = true;
        var (host, canvas) = Drawing(gui =>
        {
            if (open)
            {
                gui.Window(0, new RectF(400, 200, 400, 300), _ => gui.Button(new RectF(100, 150, 200, 60), "Close"), "Hello");
            }
        });
        host.TapScreen(600, 400);
        Assert.Empty(canvas);

        open = false;
        host.Frame().TapScreen(600, 400);
        Assert.Equal(["canvas"], canvas);
        // Tab now finds the canvas button alone, not the window's button of frames before.
        host.Key(GameKey.Tab);
        Assert.IsType<UiButton>(host.Stage.Focused);
        Assert.DoesNotContain(host.Stage.FocusSpots(), s => s.Target is Stage.GuiSlot);
    }

    [Theory]
    [InlineData(0, 18)]
    [InlineData(44, 44)]
    public void A_style_with_no_size_of_its_own_draws_at_its_default(int set, float drawn)
    {
        var (host, _) = Drawing(gui =>
        {
            gui.Skin.Window.FontSize = set;
            gui.Window(0, new RectF(100, 100, 400, 300), _ => { }, "T");
        });
        Assert.Equal(drawn, host.DrawList.Items.OfType<DrawText>().Single().Size);
    }
}
