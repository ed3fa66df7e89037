using Playroom.Engine;
using Playroom.Game.Tests.Menu;
using Playroom.Testing;

namespace Playroom.Game.Tests.Keyboard;

public class TabOrderTests
{
    private static readonly string[] MenuTop = ["music-tab", "puzzle-tab", "memos-tab", "about-tab", "mute"];

    private static string[] Numbered(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => $"{prefix}{i}").ToArray();

    /// <summary>Each screen's controls in the order Tab visits them: rows top to bottom, a block of controls (a grid, a column) at a time.</summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        // The consent window is modal: only its answers and the way to the grown-ups' corner.
        { "consent", ["yes", "no", "grown-ups"] },
        { "sounds", [.. MenuTop, .. Numbered("logsound", 1, 16)] },
        { "puzzles", [.. MenuTop, .. Numbered("p", 1, 20), "select-level", "open", "back"] },
        { "memory", [.. MenuTop, "back", "SelectLevel", .. Numbered("logomemo", 1, 10)] },
        { "about", [.. MenuTop, "grown-ups", "rate", "share", "openFacebook", "shelf-previous", "shelf-next", "openother", "openoemail",
            "openApp1", "openApp3", "openApp5", "openApp7", "openApp2", "openApp4", "openApp6", "openApp8"] },
        // The immediate-mode LEVEL window first; the pictures under it drop out.
        { "level window", ["EASY", "Hard", "VERY Hard", "CANCEL", .. MenuTop, "p1", "p2", "p3", "p4", "p5", "p6", "p7", "p8", "p9",
            "p11", "p12", "p13", "p14", "p16", "p17", "p18", "p19", "select-level", "open", "back"] },
        { "picture window", ["easy", "hard", "very hard", "cancel"] },
        { "easy board", [.. Numbered("cell ", 0, 8), "back", "mute", "preview", "randomize", "levels", "undo", "hint-bulb"] },
        { "memory board", ["home", "Start_btn", "mute", .. Numbered("card ", 0, 23)] },
        { "memory won", ["again", "menu"] },
    };

    internal static TestHost Open(string screen)
    {
        if (screen == "consent")
        {
            var fresh = GameHost.Create();
            return fresh.Load(GameScenes.StartUp).Advance(2.05);
        }
        var host = MenuProbe.Started();
        switch (screen)
        {
            case "sounds" or "puzzles" or "memory" or "about":
                var tab = screen switch { "sounds" => "music", "puzzles" => "puzzle", "memory" => "memos", _ => "about" };
                host.TapThing(MenuProbe.Tab(host, tab));
                break;
            case "level window":
                host.TapThing(MenuProbe.Tab(host, "puzzle")).ClickNamed("open").Frame();
                break;
            case "picture window":
                host.TapThing(MenuProbe.Tab(host, "puzzle")).ClickNamed("p3");
                break;
            case "easy board":
                puzzle_navigation.puzzle_nav = 0;
                host.Load(GameScenes.PuzzleEasy);
                break;
            case "memory board" or "memory won":
                memo_navigation.memo = 1;
                host.Load(GameScenes.MemoryEasy);
                if (screen == "memory won")
                {
                    host.Find("canvas").SetActive(true);
                    host.Frame();
                }
                break;
        }
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_visits_the_controls_of_each_screen_in_reading_order(string screen, string[] expected)
    {
        var host = Open(screen);

        Assert.Equal(expected, Keys.TabOrder(host));
    }

    [Fact]
    public void Tab_walks_the_order_round_and_Shift_Tab_walks_it_back()
    {
        var host = Open("easy board");
        var order = Keys.TabOrder(host);

        var seen = new List<string>();
        for (var i = 0; i < order.Length + 1; i++)
        {
            seen.Add(Keys.Focused(host.Key(GameKey.Tab)));
        }
        Assert.Equal([.. order, order[0]], seen);

        Assert.Equal(order[^1], Keys.Focused(host.Key(GameKey.BackTab)));
        Assert.Equal(order[^2], Keys.Focused(host.Key(GameKey.BackTab)));
    }

    /// <summary>On a grid the arrows move the focus to the neighbour that way; at the edge it stays.</summary>
    public static TheoryData<string, string, GameKey, string> GridSteps => new()
    {
        { "sounds", "logsound3", GameKey.Right, "logsound4" },
        { "sounds", "logsound3", GameKey.Down, "logsound11" },
        { "sounds", "logsound11", GameKey.Up, "logsound3" },
        { "sounds", "logsound9", GameKey.Left, "logsound9" },
        { "puzzles", "p7", GameKey.Down, "p12" },
        { "puzzles", "p7", GameKey.Left, "p6" },
        { "memory", "logomemo2", GameKey.Down, "logomemo7" },
        { "memory", "logomemo7", GameKey.Right, "logomemo8" },
        { "about", "openApp1", GameKey.Right, "openApp3" },
        { "about", "openApp1", GameKey.Down, "openApp2" },
        { "memory board", "card 0", GameKey.Right, "card 1" },
        { "memory board", "card 1", GameKey.Down, "card 7" },
        { "memory board", "card 0", GameKey.Left, "home" },
        // A digit or Backspace types into an answer where one is asked; elsewhere the focus stays.
        { "sounds", "logsound3", GameKey.Digit4, "logsound3" },
        { "sounds", "logsound3", GameKey.Backspace, "logsound3" },
    };

    [Theory]
    [MemberData(nameof(GridSteps))]
    public void Arrows_move_the_focus_across_a_grid(string screen, string from, GameKey key, string to)
    {
        var host = Open(screen);
        Keys.TabTo(host, from);

        host.Key(key);

        Assert.Equal(to, Keys.Focused(host));
    }

    /// <summary>A control that opens a window, and the window's first control, where the focus goes with it.</summary>
    [Theory]
    [InlineData("puzzles", "open", "EASY")]
    [InlineData("puzzles", "p3", "easy")]
    [InlineData("memory", "logomemo2", "players one")]
    public void A_window_opened_from_the_keyboard_takes_the_focus_to_its_first_control(string screen, string opener, string first)
    {
        var host = Open(screen);
        Keys.TabTo(host, opener);

        host.Key(GameKey.Enter).Frame();

        Assert.Equal(first, Keys.Focused(host));
    }

    [Fact]
    public void After_a_window_is_opened_by_the_pointer_the_first_Tab_goes_into_it()
    {
        var host = Open("puzzles");
        Keys.TabTo(host, "puzzle-tab");

        host.ClickNamed("open").Frame().Key(GameKey.Tab);

        Assert.Equal("EASY", Keys.Focused(host));
    }

    [Fact]
    public void The_ring_shows_after_a_key_around_the_focused_control_and_hides_after_a_pointer_press()
    {
        var host = Open("sounds");
        Assert.Empty(Ring(host));

        Keys.TabTo(host, "logsound2");
        var rect = host.Stage.FocusRect!.Value;
        var ring = Ring(host);
        Assert.Equal(2, ring.Count);
        // Around the control, over everything else, and thick enough to see on any background.
        Assert.True(ring.All(r => r.Dest.X < rect.X && r.Dest.Right > rect.Right && r.Dest.Y < rect.Y && r.Dest.Bottom > rect.Bottom));
        Assert.Same(ring[^1], host.DrawList.Items[^1]);
        Assert.True(ring[0].OutlineWidth >= 10);

        // It breathes for a moment, then holds still so an idle screen stays idle.
        var first = ring[0].Dest;
        host.Advance(0.2);
        Assert.NotEqual(first, Ring(host)[0].Dest);
        host.Advance(3);
        Assert.False(host.Stage.Animating);

        host.TapScreen(5, 5);
        Assert.Empty(Ring(host));
    }

    private static List<DrawBox> Ring(TestHost host) =>
        host.DrawList.Items.OfType<DrawBox>().Where(b => b.Outline is { } o && (o == host.Stage.FocusLook.Inner || o == host.Stage.FocusLook.Outer)).ToList();
}
