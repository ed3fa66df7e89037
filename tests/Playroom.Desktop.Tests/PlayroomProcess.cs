using System.Diagnostics;

namespace Playroom.Desktop.Tests;

/// <summary>The real program in a child process: its standard error as lines, commands on its standard input.</summary>
internal sealed class PlayroomProcess : IDisposable
{
    /// <summary>Generous, for a loaded CI machine; nothing here measures speed.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly System.Text.StringBuilder _output = new();
    private readonly object _gate = new();

    private PlayroomProcess(Process process, string display)
    {
        _process = process;
        Display = display;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            lock (_gate)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_gate);
            }
        };
        _process.OutputDataReceived += (_, e) =>
        {
            lock (_gate)
            {
                _output.AppendLine(e.Data);
            }
        };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public int Id => _process.Id;

    /// <summary>The X server the program was started on (its lane's).</summary>
    public string Display { get; }

    /// <summary>The folder the program was built into, with its assets beside it.</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;

    /// <summary>Starts the program on the display given; the environment's action may still change DISPLAY (to none, or an odd server).</summary>
    public static PlayroomProcess Start(string display, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? folder = null)
    {
        var dir = folder ?? ProgramFolder;
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(dir, "Playroom.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Whatever a test does not set lands in a folder of this test run, never in the real home: a
        // departure from the menu writes reminder timers (here an autostart entry, with no user manager).
        start.Environment["XDG_CONFIG_HOME"] = Isolated("config");
        start.Environment["XDG_DATA_HOME"] = Isolated("data");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        start.Environment["DISPLAY"] = display;
        environment?.Invoke(start.Environment);
        return new PlayroomProcess(Process.Start(start)!, start.Environment.TryGetValue("DISPLAY", out var shown) ? shown ?? "" : "");
    }

    private static readonly string s_isolated = Directory.CreateTempSubdirectory("playroom-tests-home-").FullName;

    static PlayroomProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try
        {
            Directory.Delete(s_isolated, recursive: true);
        }
        catch (IOException)
        {
        }
    };

    private static string Isolated(string name) => Path.Combine(s_isolated, name);

    /// <summary>Runs the program to its end and returns its exit code and standard error.</summary>
    public static (int Code, string Errors) RunToEnd(string display, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? folder = null)
    {
        using var p = Start(display, args, environment, folder);
        var code = p.WaitForExit();
        return (code, string.Join("\n", p.Lines));
    }

    /// <summary>Runs the program to its end and returns its exit code and standard output, byte for byte.</summary>
    public static (int Code, string Output) RunForOutput(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(ProgramFolder, "Playroom.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(Patience))
        {
            p.Kill();
            Assert.Fail("Playroom did not end.");
        }
        _ = errors.Result;
        return (p.ExitCode, output);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so a caller can walk through it while new lines still arrive.
                return _lines.ToList();
            }
        }
    }

    /// <summary>Waits for a line that starts with the text (after lines already seen), and returns it.</summary>
    public string WaitForLine(string start, int after = 0)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_gate)
        {
            while (true)
            {
                for (var i = after; i < _lines.Count; i++)
                {
                    if (_lines[i].StartsWith(start, StringComparison.Ordinal))
                    {
                        return _lines[i];
                    }
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited && !Monitor.Wait(_gate, 200))
                {
                    // A press or key that never arrived: say where the window was and what had the focus.
                    var display = start.StartsWith("trace: press", StringComparison.Ordinal) || start.StartsWith("trace: key", StringComparison.Ordinal)
                        || start.StartsWith("trace: escape", StringComparison.Ordinal)
                        ? "\n" + Tools.DisplayState(Display, _process.HasExited ? null : _process.Id) : "";
                    Assert.Fail($"Playroom never wrote a line starting \"{start}\" ({(_process.HasExited ? $"it ended with exit code {_process.ExitCode}" : "it still runs")}). Its standard error:\n{string.Join("\n", _lines)}{display}");
                }
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>
    /// The first faces a memory board writes after a point in the log (two a judged pair, each a
    /// line of digits alone); waits until there are that many.
    /// </summary>
    public List<int> WaitForFaces(int after, int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            var faces = Lines.Skip(after).Where(l => l.Length > 0 && l.All(char.IsAsciiDigit)).Select(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            if (faces.Count >= count)
            {
                return faces.Take(count).ToList();
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"the board wrote fewer than {count} faces:\n" + string.Join("\n", Lines.Skip(after)));
        return [];
    }

    /// <summary>
    /// Waits until the program has ended every frame it began before now (it must run with --control):
    /// it reads commands only between frames, so its answer to one comes after them. A test asserts
    /// that something did not happen only after this, once a marker has shown the frame in question began.
    /// </summary>
    public void CaughtUp()
    {
        var seen = LineCount;
        Send("stats");
        WaitForLine("trace: stats ", seen);
    }

    /// <summary>Asks the program (with --control) until a thing of that name is on screen, for at most the patience.</summary>
    public void WaitUntilShown(string name)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var seen = LineCount;
            Send($"shown {name}");
            if (WaitForLine($"trace: shown {name} ", seen).EndsWith(" yes", StringComparison.Ordinal))
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"{name} was not shown after {Patience.TotalSeconds:0} s.");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>What the program printed on standard output (only --help does).</summary>
    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    public int LineCount
    {
        get
        {
            lock (_gate)
            {
                return _lines.Count;
            }
        }
    }

    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public bool HasExited => _process.HasExited;

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"Playroom did not end. Its standard error:\n{string.Join("\n", Lines)}");
        }
        // The timed wait can return before the last output callbacks have run. This overload also
        // waits for the end of both streams, so Lines and Output are complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>
    /// Uses the host named by DOTNET_HOST_PATH if that file exists; otherwise dotnet is looked up
    /// on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
