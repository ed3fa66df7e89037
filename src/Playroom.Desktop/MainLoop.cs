using System.Diagnostics;
using Playroom.Engine;
using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Runs the stage in the window. The loop sleeps in the window's event wait; a frame runs when input
/// arrives or a routine or animation is due, and the wait also ends for a reminder falling due and
/// for work handed over by other threads; the window is drawn only when the draw list differs from the
/// one on screen (or the window changed). An idle screen so costs next to no CPU, yet a routine due in
/// two seconds still runs on time.
/// </summary>
internal sealed class MainLoop
{
    private const double FrameSeconds = 1 / 60.0;
    // While something moves, frames come at most at the display's refresh (read when the loop starts).
    private double _drawPacingSeconds = 1 / 60.0;
    // The wait ends for a window event, for a wake from another thread (a command, a later launch, a
    // reminder opened, pictures decoded) and when the next frame or reminder is due. With nothing due it
    // still ends this often, no game frame run: reminders fall due by the wall clock, which may jump
    // (a machine that slept, a clock set anew) while the wait counts time that passed here.
    private const double IdleWakeSeconds = 60;
    // After another scene comes on screen, the pictures of the one before are given back once unused
    // for a little while (TextureCache.Trim, at most once a second): the loop looks that often until then.
    private const double TrimWakeSeconds = 1.0;
    private const double TrimLookSeconds = 4.0;
    private const float LongestStep = 0.25f;
    private const int FramesAlwaysDrawn = 3;

    private readonly Stage _stage;
    private readonly Renderer _renderer;
    private readonly ScreenCapture _capture;
    private readonly AudioDevice _audio;
    private readonly DesktopApp _app;
    private readonly Trace _trace;
    private readonly ControlChannel? _channel;
    private readonly ControlCommands? _control;
    private readonly WindowEvents _events;
    private readonly SubBufferCopy? _subCopy;
    private readonly InputLatch _input;
    private readonly DesktopPlatform? _platform;

    private DrawList? _onScreen;
    private int _framesDrawn;
    private bool _mustDraw = true;
    // Items on screen paint otherwise now (a picture loaded again, a type size baked): the renderer repaints them.
    private bool _repaint;
    private bool _redrawNext;
    private (int W, int H) _size;
    private bool _focused;
    private bool _minimised;
    private (int Index, string Name) _sceneOnScreen = (-1, "");
    private long _pressToAnswer;
    private long _releaseToAnswer;
    private (int W, int H) _copiedSize;
    private readonly Stopwatch _clock = new();
    // Shows the window, opened hidden, once the first frame is drawn and before it is swapped in.
    private Action? _showWindow;
    // Runs once that frame is on screen.
    private readonly Action? _firstFrameShown;
    private double _trimUntil;

    public MainLoop(Stage stage, Renderer renderer, ScreenCapture capture, AudioDevice audio, DesktopApp app, Trace trace, ControlChannel? control, DesktopPlatform? platform = null, Action? showWindow = null, Action? firstFrameShown = null)
    {
        _showWindow = showWindow;
        _firstFrameShown = firstFrameShown;
        _platform = platform;
        _stage = stage;
        _renderer = renderer;
        _capture = capture;
        _audio = audio;
        _app = app;
        _trace = trace;
        _channel = control;
        _events = WindowEvents.Attach();
        _subCopy = SubBufferCopy.ForCurrentWindow();
        _input = new InputLatch(_events.TakePointer);
        if (control != null)
        {
            control.Arrived = _events.Wake;
            _control = new ControlCommands(control, stage, capture, app, trace, _input,
                () => $"frames {_stage.FrameNumber} drawn {_framesDrawn} partial {_renderer.FramesKept.Partial} whole {_renderer.FramesKept.Whole}", _clock);
        }
        renderer.PicturesDecoded = _events.Wake;
        if (platform != null)
        {
            platform.Wake = _events.Wake;
        }
        trace.Line($"waiting for events {(_events.CanSleep ? "until due" : "in short sleeps")}, {(_events.HearsEveryPress ? "every press heard" : "presses read from the button state")}, frame kept {(_subCopy != null ? "in the back buffer" : "offscreen")}");
    }

    public void Run()
    {
        var clock = _clock;
        clock.Start();
        var lastFrame = 0.0;
        var nextFrame = 0.0;
        var polled = false;
        var wait = 0.0;
        var paced = true;
        _focused = Raylib.IsWindowFocused();
        _size = RenderSize();
        _trace.Line($"window {_size.W}x{_size.H}");
        // Log-out and shut-down end the game with SIGTERM (a closed terminal with SIGHUP): the loop
        // ends as if the window were closed, so the player leaves the game the same way.
        using var terminated = SessionEnd.Listen(() =>
        {
            _app.Quit();
            _events.Wake();
        });

        while (!_app.QuitRequested && !_events.CloseAsked)
        {
            if (!polled)
            {
                _events.Wait(wait);
            }
            polled = false;
            // Reminders that fall due while the game runs are shown from here, on the main thread.
            _platform?.Pump();
            var urgent = Gather();
            urgent |= _control?.Run() ?? false;

            var now = clock.Elapsed.TotalSeconds;
            _renderer.Trim(now);
            var moveDue = lastFrame + FrameSeconds;
            var due = urgent || _mustDraw || _repaint || now >= nextFrame || (_input.Moved && now >= moveDue);
            if (!due)
            {
                // Spare time goes to the renderer's waiting work, a piece at a time: pictures decoded
                // ahead to upload, type sizes to bake, a scene to settle.
                var more = _renderer.UseSpareTime();
                // A picture on screen loaded again at another size, a type size baked: what shows it is drawn again.
                _repaint |= _renderer.PicturesReplaced;
                if (more || _mustDraw || _repaint)
                {
                    wait = 0;
                    continue;
                }
                wait = Math.Min(Math.Min(nextFrame, _input.Moved ? moveDue : double.PositiveInfinity) - now, LongestWait(now));
                continue;
            }

            // While something moves, a late frame steps at most a quarter second; after a planned
            // sleep the game's clock catches up with the whole of it, so routines stay on time.
            var step = (float)Math.Max(0, paced ? Math.Min(now - lastFrame, LongestStep) : now - lastFrame);
            lastFrame = now;
            var input = _input.Take(_size.W, _size.H);
            NoteInput(input);
            _control?.FrameStarting();
            _stage.RunFrame(input, step);
            var list = _stage.DrawList;
            if (_capture.HasPending)
            {
                _capture.WritePending(list, _size.W, _size.H, _renderer);
            }

            var drew = false;
            if (!_minimised && (_mustDraw || _repaint || _framesDrawn < FramesAlwaysDrawn || !list.SameAs(_onScreen)))
            {
                Present(list);
                polled = true;
                drew = true;
            }
            CaptureKeptAndWhole();
            _control?.FrameDone(input.PointerWentDown || input.PointerWentUp || input.EscapeWentDown || input.Key != GameKey.None);

            // Nothing due: sleep until the next routine or animation step, not a frame sooner. A wait
            // that ends for a reminder or another thread's work runs no game frame.
            paced = drew || _stage.NextDue is { } d && d <= _stage.Time;
            var frameIn = paced ? _drawPacingSeconds
                : _stage.NextDue is { } next ? Math.Max(0, next - _stage.Time) : double.PositiveInfinity;
            nextFrame = now + frameIn;
            // Work left for spare time (pictures to upload, type sizes to bake, a scene to settle) is
            // taken up before the loop sleeps.
            wait = _renderer.HasSpareTimeWork ? 0 : Math.Min(frameIn, LongestWait(now));
        }
        _trace.Line($"closing after {_stage.FrameNumber} frames, {_framesDrawn} drawn");
        // Closing the window, the game's own quit and the session's end are all the player leaving, as
        // a switch away is: the menu leaves its reminders before the process ends. The control
        // channel's "quit" is a harness ending its run, not a player leaving.
        if (_control is not { QuitAsked: true })
        {
            _stage.Leave();
        }
        if (_channel != null)
        {
            _channel.Arrived = null;
        }
        _renderer.PicturesDecoded = null;
        if (_platform != null)
        {
            _platform.Wake = null;
        }
        _events.Dispose();
    }

    /// <summary>Writes the frame's input to the trace and starts the clocks of a press or a release waiting for its answer.</summary>
    private void NoteInput(FrameInput input)
    {
        if (input.PointerWentDown)
        {
            _trace.Line($"press at {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            _pressToAnswer = _input.PressedAt;
            _releaseToAnswer = 0;
        }
        else if (input.PointerWentUp)
        {
            // A release alone: what it finishes (a tap on a tile held, a drag) is done in this frame.
            _trace.Line($"release at {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            _releaseToAnswer = _input.ReleasedAt;
        }
        if (input.EscapeWentDown)
        {
            _trace.Line($"escape");
        }
        if (input.Key != GameKey.None)
        {
            _trace.Line($"key {input.Key}");
        }
    }

    /// <summary>How long the loop may sleep with no frame due: until the next reminder, or the next look for pictures to give back.</summary>
    private double LongestWait(double now)
    {
        var longest = now < _trimUntil ? TrimWakeSeconds : IdleWakeSeconds;
        if (_platform?.NextDue is { } reminder)
        {
            // A little after its time, so that the wall clock has surely reached it when the loop looks.
            longest = Math.Min(longest, Math.Max(0, (reminder - DateTimeOffset.Now).TotalSeconds + 0.005));
        }
        return longest;
    }

    /// <summary>Reads the poll's input and the window's state; true when a frame should run at once.</summary>
    private bool Gather()
    {
        var screenW = Math.Max(1, Raylib.GetScreenWidth());
        var screenH = Math.Max(1, Raylib.GetScreenHeight());
        var size = RenderSize();
        _input.Gather(size.W / (float)screenW, size.H / (float)screenH);
        var urgent = _input.Urgent;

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
        if (_events.TakeRefresh())
        {
            _mustDraw = true;
        }
        if (Raylib.IsFileDropped())
        {
            // A file dropped on the window goes to whoever hears drops (the grown-ups' corner takes photos).
            foreach (var file in Raylib.GetDroppedFiles().Take(1))
            {
                _stage.Services.Drops.Drop(file);
            }
            _mustDraw = true;
            urgent = true;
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

    private void Present(DrawList list)
    {
        if (_mustDraw)
        {
            _renderer.Invalidate();
        }
        var scene = (_stage.SceneIndex, _stage.SceneName);
        if (scene != _sceneOnScreen)
        {
            _renderer.SceneComing(_stage, list);
        }
        var drawing = Stopwatch.GetTimestamp();
        var whole = _renderer.FramesKept.Whole;
        Show(list);
        var drawn = Stopwatch.GetElapsedTime(drawing).TotalMilliseconds;
        _events.Poll();

        _onScreen = list;
        // After a new size the next frame is drawn whole, and once a picture on screen was loaded
        // again the next one repaints what shows it, even when nothing in the scene changes.
        _mustDraw = _redrawNext;
        _repaint = _renderer.NeedsRepaint;
        _redrawNext = false;
        _renderer.NeedsRepaint = false;
        var drawnWhole = _renderer.FramesKept.Whole > whole;
        Answered("press", ref _pressToAnswer, drawnWhole, drawn);
        Answered("release", ref _releaseToAnswer, drawnWhole, drawn);
        _framesDrawn++;
        if (_framesDrawn == 1)
        {
            _trace.Line($"first frame presented after {_trace.MillisecondsSinceStart} ms");
            // What the first frame does not need waits until it is on screen: the display's refresh, to
            // pace the frames after it, the window's icons, and the sound device (the first sound plays
            // seconds later).
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _drawPacingSeconds = 1.0 / (refresh is >= 30 and <= 240 ? refresh : 60);
            _firstFrameShown?.Invoke();
            _audio.Open();
        }
        if (scene != _sceneOnScreen)
        {
            _sceneOnScreen = scene;
            _renderer.SceneChanged();
            _trimUntil = _clock.Elapsed.TotalSeconds + TrimLookSeconds;
            _trace.Line($"scene {scene.SceneIndex} \"{scene.SceneName}\" presented at game time {_stage.Time:0.000} s, {_trace.MillisecondsSinceStart} ms after start");
        }
    }

    /// <summary>How long a press or a release waited for the frame that shows its answer, once that frame is on screen.</summary>
    private void Answered(string what, ref long since, bool whole, double drawnMs)
    {
        if (since != 0)
        {
            _trace.Line($"{what} answered after {Stopwatch.GetElapsedTime(since).TotalMilliseconds:0.0} ms (drawn {(whole ? "whole" : "in part")} in {drawnMs:0.0} ms)");
            since = 0;
        }
    }

    /// <summary>Draws what changed and shows it in the window.</summary>
    private void Show(DrawList list)
    {
        if (SubBufferCopy.TakeFailed() || _size != _copiedSize)
        {
            // A new size reaches the driver at a swap: this frame is swapped, the next drawn whole.
            _copiedSize = _size;
            _renderer.Invalidate();
            _renderer.DrawFrame(list, _size.W, _size.H, onWindow: _subCopy != null);
            if (_subCopy == null)
            {
                Raylib.BeginDrawing();
                _renderer.PresentFrame();
            }
            Rlgl.DrawRenderBatchActive();
            ShowWindowOnce();
            Raylib.SwapScreenBuffer();
            _renderer.Invalidate();
            _redrawNext = true;
            return;
        }
        if (_subCopy != null)
        {
            // The back buffer keeps the frame: only what changed is drawn and shown.
            var regions = _renderer.DrawFrame(list, _size.W, _size.H, onWindow: true);
            for (var i = 0; i < regions.Count; i++)
            {
                var r = regions[i];
                _subCopy.Show((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, _size.H);
            }
            return;
        }
        _renderer.DrawFrame(list, _size.W, _size.H, onWindow: false);
        Raylib.BeginDrawing();
        _renderer.PresentFrame();
        // Not EndDrawing: its debug keys would write screenshots and recordings into the working folder.
        Rlgl.DrawRenderBatchActive();
        ShowWindowOnce();
        Raylib.SwapScreenBuffer();
    }

    private void ShowWindowOnce()
    {
        if (_showWindow is not { } show)
        {
            return;
        }
        _showWindow = null;
        show();
        // The game starts with the focus the window is shown with, as it did when it was shown first.
        _focused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// The developer's check of drawing in part: the frame as pieced together over the frames before
    /// goes to one file, the same list painted whole into the same buffer to the other.
    /// </summary>
    private void CaptureKeptAndWhole()
    {
        while (_onScreen != null && _control != null && _control.TryTakeKeptCheck(out var check))
        {
            _capture.CaptureShown(check.Kept);
            _capture.WriteShownPending(_renderer);
            _renderer.Invalidate();
            Show(_onScreen);
            _capture.CaptureShown(check.Whole);
            _capture.WriteShownPending(_renderer);
        }
    }

    private static (int W, int H) RenderSize() => (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
}
