using System.Diagnostics;
using System.Globalization;
using Playroom.Game;

/// <summary>
/// How long the hint takes to find its first move on a fresh deal, per board size: the whole solve
/// the board starts when asked, on 50 seeded deals dealt the way the board deals them. On 4x4 the
/// search without the pattern table and with it run side by side, deal by deal, in one run.
/// </summary>
internal static class HintLatency
{
    public const int Deals = 50;

    public static void Print()
    {
        Console.WriteLine($"Hint latency: first hint on {Deals} fresh seeded deals per size (solver run directly, on one thread)");

        // The 4x4 table, built as the hard board builds it when it opens, and on one core as a small
        // machine would.
        var (table, wall, cpu) = TimedBuild(0);
        var (_, oneWall, oneCpu) = TimedBuild(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  4x4 table: built in {wall:0} ms (CPU {cpu:0} ms) on up to {Math.Max(1, Environment.ProcessorCount - 1)} cores, in {oneWall:0} ms (CPU {oneCpu:0} ms) on one; keeps {table.Size / 1024} KB."));
        Console.WriteLine("    The board starts it when it opens, and a deal only comes with the first shuffle, so the 4x4 hints");
        Console.WriteLine("    below were measured with the table ready, as a child meets them; a deal asked for sooner waits for the build.");

        Report("3x3", Measure(3, deal => SlidingSolver.Solve(deal)));
        var before = new Figures();
        var after = new Figures();
        for (var seed = 1; seed <= Deals; seed++)
        {
            // Alternate which goes first, so neither always meets a warmer machine.
            var deal = Deal(4, seed);
            if (seed % 2 == 0)
            {
                after.Add(() => SlidingSolver.Solve(deal, table));
            }
            before.Add(() => SlidingSolver.Solve(deal, null));
            if (seed % 2 == 1)
            {
                after.Add(() => SlidingSolver.Solve(deal, table));
            }
        }
        Report("4x4 before, linear conflicts, no table", before);
        Report("4x4 after, the table ready", after);
        Report("5x5", Measure(5, deal => SlidingSolver.Solve(deal)));
    }

    private static (PatternTable Table, double Wall, double Cpu) TimedBuild(int cores)
    {
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var table = PatternTable.Build(cores: cores);
        clock.Stop();
        return (table, clock.Elapsed.TotalMilliseconds, (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
    }

    private static Figures Measure(int n, Func<int[], SlidingPlan> solve)
    {
        var figures = new Figures();
        for (var seed = 1; seed <= Deals; seed++)
        {
            var deal = Deal(n, seed);
            figures.Add(() => solve(deal));
        }
        return figures;
    }

    private static void Report(string what, Figures f)
    {
        var times = f.Times.Order().ToList();
        var cpu = f.Cpu.Order().ToList();
        var median = (times[Deals / 2 - 1] + times[Deals / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {median:0.0} ms, max {times[^1]:0.0} ms, within 100 ms {times.Count(t => t <= 100)}/{Deals} (CPU max {cpu[^1]:0} ms); moves median {f.Lengths.Order().ElementAt(Deals / 2)}, max {f.Lengths.Max()}; proven shortest {f.Shortest}/{Deals}"));
    }

    /// <summary>Wall time, CPU time and the way found, solve by solve.</summary>
    private sealed class Figures
    {
        public List<double> Times { get; } = new();
        public List<double> Cpu { get; } = new();
        public List<int> Lengths { get; } = new();
        public int Shortest { get; private set; }

        public void Add(Func<SlidingPlan> solve)
        {
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var plan = solve();
            clock.Stop();
            Cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
            Times.Add(clock.Elapsed.TotalMilliseconds);
            Lengths.Add(plan.Presses.Count);
            Shortest += plan.Shortest ? 1 : 0;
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
