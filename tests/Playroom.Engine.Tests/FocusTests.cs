using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

/// <summary>The keyboard focus as a child without a mouse meets it: Tab, Shift+Tab, the arrows, Enter and Space.</summary>
public sealed class FocusTests
{
    private readonly List<string> _pressed = new();

    /// <summary>
    /// A screen of controls: a row of three tabs at the top, a block of four pictures in two rows below
    /// them, a switch, a card in the world that takes the focus, a button that takes no presses, one
    /// under a panel and one scrolled out of its shelf's window.
    /// </summary>
    private TestHost Screen(Action<Stage>? more = null)
    {
        var table = new SceneTable();
        table.Add("screen", s =>
        {
            s.Create("camera", null, new Vector2(640, 360)).Add(new ViewCamera { IsMain = true });
            foreach (var (name, x) in new[] { ("tab 1", 300f), ("tab 2", 640f), ("tab 3", 980f) })
            {
                Button(s, null, name, new Vector2(x, 80), new Vector2(200, 80));
            }
            var grid = s.Create("grid", null, new Vector2(400, 330));
            for (var i = 0; i < 4; i++)
            {
                Button(s, grid, $"picture {i + 1}", new Vector2(i % 2 * 160 - 80, i / 2 * 140 - 70), new Vector2(120, 100));
            }
            s.Create("switch", null, new Vector2(1150, 330)).Add(new UiToggle { Size = new Vector2(80, 80) }).OnChange(on => _pressed.Add($"switch {(on ? "on" : "off")}"));
            var card = s.Create("card", null, new Vector2(900, 330));
            card.Add(new HitBox { Size = new Vector2(120, 160), TakesFocus = true });
            Button(s, null, "asleep", new Vector2(640, 560), new Vector2(160, 60)).Interactable = false;
            Button(s, null, "covered", new Vector2(200, 560), new Vector2(160, 60));
            s.Create("panel", null, new Vector2(200, 560)).Add(new UiImage { Fill = Rgba.White, BlocksPointer = true, Size = new Vector2(200, 100) });
            var shelf = s.Create("shelf", null, new Vector2(1050, 560));
            shelf.Add(new UiClip { Size = new Vector2(200, 80) });
            Button(s, shelf, "scrolled away", new Vector2(300, 0), new Vector2(100, 60));
            more?.Invoke(s);
        });
        var host = new TestHost(table);
        return host.Load(0).Frame();
    }

    private UiButton Button(Stage s, Entity? parent, string name, Vector2 at, Vector2 size)
    {
        var b = s.Create(name, parent, at).Add(new UiButton { Size = size });
        b.OnClick(() => _pressed.Add(name));
        return b;
    }

    /// <summary>A modal window over the whole screen with buttons side by side, not shown yet.</summary>
    private Entity ClosedWindow(Stage s, params string[] buttons)
    {
        var window = s.Create("window", null, new Vector2(640, 360));
        window.Layer = Stage.OverlayLayer;
        window.Add(new UiModal());
        window.Add(new UiImage { Fill = Rgba.White, BlocksPointer = true, Size = new Vector2(1280, 720) });
        for (var i = 0; i < buttons.Length; i++)
        {
            Button(s, window, buttons[i], new Vector2(200 * i - 100 * (buttons.Length - 1), 0), new Vector2(160, 80));
        }
        window.SetActive(false);
        return window;
    }

    private static string NameOf(object? focused) => focused switch
    {
        Component c => c.Entity.Name,
        Stage.GuiSlot g => $"gui button {g.Index}",
        null => "nothing",
        _ => focused.ToString()!,
    };

    private static List<string> Walk(TestHost host, GameKey key, int steps)
    {
        var seen = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            host.Key(key);
            seen.Add(NameOf(host.Stage.Focused));
        }
        return seen;
    }

    private static readonly string[] TabOrder = ["tab 1", "tab 2", "tab 3", "picture 1", "picture 2", "picture 3", "picture 4", "card", "switch"];

    [Fact]
    public void Tab_walks_the_controls_a_press_can_reach_in_reading_order_and_comes_round_again()
    {
        var host = Screen();
        Assert.Equal(TabOrder.Append("tab 1"), Walk(host, GameKey.Tab, TabOrder.Length + 1));
    }

    [Fact]
    public void Shift_tab_starts_at_the_last_control_and_walks_back()
    {
        var host = Screen();
        Assert.Equal(TabOrder.Reverse().Append("switch"), Walk(host, GameKey.BackTab, TabOrder.Length + 1));
    }

    [Theory]
    [InlineData("tab 1", GameKey.Right, "tab 2")]
    [InlineData("tab 3", GameKey.Right, "switch")]
    [InlineData("switch", GameKey.Right, "switch")]
    [InlineData("tab 1", GameKey.Up, "tab 1")]
    [InlineData("tab 1", GameKey.Down, "picture 1")]
    [InlineData("picture 1", GameKey.Right, "picture 2")]
    [InlineData("picture 2", GameKey.Down, "picture 4")]
    [InlineData("picture 4", GameKey.Up, "picture 2")]
    [InlineData("picture 4", GameKey.Right, "card")]
    [InlineData("card", GameKey.Right, "switch")]
    [InlineData("switch", GameKey.Up, "tab 3")]
    public void An_arrow_moves_to_the_nearest_control_that_way_or_stays_at_the_edge(string from, GameKey key, string to)
    {
        var host = Screen();
        host.Key(GameKey.Tab);
        for (var i = 0; NameOf(host.Stage.Focused) != from; i++)
        {
            Assert.True(i < 20, $"Tab never reached {from}");
            host.Key(GameKey.Tab);
        }
        host.Key(key);
        Assert.Equal(to, NameOf(host.Stage.Focused));
    }

    [Fact]
    public void Enter_and_space_press_what_the_focus_is_on_and_the_first_enter_only_shows_where_it_is()
    {
        var held = new List<bool>();
        var host = Screen(s => s.Create("board").Add(new Probe([]) { OnFrame = () => { if (s.Input.PointerWentDown) { held.Add(s.Input.PointerHeld); } } }));
        host.Key(GameKey.Enter);
        Assert.Equal("tab 1", NameOf(host.Stage.Focused));
        Assert.Empty(_pressed);

        host.Key(GameKey.Enter).Advance(0.3);
        host.Key(GameKey.Tab).Key(GameKey.Space).Advance(0.3);
        Walk(host, GameKey.BackTab, 2);
        host.Key(GameKey.Enter).Advance(0.3).Key(GameKey.Enter);
        Assert.Equal(["tab 1", "tab 2", "switch off", "switch on"], _pressed);
        // Each is a press let go at once, as a tap is: nothing takes it for the start of a drag.
        Assert.Equal([false, false, false, false], held);
    }

    [Fact]
    public void The_ring_shows_round_the_focus_after_a_key_breathes_a_moment_then_holds_and_a_press_hides_it()
    {
        var host = Screen();
        Assert.False(host.Stage.FocusVisible);
        Assert.Empty(Rings(host));

        host.Key(GameKey.Tab);
        Assert.True(host.Stage.FocusVisible);
        Assert.Equal(new RectF(200, 40, 200, 80), host.Stage.FocusRect);
        // The key's frame: half a breath out, so 7 + 2 units of gap, then the dark band 14 wide and the bright one 7 wide inside it.
        var rings = Rings(host).ToList();
        Assert.Equal(2, rings.Count);
        Assert.Equal((new RectF(177, 17, 246, 126), Rgba.Clear, 32f, Rgba.Hex("#2a1f4a"), 14f), (rings[0].Dest, rings[0].Fill, rings[0].Corner, rings[0].Outline, rings[0].OutlineWidth));
        Assert.Equal((new RectF(180.5f, 20.5f, 239, 119), 25f, Rgba.Hex("#ffe14d"), 7f), (rings[1].Dest, rings[1].Corner, rings[1].Outline, rings[1].OutlineWidth));
        Assert.True(host.Stage.Animating);

        host.Advance(2.5);
        Assert.False(host.Stage.Animating);
        Assert.Null(host.Stage.NextDue);
        Assert.Equal(new RectF(179, 19, 242, 122), Rings(host).First().Dest);

        host.TapScreen(20, 700);
        Assert.False(host.Stage.FocusVisible);
        Assert.Empty(Rings(host));
    }

    [Fact]
    public void On_a_larger_window_the_ring_grows_with_the_canvas_and_breathes_for_a_while_after_each_key()
    {
        var table = new SceneTable();
        table.Add("one", s => s.Create("tab", null, new Vector2(300, 80)).Add(new UiButton { Size = new Vector2(200, 80) }));
        var host = new TestHost(table) { Width = 1920, Height = 1080 };
        host.Load(0).Advance(2);
        host.Key(GameKey.Tab);
        // At 1.5 times the canvas: a gap of 9 and a band of 14 units are 34.5 pixels, the bright band 5.25 in.
        var rings = Rings(host).ToList();
        Assert.Equal((new RectF(265.5f, 25.5f, 369, 189), 48f, 21f), (rings[0].Dest, rings[0].Corner, rings[0].OutlineWidth));
        Assert.Equal((new RectF(270.75f, 30.75f, 358.5f, 178.5f), 37.5f, 10.5f), (rings[1].Dest, rings[1].Corner, rings[1].OutlineWidth));

        // A tenth of a second on, the breath is at 0.85 of its depth: 3.4 units more of gap.
        host.Frames(6);
        Assert.Equal(265.5f - 1.414f * 1.5f, Rings(host).First().Dest.X, 2);
        host.Advance(1);
        Assert.True(host.Stage.Animating, "the ring still breathes a second after the key");
        host.Advance(1.5);
        Assert.False(host.Stage.Animating);
    }

    private static IEnumerable<DrawBox> Rings(TestHost host) => host.DrawList.Items.OfType<DrawBox>().Where(b => b.Outline != null);

    [Fact]
    public void A_board_that_takes_the_key_keeps_the_focus_where_it_was()
    {
        var taking = true;
        var host = Screen(s => s.Create("board").Add(new Probe([]) { OnFrame = () => { if (taking && s.Input.IsArrow) { s.TakeKey(); } } }));
        host.Key(GameKey.Tab).Key(GameKey.Right);
        Assert.Equal("tab 1", NameOf(host.Stage.Focused));
        taking = false;
        host.Key(GameKey.Right);
        Assert.Equal("tab 2", NameOf(host.Stage.Focused));
    }

    [Fact]
    public void An_open_window_holds_the_focus_opened_by_a_key_it_takes_it_at_once()
    {
        Entity window = null!;
        var host = Screen(s => window = ClosedWindow(s, "yes", "no"));
        host.Key(GameKey.Tab);
        Assert.Equal("tab 1", NameOf(host.Stage.Focused));

        window.SetActive(true);
        host.Frame();
        Assert.Equal("yes", NameOf(host.Stage.Focused));
        Assert.Equal(["no", "yes", "no"], Walk(host, GameKey.Tab, 3));
        Assert.Equal(["yes", "no"], host.Stage.FocusSpots().Select(s => NameOf(s.Target)));

        // Closed, the focus goes back to the screen's first control.
        window.SetActive(false);
        host.Frame();
        Assert.Equal("tab 1", NameOf(host.Stage.Focused));
    }

    [Fact]
    public void A_window_opened_by_the_pointer_lets_the_first_key_start_in_it()
    {
        Entity window = null!;
        var host = Screen(s => window = ClosedWindow(s, "ok"));
        host.Key(GameKey.Tab).Key(GameKey.Tab);
        host.TapScreen(20, 700);
        window.SetActive(true);
        host.Frame();
        Assert.Null(host.Stage.Focused);
        host.Key(GameKey.Tab);
        Assert.Equal("ok", NameOf(host.Stage.Focused));
    }

    [Fact]
    public void An_immediate_mode_window_holds_the_focus_and_a_covered_control_loses_it()
    {
        var gui = false;
        Entity cover = null!;
        var host = Screen(s =>
        {
            s.Create("level window").Add(new Probe([])
            {
                OnGui = g =>
                {
                    if (gui)
                    {
                        g.Window(0, new RectF(800, 200, 300, 250), _ =>
                        {
                            g.Button(new RectF(20, 60, 120, 50), "Easy");
                            g.Button(new RectF(160, 60, 120, 50), "Hard");
                        }, "LEVEL");
                    }
                },
            });
            cover = s.Create("cover", null, new Vector2(640, 80));
            cover.Add(new UiImage { Fill = Rgba.White, BlocksPointer = true, Size = new Vector2(300, 120) });
            cover.SetActive(false);
        });
        host.Key(GameKey.Tab).Key(GameKey.Tab);
        Assert.Equal("tab 2", NameOf(host.Stage.Focused));

        // A panel shown over the focused tab takes the focus to the first control there is.
        cover.SetActive(true);
        host.Frame();
        Assert.Equal("tab 1", NameOf(host.Stage.Focused));
        Assert.DoesNotContain("tab 2", host.Stage.FocusSpots().Select(s => NameOf(s.Target)));

        gui = true;
        host.Frame();
        Assert.Equal("gui button 0", NameOf(host.Stage.Focused));
        // While it is open the keys stay in it.
        Assert.Equal(["gui button 1", "gui button 0"], Walk(host, GameKey.Tab, 2));
        // The card in the world lies under the window: a press there would not reach it.
        Assert.DoesNotContain("card", host.Stage.FocusSpots().Select(s => NameOf(s.Target)));
    }

    /// <summary>
    /// Reading order by hand-made places: each control (name, x, y, width, height, block) with the
    /// block it belongs to ("" for none); then the order a child tabbing through meets them.
    /// </summary>
    public static TheoryData<string, (string, float, float, float, float, string)[], string[]> Layouts => new()
    {
        // A row's items count as one row while their middles lie within half the smaller's height of the first one's.
        { "one row read left to right", [("a", 200, 0, 100, 100, ""), ("b", 0, 10, 100, 100, "")], ["b", "a"] },
        { "exactly half a height lower is the same row", [("a", 200, 0, 100, 100, ""), ("b", 0, 50, 100, 100, "")], ["b", "a"] },
        { "a short one beside a tall one is a row of its own", [("tall", 500, 100, 100, 200, ""), ("short", 100, 240, 100, 20, "")], ["tall", "short"] },
        // A block of pictures is read whole where its outline's middle falls.
        { "a block and a control in its row", [("p1", 100, 0, 100, 100, "grid"), ("p2", 500, 0, 100, 100, "grid"), ("lone", 380, 20, 40, 40, "")], ["p1", "p2", "lone"] },
        { "a block below a control", [("p1", 0, 300, 100, 100, "grid"), ("p2", 0, 420, 100, 100, "grid"), ("top", 300, 0, 100, 100, "")], ["top", "p1", "p2"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Controls_are_read_in_rows_and_blocks_as_a_child_reads_a_page(string layout, (string, float, float, float, float, string)[] controls, string[] order)
    {
        var stage = new Stage(new SceneTable());
        var blocks = new Dictionary<string, Entity>();
        var spots = controls.Select(c =>
        {
            var (name, x, y, w, h, block) = c;
            var parent = block == "" ? null : blocks.TryGetValue(block, out var b) ? b : blocks[block] = stage.Create(block);
            var button = stage.Create(name, parent).Add(new UiButton());
            return new Stage.FocusSpot(button, new RectF(x, y, w, h));
        });
        Assert.True(order.SequenceEqual(ReadingOrder.Of(spots).Select(s => ((UiButton)s.Target).Entity.Name)), layout);
    }
}
