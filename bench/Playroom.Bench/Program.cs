using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Measures the real program under an X server: time to its first frame, time to the menu, resident
// memory after five seconds and the CPU it takes while the menu sits idle. It prints the figures
// beside our marks; it asserts nothing. With --compare-start it times given builds side by side instead.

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

var ownServer = XServer.StartIfNeeded();
try
{
    var display = Environment.GetEnvironmentVariable("DISPLAY");
    Console.WriteLine($"Playroom bench: the real program on DISPLAY={display}{(ownServer != null ? " (a virtual X server of our own)" : "")}");

    // Cold starts: the first frame is noisy on a busy machine, so take the middle of three.
    var firstFrames = new List<double>();
    for (var i = 0; i < 2; i++)
    {
        using var quick = Run.Start();
        firstFrames.Add(quick.Await("trace: first frame presented"));
        quick.Quit();
    }

    using var run = Run.Start();
    firstFrames.Add(run.Await("trace: first frame presented"));
    var menu = run.Await("trace: scene 1 ");
    run.SleepUntil(5000);
    var rss = run.ResidentKilobytes();
    run.SleepUntil(Math.Max(5000, menu + 1000));
    var (cpuSeconds, wallSeconds) = run.CpuOver(TimeSpan.FromSeconds(10));
    run.Quit();

    firstFrames.Sort();
    var firstFrame = firstFrames[firstFrames.Count / 2];
    var cpuShare = cpuSeconds / wallSeconds * 100;
    Console.WriteLine();
    Console.WriteLine(Line("first frame presented", $"{firstFrame:0} ms", "250 ms", firstFrame <= 250, $"three starts: {string.Join(", ", firstFrames.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms"));
    Console.WriteLine(Line("menu (scene 1) presented", $"{menu:0} ms", "", null, "the start-up screen waits 2 s"));
    Console.WriteLine(Line("resident memory after 5 s", $"{rss / 1024.0:0.0} MB", "150 MB", rss / 1024.0 < 150, "VmRSS"));
    Console.WriteLine(Line("CPU while the menu is idle", $"{cpuShare:0.00} % of one core", "2 %", cpuShare < 2, $"{cpuSeconds:0.000} s over {wallSeconds:0.0} s"));
    return 0;
}
finally
{
    ownServer?.Stop();
}

static string Line(string what, string figure, string mark, bool? met, string note) =>
    $"  {what,-28} {figure,-20} {(mark.Length > 0 ? $"mark {mark}" : ""),-12} {(met == null ? "" : met.Value ? "within" : "OVER"),-7} ({note})";

/// <summary>One run of the program with its markers timed from the moment it was started.</summary>
internal sealed class Run : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(double At, string Line)> _lines = new();
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-bench-").FullName;

    private Run()
    {
        var start = new ProcessStartInfo(Dotnet())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Playroom.dll"));
        start.ArgumentList.Add("--trace");
        start.ArgumentList.Add("--control");
        start.Environment["XDG_DATA_HOME"] = _home;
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

    public static Run Start() => new();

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

    /// <summary>CPU seconds (user and system) the process spends over a stretch of wall time.</summary>
    public (double Cpu, double Wall) CpuOver(TimeSpan span)
    {
        var before = Ticks();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(span);
        var after = Ticks();
        return ((after - before) / (double)ClockTicksPerSecond, wall.Elapsed.TotalSeconds);
    }

    private long Ticks()
    {
        // Fields after the command name, which is in brackets and may hold spaces: utime is the 14th field, stime the 15th.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private const int ClockTicksPerSecond = 100;

    public void Quit()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Flush();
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

    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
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
