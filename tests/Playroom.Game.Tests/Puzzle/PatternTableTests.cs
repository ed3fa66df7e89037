using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class PatternTableTests
{
    /// <summary>How far out from the solved board the test's own breadth-first search goes.</summary>
    private const int Reach = 16;

    private static readonly Lazy<Dictionary<ulong, int>> NearDistances = new(AllNearDistances);

    /// <summary>
    /// Every 4x4 position within <see cref="Reach"/> slides of home and its true distance, by a
    /// breadth-first search written apart from the table's own.
    /// </summary>
    private static Dictionary<ulong, int> AllNearDistances()
    {
        var home = Encode(Enumerable.Range(0, 16).ToArray());
        var distance = new Dictionary<ulong, int> { [home] = 0 };
        var layer = new List<ulong> { home };
        for (var d = 1; d <= Reach; d++)
        {
            var next = new List<ulong>();
            foreach (var key in layer)
            {
                var tiles = Decode(key);
                var gap = Array.IndexOf(tiles, 15);
                foreach (var step in new[] { -4, 4, -1, 1 })
                {
                    var cell = gap + step;
                    if (cell < 0 || cell > 15 || (step is -1 or 1 && cell / 4 != gap / 4))
                    {
                        continue;
                    }
                    (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                    var nextKey = Encode(tiles);
                    (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                    if (distance.TryAdd(nextKey, d))
                    {
                        next.Add(nextKey);
                    }
                }
            }
            layer = next;
        }
        return distance;
    }

    private static ulong Encode(int[] tiles) => tiles.Aggregate(0UL, (k, t) => k << 4 | (uint)t);

    private static int[] Decode(ulong key)
    {
        var tiles = new int[16];
        for (var i = 15; i >= 0; i--)
        {
            tiles[i] = (int)(key & 15);
            key >>= 4;
        }
        return tiles;
    }

    private static int Manhattan(int[] tiles) =>
        tiles.Select((t, c) => t == 15 ? 0 : Math.Abs(t / 4 - c / 4) + Math.Abs(t % 4 - c % 4)).Sum();

    [Fact]
    public async Task The_table_never_says_more_than_the_true_distance_and_knows_more_than_linear_conflicts()
    {
        var table = await PatternTable.Shared();
        long sum = 0, conflicts = 0;
        var exact = 0;
        foreach (var (key, distance) in NearDistances.Value)
        {
            var tiles = Decode(key);
            var estimate = table.Estimate(tiles);
            Assert.InRange(estimate, Manhattan(tiles), distance);
            // Every way home from a position has the same parity, and so has the estimate.
            Assert.Equal(distance % 2, estimate % 2);
            sum += estimate;
            conflicts += SlidingSolver.Estimate(tiles);
            exact += estimate == distance ? 1 : 0;
        }
        // Not a table of nothing: over all these positions it guesses closer than linear conflicts do,
        // and most of the time it is right on.
        Assert.True(sum > conflicts, $"table {sum}, linear conflicts {conflicts}");
        Assert.True(exact > NearDistances.Value.Count / 2, $"{exact} of {NearDistances.Value.Count} exact");
    }

    [Fact]
    public async Task A_fresh_build_agrees_with_the_shared_one_everywhere_it_is_asked()
    {
        var shared = await PatternTable.Shared();
        // The build is spread over threads: another one must give the very same table.
        var fresh = PatternTable.Build();
        Assert.Equal(shared.Size, fresh.Size);
        var random = new Random(5);
        var near = NearDistances.Value.Keys.ToArray();
        for (var i = 0; i < 5000; i++)
        {
            var tiles = Decode(near[random.Next(near.Length)]);
            var anywhere = (int[])tiles.Clone();
            random.Shuffle(anywhere);
            Assert.Equal(shared.Estimate(tiles), fresh.Estimate(tiles));
            Assert.Equal(shared.Estimate(anywhere), fresh.Estimate(anywhere));
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 14 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16 })]
    public async Task Only_a_whole_4x4_position_is_read(int[] tiles)
    {
        var table = await PatternTable.Shared();
        Assert.Throws<ArgumentException>(() => table.Estimate(tiles));
    }
}
