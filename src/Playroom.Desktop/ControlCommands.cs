using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;

namespace Playroom.Desktop;

/// <summary>
/// Carries out the lines of the control channel (--control) between frames, for tests and the bench
/// that drive the real program: captures, scene loads, taps, window sizes, a run of loads one a frame,
/// questions about what shows, a reminder due soon, and the frame figures the bench reads ("stats").
/// </summary>
internal sealed class ControlCommands(ControlChannel channel, Stage stage, ScreenCapture capture, DesktopApp app, Trace trace, InputLatch input, Func<string> drawnFigures, Stopwatch clock)
{
    private readonly Queue<(string Kept, string Whole)> _keptChecks = new();
    private readonly FrameBytes _bytes = new();
    private int _loadsLeft;

    /// <summary>"quit" came: a harness ending its run, not a player leaving.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>Carries out what arrived and the next load of a run; true when a frame should run at once.</summary>
    public bool Run()
    {
        var any = false;
        while (channel.TryTake(out var line))
        {
            any = true;
            Carry(line);
        }
        return LoadAgain() || any;
    }

    /// <summary>The next developer's check of drawing in part ("capture-kept KEPT WHOLE"), if one is waiting.</summary>
    public bool TryTakeKeptCheck(out (string Kept, string Whole) check) => _keptChecks.TryDequeue(out check);

    /// <summary>Counts what a frame's work on this thread allocates, from here to <see cref="FrameDone"/>.</summary>
    public void FrameStarting() => _bytes.Start();

    public void FrameDone(bool answeredInput) => _bytes.Done(answeredInput);

    private void Carry(string line)
    {
        // "drop PATH" stands in for a file dropped on the window (a path may hold spaces).
        if (line.StartsWith("drop ", StringComparison.Ordinal))
        {
            stage.Services.Drops.Drop(line[5..]);
            return;
        }
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (words)
        {
            case ["capture", var name, var factor]:
                capture.Capture(name, factor);
                break;
            case ["capture-kept", var kept, var whole]:
                _keptChecks.Enqueue((kept, whole));
                break;
            case ["quit"]:
                QuitAsked = true;
                app.Quit();
                break;
            case ["scene", var index] when int.TryParse(index, out var i) && i >= 0 && i < stage.Scenes.Count:
                stage.LoadScene(i);
                break;
            case ["press", var x, var y] when float.TryParse(x, CultureInfo.InvariantCulture, out var px) && float.TryParse(y, CultureInfo.InvariantCulture, out var py):
                // A tap: down and up again within the frame.
                input.Press(new Vector2(px, py));
                input.Release(new Vector2(px, py));
                break;
            case ["size", var w, var h] when int.TryParse(w, out var sw) && int.TryParse(h, out var sh) && sw > 0 && sh > 0:
                Raylib_cs.Raylib.SetWindowSize(sw, sh);
                break;
            case ["loads", var count] when int.TryParse(count, out var n) && n > 0:
                _loadsLeft = n;
                break;
            case ["shown", var name]:
                // Whether a thing of that name is on screen now (the bench waits for a win this way).
                trace.Line($"shown {name} {(stage.Find(name) is { ActiveInHierarchy: true } ? "yes" : "no")}");
                break;
            case ["text", var name]:
                // The words a thing shows, in English (the moves counter, a caption).
                trace.Line($"text {name} {stage.Find(name)?.SelfAndDescendants().Select(e => e.Get<UiText>()).FirstOrDefault(t => t != null)?.Text}");
                break;
            case ["remind", var seconds] when double.TryParse(seconds, CultureInfo.InvariantCulture, out var due) && due >= 0:
                // The first return reminder, due that many seconds from now, as a switch away from the menu leaves it.
                stage.Services.Notifications.Schedule("", ReturnReminders.Table[0].Text, TimeSpan.FromSeconds(due), null, null, ReturnReminders.CustomData);
                break;
            case ["stats"]:
                trace.Line($"stats {drawnFigures()} {_bytes.SinceLastLook()} clock {clock.Elapsed.TotalSeconds:0.000}");
                break;
            case []:
                break;
            default:
                trace.Line($"unknown command \"{line}\"");
                break;
        }
    }

    /// <summary>The bench's "loads N": the menu and a memory board in turn, one load a frame.</summary>
    private bool LoadAgain()
    {
        if (_loadsLeft == 0 || stage.LoadPending)
        {
            return _loadsLeft > 0;
        }
        _loadsLeft--;
        stage.LoadScene(stage.SceneIndex == GameScenes.Menu ? GameScenes.MemoryEasy : GameScenes.Menu);
        if (_loadsLeft == 0)
        {
            trace.Line($"loads done");
        }
        return true;
    }
}

/// <summary>
/// What the frames' own work on the loop's thread allocated since the last look, for the bench: frames
/// that answer a press or a key apart from the rest, and the rest one by one (the most recent ones) for
/// a median.
/// </summary>
internal sealed class FrameBytes
{
    private readonly long[] _recent = new long[4096];
    private long _started;
    private long _frameBytes;
    private long _frames;
    private long _pressBytes;
    private long _pressFrames;

    public void Start() => _started = GC.GetAllocatedBytesForCurrentThread();

    public void Done(bool answeredInput)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _started;
        if (answeredInput)
        {
            _pressBytes += bytes;
            _pressFrames++;
            return;
        }
        _recent[_frames % _recent.Length] = bytes;
        _frameBytes += bytes;
        _frames++;
    }

    /// <summary>The bytes frames allocated since the last look; counting starts again.</summary>
    public string SinceLastLook()
    {
        var recent = _recent.AsSpan(0, (int)Math.Min(_frames, _recent.Length)).ToArray();
        Array.Sort(recent);
        var median = recent.Length == 0 ? 0 : recent[recent.Length / 2];
        var line = $"bytes per frame {_frameBytes / Math.Max(1, _frames)} median {median} over {_frames} frames, bytes per press {_pressBytes / Math.Max(1, _pressFrames)} over {_pressFrames}";
        (_frameBytes, _frames, _pressBytes, _pressFrames) = (0, 0, 0, 0);
        return line;
    }
}
