using Playroom.Engine;

namespace Playroom.Game;

/// <summary>What a press on a sliding board comes to.</summary>
public enum SlideAnswer
{
    /// <summary>Tiles moved and the board is not home yet.</summary>
    Moved,

    /// <summary>Nothing could move: off the gap's row and column, the gap itself, or no deal yet.</summary>
    Cannot,

    /// <summary>Tiles moved and every tile is home.</summary>
    Solved,
}

/// <summary>Who made a slide: the child, the undo arrow taking a press back, or the helping hand.</summary>
public enum SlideBy
{
    Child,
    Undo,
    Hint,
}

/// <summary>
/// One game on a sliding board, apart from any screen: the position, the deal, the slides a press
/// makes, undo, the move count, the search for a way home (its plan for the hints and its yardstick
/// for the stars) and the stars a win earns. The board on screen sends every press, key, drag, undo
/// and hint here and paints what comes back.
/// </summary>
public sealed class SlidingGame
{
    private readonly Func<int, int, int> _range;

    // For each press that moved tiles since the deal, the cell to press to take it back (where the gap was).
    private readonly Stack<int> _history = new();
    private List<(int From, int Gap)> _lastSlides = [];

    // The plan the hints follow: presses from a known position, and how far along the board is.
    private IReadOnlyList<int>? _plan;
    private int _planStep;

    // A search running off the caller's thread, the position it started from, and whether it is the deal's.
    private Task<SlidingPlan>? _search;
    private int[] _searchFrom = [];
    private bool _searchIsDeal;
    private CancellationTokenSource _cancel = new();

    /// <param name="cellsPerRow">Cells a row (and a column).</param>
    /// <param name="range">The random draws a shuffle takes: a number from the first up to, not including, the second.</param>
    public SlidingGame(int cellsPerRow, Func<int, int, int> range)
    {
        Rules = new SlidingRules(cellsPerRow);
        _range = range;
        Order = Enumerable.Range(0, Rules.Cells).ToList();
    }

    /// <summary>The sliding rules at this board's size.</summary>
    public SlidingRules Rules { get; }

    /// <summary>The position, cell to tile; empty before the first deal.</summary>
    public Dictionary<int, int> Position { get; } = new();

    /// <summary>The order the next shuffle starts from: each shuffle starts from the one before.</summary>
    public List<int> Order { get; }

    /// <summary>Slides since the deal, undone and hinted ones included.</summary>
    public int Moves { get; private set; }

    /// <summary>Whether the helping hand moved a tile since the deal.</summary>
    public bool Hinted { get; private set; }

    /// <summary>Presses that undo can take back, each with every tile it moved.</summary>
    public int UndoDepth => _history.Count;

    /// <summary>The cell a press takes the last press back from (where the gap was), or null with nothing to undo.</summary>
    public int? UndoCell => _history.Count > 0 ? _history.Peek() : null;

    /// <summary>The slides the last press that moved anything made, the one beside the gap first.</summary>
    public IReadOnlyList<(int From, int Gap)> LastSlides => _lastSlides;

    /// <summary>
    /// What the stars measure the moves from this deal against, once its search is back: the length of
    /// its shortest way home where that is known, else a lower bound on it (see <see cref="SlidingSolver.Yardstick"/>).
    /// </summary>
    public int? Yardstick { get; private set; }

    /// <summary>The cell the next hint will slide, when the plan for this position is known.</summary>
    public int? NextHint => _plan != null && _planStep < _plan.Count ? _plan[_planStep] : null;

    /// <summary>The board holds a full deal.</summary>
    public bool Dealt => Position.Count == Rules.Cells;

    /// <summary>Every tile is home (never before a deal).</summary>
    public bool Solved => Rules.IsSolved(Position);

    /// <summary>A search has been started and its answer not yet taken.</summary>
    public bool Searching => _search != null;

    /// <summary>The deal's own search is still out, so the yardstick is not known yet.</summary>
    public bool AwaitingYardstick => Yardstick == null && _search != null && _searchIsDeal;

    /// <summary>
    /// Shuffles the tiles, puts the blank home and, where the shuffle cannot be solved, exchanges the
    /// first two tiles, then starts the game in hand from there.
    /// </summary>
    public void Deal()
    {
        Position.Clear();
        SharedRandom.Shuffle(Order, _range);
        for (var i = 0; i < Order.Count; i++)
        {
            Position.Add(i, Order[i]);
        }
        var blankAt = GapCell();
        if (blankAt != Rules.Blank)
        {
            (Position[blankAt], Position[Rules.Blank]) = (Position[Rules.Blank], Rules.Blank);
        }
        // With the blank home, only an even arrangement of the rest can be solved; exchanging cells 0
        // and 1 turns each odd deal into its own even partner, so every solvable deal stays equally likely.
        if (!Rules.IsSolvable(Position))
        {
            (Position[0], Position[1]) = (Position[1], Position[0]);
        }
        Restart();
    }

    /// <summary>Starts the game in hand from the position as it stands: counts, undo and plans start again, and the deal's search begins.</summary>
    public void Restart()
    {
        Moves = 0;
        Hinted = false;
        _history.Clear();
        _lastSlides = [];
        _plan = null;
        Yardstick = null;
        _cancel.Cancel();
        _cancel = new CancellationTokenSource();
        _search = null;
        StartSearch(isDeal: true);
    }

    /// <summary>
    /// A press on a cell: when it lies in the gap's row or column every tile between it and the gap
    /// slides one step toward the gap (just the one beside it, when it is beside). Each tile is a move;
    /// the press is one step for undo, and an undo press takes its step back instead.
    /// </summary>
    public SlideAnswer Slide(int cell, SlideBy by = SlideBy.Child)
    {
        var slides = Rules.SlidesToward(Position, cell);
        if (slides.Count == 0)
        {
            return SlideAnswer.Cannot;
        }
        Moves += slides.Count;
        if (by == SlideBy.Undo && _history.Count > 0)
        {
            _history.Pop();
        }
        else
        {
            _history.Push(slides[0].Gap);
        }
        if (by == SlideBy.Hint)
        {
            Hinted = true;
        }
        FollowPlan(slides);
        foreach (var (from, gap) in slides)
        {
            Rules.Slide(Position, from, gap);
        }
        _lastSlides = slides.ToList();
        return Solved ? SlideAnswer.Solved : SlideAnswer.Moved;
    }

    /// <summary>Takes the last press back, every tile it moved; Cannot with nothing to undo.</summary>
    public SlideAnswer Undo() => UndoCell is { } cell ? Slide(cell, SlideBy.Undo) : SlideAnswer.Cannot;

    /// <summary>The cell holding the blank, or -1 before the first deal.</summary>
    public int GapCell()
    {
        foreach (var (cell, tile) in Position)
        {
            if (tile == Rules.Blank)
            {
                return cell;
            }
        }
        return -1;
    }

    /// <summary>
    /// The cell whose tile comes into the gap from the given side: (0, 1) is the tile right of the gap,
    /// (1, 0) the one below it. -1 when that side of the gap is the board's edge or there is no deal.
    /// </summary>
    public int CellBeside(int rowStep, int columnStep)
    {
        var gap = GapCell();
        if (gap < 0)
        {
            return -1;
        }
        var n = Rules.Size;
        int row = gap / n + rowStep, column = gap % n + columnStep;
        return row >= 0 && row < n && column >= 0 && column < n ? row * n + column : -1;
    }

    /// <summary>
    /// Starts a search for a way home from the position as it stands, off the caller's thread; false
    /// when the position cannot be solved (or is not a full board), and nothing starts.
    /// </summary>
    public bool StartSearch(bool isDeal = false)
    {
        if (!Rules.IsSolvable(Position))
        {
            return false;
        }
        var from = Tiles();
        _searchFrom = from;
        _searchIsDeal = isDeal;
        var cancel = _cancel.Token;
        _search = Task.Run(() => SlidingSolver.Solve(from, cancel), cancel);
        return true;
    }

    /// <summary>The search that is out has finished, and its answer waits to be taken.</summary>
    public bool SearchBack => _search is { IsCompleted: true };

    /// <summary>Waits up to the given time for the search that is out; true when it is back (or none is out).</summary>
    public bool WaitForSearch(int milliseconds) => _search is not { } search || Task.WaitAny([search], milliseconds) == 0;

    /// <summary>
    /// Takes a finished search: its length for the stars when it was the deal's, its plan when the
    /// board is still where it started. False only when the search failed; true when it is not back yet.
    /// </summary>
    public bool TakeSearch()
    {
        if (_search is not { IsCompleted: true } search)
        {
            return true;
        }
        _search = null;
        if (!search.IsCompletedSuccessfully)
        {
            return false;
        }
        var plan = search.Result;
        if (_searchIsDeal)
        {
            Yardstick = plan.Yardstick;
        }
        if (Tiles().AsSpan().SequenceEqual(_searchFrom))
        {
            _plan = plan.Presses;
            _planStep = 0;
        }
        return true;
    }

    /// <summary>The stars a win in this many moves earns against the yardstick (the moves themselves while it is unknown).</summary>
    public Result Score(int moves) => new(moves, BestResults.PuzzleStars(moves, Yardstick ?? moves, Hinted));

    /// <summary>The position as a list, cell by cell (-1 where a cell has no tile); empty before the first deal.</summary>
    public int[] Tiles()
    {
        var tiles = new int[Position.Count];
        for (var i = 0; i < tiles.Length; i++)
        {
            tiles[i] = Position.TryGetValue(i, out var t) ? t : -1;
        }
        return tiles;
    }

    // A row pressed along the plan's own way keeps the plan; any other slide drops it.
    private void FollowPlan(IReadOnlyList<(int From, int Gap)> slides)
    {
        foreach (var (from, _) in slides)
        {
            if (NextHint == from)
            {
                _planStep++;
            }
            else
            {
                _plan = null;
                break;
            }
        }
    }
}
