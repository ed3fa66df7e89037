namespace Playroom.Game;

/// <summary>
/// A way home for a sliding position: the cells to press, in order (each names the tile that slides
/// into the gap); whether no shorter way exists; the positions the search looked at; the fewest moves
/// any way home is known to take; and the yardstick a child's moves are measured against for the stars
/// (see <see cref="SlidingSolver.Yardstick"/>).
/// </summary>
public sealed record SlidingPlan(IReadOnlyList<int> Presses, bool Shortest, long Nodes, int LowerBound, int Yardstick);

/// <summary>
/// Finds solutions for the sliding boards, apart from any screen, so the hint, the stars and the
/// bench all ask the same thing. Every search is budgeted by the positions it may look at, never by the
/// clock, so a position gets the same answer on every computer, however fast or busy.
/// - 3x3: iterative-deepening A* on Manhattan distance with linear conflicts, always a shortest way.
/// - 4x4: iterative-deepening A* on the pattern table's estimate, weighted a little for a quick way
///   (in practice a move or two over the shortest), then unweighted, with the rest of the budget, for
///   anything shorter: 96 in 100 random positions come back with a shortest way, proven so. Bolder
///   weights, and last of all the row-by-row method below, stand by for a position they cannot finish.
///   Without the table (it could not be read and is being built again), the older chain on linear
///   conflicts: a shortest way near home, else weighted searches.
/// - 5x5: the top row, then the left column, each brought home by a weighted search over just their
///   tiles and the gap, then the 4x4 left in the corner as above.
/// </summary>
public static partial class SlidingSolver
{
    /// <summary>Positions the 4x4 search without the table may look at before it settles for a near-shortest way.</summary>
    public const long ShortestBudget = 60_000;

    /// <summary>The largest 4x4 estimate for which the proof of a shortest way is tried first.</summary>
    public const int ExactReach = 30;

    /// <summary>Positions each weighted 4x4 search may look at before the next, bolder one takes over.</summary>
    public const long WeightedBudget = 150_000;

    /// <summary>
    /// What a 5x5 lower bound (Manhattan distance with linear conflicts, some way under the shortest) is
    /// multiplied by for the stars' yardstick: on 991 of 1,000 deals the solver's own way (141 moves on
    /// average, the bound 78) was within 1.5 times the bound times this, so a child who plays as well as
    /// the hints earns three stars; on the other nine the yardstick rises to two thirds of that way.
    /// </summary>
    public const double LargeBoundScale = 1.45;

    /// <summary>How much the best-first search trusts its estimate over the moves made.</summary>
    private const double BestFirstWeight = 1.4;

    /// <summary>The weights of the deepening searches tried after it, in turn.</summary>
    private static readonly double[] Weights = [1.5, 2.0, 3.0];

    /// <summary>
    /// Solves a position given as the tile in each cell (tile N - 1 the blank). Throws when the position
    /// cannot be solved: the board only deals solvable ones. On 4x4 and 5x5 it uses the shared pattern
    /// table, waiting for it when it is still being read (the board starts that when it opens).
    /// </summary>
    public static SlidingPlan Solve(IReadOnlyList<int> tiles, CancellationToken cancel = default)
    {
        PatternTable? table = null;
        if (tiles.Count is 16 or 25)
        {
            try
            {
                table = PatternTable.Shared().WaitAsync(cancel).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The table is a help, not a need: without it the search still finds a way.
            }
        }
        return Solve(tiles, table, cancel);
    }

    /// <summary>Solves a position as above, with the given table, or without one when it is null.</summary>
    public static SlidingPlan Solve(IReadOnlyList<int> tiles, PatternTable? table, CancellationToken cancel = default)
    {
        var n = (int)Math.Round(Math.Sqrt(tiles.Count));
        var rules = new SlidingRules(n);
        var position = new Dictionary<int, int>();
        for (var i = 0; i < tiles.Count; i++)
        {
            position[i] = tiles[i];
        }
        if (n * n != tiles.Count || !rules.IsSolvable(position))
        {
            throw new ArgumentException("That position cannot be solved.", nameof(tiles));
        }
        var board = tiles.Select(t => (byte)t).ToArray();
        return n switch
        {
            <= 3 => Shortest(board, n, cancel),
            4 when table != null => SolveWithTable(board, table, HardBudget, cancel),
            4 => SolveWithoutTable(board, n, cancel),
            _ => SolveLarge(board, table, cancel),
        };
    }

    /// <summary>
    /// What a child's moves are measured against for the stars: the shortest way where it is known (3x3
    /// always, 4x4 nearly always); else the fewest moves a way is known to need, times
    /// <see cref="LargeBoundScale"/> on the 5x5 board where that bound is loose, and never so little that
    /// the solver's own way would miss three stars.
    /// </summary>
    public static int Yardstick(int length, bool shortest, int lowerBound, int n)
    {
        if (shortest)
        {
            return length;
        }
        var scaled = (int)Math.Ceiling(lowerBound * (n >= 5 ? LargeBoundScale : 1.0));
        return Math.Max(scaled, (int)Math.Ceiling(length / BestResults.ThreeStars));
    }

    private static SlidingPlan Plan(IReadOnlyList<int> presses, bool shortest, long nodes, int lowerBound, int n) =>
        new(presses, shortest, nodes, shortest ? presses.Count : lowerBound, Yardstick(presses.Count, shortest, lowerBound, n));

    /// <summary>The 3x3 board: plain deepening search to the end, a shortest way in a few thousand positions at most.</summary>
    private static SlidingPlan Shortest(byte[] board, int n, CancellationToken cancel)
    {
        var search = new DeepeningSearch(n);
        var way = search.Run(board, 1.0, long.MaxValue, cancel)!;
        return Plan(way, true, search.Nodes, way.Count, n);
    }

    /// <summary>The 4x4 board without the table: a proof near home, else weighted searches, else row by row.</summary>
    private static SlidingPlan SolveWithoutTable(byte[] board, int n, CancellationToken cancel)
    {
        var search = new DeepeningSearch(n);
        search.Load(board);
        var lowerBound = search.Heuristic;
        // A proof of the shortest way fits the budget only near home; further out, go straight to the
        // weighted searches.
        var exact = lowerBound <= ExactReach ? search.Run(board, 1.0, ShortestBudget, cancel) : null;
        if (exact != null)
        {
            return Plan(exact, true, search.Nodes, exact.Count, n);
        }
        var spent = lowerBound <= ExactReach ? search.Nodes : 0;
        var (best, looked) = WeightedSearch.Run(board, n, BestFirstWeight, WeightedBudget, cancel);
        spent += looked;
        if (best != null)
        {
            return Plan(best, false, spent, lowerBound, n);
        }
        foreach (var weight in Weights)
        {
            var near = search.Run(board, weight, WeightedBudget, cancel);
            spent += search.Nodes;
            if (near != null)
            {
                return Plan(near, false, spent, lowerBound, n);
            }
        }
        var (plain, nodes) = RowByRow.Run(board, n, cancel);
        return Plan(plain, false, spent + nodes, lowerBound, n);
    }

    /// <summary>The position a plan leads to; throws at a press that is not beside the gap.</summary>
    public static int[] Apply(IReadOnlyList<int> tiles, IEnumerable<int> presses)
    {
        var board = tiles.Select(t => (byte)t).ToArray();
        ApplyInPlace(board, presses);
        return board.Select(t => (int)t).ToArray();
    }

    private static void ApplyInPlace(byte[] board, IEnumerable<int> presses)
    {
        var blank = (byte)(board.Length - 1);
        var gap = Array.IndexOf(board, blank);
        var rules = new SlidingRules((int)Math.Round(Math.Sqrt(board.Length)));
        foreach (var cell in presses)
        {
            if (!rules.Neighbours(cell).Contains(gap))
            {
                throw new InvalidOperationException($"Cell {cell} is not beside the gap in cell {gap}.");
            }
            board[gap] = board[cell];
            board[cell] = blank;
            gap = cell;
        }
    }

    /// <summary>
    /// Manhattan distance plus linear conflicts: two tiles in their own row (or column) but in the wrong
    /// order there must step aside, two moves each time. Never more than the real distance.
    /// </summary>
    public static int Estimate(IReadOnlyList<int> tiles) => Estimate(tiles.Select(t => (byte)t).ToArray());

    private static int Estimate(byte[] board)
    {
        var search = new DeepeningSearch((int)Math.Round(Math.Sqrt(board.Length)));
        search.Load(board);
        return search.Heuristic;
    }

    /// <summary>The longest rising run (not necessarily adjacent) of the numbers: the ones that need not step aside.</summary>
    private static int LongestRising(ReadOnlySpan<int> xs)
    {
        if (xs.Length < 2)
        {
            return xs.Length;
        }
        Span<int> best = stackalloc int[xs.Length];
        var longest = 0;
        for (var i = 0; i < xs.Length; i++)
        {
            best[i] = 1;
            for (var j = 0; j < i; j++)
            {
                if (xs[j] < xs[i])
                {
                    best[i] = Math.Max(best[i], best[j] + 1);
                }
            }
            longest = Math.Max(longest, best[i]);
        }
        return longest;
    }

    /// <summary>
    /// Best-first search on moves made plus the weighted estimate, over positions packed into 64 bits
    /// (up to 4x4). Weighting the estimate finds a way far sooner, at a few moves more.
    /// </summary>
    private static class WeightedSearch
    {
        public static (List<int>? Presses, long Nodes) Run(byte[] start, int n, double weight, long budget, CancellationToken cancel)
        {
            var estimate = new DeepeningSearch(n);
            var cells = n * n;
            var blank = cells - 1;
            var rules = new SlidingRules(n);
            var came = new Dictionary<ulong, (ulong From, int Made)>();
            var open = new PriorityQueue<ulong, double>();
            var board = new byte[cells];
            var startKey = Pack(start);
            came[startKey] = (startKey, 0);
            open.Enqueue(startKey, 0);
            long nodes = 0;
            while (open.TryDequeue(out var key, out _))
            {
                if (++nodes > budget)
                {
                    return (null, nodes);
                }
                if ((nodes & 0xFFF) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                }
                Unpack(key, board);
                var made = came[key].Made;
                var gap = Array.IndexOf(board, (byte)blank);
                estimate.Load(board);
                if (estimate.Heuristic == 0)
                {
                    return (PathTo(key, came, n), nodes);
                }
                foreach (var cell in rules.Neighbours(gap))
                {
                    // Slide, read the estimate (kept up to date by the slide), and slide back.
                    estimate.Move(cell);
                    var next = Pack(estimate.Board);
                    if (!came.TryGetValue(next, out var seen) || seen.Made > made + 1)
                    {
                        came[next] = (key, made + 1);
                        open.Enqueue(next, made + 1 + weight * estimate.Heuristic);
                    }
                    estimate.Move(gap);
                }
            }
            return (null, nodes);
        }

        private static List<int> PathTo(ulong key, Dictionary<ulong, (ulong From, int Made)> came, int n)
        {
            // The press that led to a position is the cell its gap is in: that tile slid out of it.
            var presses = new List<int>();
            for (; came[key].From != key; key = came[key].From)
            {
                presses.Add(GapOf(key, n * n));
            }
            presses.Reverse();
            return presses;
        }

        private static int GapOf(ulong key, int cells)
        {
            var board = new byte[cells];
            Unpack(key, board);
            return Array.IndexOf(board, (byte)(cells - 1));
        }

        private static ulong Pack(byte[] board)
        {
            ulong key = 0;
            for (var i = board.Length - 1; i >= 0; i--)
            {
                key = key << 4 | board[i];
            }
            return key;
        }

        private static void Unpack(ulong key, byte[] board)
        {
            for (var i = 0; i < board.Length; i++)
            {
                board[i] = (byte)(key & 15);
                key >>= 4;
            }
        }
    }

    /// <summary>Iterative-deepening A*, with the estimate kept up to date move by move.</summary>
    private sealed class DeepeningSearch
    {
        private readonly int _n;
        private readonly int _cells;
        private readonly int[][] _neighbours;
        private readonly byte[] _board;
        private readonly int[] _rowConflict;
        private readonly int[] _columnConflict;
        private readonly List<int> _path = new();
        private int _blank;
        private int _manhattan;
        private double _weight;
        private long _budget;
        private CancellationToken _cancel;
        private readonly int[] _line = new int[8];

        public DeepeningSearch(int n)
        {
            _n = n;
            _cells = n * n;
            var rules = new SlidingRules(n);
            _neighbours = Enumerable.Range(0, _cells).Select(c => rules.Neighbours(c).ToArray()).ToArray();
            _board = new byte[_cells];
            _rowConflict = new int[n];
            _columnConflict = new int[n];
        }

        public long Nodes { get; private set; }

        /// <summary>The position as it stands, cell by cell.</summary>
        public byte[] Board => _board;

        public int Heuristic => _manhattan + 2 * (_rowConflict.Sum() + _columnConflict.Sum());

        public void Load(byte[] board)
        {
            board.CopyTo(_board, 0);
            _blank = Array.IndexOf(_board, (byte)(_cells - 1));
            _manhattan = 0;
            for (var c = 0; c < _cells; c++)
            {
                if (_board[c] != _cells - 1)
                {
                    _manhattan += Distance(_board[c], c);
                }
            }
            for (var i = 0; i < _n; i++)
            {
                _rowConflict[i] = RowConflict(i);
                _columnConflict[i] = ColumnConflict(i);
            }
        }

        /// <summary>A way home no longer than the weighted bound allows, or null when the budget ran out.</summary>
        public List<int>? Run(byte[] start, double weight, long budget, CancellationToken cancel)
        {
            Load(start);
            Nodes = 0;
            _weight = weight;
            _budget = budget;
            _cancel = cancel;
            _path.Clear();
            var bound = weight * Heuristic;
            while (true)
            {
                var next = Dive(0, -1, bound);
                if (next < 0)
                {
                    return new List<int>(_path);
                }
                if (double.IsPositiveInfinity(next) || Nodes > _budget)
                {
                    return null;
                }
                bound = next;
            }
        }

        /// <summary>Returns -1 when home is found, else the smallest bound that went over this one.</summary>
        private double Dive(int made, int cameFrom, double bound)
        {
            var h = Heuristic;
            var f = made + _weight * h;
            if (f > bound + 1e-9)
            {
                return f;
            }
            if (h == 0)
            {
                return -1;
            }
            if (++Nodes > _budget)
            {
                return double.PositiveInfinity;
            }
            if ((Nodes & 0xFFFF) == 0)
            {
                _cancel.ThrowIfCancellationRequested();
            }
            var least = double.PositiveInfinity;
            var gap = _blank;
            foreach (var cell in _neighbours[gap])
            {
                if (cell == cameFrom)
                {
                    continue;
                }
                Move(cell);
                _path.Add(cell);
                var result = Dive(made + 1, gap, bound);
                if (result < 0)
                {
                    return -1;
                }
                _path.RemoveAt(_path.Count - 1);
                Move(gap);
                if (result < least)
                {
                    least = result;
                }
            }
            return least;
        }

        /// <summary>Slides the tile of the given cell (beside the gap) into the gap.</summary>
        public void Move(int cell)
        {
            var tile = _board[cell];
            var gap = _blank;
            _manhattan += Distance(tile, gap) - Distance(tile, cell);
            _board[gap] = tile;
            _board[cell] = (byte)(_cells - 1);
            _blank = cell;
            if (gap / _n == cell / _n)
            {
                // A sideways move changes the tile's column: only those two columns' conflicts change.
                _columnConflict[gap % _n] = ColumnConflict(gap % _n);
                _columnConflict[cell % _n] = ColumnConflict(cell % _n);
            }
            else
            {
                _rowConflict[gap / _n] = RowConflict(gap / _n);
                _rowConflict[cell / _n] = RowConflict(cell / _n);
            }
        }

        private int Distance(int tile, int cell) => Math.Abs(tile / _n - cell / _n) + Math.Abs(tile % _n - cell % _n);

        private int RowConflict(int row)
        {
            var k = 0;
            for (var column = 0; column < _n; column++)
            {
                int tile = _board[row * _n + column];
                if (tile != _cells - 1 && tile / _n == row)
                {
                    _line[k++] = tile % _n;
                }
            }
            return k - LongestRising(_line.AsSpan(0, k));
        }

        private int ColumnConflict(int column)
        {
            var k = 0;
            for (var row = 0; row < _n; row++)
            {
                int tile = _board[row * _n + column];
                if (tile != _cells - 1 && tile % _n == column)
                {
                    _line[k++] = tile / _n;
                }
            }
            return k - LongestRising(_line.AsSpan(0, k));
        }

    }

    /// <summary>
    /// Places the top row, then the left column, and so on, until a 3x3 corner is left. Each step looks
    /// only at the tiles it places and the gap, every other free tile being any tile, so its search is
    /// small and always finds a way; placed tiles are never touched again.
    /// </summary>
    private static class RowByRow
    {
        public static (List<int> Presses, long Nodes) Run(byte[] start, int n, CancellationToken cancel)
        {
            long nodes = 0;
            var board = (byte[])start.Clone();
            var locked = new bool[n * n];
            var presses = new List<int>();
            for (var k = 0; k < n - 3; k++)
            {
                presses.AddRange(Line(board, n, locked, Enumerable.Range(k, n - k).Select(c => k * n + c).ToArray(), cancel, out var row));
                presses.AddRange(Line(board, n, locked, Enumerable.Range(k + 1, n - k - 1).Select(r => r * n + k).ToArray(), cancel, out var column));
                nodes += row + column;
            }
            var rest = Enumerable.Range(0, n * n - 1).Where(c => !locked[c]).ToArray();
            Place(board, n, locked, rest, true, presses, ref nodes, cancel);
            return (presses, nodes);
        }

        /// <summary>
        /// Brings the tiles of one line (named by their home cells, in order along it) home on the board
        /// and locks them: one tile at a time, the last two together, since they go in by a turn round the
        /// corner.
        /// </summary>
        public static List<int> Line(byte[] board, int n, bool[] locked, int[] line, CancellationToken cancel, out long nodes)
        {
            nodes = 0;
            var presses = new List<int>();
            for (var i = 0; i < line.Length - 2; i++)
            {
                Place(board, n, locked, [line[i]], false, presses, ref nodes, cancel);
            }
            Place(board, n, locked, [line[^2], line[^1]], false, presses, ref nodes, cancel);
            return presses;
        }

        /// <summary>
        /// Breadth-first search over the places of the given tiles (named by their home cells) and the
        /// gap, moving only through free cells; then makes the moves and locks the tiles.
        /// </summary>
        private static void Place(byte[] board, int n, bool[] locked, int[] tiles, bool gapHome, List<int> presses, ref long nodes, CancellationToken cancel)
        {
            var cells = n * n;
            var blank = cells - 1;
            var rules = new SlidingRules(n);
            var count = tiles.Length;
            var at = new int[count + 1];
            for (var t = 0; t < count; t++)
            {
                at[t] = Array.IndexOf(board, (byte)tiles[t]);
            }
            at[count] = Array.IndexOf(board, (byte)blank);

            var startKey = Key(at);
            var came = new Dictionary<ulong, (ulong From, int Pressed)> { [startKey] = (0, -1) };
            var queue = new Queue<ulong>();
            queue.Enqueue(startKey);
            var places = new int[count + 1];
            ulong goal = 0;
            var found = false;
            while (queue.Count > 0 && !found)
            {
                cancel.ThrowIfCancellationRequested();
                var key = queue.Dequeue();
                nodes++;
                Unkey(key, places);
                if (AtHome(places, tiles, gapHome, blank))
                {
                    goal = key;
                    found = true;
                    break;
                }
                var gap = places[count];
                foreach (var cell in rules.Neighbours(gap))
                {
                    if (locked[cell])
                    {
                        continue;
                    }
                    var next = (int[])places.Clone();
                    next[count] = cell;
                    for (var t = 0; t < count; t++)
                    {
                        if (next[t] == cell)
                        {
                            next[t] = gap;
                        }
                    }
                    var nextKey = Key(next);
                    if (came.TryAdd(nextKey, (key, cell)))
                    {
                        queue.Enqueue(nextKey);
                    }
                }
            }
            if (!found)
            {
                throw new InvalidOperationException("The row-by-row step found no way; the position was not solvable.");
            }
            var steps = new List<int>();
            for (var key = goal; came[key].Pressed >= 0; key = came[key].From)
            {
                steps.Add(came[key].Pressed);
            }
            steps.Reverse();
            var gapCell = Array.IndexOf(board, (byte)blank);
            foreach (var cell in steps)
            {
                board[gapCell] = board[cell];
                board[cell] = (byte)blank;
                gapCell = cell;
            }
            presses.AddRange(steps);
            foreach (var tile in tiles)
            {
                locked[tile] = true;
            }
        }

        private static bool AtHome(int[] places, int[] tiles, bool gapHome, int blank)
        {
            for (var t = 0; t < tiles.Length; t++)
            {
                if (places[t] != tiles[t])
                {
                    return false;
                }
            }
            return !gapHome || places[tiles.Length] == blank;
        }

        private static ulong Key(int[] places)
        {
            ulong key = 0;
            foreach (var p in places)
            {
                key = key << 5 | (uint)p;
            }
            return key;
        }

        private static void Unkey(ulong key, int[] places)
        {
            for (var i = places.Length - 1; i >= 0; i--)
            {
                places[i] = (int)(key & 31);
                key >>= 5;
            }
        }
    }
}
