using System.Diagnostics;
using System.Globalization;
using Playroom.Game;

/// <summary>
/// How long the hint takes to find its first move on a fresh deal, per board size: the whole solve
/// the board starts when asked, on 50 seeded deals dealt the way the board deals them.
/// </summary>
internal static class HintLatency
{
    public const int Deals = 50;

    public static void Print()
    {
        Console.WriteLine($"Hint latency: first hint on {Deals} fresh seeded deals per size (solver run directly, one thread)");
        foreach (var n in new[] { 3, 4, 5 })
        {
            var times = new List<double>();
            var cpu = new List<double>();
            var lengths = new List<int>();
            var shortest = 0;
            for (var seed = 1; seed <= Deals; seed++)
            {
                var deal = Deal(n, seed);
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                var plan = SlidingSolver.Solve(deal);
                clock.Stop();
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
                times.Add(clock.Elapsed.TotalMilliseconds);
                lengths.Add(plan.Presses.Count);
                shortest += plan.Shortest ? 1 : 0;
            }
            times.Sort();
            cpu.Sort();
            var median = (times[Deals / 2 - 1] + times[Deals / 2]) / 2;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {n}x{n}: median {median:0.0} ms, max {times[^1]:0.0} ms, within 100 ms {times.Count(t => t <= 100)}/{Deals} (CPU max {cpu[^1]:0} ms); moves median {lengths.Order().ElementAt(Deals / 2)}, max {lengths.Max()}; proven shortest {shortest}/{Deals}"));
        }
    }

    /// <summary>A deal as the board makes one: a shuffled order, the blank moved home, odd orders evened.</summary>
    public static int[] Deal(int n, int seed)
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
}
