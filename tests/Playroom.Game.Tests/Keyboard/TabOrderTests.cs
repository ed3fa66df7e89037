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
        // A window holds the focus while it shows: the controls under and around it drop out.
        { "level window", ["EASY", "Hard", "VERY Hard", "CANCEL"] },
        { "picture window", ["easy", "hard", "very hard", "cancel"] },
        // A board's level window is the same window, and modal: the board under it drops out.
        { "change level", ["easy", "hard", "very hard", "cancel"] },
        // Before a shuffle the undo arrow and the bulb have nothing to do: the ring passes them by.
        { "easy board", [.. Numbered("cell ", 0, 8), "back", "mute", "preview", "randomize", "levels"] },
        { "memory board", ["home", "Start_btn", "mute", .. Numbered("card ", 0, 23)] },
        { "memory won", ["again", "menu"] },
        // The win card beside the finished picture: its two buttons, not the tiles still in play.
        { "puzzle won", ["play again", "menu"] },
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
            case "easy board" or "change level" or "puzzle won":
                puzzle_navigation.puzzle_nav = 0;
                host.Load(GameScenes.PuzzleEasy);
                if (screen == "change level")
                {
                    host.ClickNamed("levels").Frame();
                }
                if (screen == "puzzle won")
                {
                    host.Find("wincanvas").SetActive(true);
                    host.Frame();
                }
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

    [Fact]
    public void The_undo_arrow_and_the_bulb_join_the_order_once_they_can_act()
    {
        var host = Open("easy board");
        var board = host.Component<PuzzleBoard>();
        board.Randomize();
        host.Frame();
        // Shuffled: the bulb can show the way; nothing to undo yet.
        Assert.Equal("hint-bulb", Keys.TabOrder(host)[^1]);
        Assert.DoesNotContain("undo", Keys.TabOrder(host));

        var gap = board.GapCell();
        host.TapThing(board.Cell(board.Rules.Neighbours(gap)[0])).Frames(15);
        Assert.Equal(["levels", "undo", "hint-bulb"], Keys.TabOrder(host)[^3..]);

        // Taken back: the arrow rests again, and a press on it still gets its little shake.
        host.ClickNamed("undo").Frames(15);
        Assert.DoesNotContain("undo", Keys.TabOrder(host));
        var sounds = host.Sound.Played.Count;
        host.ClickNamed("undo");
        Assert.True(host.Sound.Played.Count > sounds);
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
    [InlineData("easy board", "levels", "easy")]
    public void A_window_opened_from_the_keyboard_takes_the_focus_to_its_first_control(string screen, string opener, string first)
    {
        var host = Open(screen);
        Keys.TabTo(host, opener);

        host.Key(GameKey.Enter).Frame();

        Assert.Equal(first, Keys.Focused(host));
    }

    /// <summary>An easy board one slide from solved: the blank one step left of home.</summary>
    private static (TestHost Host, PuzzleBoard Board) OneSlideFromSolved()
    {
        var host = Open("easy board");
        var board = host.Component<PuzzleBoard>();
        host.Click("RANDOMIZE");
        Puzzle.Boards.Set(board, [0, 1, 2, 3, 4, 5, 6, 8, 7]);
        host.Advance(1);
        return (host, board);
    }

    [Fact]
    public void A_board_won_by_the_keys_puts_the_ring_on_PLAY_AGAIN_and_the_arrows_then_walk_the_card_not_the_tiles()
    {
        var (host, board) = OneSlideFromSolved();

        // Left brings the tile right of the gap into it, and the picture is whole.
        host.Key(GameKey.Left).Frame();
        Assert.True(host.Find("wincanvas").ActiveInHierarchy);
        Assert.Equal("play again", Keys.Focused(host));

        var tiles = Puzzle.Boards.Tiles(board);
        host.Key(GameKey.Down).Frame();
        Assert.Equal("menu", Keys.Focused(host));
        host.Key(GameKey.Up).Key(GameKey.Right).Frame();
        Assert.Equal("play again", Keys.Focused(host));
        Assert.Equal(tiles, Puzzle.Boards.Tiles(board));
    }

    [Fact]
    public void A_board_won_by_the_pointer_takes_the_first_Tab_to_PLAY_AGAIN_and_keeps_its_tiles_live()
    {
        var (host, board) = OneSlideFromSolved();

        host.TapThing(board.Cell(8)).Frame().Key(GameKey.Tab);
        Assert.Equal("play again", Keys.Focused(host));

        // A tap on a tile still slides it under the card.
        host.TapThing(board.Cell(5)).Frame();
        Assert.Equal(board.B, board.random[5]);
    }

    [Fact]
    public void Under_the_change_level_window_the_arrows_walk_its_buttons_and_leave_the_tiles()
    {
        var host = Open("easy board");
        var board = host.Component<PuzzleBoard>();
        host.Click("RANDOMIZE").Advance(1);
        var tiles = Puzzle.Boards.Tiles(board);
        Keys.TabTo(host, "levels");
        host.Key(GameKey.Enter).Frame();

        host.Key(GameKey.Down).Key(GameKey.Left).Frame();

        Assert.Equal("hard", Keys.Focused(host));
        Assert.Equal(tiles, Puzzle.Boards.Tiles(board));
    }

    [Theory]
    [InlineData("change level", "Change level")]
    [InlineData("level window", "LEVEL")]
    public void Escape_closes_a_level_window_as_CANCEL_does(string screen, string title)
    {
        var host = Open(screen);
        Assert.Contains(title, host.DrawList.Texts);

        host.Frame(new FrameInput(host.Width, host.Height, host.Pointer, EscapeWentDown: true)).Frame();

        Assert.DoesNotContain(title, host.DrawList.Texts);
        Assert.Equal(screen == "change level" ? GameScenes.PuzzleEasy : GameScenes.Menu, host.Stage.SceneIndex);
        Assert.False(host.Stage.LoadPending);
        Assert.Contains(screen == "change level" ? "cell 0" : "p1", Keys.TabOrder(host));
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
