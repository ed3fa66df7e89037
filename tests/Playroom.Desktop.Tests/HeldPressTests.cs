using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;
using Xunit.Abstractions;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program pressed as a child presses: the button held for a moment, then the hand still.
/// Each press must be answered without a later motion or press to help it along: by the frame the
/// release runs at the latest. Where the controls are comes from a headless host at the window's size.
/// </summary>
[Collection(WindowLanes.Second)]
public sealed partial class HeldPressTests(ITestOutputHelper output) : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(HeldPressTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-held-").FullName;

    public void Dispose()
    {
        // A test that failed before it quit leaves its program running: it goes with the test.
        _program?.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    /// <summary>The program on the menu (or on a scene asked for), the ads question answered.</summary>
    private (Hand Hand, int W, int H) Open(int? scene = null)
    {
        WindowFactAttribute.RequireDisplay();
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        _program = p;
        p.WaitForLine("trace: scene 1 ");
        var hand = new Hand(p, Tools.WindowOf(LaneDisplay, p.Id));
        if (scene != null)
        {
            Load(hand, scene.Value);
        }
        var m = Size().Match(p.Lines.Last(l => Size().IsMatch(l)));
        return (hand, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private PlayroomProcess? _program;

    private void Quit()
    {
        _program!.Send("quit");
        Assert.Equal(0, _program.WaitForExit());
    }

    private static void Load(Hand hand, int scene)
    {
        var seen = hand.Program.LineCount;
        hand.Program.Send($"scene {scene}");
        hand.WaitFor($"trace: scene {scene} ", seen, $"scene {scene} on screen");
        hand.WaitFor("trace: scene settled", seen, $"scene {scene} to settle");
    }

    private static TestHost Menu(int w, int h)
    {
        var host = GameHost.Create(w, h);
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }

    /// <summary>The board's cells as the window shows them now (the banner below them changes on its own).</summary>
    private string BoardGrab(string window, TestHost host, string name)
    {
        var board = host.Component<PuzzleBoard>();
        var (first, last) = (CellAt(host, 0), CellAt(host, board.N - 1));
        var half = (CellAt(host, 1).X - first.X) / 2;
        return Grab(window, new RectF(first.X - half, first.Y - half, last.X - first.X + 2 * half, last.Y - first.Y + 2 * half), name);
    }

    /// <summary>A part of what the window shows now, as a PNG file.</summary>
    private string Grab(string window, RectF part, string name)
    {
        var file = Tools.Grab(LaneDisplay, window, Path.Combine(_home, name + ".png"));
        var cut = Path.Combine(_home, name + ".part.png");
        Tools.Run("convert", file, "-crop", FormattableString.Invariant($"{(int)part.Width}x{(int)part.Height}+{(int)part.X}+{(int)part.Y}"), "+repage", cut);
        return cut;
    }

    /// <summary>A line of the number alone: a pressed cell, or a memory card's face.</summary>
    private static bool IsNumber(string line) => line.Length > 0 && line.All(char.IsAsciiDigit);

    private static string Cell(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static Vector2 CellAt(TestHost host, int cell) => host.Stage.WorldToScreen(host.Component<PuzzleBoard>().Cell(cell).Position);

    private static Vector2 ButtonAt(TestHost host, string caption) => host.ButtonsCaptioned(caption).Single().ScreenRect.Center;

    /// <summary>RANDOMIZE, held: the blank then starts in the board's last cell.</summary>
    private static void Shuffle(Hand hand, TestHost host)
    {
        var frames = hand.FramesOf(hand.Tap(ButtonAt(host, "RANDOMIZE"), 150), releaseRedraws: false);
        Assert.True(frames.ChangedWhileDown, "RANDOMIZE did not change the board");
    }

    [WindowFact]
    public void Held_taps_and_touches_on_a_tile_beside_the_gap_slide_it_as_the_button_comes_up_on_every_board()
    {
        var (hand, w, h) = Open();
        foreach (var scene in new[] { GameScenes.PuzzleEasy, GameScenes.PuzzleHard, GameScenes.PuzzleVeryHard })
        {
            Load(hand, scene);
            var host = GameHost.Create(w, h).Load(scene);
            var n = host.Component<PuzzleBoard>().N;
            Shuffle(hand, host);
            // The tile left of the gap, and then back and forth between the two cells.
            var (gap, tile) = (n - 1, n - 2);
            foreach (var (hold, touch) in new[] { (50, false), (150, false), (400, false), (150, true), (700, true) })
            {
                var at = CellAt(host, tile);
                var frames = hand.FramesOf(touch ? hand.Touch(at, hold) : hand.Tap(at, hold), releaseRedraws: true);
                Assert.True(frames.WhileDown.Count == 0, $"board {scene}: the tile held {hold} ms moved before it was let go: {string.Join(", ", frames.WhileDown)}");
                // Taken hold of, the tile lifts toward the gap in the press's own frame.
                Assert.True(frames.ChangedWhileDown, $"board {scene}: a press held {hold} ms on the tile beside the gap changed nothing on screen before it was let go");
                Assert.Equal([Cell(tile)], frames.OnRelease);
                (gap, tile) = (tile, gap);
            }

            // Two taps 150 ms apart, the second on the cell the first tile left: it slides back.
            var seen = hand.Tap(CellAt(host, tile), 100);
            Thread.Sleep(150);
            hand.Tap(CellAt(host, gap), 100);
            var second = hand.WaitFor("trace: release at ", hand.WaitFor("trace: release at ", seen, "the first tap's release") + 1, "the second tap's release");
            hand.WaitFor("trace: release answered after ", second, "the second tap's slide on screen");
            Assert.Equal([Cell(tile), Cell(gap)], hand.Program.Lines.Skip(seen).Where(IsNumber).ToList());
        }
        Quit();
    }

    [WindowFact]
    public void A_drag_let_go_short_springs_home_a_press_let_go_on_another_control_presses_nothing_there_and_a_finger_drags_a_tile_in()
    {
        var (hand, w, h) = Open(GameScenes.PuzzleEasy);
        var host = GameHost.Create(w, h).Load(GameScenes.PuzzleEasy);
        Shuffle(hand, host);
        Thread.Sleep(500);
        var window = Tools.WindowOf(LaneDisplay, hand.Program.Id);
        var before = BoardGrab(window, host, "before");
        var (from, gap) = (CellAt(host, 7), CellAt(host, 8));

        // A third of the way toward the gap and let go: no move, and the tile is on its way home in the release's frame.
        var frames = hand.FramesOf(hand.Drag(from, Vector2.Lerp(from, gap, 0.35f)), releaseRedraws: true);
        Assert.Empty(frames.OnRelease);
        Thread.Sleep(400);
        var home = BoardGrab(window, host, "home");
        Assert.Equal(0, Tools.DifferentPixels(before, home, fuzzPercent: 1));

        // Down on the tile above the gap, up on RANDOMIZE: a drag across, not toward the gap, so nothing moves and nothing shuffles.
        var seen = hand.Drag(CellAt(host, 5), ButtonAt(host, "RANDOMIZE"));
        hand.FramesOf(seen, releaseRedraws: true);
        Thread.Sleep(400);
        var after = BoardGrab(window, host, "after");
        Assert.Equal(0, Tools.DifferentPixels(before, after, fuzzPercent: 1));
        Assert.DoesNotContain(hand.Program.Lines.Skip(seen), IsNumber);
        Assert.Equal("moves 0", hand.Ask("text moves", "text"));

        // A finger put down on the tile and drawn most of the way to the gap: the tile slides in as it is let go.
        frames = hand.FramesOf(hand.Drag(from, Vector2.Lerp(from, gap, 0.8f), jump: true), releaseRedraws: true);
        Assert.Equal(["7"], frames.OnRelease);
        Assert.Equal("moves 1", hand.Ask("text moves", "text"));

        // Down on the tile now beside the gap and kept down: the board shows the press before any release.
        Thread.Sleep(400);
        var settled = BoardGrab(window, host, "settled");
        var pressed = hand.Program.LineCount;
        var at = CellAt(host, 8);
        Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, FormattableString.Invariant($"{at.X:0}"), FormattableString.Invariant($"{at.Y:0}"), "sleep", "0.05", "mousedown", "1");
        hand.WaitFor("trace: press answered after ", hand.WaitFor("trace: press at ", pressed, "the held press's frame"), "the held press's frame to reach the screen");
        var held = BoardGrab(window, host, "held");
        var lifted = Tools.DifferentPixels(settled, held, fuzzPercent: 1);
        output.WriteLine($"pixels changed on the board by the press, still held: {lifted}");
        Assert.True(lifted > 500, $"a press held on the tile beside the gap changed only {lifted} pixels of the board before it was let go");
        Assert.DoesNotContain(hand.Program.Lines.Skip(pressed), IsNumber);
        // Lifted over the still layer, the frame pieced together in part is the frame drawn whole.
        var shots = Path.Combine(_home, "data", "Playroom", "Screenshots");
        var asked = hand.Program.LineCount;
        hand.Program.Send("capture-kept held-kept.png held-whole.png");
        hand.WaitFor("trace: captured " + Path.Combine(shots, "held-whole.png"), asked, "the held board captured as pieced together and whole");
        Assert.Equal(0, Tools.DifferentPixels(Path.Combine(shots, "held-kept.png"), Path.Combine(shots, "held-whole.png"), fuzzPercent: 1));
        frames = hand.FramesOf(Release(hand), releaseRedraws: true);
        Assert.Equal(["8"], frames.OnRelease);
        Assert.Equal("moves 2", hand.Ask("text moves", "text"));
        Quit();
    }

    [WindowFact]
    public void Held_presses_on_the_menu_tabs_switch_the_panel_while_down_and_a_press_let_go_on_another_tab_keeps_the_first()
    {
        var (hand, w, h) = Open();
        var host = Menu(w, h);
        var menu = host.Component<menu_handler>();
        Vector2 TabAt(Entity? tab) => host.Stage.WorldToScreen(tab!.Get<HitBox>()!.WorldRect.Center);
        foreach (var (tab, panel, hold, touch) in new[] { (menu.puzzle, "puzzlePanel", 50, false), (menu.memos, "memosPanel", 150, false), (menu.about, "aboutPanel", 400, false), (menu.music, "musicPanel", 150, true) })
        {
            var seen = touch ? hand.Touch(TabAt(tab), hold) : hand.Tap(TabAt(tab), hold);
            var frames = hand.FramesOf(seen, releaseRedraws: false);
            Assert.True(frames.ChangedWhileDown, $"a press held {hold} ms on the tab of {panel} changed nothing on screen");
            Assert.Equal($"{panel} yes", hand.Ask($"shown {panel}", "shown"));
        }

        hand.FramesOf(hand.Drag(TabAt(menu.puzzle), TabAt(menu.memos)), releaseRedraws: false);
        Assert.Equal("puzzlePanel yes", hand.Ask("shown puzzlePanel", "shown"));
        Assert.Equal("memosPanel no", hand.Ask("shown memosPanel", "shown"));
        Quit();
    }

    [WindowFact]
    public void A_wheel_turned_over_the_app_shelf_with_the_hand_still_slides_it()
    {
        var (hand, w, h) = Open();
        var host = Menu(w, h);
        hand.FramesOf(hand.Tap(host.Stage.WorldToScreen(host.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center), 150), releaseRedraws: false);
        host.Component<menu_handler>().OnAboutButton();
        host.Frame();
        var shelf = host.Component<AppShelf>().View!.ScreenRect;
        var window = Tools.WindowOf(LaneDisplay, hand.Program.Id);
        Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, FormattableString.Invariant($"{shelf.Center.X:0}"), FormattableString.Invariant($"{shelf.Center.Y:0}"));
        Thread.Sleep(500);
        var before = Grab(window, shelf, "shelf-before");

        // One notch down, and the hand stays where it is.
        Tools.OnDisplay(LaneDisplay, "xdotool", "click", "5");
        Thread.Sleep(800);
        var after = Grab(window, shelf, "shelf-after");
        Assert.True(Tools.DifferentPixels(before, after) > 1000, "the shelf did not move for a turn of the wheel over it");
        Quit();
    }

    [WindowFact]
    public void Held_presses_turn_memory_cards_play_a_sound_pad_and_type_on_the_grown_ups_keypad()
    {
        var (hand, w, h) = Open(GameScenes.MemoryEasy);
        var memory = GameHost.Create(w, h).Load(GameScenes.MemoryEasy);
        var cards = memory.Component<MemoBoard>().memos;
        Vector2 CardAt(int i) => memory.Stage.WorldToScreen(cards.ChildAt(i).Get<HitBox>()!.WorldRect.Center);
        Assert.True(hand.FramesOf(hand.Tap(ButtonAt(memory, "START"), 150), releaseRedraws: false).ChangedWhileDown, "START changed nothing");
        foreach (var (first, second, hold, touch) in new[] { (0, 1, 50, false), (2, 3, 400, true), (4, 5, 150, false) })
        {
            var one = hand.FramesOf(touch ? hand.Touch(CardAt(first), hold) : hand.Tap(CardAt(first), hold), releaseRedraws: false);
            Assert.True(one.ChangedWhileDown, $"card {first} held {hold} ms did not turn");
            var two = hand.FramesOf(touch ? hand.Touch(CardAt(second), hold) : hand.Tap(CardAt(second), hold), releaseRedraws: false);
            // The second card's press judges the pair: both faces are written in its frame.
            Assert.True(two.WhileDown.Count(IsNumber) >= 2, $"cards {first} and {second} held {hold} ms were not judged: {string.Join(", ", two.WhileDown)}");
            // A pair that does not match turns back after a second.
            Thread.Sleep(1300);
        }

        Load(hand, GameScenes.Menu);
        var menu = Menu(w, h);
        hand.FramesOf(hand.Tap(menu.Stage.WorldToScreen(menu.Component<menu_handler>().music!.Get<HitBox>()!.WorldRect.Center), 150), releaseRedraws: false);
        menu.Component<menu_handler>().OnMusicButton();
        menu.Frame();
        var seen = hand.Touch(menu.Stage.Find("logsound1")!.Get<UiButton>()!.ScreenRect.Center, 400);
        hand.WaitFor($"trace: scene {GameScenes.SoundScene} ", seen, "the sound screen after a long press on the first sound");
        hand.WaitFor("trace: scene settled", seen, "the sound screen to settle");
        // Every instrument's pad is in the same place; the screen shows the one chosen.
        var pad = GameHost.Create(w, h).Load(GameScenes.SoundScene).Stage.Find("sound1")!.Get<UiButton>()!.ScreenRect.Center;
        foreach (var hold in new[] { 50, 400 })
        {
            Assert.True(hand.FramesOf(hand.Tap(pad, hold), releaseRedraws: false).ChangedWhileDown, $"the sound pad held {hold} ms did not answer");
        }

        // The grown-ups' question, asked from the About page: a held press on a key types a digit, and
        // one on the green key sends the answer.
        Load(hand, GameScenes.Menu);
        var about = GameHost.WithPlatformWindows(w, h);
        var both = new RehearsedProgram(hand.Program, Tools.WindowOf(LaneDisplay, hand.Program.Id), about);
        both.Press(about.Stage.WorldToScreen(about.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));
        hand.WaitFor("Gate: asking ", both.Press("grown-ups"), "the grown-ups' question");
        // The keys wake after a quiet moment.
        Thread.Sleep(800);
        Vector2 KeyAt(string name) => about.Gate.Window!.SelfAndDescendants().Single(e => e.Name == name).Get<UiButton>()!.ScreenRect.Center;
        Assert.True(hand.FramesOf(hand.Tap(KeyAt(GrownUpGate.DigitKey(7)), 400), releaseRedraws: false).ChangedWhileDown, "the key 7 held 400 ms typed nothing");
        var sent = hand.FramesOf(hand.Touch(KeyAt(GrownUpGate.ConfirmKey), 150), releaseRedraws: false);
        Assert.Contains(sent.WhileDown, l => l.StartsWith("Gate: ", StringComparison.Ordinal));
        Quit();
    }

    [WindowFact]
    public void An_easy_board_solved_with_held_taps_and_a_still_hand_counts_a_move_for_every_tap()
    {
        var (hand, w, h) = Open(GameScenes.PuzzleEasy);
        var host = GameHost.Create(w, h).Load(GameScenes.PuzzleEasy);
        Shuffle(hand, host);

        // A press on cell 5 writes the board first; the blank starts in cell 8, beside it, so it also moves.
        var seen = hand.Tap(CellAt(host, 5), 200);
        hand.FramesOf(seen, releaseRedraws: true);
        var tiles = new int[9];
        foreach (var line in hand.Program.Lines.Skip(seen).Where(l => DumpLine().IsMatch(l)).Take(9))
        {
            var parts = line.Split(' ');
            tiles[int.Parse(parts[0], CultureInfo.InvariantCulture)] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        (tiles[5], tiles[8]) = (tiles[8], tiles[5]);
        var cells = new List<int>();
        var gap = 5;
        foreach (var key in EightPuzzle.Solve(tiles))
        {
            gap += key switch { "Left" => 1, "Right" => -1, "Up" => 3, _ => -3 };
            cells.Add(gap);
        }

        // A child's rhythm, not the game's: a tap every 0.35 s, each held 0.2 s, without waiting to see it answered.
        var start = hand.Program.LineCount;
        foreach (var cell in cells)
        {
            hand.Tap(CellAt(host, cell), 200);
            Thread.Sleep(100);
        }
        var taps = cells.Count + 1;
        var moves = CountWhenSettled(hand, start, cells.Count);
        output.WriteLine($"easy board solved: {taps} held taps of 200 ms, {moves} moves");
        Assert.Equal(taps.ToString(CultureInfo.InvariantCulture), moves);
        Assert.Equal("wincanvas yes", hand.Ask("shown wincanvas", "shown"));
        Assert.Equal(cells.Select(Cell), hand.Program.Lines.Skip(start).Where(IsNumber));
        Quit();
    }

    [WindowFact]
    public void Thirty_held_taps_on_a_hard_board_are_thirty_moves()
    {
        var (hand, w, h) = Open(GameScenes.PuzzleHard);
        var host = GameHost.Create(w, h).Load(GameScenes.PuzzleHard);
        Shuffle(hand, host);
        var random = new Random(28);
        var (gap, last) = (15, -1);
        var cells = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            var beside = new[] { gap - 4, gap + 4, gap % 4 > 0 ? gap - 1 : -1, gap % 4 < 3 ? gap + 1 : -1 }
                .Where(c => c >= 0 && c < 16 && c != last).ToArray();
            var cell = beside[random.Next(beside.Length)];
            cells.Add(cell);
            (last, gap) = (gap, cell);
        }
        var start = hand.Program.LineCount;
        foreach (var cell in cells)
        {
            hand.Tap(CellAt(host, cell), 200);
            Thread.Sleep(100);
        }
        var moves = CountWhenSettled(hand, start, cells.Count);
        output.WriteLine($"hard board: {cells.Count} held taps of 200 ms, {moves} moves");
        Assert.Equal("30", moves);
        Assert.Equal(cells.Select(Cell), hand.Program.Lines.Skip(start).Where(IsNumber));
        Quit();
    }

    /// <summary>The button held down comes up where the pointer rests; returns the lines seen before.</summary>
    private static int Release(Hand hand)
    {
        var seen = hand.Program.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", "mouseup", "1");
        return seen;
    }

    /// <summary>Once the last of a row of taps is let go and answered, the number the moves counter shows.</summary>
    private static string CountWhenSettled(Hand hand, int start, int taps)
    {
        var at = start;
        for (var i = 0; i < taps; i++)
        {
            at = hand.WaitFor("trace: release at ", at, $"the release of tap {i + 1} of {taps}") + 1;
        }
        hand.WaitFor("trace: release answered after ", at - 1, "the last tap's slide on screen");
        return hand.Ask("text moves", "text")["moves ".Length..];
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();

    [GeneratedRegex(@"^\d+ \d+$")]
    private static partial Regex DumpLine();
}
