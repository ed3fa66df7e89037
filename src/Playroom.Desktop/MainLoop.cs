using System.Diagnostics;
using Playroom.Engine;
using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Runs the stage in the window. Input is polled often and cheaply; a frame runs when input arrives,
/// when a routine or animation is due, or now and then while idle; the window is drawn only when the
/// draw list differs from the one on screen (or the window changed). An idle screen so costs next to
/// no CPU, yet a routine due in two seconds still runs on time.
/// </summary>
internal sealed class MainLoop
{
    private const double FrameSeconds = 1 / 60.0;
    // A little under a frame, so where the driver waits for the display's refresh, that wait paces us.
    private const double DrawPacingSeconds = 0.015;
    private const double IdleFrameSeconds = 0.05;
    private const double PollSeconds = 0.008;
    private const float LongestStep = 0.25f;
    private const int FramesAlwaysDrawn = 3;

    private readonly Stage _stage;
    private readonly Renderer _renderer;
    private readonly ScreenCapture _capture;
    private readonly AudioDevice _audio;
    private readonly DesktopApp _app;
    private readonly Trace _trace;
    private readonly ControlChannel? _control;
    private readonly InputLatch _input = new();
    private readonly DesktopPlatform? _platform;

    private DrawList? _onScreen;
    private int _framesDrawn;
    private bool _mustDraw = true;
    private (int W, int H) _size;
    private bool _focused;
    private bool _minimised;
    private string _sceneOnScreen = "";

    public MainLoop(Stage stage, Renderer renderer, ScreenCapture capture, AudioDevice audio, DesktopApp app, Trace trace, ControlChannel? control, DesktopPlatform? platform = null)
    {
        _platform = platform;
        _stage = stage;
        _renderer = renderer;
        _capture = capture;
        _audio = audio;
        _app = app;
        _trace = trace;
        _control = control;
    }

    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var lastFrame = 0.0;
        var nextFrame = 0.0;
        var polled = false;
        _focused = Raylib.IsWindowFocused();
        _size = RenderSize();
        _trace.Line($"window {_size.W}x{_size.H}");

        while (!_app.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (!polled)
            {
                Raylib.PollInputEvents();
            }
            polled = false;
            // Reminders that fall due while the game runs are shown from here, on the main thread.
            _platform?.Pump();
            var urgent = Gather();
            urgent |= RunCommands();

            var now = clock.Elapsed.TotalSeconds;
            _renderer.Trim(now);
            var due = urgent || _mustDraw || now >= nextFrame || (_input.Moved && now >= lastFrame + FrameSeconds);
            if (!due)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(PollSeconds, Math.Max(0.001, nextFrame - now))));
                continue;
            }

            var step = (float)Math.Clamp(now - lastFrame, 0, LongestStep);
            lastFrame = now;
            var input = _input.Take(_size.W, _size.H);
            if (input.PointerWentDown)
            {
                _trace.Line($"press at {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            }
            if (input.EscapeWentDown)
            {
                _trace.Line($"escape");
            }
            if (input.Key != GameKey.None)
            {
                _trace.Line($"key {input.Key}");
            }
            _stage.RunFrame(input, step);
            var list = _stage.DrawList;
            if (_capture.HasPending)
            {
                _capture.WritePending(list, _size.W, _size.H, _renderer);
            }

            var drew = false;
            if (!_minimised && (_mustDraw || _framesDrawn < FramesAlwaysDrawn || !list.SameAs(_onScreen)))
            {
                Present(list);
                polled = true;
                drew = true;
            }

            var wait = IdleFrameSeconds;
            if (drew || _stage.NextDue is { } d && d <= _stage.Time)
            {
                wait = DrawPacingSeconds;
            }
            else if (_stage.NextDue is { } next)
            {
                wait = Math.Clamp(next - _stage.Time, 0, IdleFrameSeconds);
            }
            nextFrame = now + wait;
        }
        _trace.Line($"closing after {_stage.FrameNumber} frames, {_framesDrawn} drawn");
    }

    /// <summary>Reads the poll's input and the window's state; true when a frame should run at once.</summary>
    private bool Gather()
    {
        var screenW = Math.Max(1, Raylib.GetScreenWidth());
        var screenH = Math.Max(1, Raylib.GetScreenHeight());
        var size = RenderSize();
        _input.Gather(size.W / (float)screenW, size.H / (float)screenH);
        var urgent = _input.Pressed;

        if (_input.FullScreenAsked)
        {
            _input.FullScreenAsked = false;
            Raylib.ToggleBorderlessWindowed();
            _trace.Line($"full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
            size = RenderSize();
            urgent = true;
        }
        if (size != _size || Raylib.IsWindowResized())
        {
            if (size != _size)
            {
                _trace.Line($"window {size.W}x{size.H}");
            }
            _size = size;
            _mustDraw = true;
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _stage.NotifyFocus(focused);
            _mustDraw = true;
        }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _mustDraw = !minimised;
        }
        return urgent;
    }

    private bool RunCommands()
    {
        var any = false;
        while (_control != null && _control.TryTake(out var line))
        {
            any = true;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words)
            {
                case ["capture", var name, var factor] when int.TryParse(factor, out var f):
                    _capture.Capture(name, f);
                    break;
                case ["quit"]:
                    _app.Quit();
                    break;
                case []:
                    break;
                default:
                    _trace.Line($"unknown command \"{line}\"");
                    break;
            }
        }
        return any;
    }

    private void Present(DrawList list)
    {
        _renderer.PrepareLights(list, 1f, _size.W, _size.H);
        Raylib.BeginDrawing();
        _renderer.Draw(list, 1f);
        // Not EndDrawing: its debug keys would write screenshots and recordings into the working folder.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();

        _onScreen = list;
        _mustDraw = false;
        _framesDrawn++;
        if (_framesDrawn == 1)
        {
            _trace.Line($"first frame presented after {_trace.MillisecondsSinceStart} ms");
            // The first sound plays seconds later; opening the device now keeps it off the first frame's path.
            _audio.Open();
        }
        var scene = $"{_stage.SceneIndex} \"{_stage.SceneName}\"";
        if (scene != _sceneOnScreen)
        {
            _sceneOnScreen = scene;
            _trace.Line($"scene {scene} presented at game time {_stage.Time:0.000} s, {_trace.MillisecondsSinceStart} ms after start");
        }
    }

    private static (int W, int H) RenderSize() => (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
}
