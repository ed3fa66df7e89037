using System.Globalization;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program played from the keyboard alone, as a child without a mouse would, and by dragging: keys and drags go in
/// through the X server, and what the boards write to standard error says what happened.
/// </summary>
[Collection(WindowLanes.Fourth)]
public sealed class KeysAndDragPlayTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(KeysAndDragPlayTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-keys-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private PlayroomProcess Open(int? scene)
    {
        WindowFactAttribute.RequireDisplay();
        var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = _home;
            env["XDG_CONFIG_HOME"] = _home;
        });
        p.WaitForLine("trace: scene 1 ");
        // With no window manager, the keys go to the window that holds the input focus.
        Tools.OnDisplay(LaneDisplay, "xdotool", "windowfocus", "--sync", Tools.WindowOf(LaneDisplay, p.Id));
        if (scene != null)
        {
            p.Send($"scene {scene}");
            p.WaitForLine($"trace: scene {scene} ");
        }
        p.CaughtUp();
        return p;
    }

    /// <summary>Sends keys one at a time and waits until the program has read each of them.</summary>
    private static void Keys(PlayroomProcess p, params string[] keys)
    {
        foreach (var key in keys)
        {
            var seen = p.LineCount;
            Tools.OnDisplay(LaneDisplay, "xdotool", "key", key);
            p.WaitForLine("trace: key ", seen);
        }
    }

    private static string Tabs(int count) => string.Join(' ', Enumerable.Repeat("Tab", count));

    private static void Keys(PlayroomProcess p, string spaced) => Keys(p, spaced.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The board's own lines (cell numbers and dumps) written since a point, without the trace markers.</summary>
    private static List<string> BoardLines(PlayroomProcess p, int from) =>
        p.Lines.Skip(from).Where(l => !l.StartsWith("trace: ", StringComparison.Ordinal)).ToList();

    [WindowFact]
    public void An_easy_puzzle_is_shuffled_and_solved_with_the_keys_alone()
    {
        using var p = Open(4);
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        var whole = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "whole.png"));

        // The board's Tab order: its nine cells, back, mute, preview, then RANDOMIZE.
        Keys(p, Tabs(13) + " Return");
        p.CaughtUp();
        var shuffled = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "shuffled.png"));

        var gap = FindGap(p);

        // Walk the gap to the middle and slide cell 5 into it: a press on cell 5 writes the whole board first.
        var toMiddle = EightPuzzle.Walk(gap, 4);
        Keys(p, toMiddle);
        var before = p.LineCount;
        Keys(p, "Left");
        p.WaitForLine("-------------------new----------", before);
        var dump = BoardLines(p, before);
        var tiles = new int[9];
        foreach (var line in dump.Where(l => l.Contains(' ') && !l.StartsWith('-')))
        {
            var parts = line.Split(' ');
            tiles[int.Parse(parts[0], CultureInfo.InvariantCulture)] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        // The dump is from before the move; the tile of cell 5 then slid into cell 4.
        (tiles[4], tiles[5]) = (tiles[5], tiles[4]);

        var solution = EightPuzzle.Solve(tiles);
        var start = p.LineCount;
        Keys(p, solution.ToArray());
        p.WaitUntilShown("wincanvas");
        // The win's confetti has fallen and faded three seconds after it (no marker says when).
        Thread.Sleep(4000);
        var solved = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "solved.png"));

        // Every key slid one tile, and each slide wrote its cell.
        Assert.Equal(solution.Count, BoardLines(p, start).Count(l => int.TryParse(l, out _)));
        // The board shows the whole picture again, as it did before the shuffle.
        var (shuffledOff, solvedOff) = (BoardDifference(whole, shuffled), BoardDifference(whole, solved));
        Assert.True(solvedOff < shuffledOff / 2, $"solved board differs by {solvedOff} from the whole picture, the shuffled one by {shuffledOff}");
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    /// <summary>
    /// Where the gap of a shuffled easy board is: an arrow that moves a tile writes the cell it came
    /// from, which is the gap's new place; when neither Left nor Up has a tile to move (read once the
    /// frame of each key has ended), the gap is in the last column and the last row.
    /// </summary>
    private static int FindGap(PlayroomProcess p)
    {
        foreach (var key in new[] { "Left", "Up" })
        {
            var seen = p.LineCount;
            Keys(p, key);
            p.CaughtUp();
            if (BoardLines(p, seen).FirstOrDefault(l => int.TryParse(l, out _)) is { } cell)
            {
                return int.Parse(cell, CultureInfo.InvariantCulture);
            }
        }
        return 8;
    }

    /// <summary>The middle of an easy board's cell in the window at 1280x720.</summary>
    private static (int X, int Y) CellMiddle(int cell) => (135 + 165 * (cell % 3), 166 + 164 * (cell / 3));

    private static void DragMouse(string window, (int X, int Y) from, (int X, int Y) to)
    {
        Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1");
        for (var i = 1; i <= 8; i++)
        {
            Thread.Sleep(40);
            Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, $"{from.X + (to.X - from.X) * i / 8}", $"{from.Y + (to.Y - from.Y) * i / 8}");
        }
        Thread.Sleep(60);
        Tools.OnDisplay(LaneDisplay, "xdotool", "mouseup", "1");
    }

    [WindowFact]
    public void Arrows_pressed_while_a_tile_glides_are_each_read()
    {
        using var p = Open(4);
        Keys(p, Tabs(13) + " Return");
        Thread.Sleep(600);
        Keys(p, EightPuzzle.Walk(FindGap(p), 4));

        // From the middle each arrow slides a tile, and the next comes 50 ms later, while it still glides
        // and the loop sleeps between the glide's frames.
        string[] burst = ["Left", "Right", "Up", "Down", "Left", "Right", "Up", "Down"];
        var seen = p.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", ["key", "--delay", "50", .. burst]);
        var at = seen;
        foreach (var key in burst)
        {
            p.WaitForLine("trace: key ", at);
            at = p.Lines.Select((line, i) => (line, i)).First(x => x.i >= at && x.line.StartsWith("trace: key ", StringComparison.Ordinal)).i + 1;
        }
        var read = p.Lines.Skip(seen).Where(l => l.StartsWith("trace: key ", StringComparison.Ordinal)).Select(l => l["trace: key ".Length..]);
        Assert.Equal(burst, read);
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void A_tile_dragged_past_half_way_slides_into_the_gap_and_one_let_go_short_stays()
    {
        using var p = Open(4);
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        Keys(p, Tabs(13) + " Return");
        p.CaughtUp();
        var gap = FindGap(p);
        var tile = gap % 3 < 2 ? gap + 1 : gap - 1;
        var (from, to) = (CellMiddle(tile), CellMiddle(gap));

        // A third of the way and let go: the tile goes back and nothing is pressed. A key after the
        // release reaches the program after it, so once the key's frame has ended the release's has too.
        var before = p.LineCount;
        DragMouse(window, from, (from.X + (to.X - from.X) / 3, from.Y));
        Keys(p, "Tab");
        p.CaughtUp();
        Assert.Contains(p.Lines.Skip(before), l => l.StartsWith("trace: press at ", StringComparison.Ordinal));
        Assert.DoesNotContain(tile.ToString(CultureInfo.InvariantCulture), BoardLines(p, before));

        // Most of the way: the tile slides in through the board's one move, which writes its cell.
        DragMouse(window, from, (from.X + (to.X - from.X) * 4 / 5, from.Y));
        p.WaitForLine(tile.ToString(CultureInfo.InvariantCulture), before);
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    private double BoardDifference(string a, string b)
    {
        string Crop(string file)
        {
            var cut = Path.ChangeExtension(file, ".board.png");
            // The cells of the easy board at 1280x720.
            Tools.Run("convert", file, "-crop", "470x470+60+95", "+repage", cut);
            return cut;
        }
        return Tools.Difference(Crop(a), Crop(b));
    }

    [WindowFact]
    public void A_memory_game_is_played_to_the_end_with_the_keys_alone()
    {
        using var p = Open(null);
        // No to the grown-ups' question (the focus then rests on the first tab); the Memory tab; the first theme; one child on the easy level.
        Keys(p, "Tab Tab Return");
        p.CaughtUp();
        Keys(p, "Tab Tab Return " + Tabs(5) + " Return");
        p.CaughtUp();
        // The window takes the focus to its first question, who plays (one child first), then how many
        // cards (the little board first, then easy).
        Keys(p, Tabs(4) + " Return");
        p.WaitForLine("trace: scene 3 ");
        p.CaughtUp();
        // Tab order on the board: home (where the focus lands on a new screen), START, mute, then the 24 cards in rows.
        var started = p.LineCount;
        Keys(p, "Tab Return");
        p.WaitForLine("run2", started);
        Keys(p, "Tab Tab");
        var focus = 0;
        var faces = new Dictionary<int, int>();
        var open = new HashSet<int>();

        void GoTo(int card)
        {
            // The arrows walk the grid of six a row; Tab and Shift+Tab the rest of the way.
            while (focus / 6 < card / 6)
            {
                Keys(p, "Down");
                focus += 6;
            }
            while (focus / 6 > card / 6)
            {
                Keys(p, "Up");
                focus -= 6;
            }
            Keys(p, Enumerable.Repeat(card > focus ? "Tab" : "shift+Tab", Math.Abs(card - focus)).ToArray());
            focus = card;
        }

        (int, int) Turn(int a, int b)
        {
            var seen = p.LineCount;
            GoTo(a);
            Keys(p, "Return");
            GoTo(b);
            Keys(p, "Return");
            p.WaitForLine("trace: key Enter", seen);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            List<string> lines;
            while ((lines = BoardLines(p, seen).Where(l => int.TryParse(l, out _)).ToList()).Count < 2 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            Assert.True(lines.Count >= 2, $"cards {a} and {b} turned over should write their two faces:\n{string.Join(" ", p.Lines.Select(l => l.Replace("trace: key ", "")))}");
            var (fa, fb) = (int.Parse(lines[0], CultureInfo.InvariantCulture), int.Parse(lines[1], CultureInfo.InvariantCulture));
            faces[a] = fa;
            faces[b] = fb;
            if (fa == fb)
            {
                open.Add(a);
                open.Add(b);
            }
            else
            {
                // The pair turns back a second of game time after "B", which nothing marks: a press
                // before then would only nudge the card, and the next turn would fail for want of its faces.
                p.WaitForLine("B", seen);
                Thread.Sleep(1400);
            }
            return (fa, fb);
        }

        // First look at every card two by two, then open each pair where it was seen.
        for (var c = 0; c < 24; c += 2)
        {
            Turn(c, c + 1);
        }
        foreach (var pair in faces.Where(f => !open.Contains(f.Key)).GroupBy(f => f.Value).ToList())
        {
            var cards = pair.Select(f => f.Key).ToArray();
            if (cards.Length == 2 && !open.Contains(cards[0]))
            {
                Turn(cards[0], cards[1]);
            }
        }

        p.WaitForLine("You Won");
        Assert.Equal(24, open.Count);
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }
}

/// <summary>The three by three sliding board, solved by a search over its positions, in arrow keys.</summary>
internal static class EightPuzzle
{
    /// <summary>The arrow that slides a tile from the given side into the gap: Left takes the tile right of the gap.</summary>
    private static readonly (string Key, int Step)[] Arrows = [("Left", 1), ("Right", -1), ("Up", 3), ("Down", -3)];

    private static bool Legal(int gap, int step) => step switch
    {
        1 => gap % 3 < 2,
        -1 => gap % 3 > 0,
        3 => gap < 6,
        _ => gap >= 3,
    };

    /// <summary>The arrows that bring the gap from one cell to another.</summary>
    public static string[] Walk(int from, int to)
    {
        var keys = new List<string>();
        while (from % 3 != to % 3)
        {
            var (key, step) = from % 3 < to % 3 ? Arrows[0] : Arrows[1];
            keys.Add(key);
            from += step;
        }
        while (from / 3 != to / 3)
        {
            var (key, step) = from / 3 < to / 3 ? Arrows[2] : Arrows[3];
            keys.Add(key);
            from += step;
        }
        return keys.ToArray();
    }

    /// <summary>The shortest list of arrows from a position (tile of each cell, 8 the gap) to the solved board.</summary>
    public static List<string> Solve(int[] tiles)
    {
        static string Key(int[] t) => string.Concat(t);
        var goal = "012345678";
        var came = new Dictionary<string, (string From, string Key)> { [Key(tiles)] = ("", "") };
        var queue = new Queue<int[]>([tiles]);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            var here = Key(t);
            if (here == goal)
            {
                var path = new List<string>();
                for (var k = here; came[k].From != ""; k = came[k].From)
                {
                    path.Add(came[k].Key);
                }
                path.Reverse();
                return path;
            }
            var gap = Array.IndexOf(t, 8);
            foreach (var (key, step) in Arrows)
            {
                if (!Legal(gap, step))
                {
                    continue;
                }
                var next = (int[])t.Clone();
                (next[gap], next[gap + step]) = (next[gap + step], next[gap]);
                var k = Key(next);
                if (came.TryAdd(k, (here, key)))
                {
                    queue.Enqueue(next);
                }
            }
        }
        throw new InvalidOperationException($"The board {Key(tiles)} cannot be solved.");
    }
}
