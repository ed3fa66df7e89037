using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Playroom.Game;

public static partial class SlidingSolver
{
    /// <summary>
    /// The 4x4 searches for a quick way, in turn until one answers: the weight in tenths, the positions
    /// it may look at, and the time since the solve began (ms) past which the next one takes over.
    /// The first answers nearly every deal within a few milliseconds, in practice a move or two over the
    /// shortest; the bolder ones are there for a slow or busy machine.
    /// </summary>
    private static readonly (int Weight, long Budget, long StopAt)[] QuickPhases =
    [
        (12, 2_000_000, 35),
        (14, 1_000_000, 50),
        (20, 1_000_000, 60),
    ];

    /// <summary>
    /// Positions the search for a shorter way may look at, and when (ms) it must give up: well before a
    /// tenth of a second, for the clock is read only now and then and a busy machine may pause the search.
    /// </summary>
    private const long ProofBudget = 6_000_000;

    private const long ProofStopAt = 80;

    /// <summary>
    /// The least each deepening round raises its bound by, in tenths of a move: two moves, since every
    /// way home from a position has the same parity; with a weight it also keeps the rounds few.
    /// </summary>
    private const int BoundStep = 20;

    /// <summary>
    /// A quick way first (weighted searches, or row by row if the clock beats them), then, in the time
    /// left, the plain search for any way shorter than it: it finds a shortest way, or shows that
    /// nothing shorter exists, or runs out of time and leaves the quick way standing. Knowing the quick
    /// way's length spares the plain search its costliest round.
    /// </summary>
    private static SlidingPlan SolveWithTable(byte[] board, PatternTable table, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var search = new TableSearch(table);
        long spent = 0;
        List<int>? quick = null;
        foreach (var (weight, budget, stopAt) in QuickPhases)
        {
            quick = search.Run(board, weight, budget, clock, stopAt, cancel);
            spent += search.Nodes;
            if (quick != null)
            {
                break;
            }
        }
        if (quick == null)
        {
            var (plain, nodes) = RowByRow.Run(board, 4, cancel);
            (quick, spent) = (plain, spent + nodes);
        }
        var shorter = search.Run(board, 10, ProofBudget, clock, ProofStopAt, cancel, 10 * (quick.Count - 2));
        spent += search.Nodes;
        return shorter != null
            ? new SlidingPlan(shorter, true, spent)
            : new SlidingPlan(quick, search.AtLeast >= quick.Count, spent);
    }

    /// <summary>
    /// Iterative-deepening A* on the 4x4 board with the pattern table's estimate, kept up to date slide
    /// by slide: only the group of the tile that slid is looked up again. With a weight above one the
    /// estimate counts for more than the moves made, which finds a way far sooner and never more than
    /// that weight times the shortest, plus the two moves a round may overshoot by.
    /// </summary>
    private sealed class TableSearch
    {
        private const int Cells = 16;
        private const int Blank = 15;

        private static readonly int[][] Neighbours = Enumerable.Range(0, Cells).Select(c => new SlidingRules(4).Neighbours(c).ToArray()).ToArray();

        private readonly PatternTable _table;
        private readonly int[] _board = new int[Cells];
        private readonly int[] _place = new int[Cells];
        private readonly int[] _excess = new int[3];
        private readonly int[] _mirrored = new int[3];
        private readonly List<int> _path = new();
        private int _gap;
        private int _manhattan;
        private int _weight;
        private long _budget;
        private long _stopAt;
        private bool _stopped;
        private Stopwatch _clock = new();
        private CancellationToken _cancel;

        public TableSearch(PatternTable table) => _table = table;

        public long Nodes { get; private set; }

        /// <summary>
        /// After an unweighted run: the fewest moves any way home can take, as far as its finished
        /// rounds have shown (each round that found nothing rules out every way up to its bound).
        /// </summary>
        public int AtLeast { get; private set; }

        private int Heuristic => _manhattan + 2 * Math.Max(_excess[0] + _excess[1] + _excess[2], _mirrored[0] + _mirrored[1] + _mirrored[2]);

        /// <summary>
        /// A way home no longer than <paramref name="weight"/> tenths of the shortest, or null when the
        /// budget of positions ran out or the clock passed <paramref name="stopAt"/> milliseconds.
        /// </summary>
        public List<int>? Run(byte[] start, int weight, long budget, Stopwatch clock, long stopAt, CancellationToken cancel, int ceiling = int.MaxValue)
        {
            Load(start);
            (_weight, _budget, _clock, _stopAt, _cancel) = (weight, budget, clock, stopAt, cancel);
            _stopped = false;
            Nodes = 0;
            _path.Clear();
            var bound = weight * Heuristic;
            AtLeast = Heuristic;
            while (bound <= ceiling)
            {
                var next = Dive(0, -1, bound);
                if (next < 0)
                {
                    AtLeast = _path.Count;
                    return new List<int>(_path);
                }
                if (_stopped || next == int.MaxValue)
                {
                    return null;
                }
                // Nothing within this bound: every way home is at least as long as the least bound that
                // went over it (the estimate never says too much), and of the same parity.
                AtLeast = Math.Max(bound / 10 + 2, next / 10);
                bound = Math.Max(next, bound + BoundStep);
            }
            return null;
        }

        private void Load(byte[] board)
        {
            for (var c = 0; c < Cells; c++)
            {
                _board[c] = board[c];
                _place[board[c]] = c;
            }
            _gap = _place[Blank];
            _manhattan = 0;
            for (var t = 0; t < Blank; t++)
            {
                _manhattan += PatternTable.Distance(t, _place[t]);
            }
            for (var g = 0; g < 3; g++)
            {
                _excess[g] = _table.Excess(g, _place);
                _mirrored[g] = _table.MirrorExcess(g, _place);
            }
        }

        /// <summary>Returns -1 when home is found, else the smallest bound that went over this one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Dive(int made, int cameFrom, int bound)
        {
            var h = Heuristic;
            var f = 10 * made + _weight * h;
            if (f > bound)
            {
                return f;
            }
            if (h == 0)
            {
                return -1;
            }
            if ((++Nodes & 0xFFF) == 0)
            {
                _cancel.ThrowIfCancellationRequested();
                if (Nodes > _budget || _clock.ElapsedMilliseconds > _stopAt)
                {
                    _stopped = true;
                }
            }
            if (_stopped)
            {
                return int.MaxValue;
            }
            var least = int.MaxValue;
            var gap = _gap;
            foreach (var cell in Neighbours[gap])
            {
                if (cell == cameFrom)
                {
                    continue;
                }
                // Slide the tile of that cell into the gap, keeping the estimate's parts up to date.
                var tile = _board[cell];
                var group = PatternTable.Group(tile);
                var excess = _excess[group];
                var mirrorGroup = PatternTable.MirrorGroup(tile);
                var mirrored = _mirrored[mirrorGroup];
                var manhattan = _manhattan;
                _board[gap] = tile;
                _board[cell] = Blank;
                _place[tile] = gap;
                _gap = cell;
                _manhattan += PatternTable.Distance(tile, gap) - PatternTable.Distance(tile, cell);
                _excess[group] = _table.Excess(group, _place);
                _mirrored[mirrorGroup] = _table.MirrorExcess(mirrorGroup, _place);
                _path.Add(cell);

                var result = Dive(made + 1, gap, bound);
                if (result < 0)
                {
                    return -1;
                }
                _path.RemoveAt(_path.Count - 1);
                _board[cell] = tile;
                _board[gap] = Blank;
                _place[tile] = cell;
                _gap = gap;
                _manhattan = manhattan;
                _excess[group] = excess;
                _mirrored[mirrorGroup] = mirrored;
                if (result < least)
                {
                    least = result;
                }
            }
            return least;
        }
    }
}
