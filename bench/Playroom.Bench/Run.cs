using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// One run of a program (the game, the floor or a peer) with the lines it writes on standard error
/// timed from the moment it was started, its own data and configuration folders, and the shader cache
/// it is given: a family's usual day has the cache of the days before, a first start after installing
/// or updating has none.
/// </summary>
internal sealed partial class Run : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(double At, string Line)> _lines = new();
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-bench-").FullName;
    private int _seen;

    private Run(string name, string[] command, string shaderCache, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Name = name;
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            // Started from a folder of its own, as a launcher would.
            WorkingDirectory = _home,
        };
        foreach (var a in command[1..].Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_DATA_HOME"] = _home;
        start.Environment["XDG_CONFIG_HOME"] = _home;
        start.Environment["XDG_CACHE_HOME"] = shaderCache;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }
        // The grown-ups have answered the advertising question already, so no popup covers the menu.
        Directory.CreateDirectory(Path.Combine(_home, "Playroom"));
        File.WriteAllText(Path.Combine(_home, "Playroom", "preferences.json"), "{\"UserConsent\": 2}");
        _clock = Stopwatch.StartNew();
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} could not be started.");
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

    /// <summary>What the table calls it: "Playroom", the name given to the build before, "floor", "Fifteen".</summary>
    public string Name { get; }

    public int Id => _process.Id;

    public static Run Game(GameBuild game, string shaderCache) => new(game.Name, game.Command, shaderCache, game.Environment, "--trace", "--control");

    public static Run Floor(Builds builds, string shaderCache) => new("floor", builds.Floor, shaderCache, null);

    /// <summary>The floor showing the game's start-up art over the window: what drawing any picture first costs.</summary>
    public static Run FloorWithPicture(Builds builds, string shaderCache) =>
        new("floor showing a picture", builds.Floor, shaderCache, null, "--picture", Path.Combine(Builds.RepositoryRoot, "assets", "ui", "splash.png"));

    /// <summary>A peer program measured beside ours as a black box: only its window, its CPU and its memory are read.</summary>
    public static Run Peer(string name, string[] command, string shaderCache) => new(name, command, shaderCache, null);

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Milliseconds since the program was started.</summary>
    public double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>When the line last taken by <see cref="Next"/> came, in milliseconds since the start.</summary>
    public double LastAt { get; private set; }

    /// <summary>Waits for the next line beginning with the marker after those already taken; returns it and its time.</summary>
    public (double At, string Line) Next(string marker, double seconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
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
                    throw new InvalidOperationException($"{Name} never wrote \"{marker}\" within {seconds:0} s:\n" + string.Join("\n", _lines.TakeLast(30).Select(l => l.Line)));
                }
                Monitor.Wait(_lines, 100);
            }
        }
    }

    /// <summary>Milliseconds from the start to the first line beginning with the marker.</summary>
    public double Await(string marker, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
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
                    throw new InvalidOperationException($"{Name} never wrote \"{marker}\" within {seconds:0} s:\n" + string.Join("\n", _lines.Select(l => l.Line)));
                }
                Monitor.Wait(_lines, 100);
            }
        }
    }

    /// <summary>Whether a line beginning with the marker came after the one last taken.</summary>
    public bool SawSinceTaken(string marker)
    {
        lock (_lines)
        {
            return _lines.Skip(_seen).Any(l => l.Line.StartsWith(marker, StringComparison.Ordinal));
        }
    }

    /// <summary>Lets the lines written so far go by unread, so the next wait looks only at what comes after.</summary>
    public void SkipWritten()
    {
        lock (_lines)
        {
            _seen = _lines.Count;
        }
    }

    public void Press(double x, double y) => Send(FormattableString.Invariant($"press {x:0} {y:0}"));

    public double PressAndAwaitAnswer(double x, double y)
    {
        SkipWritten();
        Press(x, y);
        var line = Next("trace: press answered after ").Line;
        return double.Parse(AnsweredAfter().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Loads a scene and waits for its first frame; a scene on screen already stays as it is (the game tells of a scene only when another comes).</summary>
    public void LoadAndAwait(int scene)
    {
        if (SceneOnScreen() == scene)
        {
            return;
        }
        SkipWritten();
        Send($"scene {scene}");
        Next($"trace: scene {scene} ");
    }

    /// <summary>The scene the game last said it presented, or -1.</summary>
    private int SceneOnScreen()
    {
        lock (_lines)
        {
            for (var i = _lines.Count - 1; i >= 0; i--)
            {
                if (Presented().Match(_lines[i].Line) is { Success: true } m)
                {
                    return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }
        }
        return -1;
    }

    /// <summary>Whether a thing of that name is on screen now.</summary>
    public bool Shown(string name)
    {
        SkipWritten();
        Send($"shown {name}");
        return Next($"trace: shown {name} ").Line.EndsWith(" yes", StringComparison.Ordinal);
    }

    /// <summary>
    /// Frames drawn so far, and what a frame allocated since the last look: the mean and median over
    /// frames that answered no press or key, and the mean over those that did; and the seconds on the
    /// game loop's clock when it looked.
    /// </summary>
    public (long Drawn, FrameBytes Bytes, double Clock) Stats()
    {
        SkipWritten();
        Send("stats");
        var line = Next("trace: stats ").Line;
        long Number(string pattern) => long.Parse(Regex.Match(line, pattern).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Number(@"drawn (\d+)"), new FrameBytes(Number(@"bytes per frame (\d+)"), Number(@" median (\d+)"), Number(@"over (\d+) frames"), Number(@"bytes per press (\d+)")),
            double.Parse(Regex.Match(line, @" clock ([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The CPU share of one core (per cent) of several runs over the same stretch of wall time.</summary>
    public static double[] CpuSide(IReadOnlyList<Run> runs, TimeSpan span)
    {
        var before = runs.Select(r => r.CpuTicks()).ToArray();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(span);
        var after = runs.Select(r => r.CpuTicks()).ToArray();
        var seconds = wall.Elapsed.TotalSeconds;
        return before.Select((b, i) => (after[i] - b) * 100.0 / ClockTicksPerSecond / seconds).ToArray();
    }

    public void SleepUntil(double millisecondsSinceStart)
    {
        var left = millisecondsSinceStart - _clock.Elapsed.TotalMilliseconds;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
    }

    public double ResidentMegabytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(Regex.Match(line, @"\d+").Value, CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>The process's CPU time in clock ticks, its threads that ended included.</summary>
    public long CpuTicks()
    {
        // Fields after the command name, which is in brackets and may hold spaces: utime is the 14th field, stime the 15th.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    public const int ClockTicksPerSecond = 100;

    /// <summary>Milliseconds of CPU in clock ticks.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / ClockTicksPerSecond;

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
    /// The ticks each kind of thread (by name, llvmpipe's numbered rasterizers as one) took between two
    /// looks, largest first, out of the process's total; what is left over went to threads that ended
    /// meanwhile (the JIT's worker) or is rounding.
    /// </summary>
    public static string TicksSince(Dictionary<string, (string Name, long Ticks)> before, Dictionary<string, (string Name, long Ticks)> after, long total, double per = 1, string unit = "")
    {
        var kinds = after
            .Select(t => (Name: Numbered().Replace(t.Value.Name, "-N"), Ticks: t.Value.Ticks - (before.TryGetValue(t.Key, out var b) ? b.Ticks : 0)))
            .GroupBy(t => t.Name, (name, ts) => (Name: name, Ticks: ts.Sum(t => t.Ticks), Count: ts.Count()))
            .Where(g => g.Ticks > 0)
            .OrderByDescending(g => g.Ticks)
            .ToList();
        var ended = total - kinds.Sum(k => k.Ticks);
        string Of(long ticks) => per == 1 ? $"{ticks}" : FormattableString.Invariant($"{Milliseconds(ticks) / per:0.#}{unit}");
        return $"{Of(total)} in all: " + string.Join(", ", kinds.Select(g => g.Count > 1 ? $"{g.Name} x{g.Count} {Of(g.Ticks)}" : $"{g.Name} {Of(g.Ticks)}"))
            + (ended > 0 ? $", the rest (threads that ended, rounding) {Of(ended)}" : "");
    }

    public void Quit()
    {
        if (!_process.HasExited)
        {
            try
            {
                Send("quit");
            }
            catch (IOException)
            {
                // It closed its standard input already (a peer that never reads it).
            }
            if (!_process.WaitForExit(TimeSpan.FromSeconds(Name.StartsWith("Fifteen", StringComparison.Ordinal) ? 0 : 20)))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }
    }

    public void Dispose()
    {
        Quit();
        _process.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [GeneratedRegex(@"after ([\d.]+) ms")]
    private static partial Regex AnsweredAfter();

    [GeneratedRegex(@"^trace: scene (\d+) "".*"" presented")]
    private static partial Regex Presented();

    [GeneratedRegex(@"-\d+$")]
    private static partial Regex Numbered();
}

/// <summary>Managed bytes the game's frames allocated on its main thread, from its stats line.</summary>
internal readonly record struct FrameBytes(long Mean, long Median, long Frames, long Press);
