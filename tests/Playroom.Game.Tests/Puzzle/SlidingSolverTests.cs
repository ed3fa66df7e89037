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
    [InlineData(4, 4)]
    [InlineData(4, 5)]
    [InlineData(4, 6)]
    [InlineData(4, 33)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(5, 3)]
    [InlineData(5, 4)]
    public void Every_hint_sequence_from_a_seeded_deal_reaches_the_solved_board(int n, int seed)
    {
        var deal = Deal(n, seed);
        var plan = SlidingSolver.Solve(deal);
        Assert.True(IsHome(SlidingSolver.Apply(deal, plan.Presses)));
        // Never shorter than the estimate, which no way home can beat.
        Assert.True(plan.Presses.Count >= SlidingSolver.Estimate(deal));
        if (n == 5)
        {
            // Stands for "well under a second": the work is a few small searches, never a long one.
            Assert.InRange(plan.Nodes, 1, 1_000_000);
        }
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 70)]
    [InlineData(3, 80)]
    [InlineData(4, 90)]
    [InlineData(5, 100)]
    public async Task Hard_board_hints_are_within_a_tenth_of_the_shortest(int seed, int walk)
    {
        var deal = Walk(4, seed, walk);
        var shortest = ShortestByDeepening(deal, 4);
        // The pattern table's sum never says more than the shortest way.
        var table = await PatternTable.Shared();
        Assert.InRange(table.Estimate(deal), 0, shortest);
        var plan = SlidingSolver.Solve(deal);
        Assert.True(IsHome(SlidingSolver.Apply(deal, plan.Presses)));
        Assert.InRange(plan.Presses.Count, shortest, shortest * 1.1);
        // A way the solver calls shortest is one (it proves most of these deals well within its time).
        Assert.True(!plan.Shortest || plan.Presses.Count == shortest);
        // Without the table (still building, or no room for it) the hint is still near-shortest here.
        var plain = SlidingSolver.Solve(deal, null);
        Assert.True(IsHome(SlidingSolver.Apply(deal, plain.Presses)));
        Assert.InRange(plain.Presses.Count, shortest, shortest * 1.1);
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
