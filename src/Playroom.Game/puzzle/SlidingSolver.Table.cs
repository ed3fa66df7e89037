using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Playroom.Game;

public static partial class SlidingSolver
{
    /// <summary>
    /// Positions one 4x4 solve may look at, the quick way and the search for a shorter one together:
    /// about 70 ms on one core here, and a quarter of a core takes four times that. Within it, 96 to 97
    /// in 100 random positions come back with a shortest way (2 million would make it 97 to 98, for a
    /// quarter more time).
    /// </summary>
    public const long HardBudget = 1_600_000;

    /// <summary>
    /// The searches for a quick way, in turn until one answers: the weight in tenths and the positions it
    /// may look at. The first answers nearly every position within a few thousand, a move or two over the
    /// shortest; the bolder ones stand by for the rare position it cannot.
    /// </summary>
    private static readonly (int Weight, long Budget)[] QuickPhases =
    [
        (12, 300_000),
        (14, 300_000),
        (20, 300_000),
    ];

    /// <summary>
    /// The least each deepening round raises its bound by, in tenths of a move: two moves, since every
    /// way home from a position has the same parity; with a weight it also keeps the rounds few.
    /// </summary>
    private const int BoundStep = 20;

    /// <summary>
    /// A quick way first (weighted searches, or row by row if none of them answers), then, with what is
    /// left of the budget, the plain search for any way shorter than it: it finds a shortest way, or shows
    /// that nothing shorter exists, or runs out and leaves the quick way standing, with the fewest moves
    /// its finished rounds have shown any way needs. Knowing the quick way's length spares the plain
    /// search its costliest round.
    /// </summary>
    private static SlidingPlan SolveWithTable(byte[] board, PatternTable table, long budget, CancellationToken cancel)
    {
        var search = new TableSearch(table);
        long spent = 0;
        List<int>? quick = null;
        foreach (var (weight, phase) in QuickPhases)
        {
            quick = search.Run(board, weight, phase, cancel);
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
        var shorter = search.Run(board, 10, budget - spent, cancel, 10 * (quick.Count - 2));
        spent += search.Nodes;
        return shorter != null
            ? Plan(shorter, true, spent, shorter.Count, 4)
            : Plan(quick, search.AtLeast >= quick.Count, spent, Math.Min(search.AtLeast, quick.Count), 4);
    }

    /// <summary>
    /// Iterative-deepening A* on the 4x4 board with the pattern table's estimate, kept up to date slide
    /// by slide: only the group of the tile that slid is looked up again, straight and mirrored. With a
    /// weight above one the estimate counts for more than the moves made, which finds a way far sooner
    /// and never more than that weight times the shortest, plus the two moves a round may overshoot by.
    /// Every position looked at counts against the budget, so the same position always gets the same
    /// answer, however fast the machine.
    /// </summary>
    private sealed class TableSearch
    {
        private const int Cells = 16;
        private const int Blank = 15;

        // Each cell's neighbours in four slots, -1 after the last.
        private static readonly int[] Neighbours = Enumerable.Range(0, Cells)
            .SelectMany(c => new SlidingRules(4).Neighbours(c).Concat(Enumerable.Repeat(-1, 4)).Take(4)).ToArray();

        // For each tile: its group and the digit of its cell in that group's index, then the same for
        // the mirrored reading; and the Manhattan distance between every two cells.
        private static readonly int[] Groups = Enumerable.Range(0, Cells).Select(t => t == Blank ? 0 : PatternTable.Group(t)).ToArray();
        private static readonly int[] Steps = Enumerable.Range(0, Cells).Select(t => t == Blank ? 0 : PatternTable.Step(t)).ToArray();
        private static readonly int[] MirrorGroups = Enumerable.Range(0, Cells).Select(t => t == Blank ? 0 : PatternTable.MirrorGroup(t)).ToArray();
        private static readonly int[] MirrorSteps = Enumerable.Range(0, Cells).Select(t => t == Blank ? 0 : PatternTable.MirrorStep(t)).ToArray();
        private static readonly int[] Flips = Enumerable.Range(0, Cells).Select(PatternTable.Flip).ToArray();
        private static readonly int[] Distances = Enumerable.Range(0, Cells * Cells).Select(i => PatternTable.Distance(i / Cells, i % Cells)).ToArray();

        private readonly PatternTable _table;
        private readonly int[] _board = new int[Cells];
        private readonly int[] _place = new int[Cells];
        private readonly int[] _index = new int[PatternTable.GroupCount];
        private readonly int[] _mirrorIndex = new int[PatternTable.GroupCount];
        private readonly int[] _value = new int[PatternTable.GroupCount];
        private readonly int[] _mirrorValue = new int[PatternTable.GroupCount];
        // The presses of the way being tried, deep enough for any bound the budget can reach.
        private readonly int[] _path = new int[256];
        private int _depth;
        private int _gap;
        private int _manhattan;
        private int _straight;
        private int _mirrored;
        private int _weight;
        private long _budget;
        private bool _stopped;
        private CancellationToken _cancel;

        public TableSearch(PatternTable table) => _table = table;

        public long Nodes { get; private set; }

        /// <summary>
        /// After an unweighted run: the fewest moves any way home can take, as far as its finished
        /// rounds have shown (each round that found nothing rules out every way up to its bound).
        /// </summary>
        public int AtLeast { get; private set; }

        private int Heuristic => _manhattan + 2 * Math.Max(_straight, _mirrored);

        /// <summary>
        /// A way home no longer than <paramref name="weight"/> tenths of the shortest, or null when it looked
        /// at <paramref name="budget"/> positions without one, or none is within <paramref name="ceiling"/>.
        /// </summary>
        public List<int>? Run(byte[] start, int weight, long budget, CancellationToken cancel, int ceiling = int.MaxValue)
        {
            Load(start);
            (_weight, _budget, _cancel) = (weight, budget, cancel);
            _stopped = false;
            Nodes = 0;
            _depth = 0;
            var bound = weight * Heuristic;
            AtLeast = Heuristic;
            if (Heuristic == 0)
            {
                return [];
            }
            while (bound <= ceiling)
            {
                var next = Dive(0, -1, bound);
                if (next < 0)
                {
                    AtLeast = _depth;
                    return _path[.._depth].ToList();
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
            _straight = _mirrored = 0;
            for (var g = 0; g < PatternTable.GroupCount; g++)
            {
                _index[g] = PatternTable.Index(g, _place);
                _mirrorIndex[g] = PatternTable.MirrorIndex(g, _place);
                _value[g] = _table.Value(g, _index[g]);
                _mirrorValue[g] = _table.Value(g, _mirrorIndex[g]);
                _straight += _value[g];
                _mirrored += _mirrorValue[g];
            }
        }

        /// <summary>
        /// From a position within the bound and not yet home: -1 when home is found below it, else the
        /// smallest bound that went over this one. Each slide's estimate is worked out before going down
        /// to it, so a slide that goes over the bound costs no call.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Dive(int made, int cameFrom, int bound)
        {
            if (_stopped || ++Nodes > _budget || made == _path.Length)
            {
                _stopped = true;
                return int.MaxValue;
            }
            if ((Nodes & 0xFFF) == 0)
            {
                _cancel.ThrowIfCancellationRequested();
            }
            ref var board = ref MemoryMarshal.GetArrayDataReference(_board);
            ref var indexes = ref MemoryMarshal.GetArrayDataReference(_index);
            ref var mirrorIndexes = ref MemoryMarshal.GetArrayDataReference(_mirrorIndex);
            ref var values = ref MemoryMarshal.GetArrayDataReference(_value);
            ref var mirrorValues = ref MemoryMarshal.GetArrayDataReference(_mirrorValue);
            ref var distances = ref MemoryMarshal.GetArrayDataReference(Distances);
            var least = int.MaxValue;
            var gap = _gap;
            var afterMove = 10 * (made + 1);
            var flippedGap = Flips[gap];
            for (var k = 0; k < 4; k++)
            {
                var cell = Neighbours[gap * 4 + k];
                if (cell < 0)
                {
                    break;
                }
                if (cell == cameFrom)
                {
                    continue;
                }
                // Slide the tile of that cell into the gap: its group's index moves by its digit times the
                // cells it moved, straight and mirrored.
                var tile = Unsafe.Add(ref board, cell);
                var group = Groups[tile];
                var mirrorGroup = MirrorGroups[tile];
                var index = Unsafe.Add(ref indexes, group) + (gap - cell) * Steps[tile];
                var mirrorIndex = Unsafe.Add(ref mirrorIndexes, mirrorGroup) + (flippedGap - Flips[cell]) * MirrorSteps[tile];
                var value = _table.Value(group, index);
                var mirrorValue = _table.Value(mirrorGroup, mirrorIndex);
                var straight = _straight + value - Unsafe.Add(ref values, group);
                var mirrored = _mirrored + mirrorValue - Unsafe.Add(ref mirrorValues, mirrorGroup);
                var manhattan = _manhattan + Unsafe.Add(ref distances, tile * Cells + gap) - Unsafe.Add(ref distances, tile * Cells + cell);
                var h = manhattan + 2 * Math.Max(straight, mirrored);
                var f = afterMove + _weight * h;
                if (f > bound)
                {
                    least = Math.Min(least, f);
                    continue;
                }
                _path[made] = cell;
                if (h == 0)
                {
                    _depth = made + 1;
                    return -1;
                }
                var (oldIndex, oldMirrorIndex, oldValue, oldMirrorValue) = (Unsafe.Add(ref indexes, group), Unsafe.Add(ref mirrorIndexes, mirrorGroup), Unsafe.Add(ref values, group), Unsafe.Add(ref mirrorValues, mirrorGroup));
                var (oldManhattan, oldStraight, oldMirrored) = (_manhattan, _straight, _mirrored);
                Unsafe.Add(ref board, gap) = tile;
                Unsafe.Add(ref board, cell) = Blank;
                _gap = cell;
                Unsafe.Add(ref indexes, group) = index;
                Unsafe.Add(ref mirrorIndexes, mirrorGroup) = mirrorIndex;
                Unsafe.Add(ref values, group) = value;
                Unsafe.Add(ref mirrorValues, mirrorGroup) = mirrorValue;
                (_manhattan, _straight, _mirrored) = (manhattan, straight, mirrored);

                var result = Dive(made + 1, gap, bound);
                if (result < 0)
                {
                    return -1;
                }
                Unsafe.Add(ref board, cell) = tile;
                Unsafe.Add(ref board, gap) = Blank;
                _gap = gap;
                Unsafe.Add(ref indexes, group) = oldIndex;
                Unsafe.Add(ref mirrorIndexes, mirrorGroup) = oldMirrorIndex;
                Unsafe.Add(ref values, group) = oldValue;
                Unsafe.Add(ref mirrorValues, mirrorGroup) = oldMirrorValue;
                (_manhattan, _straight, _mirrored) = (oldManhattan, oldStraight, oldMirrored);
                least = Math.Min(least, result);
            }
            return least;
        }
    }
}
