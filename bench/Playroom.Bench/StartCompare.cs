using System.Diagnostics;
using System.Globalization;

/// <summary>
/// "--compare-start NAME=PROGRAM ...": times several builds of the game side by side, from the
/// moment each is started to its first frame, taking turns so that a busy machine slows them alike.
/// Prints each build's median (and range) and its ratio to the first one named.
/// </summary>
internal static class StartCompare
{
    private const int Rounds = 9;

    public static int Run(string[] builds)
    {
        var named = builds.Select(b => b.Split('=', 2)).Select(n => n.Length == 2 ? [n[0], Path.GetFullPath(n[1])] : n).ToList();
        if (named.Count == 0 || named.Any(n => n.Length != 2 || !File.Exists(n[1])))
        {
            Console.Error.WriteLine("Usage: Playroom.Bench --compare-start NAME=PROGRAM [NAME=PROGRAM ...]  (each PROGRAM a file that exists; a .dll runs under dotnet)");
            return 2;
        }
        var times = named.ToDictionary(n => n[0], _ => new List<double>());
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var n in named)
            {
                times[n[0]].Add(FirstFrame(n[1]));
            }
        }
        Console.WriteLine($"Time from start to the first frame, {Rounds} starts each, taken in turns (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}):");
        var baseline = Median(times[named[0][0]]);
        foreach (var n in named)
        {
            var t = times[n[0]];
            var median = Median(t);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {n[0],-24} median {median,6:0} ms   range {t.Min(),5:0}-{t.Max(),-5:0} ms   x{median / baseline:0.00}   ({n[1]})"));
        }
        return 0;
    }

    private static double FirstFrame(string program)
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
            Directory.CreateDirectory(Path.Combine(home, "config", "Playroom"));
            File.WriteAllText(Path.Combine(home, "config", "Playroom", "preferences.json"), "{\"UserConsent\": 2}");
            using var seen = new ManualResetEventSlim();
            var clock = Stopwatch.StartNew();
            double at = 0;
            using var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, e) =>
            {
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
            return shown ? at : throw new InvalidOperationException($"{program} showed no first frame within a minute.");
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
