using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Measures the real program side by side with the floor: a bare Raylib-cs window that draws one frame
// (bench/Playroom.Floor; a second floor that shows a picture is timed to its first frame for
// comparison). Starts alternate between the two, and the floor runs beside Playroom while
// its screens are measured, so both see the same load on a shared machine. Everything is printed,
// with medians and ratios to the floor; nothing is asserted.
//   --span SECONDS   how long each screen is watched for its CPU (default 60)
//   --idle           only the screens sitting still, each with its CPU split by thread
//   --as-built       the builds beside the bench instead of both published as the Linux package is
//   --compare-start NAME=PROGRAM ...   instead: times the given builds to their first frame, side by side
//   --album-peak NAME=PROGRAM ...      instead: the peak memory of adding the largest photos, side by side
//   --hints          instead: the hint solver's figures (HintLatency.cs); --solver-only leaves out the fresh programs

if (args is ["--album-peak", .. var albumBuilds])
{
    return AlbumPeak.Run(albumBuilds);
}

if (args is ["--compare-start", .. var builds])
{
    var server = XServer.StartIfNeeded();
    try
    {
        return StartCompare.Run(builds);
    }
    finally
    {
        server?.Stop();
    }
}

var span = 60.0;
// Cold starts of each program for the first frame and memory rows: a first frame varies by tens of
// milliseconds from one start to the next on a shared machine, so its median is taken over more starts
// than memory's, which waits 5 s a start and hardly varies.
const int Starts = 5;
const int FirstFrameOnlyStarts = 6;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--span")
    {
        span = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}

if (args.Contains("--hints-run"))
{
    return HintLatency.RunDeals();
}
if (args.Contains("--hints"))
{
    return HintLatency.Print(args.Contains("--solver-only") ? null : args.Contains("--as-built") ? Builds.AsBuilt() : Builds.AsShipped());
}

if (args.Contains("--thumbnails"))
{
    ThumbnailLatency.Print();
    return 0;
}

var idleOnly = args.Contains("--idle");
var programs = args.Contains("--as-built") ? Builds.AsBuilt() : Builds.AsShipped();
var ownServer = XServer.StartIfNeeded();
try
{
    var display = Environment.GetEnvironmentVariable("DISPLAY");
    Console.WriteLine($"Playroom bench on DISPLAY={display}{(ownServer != null ? " (a virtual X server of our own)" : "")}, {Environment.ProcessorCount} cores, load {Load()}");
    Console.WriteLine($"Both programs {programs.Description}");
    var table = new List<string>();

    // Cold starts, interleaved: floor, Playroom, floor, Playroom, ... The floor that shows a picture
    // takes its turn too; only its first frame is timed.
    var first = (Floor: new List<double>(), Game: new List<double>(), Picture: new List<double>());
    var rss = (Floor: new List<double>(), Game: new List<double>());
    for (var round = 0; round < (idleOnly ? 0 : Starts + FirstFrameOnlyStarts); round++)
    {
        foreach (var game in new[] { false, true })
        {
            using var run = game ? Run.Game(programs) : Run.Floor(programs);
            (game ? first.Game : first.Floor).Add(run.Await("trace: first frame presented"));
            if (round < Starts)
            {
                run.SleepUntil(5000);
                (game ? rss.Game : rss.Floor).Add(run.ResidentKilobytes() / 1024.0);
            }
        }
        using (var picture = Run.FloorWithPicture(programs))
        {
            first.Picture.Add(picture.Await("trace: first frame presented"));
        }
    }
    if (!idleOnly)
    {
        var ff = (Floor: Median(first.Floor), Game: Median(first.Game), Picture: Median(first.Picture));
        table.Add(Row("ms to first frame", ff.Game, ff.Floor, "ms", ff.Game / ff.Floor <= 1.2, "within 1.2x", $"Playroom {List(first.Game)}; floor {List(first.Floor)}"));
        table.Add(Reference("  beside a floor showing a picture", ff.Game, ff.Picture, "ms", $"the floor drawing the start-up art over its one frame: {List(first.Picture)}"));
        var mem = (Floor: Median(rss.Floor), Game: Median(rss.Game));
        table.Add(Row("resident memory after 5 s", mem.Game, mem.Floor, "MB", mem.Game - mem.Floor <= 50, "within 50 MB", $"Playroom {List(rss.Game)}; floor {List(rss.Floor)}"));
    }

    using var floor = Run.Floor(programs);
    floor.Await("trace: first frame presented");
    using var p = Run.Game(programs);
    p.Await("trace: scene 1 ");
    p.SleepUntil(p.Await("trace: scene 1 ") + 1500);

    // Each screen sits still for the span, the floor measured over the same span.
    void Idle(string what, Action? before = null)
    {
        before?.Invoke();
        Thread.Sleep(3000);
        var (threads, ticks) = (p.ThreadTicks(), p.CpuTicks());
        var (game, fl) = Run.CpuSide(p, floor, TimeSpan.FromSeconds(span));
        var split = idleOnly ? "; ticks by thread: " + Run.TicksSince(threads, p.ThreadTicks(), p.CpuTicks() - ticks) : "";
        table.Add(Row($"CPU, {what}", game, fl, "% core", game < 0.5, "under 0.5 %", $"over {span:0} s{split}"));
    }
    Idle("menu sitting still");

    // Tabs: press each, twice round, and time the press to the changed frame.
    var tabTimes = new List<double>();
    for (var visit = 0; visit < (idleOnly ? 0 : 2); visit++)
    {
        foreach (var tab in new[] { 1, 2, 3, 0 })
        {
            var x = 36 + 131 + tab * (262 + 18);
            tabTimes.Add(p.PressAndAwaitAnswer(x, 74));
            Thread.Sleep(2500);
        }
    }
    if (!idleOnly)
    {
        table.Add(Row("press on a menu tab to frame", Median(tabTimes), null, "ms", tabTimes.Max() < 30, "under 30 ms", $"puzzle, memory, about, sounds, twice: {List(tabTimes)}"));
    }

    Idle("sound screen after its sound", () => p.LoadAndAwait(2));
    Idle("27-pair memory board", () => p.LoadAndAwait(8));
    Idle("5x5 puzzle board", () => p.LoadAndAwait(6));

    // Tile glides on the 5x5 board: shuffle (the blank goes home, bottom right), then move the
    // piece left of it back and forth.
    foreach (var (w, h) in idleOnly ? [] : new[] { (1280, 720), (1920, 1080) })
    {
        p.Send($"size {w} {h}");
        Thread.Sleep(1500);
        var k = w / 1280.0;
        p.Press(1075 * k, 318 * k);
        Thread.Sleep(1000);
        var (cpu0, drawn0) = (p.CpuTicks(), p.Drawn());
        const int glides = 12;
        for (var g = 0; g < glides; g++)
        {
            p.Press((g % 2 == 0 ? 400 : 500) * k, 532 * k);
            Thread.Sleep(400);
        }
        var cpu1 = p.CpuTicks();
        var (drawn1, bytes, _) = p.Stats();
        var frames = Math.Max(1, drawn1 - drawn0);
        var perFrame = (cpu1 - cpu0) * 1000.0 / Run.ClockTicksPerSecond / frames;
        // The rate while a tile glides: the frames drawn between two looks 0.2 s apart just after a
        // press, over the time between them by the game loop's own clock. (A look is answered with a
        // frame drawn just after it, which starts the stretch, and the pacing follows on from it.)
        var rates = new List<double>();
        for (var g = 0; g < 4; g++)
        {
            p.Press((g % 2 == 0 ? 400 : 500) * k, 532 * k);
            Thread.Sleep(30);
            var before = p.Stats();
            Thread.Sleep(200);
            var after = p.Stats();
            rates.Add((after.Drawn - before.Drawn) / (after.Clock - before.Clock));
            Thread.Sleep(400);
        }
        var rate = Median(rates);
        // Frames come at most at the display's refresh (60 a second where it tells none).
        var full = rate >= 57 && perFrame < 1000 / 60.0;
        table.Add(Row($"CPU per glide frame, {w}x{h}", perFrame, null, "ms", w == 1280 ? perFrame < 8 : full, w == 1280 ? "under 8 ms" : "60 fps (< 16.7 ms)",
            $"{frames} frames drawn over {glides} glides, 0.4 s apart; while one glides, {rate:0} frames a second ({List(rates)}), paced at the refresh"));
        if (w == 1280)
        {
            table.Add(Row("managed bytes per glide frame", bytes.Median, null, "B", bytes.Median == 0, "none", $"median of {bytes.Frames} frames between presses, mean {bytes.Mean} B; a press that starts a glide {bytes.Press} B; a screen sitting still runs no frame at all"));
        }
    }
    p.Send("size 1280 720");
    Thread.Sleep(1500);

    // A 3x3 board shuffled, then solved by pressing the hint bulb until the win shows; measured once
    // the confetti has fallen.
    Idle("win screen after its confetti", () =>
    {
        p.LoadAndAwait(4);
        Thread.Sleep(1000);
        p.Press(1075, 318);
        Thread.Sleep(1000);
        var hints = 0;
        while (!p.Shown("wincanvas"))
        {
            if (++hints > 80)
            {
                throw new InvalidOperationException("the hints never finished the 3x3 board");
            }
            p.Press(1160, 532);
            Thread.Sleep(1200);
        }
        Thread.Sleep(4000);
    });

    // A game screen and back: from the menu's sound board, the piano, then the way back, each press
    // timed to the new scene's first frame; 3 s apart, so each scene's pictures not in use are given back.
    if (!idleOnly)
    {
        p.LoadAndAwait(1);
        Thread.Sleep(3000);
        var (into, back) = (new List<double>(), new List<double>());
        for (var round = 0; round < 4; round++)
        {
            into.Add(p.PressAndAwaitAnswer(142, 262));
            Thread.Sleep(3000);
            back.Add(p.PressAndAwaitAnswer(85, 77));
            Thread.Sleep(3000);
        }
        table.Add(Reference("press to a game screen's frame", Median(into), null, "ms", $"the menu to the sound screen, four times: {List(into)}"));
        table.Add(Reference("  press back to the menu's frame", Median(back), null, "ms", $"the sound screen to the menu, four times: {List(back)}"));
    }

    // Scene loads: resident memory after 10 and after 1,000.
    if (!idleOnly)
    {
        p.Loads(10);
        Thread.Sleep(4000);
        var after10 = p.ResidentKilobytes() / 1024.0;
        p.Loads(990);
        Thread.Sleep(4000);
        var after1000 = p.ResidentKilobytes() / 1024.0;
        table.Add(Row("memory after 1,000 loads", after1000, after10, "MB", after1000 <= after10 * 1.05, "within 5 % of 10", "second column: after 10 loads"));
    }

    Console.WriteLine();
    Console.WriteLine($"  {"figure",-34} {"Playroom",12} {"floor",10} {"ratio",7}  {"mark",-18} {"",-5}");
    foreach (var line in table)
    {
        Console.WriteLine(line);
    }
    Console.WriteLine($"load at the end {Load()}");
    return 0;
}
finally
{
    ownServer?.Stop();
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static string List(IEnumerable<double> xs) => string.Join(", ", xs.Select(x => x.ToString("0.#", CultureInfo.InvariantCulture)));

static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

static string Row(string what, double game, double? floor, string unit, bool met, string mark, string note)
{
    var ratio = floor is > 0 ? $"{game / floor.Value:0.00}x" : "";
    var f = floor is { } v ? $"{v:0.0##}" : "";
    return $"  {what,-34} {$"{game:0.0##} {unit}",12} {f,10} {ratio,7}  {mark,-18} {(met ? "met" : "NOT MET"),-7} ({note})";
}

// A figure printed beside the marks for comparison, with no mark of its own (and the floor's, or another figure, where there is one).
static string Reference(string what, double game, double? other, string unit, string note) =>
    $"  {what,-34} {$"{game:0.0##} {unit}",12} {other,10:0.0##} {(other is > 0 ? $"{game / other.Value:0.00}x" : ""),7}  {"for comparison",-18} {"",-7} ({note})";

/// <summary>One run of the program with its markers timed from the moment it was started.</summary>
internal sealed class Run : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(double At, string Line)> _lines = new();
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-bench-").FullName;

    private Run(string[] command, params string[] args)
    {
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in command[1..].Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_DATA_HOME"] = _home;
        start.Environment["XDG_CONFIG_HOME"] = _home;
        // The grown-ups have answered the advertising question already, so no popup covers the menu.
        Directory.CreateDirectory(Path.Combine(_home, "Playroom"));
        File.WriteAllText(Path.Combine(_home, "Playroom", "preferences.json"), "{\"UserConsent\": 2}");
        _clock = Stopwatch.StartNew();
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_lines)
                {
                    _lines.Add((_clock.Elapsed.TotalMilliseconds, e.Data));
                    Monitor.PulseAll(_lines);
                }
            }
        };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public static Run Game(Builds builds) => new(builds.Game, "--trace", "--control");

    public static Run Floor(Builds builds) => new(builds.Floor);

    /// <summary>The floor showing the game's start-up art over the window: what drawing any picture first costs.</summary>
    public static Run FloorWithPicture(Builds builds) => new(builds.Floor, "--picture", Path.Combine(Builds.RepositoryRoot, "assets", "ui", "splash.png"));

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    private int _seen;

    /// <summary>Milliseconds since the program was started.</summary>
    public double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>When the line last taken by <see cref="Next"/> came, in milliseconds since the start.</summary>
    public double LastAt { get; private set; }

    /// <summary>Waits for the next line beginning with the marker after those already taken; returns it and its time.</summary>
    public (double At, string Line) Next(string marker)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        lock (_lines)
        {
            while (true)
            {
                for (; _seen < _lines.Count; _seen++)
                {
                    if (_lines[_seen].Line.StartsWith(marker, StringComparison.Ordinal))
                    {
                        LastAt = _lines[_seen].At;
                        return _lines[_seen++];
                    }
                }
                if (DateTime.UtcNow > deadline || _process.HasExited)
                {
                    throw new InvalidOperationException($"Playroom never wrote \"{marker}\":\n" + string.Join("\n", _lines.TakeLast(30).Select(l => l.Line)));
                }
                Monitor.Wait(_lines, 100);
            }
        }
    }

    public void Press(double x, double y) => Send(FormattableString.Invariant($"press {x:0} {y:0}"));

    public double PressAndAwaitAnswer(double x, double y)
    {
        Press(x, y);
        var line = Next("trace: press answered after ").Line;
        return double.Parse(Regex.Match(line, @"after ([\d.]+) ms").Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public void LoadAndAwait(int scene)
    {
        Send($"scene {scene}");
        Next($"trace: scene {scene} ");
    }

    public void Loads(int count)
    {
        Send($"loads {count}");
        Next("trace: loads done");
    }

    /// <summary>Whether a thing of that name is on screen now.</summary>
    public bool Shown(string name)
    {
        Send($"shown {name}");
        return Next($"trace: shown {name} ").Line.EndsWith(" yes", StringComparison.Ordinal);
    }

    public long Drawn() => Stats().Drawn;

    /// <summary>
    /// Frames drawn so far, and what a frame allocated since the last look: the mean and median over
    /// frames that answered no press or key, and the mean over those that did; and the seconds on the
    /// game loop's clock when it looked.
    /// </summary>
    public (long Drawn, FrameBytes Bytes, double Clock) Stats()
    {
        Send("stats");
        var line = Next("trace: stats ").Line;
        long Number(string pattern) => long.Parse(Regex.Match(line, pattern).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Number(@"drawn (\d+)"), new FrameBytes(Number(@"bytes per frame (\d+)"), Number(@" median (\d+)"), Number(@"over (\d+) frames"), Number(@"bytes per press (\d+)")),
            double.Parse(Regex.Match(line, @" clock ([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The CPU share of one core (per cent) of two runs over the same stretch of wall time.</summary>
    public static (double A, double B) CpuSide(Run a, Run b, TimeSpan span)
    {
        var (a0, b0) = (a.CpuTicks(), b.CpuTicks());
        var wall = Stopwatch.StartNew();
        Thread.Sleep(span);
        var (a1, b1) = (a.CpuTicks(), b.CpuTicks());
        var seconds = wall.Elapsed.TotalSeconds;
        return ((a1 - a0) * 100.0 / ClockTicksPerSecond / seconds, (b1 - b0) * 100.0 / ClockTicksPerSecond / seconds);
    }

    /// <summary>Milliseconds from the start to the first line beginning with the marker.</summary>
    public double Await(string marker)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        lock (_lines)
        {
            while (true)
            {
                foreach (var (at, line) in _lines)
                {
                    if (line.StartsWith(marker, StringComparison.Ordinal))
                    {
                        return at;
                    }
                }
                if (DateTime.UtcNow > deadline || _process.HasExited)
                {
                    throw new InvalidOperationException($"Playroom never wrote \"{marker}\":\n" + string.Join("\n", _lines.Select(l => l.Line)));
                }
                Monitor.Wait(_lines, 100);
            }
        }
    }

    public void SleepUntil(double millisecondsSinceStart)
    {
        var left = millisecondsSinceStart - _clock.Elapsed.TotalMilliseconds;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
    }

    public long ResidentKilobytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(Regex.Match(line, @"\d+").Value, CultureInfo.InvariantCulture);
    }

    public long CpuTicks()
    {
        // Fields after the command name, which is in brackets and may hold spaces: utime is the 14th field, stime the 15th.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    public const int ClockTicksPerSecond = 100;

    /// <summary>CPU ticks of each thread alive now, by thread id, with the thread's name.</summary>
    public Dictionary<string, (string Name, long Ticks)> ThreadTicks()
    {
        var ticks = new Dictionary<string, (string, long)>();
        foreach (var task in Directory.GetDirectories($"/proc/{_process.Id}/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var open = stat.IndexOf('(');
                var close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                ticks[Path.GetFileName(task)] = (stat[(open + 1)..close], long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }
        return ticks;
    }

    /// <summary>
    /// The ticks each kind of thread (by name) took between two looks, largest first, out of the
    /// process's total; what is left over went to threads that ended meanwhile (the JIT's worker) or is rounding.
    /// </summary>
    public static string TicksSince(Dictionary<string, (string Name, long Ticks)> before, Dictionary<string, (string Name, long Ticks)> after, long total)
    {
        var kinds = after
            .Select(t => (t.Value.Name, Ticks: t.Value.Ticks - (before.TryGetValue(t.Key, out var b) ? b.Ticks : 0)))
            .GroupBy(t => t.Name, (name, ts) => (Name: name, Ticks: ts.Sum(t => t.Ticks), Count: ts.Count()))
            .Where(g => g.Ticks > 0)
            .OrderByDescending(g => g.Ticks)
            .ToList();
        var ended = total - kinds.Sum(k => k.Ticks);
        return $"{total} in all: " + string.Join(", ", kinds.Select(g => g.Count > 1 ? $"{g.Name} x{g.Count} {g.Ticks}" : $"{g.Name} {g.Ticks}"))
            + (ended > 0 ? $", the rest (threads that ended, rounding) {ended}" : "");
    }

    public void Quit()
    {
        if (!_process.HasExited)
        {
            Send("quit");
            if (!_process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                _process.Kill(entireProcessTree: true);
            }
        }
    }

    public void Dispose()
    {
        Quit();
        _process.Dispose();
        Directory.Delete(_home, recursive: true);
    }
}

/// <summary>A virtual X server on a free display, for machines without one.</summary>
internal sealed class XServer
{
    private readonly Process _process;

    private XServer(Process process) => _process = process;

    public static XServer? StartIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        for (var n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed (Debian package xvfb).");
            }
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited && wait.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(50);
            }
            if (process.HasExited)
            {
                continue;
            }
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return new XServer(process);
        }
        throw new InvalidOperationException("No free X display number between :90 and :199.");
    }

    public void Stop()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }
}

/// <summary>Managed bytes the game's frames allocated on its main thread, from its stats line.</summary>
internal readonly record struct FrameBytes(long Mean, long Median, long Frames, long Press);
