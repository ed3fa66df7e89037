using System.Diagnostics;
using System.Globalization;

/// <summary>
/// "--compare-start NAME=PROGRAM ...": times several builds of the game side by side, from the
/// moment each is started to its first frame, taking turns so that a busy machine slows them alike.
/// Each round starts every build twice: with the shader cache of the days before (one cache shared
/// by every start, warmed first) and with a fresh one (a new user, or the first start after an
/// update). Prints each build's medians (and ranges) and their ratios to the first one named.
/// "--rounds N" first sets the number of rounds (nine by default).
/// </summary>
internal static class StartCompare
{
    public static int Run(string[] builds)
    {
        var rounds = 9;
        if (builds is ["--rounds", var count, .. var rest] && int.TryParse(count, CultureInfo.InvariantCulture, out rounds) && rounds > 0)
        {
            builds = rest;
        }
        var named = builds.Select(b => b.Split('=', 2)).Select(n => n.Length == 2 ? [n[0], Path.GetFullPath(n[1])] : n).ToList();
        if (named.Count == 0 || named.Any(n => n.Length != 2 || !File.Exists(n[1])))
        {
            Console.Error.WriteLine("Usage: Playroom.Bench --compare-start [--rounds N] NAME=PROGRAM [NAME=PROGRAM ...]  (each PROGRAM a file that exists; a .dll runs under dotnet)");
            return 2;
        }
        var caches = Directory.CreateTempSubdirectory("playroom-start-caches-").FullName;
        try
        {
            var warm = Directory.CreateDirectory(Path.Combine(caches, "warm")).FullName;
            foreach (var n in named)
            {
                FirstFrame(n[1], warm);
            }
            var times = named.ToDictionary(n => n[0], _ => (Warm: new List<double>(), Cold: new List<double>()));
            for (var round = 0; round < rounds; round++)
            {
                foreach (var n in named)
                {
                    times[n[0]].Warm.Add(FirstFrame(n[1], warm));
                    times[n[0]].Cold.Add(FirstFrame(n[1], Directory.CreateDirectory(Path.Combine(caches, $"fresh-{round}-{n[0]}")).FullName));
                }
            }
            Console.WriteLine($"Time from start to the first frame, {rounds} starts each with a warm and with a fresh shader cache, taken in turns (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}):");
            foreach (var (kind, pick) in new (string, Func<(List<double> Warm, List<double> Cold), List<double>>)[] { ("warm cache", t => t.Warm), ("fresh cache", t => t.Cold) })
            {
                Console.WriteLine($" {kind}:");
                var baseline = Median(pick(times[named[0][0]]));
                foreach (var n in named)
                {
                    var t = pick(times[n[0]]);
                    var median = Median(t);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {n[0],-24} median {median,6:0} ms   range {t.Min(),5:0}-{t.Max(),-5:0} ms   x{median / baseline:0.000}   ({n[1]})"));
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(caches, recursive: true);
        }
    }

    private static double FirstFrame(string program, string cache)
    {
        var home = Directory.CreateTempSubdirectory("playroom-start-").FullName;
        try
        {
            var dll = program.EndsWith(".dll", StringComparison.Ordinal);
            var start = new ProcessStartInfo(dll ? "dotnet" : program)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                // Kept open until the end: the floor ends when its standard input does.
                RedirectStandardInput = true,
                // Started from a folder of its own, as a launcher would.
                WorkingDirectory = home,
            };
            if (dll)
            {
                start.ArgumentList.Add(program);
            }
            // As the full bench starts it: the grown-ups have answered the advertising question already.
            start.ArgumentList.Add("--trace");
            start.ArgumentList.Add("--control");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            start.Environment["XDG_CACHE_HOME"] = cache;
            Directory.CreateDirectory(Path.Combine(home, "config", "Playroom"));
            File.WriteAllText(Path.Combine(home, "config", "Playroom", "preferences.json"), "{\"UserConsent\": 2}");
            using var seen = new ManualResetEventSlim();
            var clock = Stopwatch.StartNew();
            double at = 0;
            using var p = Process.Start(start)!;
            var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    said.Enqueue(e.Data);
                }
                if (e.Data?.StartsWith("trace: first frame presented", StringComparison.Ordinal) == true && !seen.IsSet)
                {
                    at = clock.Elapsed.TotalMilliseconds;
                    seen.Set();
                }
            };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var shown = seen.Wait(TimeSpan.FromSeconds(60));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return shown ? at : throw new InvalidOperationException($"{program} showed no first frame within a minute; it said:\n" + string.Join('\n', said.TakeLast(20)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
