using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class SlidingSolverTests
{
    private static readonly Lazy<Dictionary<long, int>> EasyDistances = new(AllEasyDistances);

    /// <summary>
    /// Breadth-first search back from the solved 3x3 board over every position moves can reach,
    /// written apart from the solver so the two cannot share a mistake.
    /// </summary>
    private static Dictionary<long, int> AllEasyDistances()
    {
        var start = Encode([0, 1, 2, 3, 4, 5, 6, 7, 8]);
        var distance = new Dictionary<long, int> { [start] = 0 };
        var queue = new Queue<long>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var key = queue.Dequeue();
            var tiles = Decode(key);
            var gap = Array.IndexOf(tiles, 8);
            foreach (var step in new[] { -3, 3, -1, 1 })
            {
                var cell = gap + step;
                if (cell < 0 || cell > 8 || (step is -1 or 1 && cell / 3 != gap / 3))
                {
                    continue;
                }
                var next = (int[])tiles.Clone();
                (next[gap], next[cell]) = (next[cell], next[gap]);
                var nextKey = Encode(next);
                if (distance.TryAdd(nextKey, distance[key] + 1))
                {
                    queue.Enqueue(nextKey);
                }
            }
        }
        return distance;
    }

    private static long Encode(int[] tiles) => tiles.Aggregate(0L, (k, t) => k * 9 + t);

    private static int[] Decode(long key)
    {
        var tiles = new int[9];
        for (var i = 8; i >= 0; i--)
        {
            tiles[i] = (int)(key % 9);
            key /= 9;
        }
        return tiles;
    }

    private static bool IsHome(int[] tiles) => tiles.SequenceEqual(Enumerable.Range(0, tiles.Length));

    [Fact]
    public void The_easy_board_has_half_of_all_orders_reachable_and_the_rules_know_which()
    {
        var distances = EasyDistances.Value;
        Assert.Equal(181_440, distances.Count);
        Assert.Equal(31, distances.Values.Max());

        var rules = new SlidingRules(3);
        var solvable = 0;
        foreach (var order in Orders([0, 1, 2, 3, 4, 5, 6, 7, 8]))
        {
            var position = order.Select((t, i) => (t, i)).ToDictionary(p => p.i, p => p.t);
            var can = rules.IsSolvable(position);
            Assert.Equal(distances.ContainsKey(Encode(order)), can);
            solvable += can ? 1 : 0;
        }
        Assert.Equal(181_440, solvable);
    }

    [Fact]
    public void The_estimate_never_says_more_than_the_real_distance()
    {
        foreach (var (key, distance) in EasyDistances.Value)
        {
            Assert.InRange(SlidingSolver.Estimate(Decode(key)), 0, distance);
        }
    }

    [Fact]
    public void Easy_deals_are_solved_the_shortest_way()
    {
        var distances = EasyDistances.Value;
        // Every length from 0 to 31 (the two hardest positions included), and a spread of seeded picks.
        var table = distances.GroupBy(d => d.Value).Select(g => g.First()).ToList();
        var random = new Random(17);
        var all = distances.ToArray();
        table.AddRange(Enumerable.Range(0, 40).Select(_ => all[random.Next(all.Length)]));
        table.AddRange(distances.Where(d => d.Value == 31));

        foreach (var (key, shortest) in table)
        {
            var tiles = Decode(key);
            var plan = SlidingSolver.Solve(tiles);
            Assert.True(plan.Shortest);
            Assert.Equal(shortest, plan.Presses.Count);
            Assert.True(IsHome(SlidingSolver.Apply(tiles, plan.Presses)));
        }
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 33)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(5, 3)]
    [InlineData(5, 4)]
    public void Every_hint_sequence_from_a_seeded_deal_reaches_the_solved_board(int n, int seed)
    {
        var deal = Deal(n, seed);
        foreach (var plan in new[] { SlidingSolver.Solve(deal), SlidingSolver.Solve(deal, table: null) })
        {
            Assert.True(IsHome(SlidingSolver.Apply(deal, plan.Presses)));
            // Never shorter than the estimate, which no way home can beat, nor than the bound it names.
            Assert.True(plan.Presses.Count >= SlidingSolver.Estimate(deal));
            Assert.InRange(plan.LowerBound, SlidingSolver.Estimate(deal), plan.Presses.Count);
            // Stands for "a tenth of a second": 1.6 million positions on a 4x4 board at most, and on
            // 5x5 a few small searches and half of that.
            Assert.InRange(plan.Nodes, 1, 1_600_100);
        }
    }

    /// <summary>
    /// The first five of Korf's hundred random 4x4 positions (1985), the benchmark every solver of this
    /// puzzle is measured on, with their published shortest lengths. His goal has the gap top left: turned
    /// half round, it is ours.
    /// </summary>
    public static TheoryData<int[], int> KorfPositions => new()
    {
        { [14, 13, 15, 7, 11, 12, 9, 5, 6, 0, 2, 1, 4, 8, 10, 3], 57 },
        { [13, 5, 4, 10, 9, 12, 8, 14, 2, 3, 7, 1, 0, 15, 11, 6], 55 },
        { [14, 7, 8, 2, 13, 11, 10, 4, 9, 12, 5, 0, 3, 6, 1, 15], 59 },
        { [5, 12, 10, 7, 15, 11, 14, 0, 8, 2, 1, 13, 3, 4, 9, 6], 56 },
        { [4, 7, 14, 13, 10, 3, 9, 12, 11, 5, 6, 15, 1, 2, 8, 0], 56 },
    };

    [Theory]
    [MemberData(nameof(KorfPositions))]
    public void Benchmark_positions_get_their_shortest_way_and_know_it(int[] korf, int shortest)
    {
        var tiles = new int[16];
        for (var c = 0; c < 16; c++)
        {
            tiles[15 - c] = 15 - korf[c];
        }
        var plan = SlidingSolver.Solve(tiles);
        Assert.True(IsHome(SlidingSolver.Apply(tiles, plan.Presses)));
        Assert.Equal(shortest, plan.Presses.Count);
        Assert.True(plan.Shortest);
        Assert.Equal(shortest, plan.LowerBound);
        Assert.Equal(shortest, plan.Yardstick);
        Assert.InRange(plan.Nodes, 1, SlidingSolver.HardBudget);
    }

    [Theory]
    // Random positions (the blank anywhere) whose shortest ways, found by an unbudgeted search, are
    // longer than the budget can prove.
    [InlineData(new[] { 14, 6, 4, 12, 10, 2, 3, 13, 11, 8, 7, 9, 15, 0, 5, 1 }, 63)]
    [InlineData(new[] { 11, 15, 7, 8, 13, 1, 4, 14, 5, 6, 10, 12, 2, 9, 3, 0 }, 65)]
    public void A_position_beyond_the_budget_gets_a_near_shortest_way_and_a_true_bound(int[] tiles, int shortest)
    {
        var plan = SlidingSolver.Solve(tiles);
        Assert.True(IsHome(SlidingSolver.Apply(tiles, plan.Presses)));
        Assert.False(plan.Shortest);
        Assert.InRange(plan.Presses.Count, shortest + 2, shortest + 4);
        // The bound is what the finished rounds proved: never above the shortest, and far above the estimate.
        Assert.InRange(plan.LowerBound, shortest - 2, shortest);
        Assert.Equal(plan.LowerBound, plan.Yardstick);
        Assert.InRange(plan.Nodes, SlidingSolver.HardBudget, SlidingSolver.HardBudget + 10);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 70)]
    [InlineData(3, 80)]
    [InlineData(4, 90)]
    [InlineData(5, 100)]
    public void Without_the_table_hard_board_hints_are_within_a_tenth_of_the_shortest(int seed, int walk)
    {
        var deal = Walk(4, seed, walk);
        var shortest = ShortestByDeepening(deal, 4);
        var plan = SlidingSolver.Solve(deal, table: null);
        Assert.True(IsHome(SlidingSolver.Apply(deal, plan.Presses)));
        Assert.InRange(plan.Presses.Count, shortest, shortest * 1.1);
        // A way the solver calls shortest is one.
        Assert.True(!plan.Shortest || plan.Presses.Count == shortest);
    }

    [Fact]
    public void Very_hard_board_ways_are_about_as_short_as_a_plain_weighted_search()
    {
        // On these ten deals a weighted A* (weight 2, linear conflicts) finds ways of 131 moves on
        // average; row by row, 203.
        var lengths = Enumerable.Range(1, 10).Select(seed => SlidingSolver.Solve(Deal(5, seed)).Presses.Count).ToList();
        Assert.InRange(lengths.Average(), 100, 150);
        Assert.InRange(lengths.Max(), 100, 190);
    }

    [Fact]
    public async Task The_same_position_gets_the_same_way_however_busy_the_machine()
    {
        // A 4x4 position whose proof takes nearly the whole budget, and a 5x5 deal: a search cut by the
        // clock would come back with other ways when it is slowed down.
        int[] hard = [2, 10, 11, 5, 7, 6, 8, 9, 14, 1, 0, 13, 15, 3, 12, 4];
        var large = Deal(5, 7);
        var calm = (SlidingSolver.Solve(hard), SlidingSolver.Solve(large));
        Assert.Equal(61, calm.Item1.Presses.Count);
        Assert.True(calm.Item1.Shortest);

        // Every core kept busy four times over while the same searches run again, side by side, so each
        // gets a fifth of a core at most.
        using var stop = new CancellationTokenSource();
        var spinners = Enumerable.Range(0, 4 * Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Thread.SpinWait(1000);
            }
        })).ToList();
        spinners.ForEach(t => t.Start());
        try
        {
            // Bounded: a search that never finished would fail here, not hang the run.
            var busy = await Task.WhenAll(Task.Run(() => SlidingSolver.Solve(hard)), Task.Run(() => SlidingSolver.Solve(large))).WaitAsync(TimeSpan.FromMinutes(2));
            foreach (var (before, after) in new[] { (calm.Item1, busy[0]), (calm.Item2, busy[1]) })
            {
                Assert.Equal(before.Presses, after.Presses);
                Assert.Equal(before.Nodes, after.Nodes);
                Assert.Equal(before.Yardstick, after.Yardstick);
            }
        }
        finally
        {
            stop.Cancel();
            spinners.ForEach(t => t.Join());
        }
    }

    public static TheoryData<int, bool, int, int, int> Yardsticks => new()
    {
        // length of the solver's way, proven shortest, lower bound, cells a row, yardstick
        { 31, true, 31, 3, 31 },
        { 57, true, 57, 4, 57 },
        // Not proven on 4x4: the bound the search proved, within a move or two of the shortest.
        { 67, false, 63, 4, 63 },
        // 5x5: the loose bound scaled up ...
        { 140, false, 100, 5, 145 },
        // ... but never so low that the solver's own way would miss three stars.
        { 240, false, 100, 5, 160 },
    };

    [Theory]
    [MemberData(nameof(Yardsticks))]
    public void The_stars_yardstick_is_a_proven_figure(int length, bool shortest, int lowerBound, int n, int yardstick)
    {
        Assert.Equal(yardstick, SlidingSolver.Yardstick(length, shortest, lowerBound, n));
        // A child who plays as well as the solver earns three stars.
        Assert.Equal(3, BestResults.PuzzleStars(length, yardstick, hinted: false));
    }

    [Theory]
    [InlineData(new[] { 1, 0, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 1, 0, 2, 3 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void A_position_that_cannot_be_solved_is_refused(int[] tiles)
    {
        Assert.Throws<ArgumentException>(() => SlidingSolver.Solve(tiles));
    }

    /// <summary>A deal as the board makes one: shuffled, the blank moved home, an odd order evened.</summary>
    internal static int[] Deal(int n, int seed)
    {
        var tiles = Enumerable.Range(0, n * n).ToArray();
        new Random(seed).Shuffle(tiles);
        var blank = Array.IndexOf(tiles, n * n - 1);
        (tiles[blank], tiles[^1]) = (tiles[^1], tiles[blank]);
        if (!SlidingRules.IsEven(tiles))
        {
            (tiles[0], tiles[1]) = (tiles[1], tiles[0]);
        }
        return tiles;
    }

    /// <summary>The solved board after a seeded walk of the gap that never steps straight back.</summary>
    private static int[] Walk(int n, int seed, int steps)
    {
        var tiles = Enumerable.Range(0, n * n).ToArray();
        var random = new Random(seed);
        var rules = new SlidingRules(n);
        int gap = n * n - 1, previous = -1;
        for (var s = 0; s < steps; s++)
        {
            var options = rules.Neighbours(gap).Where(c => c != previous).ToArray();
            var cell = options[random.Next(options.Length)];
            (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
            previous = gap;
            gap = cell;
        }
        return tiles;
    }

    /// <summary>Plain iterative deepening on Manhattan distance alone: slow but plainly right.</summary>
    private static int ShortestByDeepening(int[] start, int n)
    {
        var tiles = (int[])start.Clone();
        var blank = n * n - 1;
        int Manhattan() => tiles.Select((t, c) => t == blank ? 0 : Math.Abs(t / n - c / n) + Math.Abs(t % n - c % n)).Sum();
        var rules = new SlidingRules(n);

        bool Dive(int gap, int previous, int made, int bound)
        {
            var h = Manhattan();
            if (h == 0)
            {
                return true;
            }
            if (made + h > bound)
            {
                return false;
            }
            foreach (var cell in rules.Neighbours(gap))
            {
                if (cell == previous)
                {
                    continue;
                }
                (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                var found = Dive(cell, gap, made + 1, bound);
                (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                if (found)
                {
                    return true;
                }
            }
            return false;
        }

        var startGap = Array.IndexOf(tiles, blank);
        for (var bound = Manhattan(); ; bound += 2)
        {
            if (Dive(startGap, -1, 0, bound))
            {
                return bound;
            }
        }
    }

    private static IEnumerable<int[]> Orders(int[] items)
    {
        // Heap's algorithm: every order of the items, one exchange apart.
        var a = (int[])items.Clone();
        var c = new int[a.Length];
        yield return (int[])a.Clone();
        var i = 0;
        while (i < a.Length)
        {
            if (c[i] < i)
            {
                var j = i % 2 == 0 ? 0 : c[i];
                (a[j], a[i]) = (a[i], a[j]);
                yield return (int[])a.Clone();
                c[i]++;
                i = 0;
            }
            else
            {
                c[i] = 0;
                i++;
            }
        }
    }
}
