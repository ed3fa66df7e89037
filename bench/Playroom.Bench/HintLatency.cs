using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Playroom.Game;

/// <summary>
/// The hint solver's figures (`--hints`): how long a hint takes and how good its way home is, on one core
/// at full speed and on one core at a quarter of its speed, side by side in one run, and the first hint
/// after opening each board in a fresh program.
/// - The two speeds are two child processes of the bench running the same deals at the same time: one
///   pinned by taskset to a core of its own, the other pinned to another core shared with three busy
///   loops, so it gets a quarter of it, as an old laptop's single slow core would give.
/// - 4x4 positions are drawn uniformly from all solvable positions (a random order of the sixteen, the
///   blank anywhere, two tiles swapped when the order cannot be solved), and their shortest ways found
///   by a plain deepening search on the pattern table's estimate, without any budget.
/// - 5x5 ways are set beside a plain weighted A* (weight 2, Manhattan distance with linear conflicts).
/// </summary>
internal static class HintLatency
{
    private const int EasyDeals = 50;
    private const int UniformDeals = 100;
    private const int BoardDeals = 50;
    private const int LargeDeals = 50;
    private const int FreshStarts = 5;

    private static readonly string[] Sets = ["3x3", "4x4", "4x4 board", "5x5"];

    // The fresh programs share the user's own shader cache, as a family's usual day does.
    private static string UsualCache => Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache
        ? cache
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");

    /// <summary>The child's part: solves every deal in turn and writes one line for each.</summary>
    public static int RunDeals()
    {
        var clock = Stopwatch.StartNew();
        // The table the 4x4 and 5x5 hints lean on, made ready as a board does when it opens.
        PatternTable.Shared().GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"table {clock.Elapsed.TotalMilliseconds:0.0}"));
        foreach (var set in Sets)
        {
            var deals = DealsOf(set);
            for (var i = 0; i < deals.Count; i++)
            {
                var watch = Stopwatch.StartNew();
                var plan = SlidingSolver.Solve(deals[i]);
                var ms = watch.Elapsed.TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"deal {set.Replace(' ', '_')} {i} {ms:0.00} {plan.Presses.Count} {(plan.Shortest ? 1 : 0)} {string.Join(',', plan.Presses)}"));
            }
        }
        return 0;
    }

    public static int Print(Builds? builds)
    {
        Console.WriteLine($"Hint figures, {Environment.ProcessorCount} cores, load {Load()}");
        // The two cores the rest of the machine uses least just now: on a shared machine others' work on
        // the slow core would make it slower than a quarter.
        var idle = IdleCores();
        var (fullCore, slowCore) = (idle[1], idle[0]);
        Console.WriteLine($"  full speed: core {fullCore} alone; quarter speed: core {slowCore} shared with three busy loops (taskset); the two least busy over a second");

        var buildWatch = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var table = PatternTable.Build();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  4x4 table built from nothing in this process: {buildWatch.Elapsed.TotalMilliseconds:0} ms, CPU {(Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds:0} ms, {table.Size / 1024} KB kept"));

        Dictionary<string, Answer[]> full, slow;
        var loops = Enumerable.Range(0, 3).Select(_ => Pinned(slowCore, "sh", "-c", "while :; do :; done")).ToList();
        try
        {
            var self = Assembly.GetEntryAssembly()!.Location;
            using var quarter = Pinned(slowCore, Builds.Dotnet(), self, "--hints-run");
            using var whole = Pinned(fullCore, Builds.Dotnet(), self, "--hints-run");
            var quarterLines = quarter.StandardOutput.ReadToEndAsync();
            var wholeLines = whole.StandardOutput.ReadToEndAsync();
            full = Parse(wholeLines.GetAwaiter().GetResult());
            slow = Parse(quarterLines.GetAwaiter().GetResult());
            whole.WaitForExit();
            quarter.WaitForExit();
        }
        finally
        {
            foreach (var loop in loops)
            {
                loop.Kill();
                loop.WaitForExit();
                loop.Dispose();
            }
        }

        Console.WriteLine("  working out the shortest 4x4 ways and the 5x5 reference ways ...");
        var uniform = DealsOf("4x4");
        var shortest = uniform.AsParallel().AsOrdered().WithDegreeOfParallelism(4).Select(d => ShortestByTable(d, table)).ToArray();
        var large = DealsOf("5x5");
        var reference = large.AsParallel().AsOrdered().WithDegreeOfParallelism(4).Select(d => WeightedAStar(d, 5, 2.0)).ToArray();

        var rows = new List<string>();
        void Row(string what, string atFull, string atQuarter, string mark = "", bool? met = null) =>
            rows.Add($"  {what,-44} {atFull,-22} {atQuarter,-22} {mark,-24} {(met == null ? "" : met.Value ? "met" : "NOT MET")}");

        Row("table ready in a fresh process", Ms(full["table"][0].Ms), Ms(slow["table"][0].Ms));
        foreach (var set in Sets)
        {
            var (f, s) = (full[set], slow[set]);
            var slowest = (f.Max(a => a.Ms), s.Max(a => a.Ms));
            Row($"{set}, {f.Length} deals: ms median / max", $"{Median(f.Select(a => a.Ms)):0.0} / {slowest.Item1:0.0}", $"{Median(s.Select(a => a.Ms)):0.0} / {slowest.Item2:0.0}",
                "under 100 / 400 ms", slowest.Item1 < 100 && slowest.Item2 < 400);
            Row("  proven shortest", $"{f.Count(a => a.Proven)}/{f.Length}", $"{s.Count(a => a.Proven)}/{s.Length}");
            var same = f.Zip(s).Count(p => p.First.Presses == p.Second.Presses);
            Row("  the same answer at both speeds", $"{same}/{f.Length}", "", "all", same == f.Length);
            if (set == "4x4")
            {
                var excess = (f.Select((a, i) => a.Length - shortest[i]).ToArray(), s.Select((a, i) => a.Length - shortest[i]).ToArray());
                var share = (excess.Item1.Count(e => e == 0), excess.Item2.Count(e => e == 0));
                Row("  shortest (beside the unbudgeted search)", $"{share.Item1}/{f.Length}", $"{share.Item2}/{s.Length}", "at least 95 %", Math.Min(share.Item1, share.Item2) >= f.Length * 0.95);
                Row("  moves over the shortest: mean, worst", $"{excess.Item1.Average():0.00}, {excess.Item1.Max()}", $"{excess.Item2.Average():0.00}, {excess.Item2.Max()}",
                    "worst 4", Math.Max(excess.Item1.Max(), excess.Item2.Max()) <= 4);
                Row("  the shortest ways: mean, longest", $"{shortest.Average():0.0}, {shortest.Max()} moves", "");
            }
            if (set == "5x5")
            {
                var ours = f.Average(a => a.Length);
                var theirs = reference.Average();
                Row("  mean length beside weighted A* (2, MD+LC)", $"{ours:0.0} vs {theirs:0.0}", $"{ours / theirs:0.00}x", "within 1.15x", ours / theirs <= 1.15);
                var worse = f.Select((a, i) => a.Length / (double)reference[i]).Max();
                Row("  the worst deal beside it", $"{worse:0.00}x", "");
            }
        }

        if (builds != null)
        {
            var fresh = FirstHints(builds);
            foreach (var (scene, size) in new[] { (4, "3x3"), (5, "4x4"), (6, "5x5") })
            {
                var times = fresh[scene];
                Row($"first hint after opening {size}, fresh program", $"{Median(times):0} / {times.Max():0} ms", $"({List(times)})", "under 150 ms", times.Max() < 150);
            }
        }

        Console.WriteLine();
        Console.WriteLine($"  {"figure",-44} {"full speed",-22} {"quarter speed",-22} {"mark",-24}");
        foreach (var row in rows)
        {
            Console.WriteLine(row);
        }
        Console.WriteLine($"load at the end {Load()}");
        return 0;
    }

    /// <summary>
    /// Each board opened in a fresh program (round the three boards in turn), shuffled at once and the
    /// bulb pressed at once: the ms from the press of the bulb to the hint's glow on screen.
    /// </summary>
    private static Dictionary<int, List<double>> FirstHints(Builds builds)
    {
        var times = new Dictionary<int, List<double>> { [4] = [], [5] = [], [6] = [] };
        var server = XServer.StartIfNeeded();
        try
        {
            for (var round = 0; round < FreshStarts; round++)
            {
                foreach (var scene in times.Keys)
                {
                    using var run = Run.Game(builds.Game, UsualCache);
                    run.Await("trace: scene 1 ");
                    run.LoadAndAwait(scene);
                    run.PressAndAwaitAnswer(1075, 318);
                    var pressed = run.Now;
                    run.Press(1160, 532);
                    var deadline = Stopwatch.StartNew();
                    while (!run.Shown("hint-glow"))
                    {
                        if (deadline.Elapsed > TimeSpan.FromSeconds(20))
                        {
                            throw new InvalidOperationException($"no hint glowed within 20 s of the bulb on scene {scene}");
                        }
                    }
                    times[scene].Add(run.LastAt - pressed);
                }
            }
        }
        finally
        {
            server?.Stop();
        }
        return times;
    }

    private sealed record Answer(double Ms, int Length, bool Proven, string Presses);

    private static Dictionary<string, Answer[]> Parse(string output)
    {
        var sets = new Dictionary<string, List<Answer>>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split(' ');
            if (p[0] == "table")
            {
                sets["table"] = [new Answer(double.Parse(p[1], CultureInfo.InvariantCulture), 0, false, "")];
            }
            else if (p[0] == "deal")
            {
                var set = p[1].Replace('_', ' ');
                if (!sets.TryGetValue(set, out var list))
                {
                    sets[set] = list = [];
                }
                list.Add(new Answer(double.Parse(p[3], CultureInfo.InvariantCulture), int.Parse(p[4], CultureInfo.InvariantCulture), p[5] == "1", p.Length > 6 ? p[6] : ""));
            }
        }
        if (!sets.ContainsKey("table") || Sets.Any(s => !sets.ContainsKey(s)))
        {
            throw new InvalidOperationException("A hint run ended before it had answered every deal:\n" + output);
        }
        return sets.ToDictionary(s => s.Key, s => s.Value.ToArray());
    }

    private static List<int[]> DealsOf(string set) => set switch
    {
        "3x3" => Enumerable.Range(1, EasyDeals).Select(s => BoardDeal(3, s)).ToList(),
        "4x4" => Enumerable.Range(1, UniformDeals).Select(Uniform).ToList(),
        "4x4 board" => Enumerable.Range(1, BoardDeals).Select(s => BoardDeal(4, s)).ToList(),
        _ => Enumerable.Range(1, LargeDeals).Select(s => BoardDeal(5, s)).ToList(),
    };

    /// <summary>A deal as the board makes one: a shuffled order, the blank moved home, odd orders evened.</summary>
    public static int[] BoardDeal(int n, int seed)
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

    /// <summary>
    /// A 4x4 position drawn uniformly from every solvable one: a random order of all sixteen, and when
    /// that cannot be solved, the first two tiles (not the blank) swapped, which pairs each unsolvable
    /// order with one solvable one.
    /// </summary>
    private static int[] Uniform(int seed)
    {
        var tiles = Enumerable.Range(0, 16).ToArray();
        new Random(1000 + seed).Shuffle(tiles);
        var position = tiles.Select((t, c) => (t, c)).ToDictionary(p => p.c, p => p.t);
        if (!new SlidingRules(4).IsSolvable(position))
        {
            var a = Array.FindIndex(tiles, t => t != 15);
            var b = Array.FindIndex(tiles, a + 1, t => t != 15);
            (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        }
        return tiles;
    }

    /// <summary>The fewest moves home: deepening search on the table's estimate (which never says too much), unbudgeted.</summary>
    private static int ShortestByTable(int[] start, PatternTable table)
    {
        var tiles = (int[])start.Clone();
        var rules = new SlidingRules(4);
        var neighbours = Enumerable.Range(0, 16).Select(c => rules.Neighbours(c).ToArray()).ToArray();

        bool Dive(int gap, int previous, int made, int bound)
        {
            var h = table.Estimate(tiles);
            if (made + h > bound)
            {
                return false;
            }
            if (h == 0)
            {
                return true;
            }
            foreach (var cell in neighbours[gap])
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

        var gap0 = Array.IndexOf(tiles, 15);
        for (var bound = table.Estimate(tiles); ; bound += 2)
        {
            if (Dive(gap0, -1, 0, bound))
            {
                return bound;
            }
        }
    }

    /// <summary>Plain weighted A* over whole positions, f = moves + weight x (Manhattan distance + linear conflicts).</summary>
    private static int WeightedAStar(int[] start, int n, double weight)
    {
        var cells = n * n;
        var blank = cells - 1;
        var rules = new SlidingRules(n);
        var neighbours = Enumerable.Range(0, cells).Select(c => rules.Neighbours(c).ToArray()).ToArray();
        var made = new Dictionary<UInt128, int>();
        var closed = new HashSet<UInt128>();
        var open = new PriorityQueue<UInt128, (double F, int H)>();
        var board = (int[])start.Clone();
        var key = Pack(board);
        made[key] = 0;
        open.Enqueue(key, (weight * Conflicts(board, n), 0));
        while (open.TryDequeue(out key, out _))
        {
            if (!closed.Add(key))
            {
                continue;
            }
            Unpack(key, board);
            var g = made[key];
            if (Conflicts(board, n) == 0)
            {
                return g;
            }
            var gap = Array.IndexOf(board, blank);
            foreach (var cell in neighbours[gap])
            {
                (board[gap], board[cell]) = (board[cell], board[gap]);
                var next = Pack(board);
                if (!closed.Contains(next) && (!made.TryGetValue(next, out var known) || known > g + 1))
                {
                    made[next] = g + 1;
                    var h = Conflicts(board, n);
                    open.Enqueue(next, (g + 1 + weight * h, h));
                }
                (board[gap], board[cell]) = (board[cell], board[gap]);
            }
        }
        throw new InvalidOperationException("weighted A* found no way home");

        static UInt128 Pack(int[] b)
        {
            UInt128 k = 0;
            for (var i = b.Length - 1; i >= 0; i--)
            {
                k = k << 5 | (uint)b[i];
            }
            return k;
        }

        static void Unpack(UInt128 k, int[] b)
        {
            for (var i = 0; i < b.Length; i++)
            {
                b[i] = (int)(k & 31);
                k >>= 5;
            }
        }
    }

    /// <summary>Manhattan distance plus two moves for each tile that must step out of its own row or column to let another pass.</summary>
    private static int Conflicts(int[] b, int n)
    {
        var blank = n * n - 1;
        var h = 0;
        for (var c = 0; c < b.Length; c++)
        {
            if (b[c] != blank)
            {
                h += Math.Abs(b[c] / n - c / n) + Math.Abs(b[c] % n - c % n);
            }
        }
        var line = new int[n];
        for (var i = 0; i < n; i++)
        {
            var k = 0;
            for (var j = 0; j < n; j++)
            {
                var t = b[i * n + j];
                if (t != blank && t / n == i)
                {
                    line[k++] = t % n;
                }
            }
            h += 2 * (k - LongestRising(line, k));
            k = 0;
            for (var j = 0; j < n; j++)
            {
                var t = b[j * n + i];
                if (t != blank && t % n == i)
                {
                    line[k++] = t / n;
                }
            }
            h += 2 * (k - LongestRising(line, k));
        }
        return h;
    }

    private static int LongestRising(int[] xs, int k)
    {
        var best = new int[k];
        var top = 0;
        for (var i = 0; i < k; i++)
        {
            best[i] = 1;
            for (var j = 0; j < i; j++)
            {
                if (xs[j] < xs[i])
                {
                    best[i] = Math.Max(best[i], best[j] + 1);
                }
            }
            top = Math.Max(top, best[i]);
        }
        return top;
    }

    /// <summary>The cores by how little they worked over the next second, least first (from /proc/stat).</summary>
    private static int[] IdleCores()
    {
        static Dictionary<int, long> Busy() => File.ReadLines("/proc/stat")
            .Where(l => l.StartsWith("cpu", StringComparison.Ordinal) && char.IsAsciiDigit(l[3]))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            // user, nice, system, irq, softirq, steal: everything but idle and waiting for the disk.
            .ToDictionary(f => int.Parse(f[0][3..], CultureInfo.InvariantCulture), f => new[] { 1, 2, 3, 6, 7, 8 }.Sum(i => long.Parse(f[i], CultureInfo.InvariantCulture)));
        var before = Busy();
        Thread.Sleep(1000);
        var after = Busy();
        return after.Keys.OrderBy(c => after[c] - before.GetValueOrDefault(c)).ThenBy(c => c).ToArray();
    }

    /// <summary>A process pinned to one core, its output read by the caller.</summary>
    private static Process Pinned(int core, string program, params string[] args)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), program }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("taskset (util-linux) could not be started");
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Ms(double ms) => string.Create(CultureInfo.InvariantCulture, $"{ms:0} ms");

    private static string List(IEnumerable<double> xs) => string.Join(", ", xs.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
