namespace Playroom.Game;

public static partial class SlidingSolver
{
    /// <summary>
    /// Positions the 4x4 that a large board comes down to may look at: a way near the shortest is what
    /// counts there, not the proof that it is, so it gets half of a 4x4 board's budget.
    /// </summary>
    private const long RemainderBudget = HardBudget / 2;

    /// <summary>
    /// The searches that bring a row or a column home, in turn until one answers: the weight in tenths
    /// and the positions each may look at. The first answers nearly every deal within a few thousand;
    /// past the last, row by row takes over for that line.
    /// </summary>
    private static readonly (int Weight, long Budget)[] LinePhases =
    [
        (30, 40_000),
        (60, 20_000),
    ];

    /// <summary>
    /// A board larger than 4x4: its top row, then its left column, are brought home by a weighted search
    /// over the places of just their tiles and the gap (placed tiles stay put), until a 4x4 is left in the
    /// bottom right corner, round the gap's home; that one is solved as the 4x4 board is.
    /// </summary>
    private static SlidingPlan SolveLarge(byte[] start, PatternTable? table, CancellationToken cancel)
    {
        var n = (int)Math.Round(Math.Sqrt(start.Length));
        var board = (byte[])start.Clone();
        var locked = new bool[n * n];
        var presses = new List<int>();
        long nodes = 0;
        var k = 0;
        for (; n - k > 4; k++)
        {
            var row = Enumerable.Range(k, n - k).Select(c => k * n + c).ToArray();
            var column = Enumerable.Range(k + 1, n - k - 1).Select(r => r * n + k).ToArray();
            foreach (var line in new[] { row, column })
            {
                var way = LineSearch.Run(board, n, line, locked, cancel, out var looked);
                nodes += looked;
                if (way == null)
                {
                    way = RowByRow.Line(board, n, locked, line, cancel, out looked);
                    nodes += looked;
                }
                else
                {
                    ApplyInPlace(board, way);
                }
                presses.AddRange(way);
                foreach (var cell in line)
                {
                    locked[cell] = true;
                }
            }
        }

        // The corner left: its tiles and cells renumbered as on a 4x4 board (the gap's home is the last of both).
        var corner = new byte[16];
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                int tile = board[(k + r) * n + k + c];
                corner[r * 4 + c] = (byte)(tile == n * n - 1 ? 15 : (tile / n - k) * 4 + tile % n - k);
            }
        }
        var rest = table != null ? SolveWithTable(corner, table, RemainderBudget, cancel) : SolveWithoutTable(corner, 4, cancel);
        presses.AddRange(rest.Presses.Select(cell => (k + cell / 4) * n + k + cell % 4));
        return Plan(presses, false, nodes + rest.Nodes, Estimate(start), n);
    }

    /// <summary>
    /// Weighted A* that brings the tiles of one line home, over the places of those tiles and the gap
    /// alone (every other free tile is any tile), never into a locked cell. Its estimate: the tiles'
    /// Manhattan distance, two moves for each that must step out of the line to let another pass, and
    /// the gap's walk to the nearest tile still away from home.
    /// </summary>
    private static class LineSearch
    {
        public static List<int>? Run(byte[] board, int n, int[] line, bool[] locked, CancellationToken cancel, out long nodes)
        {
            nodes = 0;
            foreach (var (weight, budget) in LinePhases)
            {
                var way = Search(board, n, line, locked, weight, budget, cancel, out var looked);
                nodes += looked;
                if (way != null)
                {
                    return way;
                }
            }
            return null;
        }

        private static List<int>? Search(byte[] board, int n, int[] line, bool[] locked, int weight, long budget, CancellationToken cancel, out long nodes)
        {
            var cells = n * n;
            var count = line.Length;
            var rules = new SlidingRules(n);
            var neighbours = Enumerable.Range(0, cells).Select(c => rules.Neighbours(c).Where(x => !locked[x]).ToArray()).ToArray();
            // A state: each tile's cell in five bits, the gap's last; its moves made and how it was reached.
            var places = new int[count + 1];
            for (var t = 0; t < count; t++)
            {
                places[t] = Array.IndexOf(board, (byte)line[t]);
            }
            places[count] = Array.IndexOf(board, (byte)(cells - 1));
            var start = Key(places);
            var came = new Dictionary<ulong, (ulong From, int Made, bool Done)> { [start] = (start, 0, false) };
            var open = new PriorityQueue<ulong, long>();
            open.Enqueue(start, 0);
            nodes = 0;
            while (open.TryDequeue(out var key, out _))
            {
                var (from, made, done) = came[key];
                if (done)
                {
                    continue;
                }
                came[key] = (from, made, true);
                if (++nodes > budget)
                {
                    return null;
                }
                if ((nodes & 0x3FF) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                }
                Unkey(key, places);
                if (Estimate(places, line, n) == 0)
                {
                    return WayTo(key, came, count);
                }
                var gap = places[count];
                foreach (var cell in neighbours[gap])
                {
                    var moved = Array.IndexOf(places, cell, 0, count);
                    if (moved >= 0)
                    {
                        places[moved] = gap;
                    }
                    places[count] = cell;
                    var next = Key(places);
                    if (!came.TryGetValue(next, out var seen) || (!seen.Done && seen.Made > made + 1))
                    {
                        came[next] = (key, made + 1, false);
                        var h = Estimate(places, line, n);
                        // Ties go to the state nearer home.
                        open.Enqueue(next, (10L * (made + 1) + weight * h) << 8 | (uint)h);
                    }
                    places[count] = gap;
                    if (moved >= 0)
                    {
                        places[moved] = cell;
                    }
                }
            }
            return null;
        }

        private static int Estimate(int[] places, int[] line, int n)
        {
            var count = line.Length;
            var gap = places[count];
            var h = 0;
            var nearest = int.MaxValue;
            Span<int> inLine = stackalloc int[count];
            var inLineCount = 0;
            var lineIsRow = count < 2 || line[0] / n == line[1] / n;
            for (var t = 0; t < count; t++)
            {
                var (at, home) = (places[t], line[t]);
                var d = Math.Abs(at / n - home / n) + Math.Abs(at % n - home % n);
                h += d;
                if (d > 0)
                {
                    nearest = Math.Min(nearest, Math.Abs(at / n - gap / n) + Math.Abs(at % n - gap % n));
                }
                // Tiles already in the line, in the order they lie along it, by their homes' order.
                if (lineIsRow ? at / n == home / n : at % n == home % n)
                {
                    inLine[inLineCount++] = t;
                }
            }
            if (h == 0)
            {
                return 0;
            }
            // Sorted by where they lie, the tiles whose homes are not in rising order must step aside.
            var order = inLine[..inLineCount];
            for (var i = 1; i < order.Length; i++)
            {
                var x = order[i];
                var j = i;
                for (; j > 0 && Along(places[order[j - 1]], lineIsRow, n) > Along(places[x], lineIsRow, n); j--)
                {
                    order[j] = order[j - 1];
                }
                order[j] = x;
            }
            return h + 2 * (order.Length - LongestRising(order)) + nearest - 1;
        }

        private static int Along(int cell, bool lineIsRow, int n) => lineIsRow ? cell % n : cell / n;

        private static List<int> WayTo(ulong key, Dictionary<ulong, (ulong From, int Made, bool Done)> came, int count)
        {
            // The press that led to a state is the cell its gap is in: that tile slid out of it.
            var presses = new List<int>();
            for (; came[key].From != key; key = came[key].From)
            {
                presses.Add((int)(key >> (5 * count) & 31));
            }
            presses.Reverse();
            return presses;
        }

        private static ulong Key(int[] places)
        {
            ulong key = 0;
            for (var i = places.Length - 1; i >= 0; i--)
            {
                key = key << 5 | (uint)places[i];
            }
            return key;
        }

        private static void Unkey(ulong key, int[] places)
        {
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = (int)(key & 31);
                key >>= 5;
            }
        }
    }
}
