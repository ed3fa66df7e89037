using System.Diagnostics;
using System.Numerics;
using Playroom.Engine;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Gathers input over the polls between two frames, so a press that comes and goes while the loop
/// sleeps still reaches the game, at the point where it went down. Whatever can change what the game
/// does (a press, a release, the wheel, the pointer leaving or entering the window, a key) asks for a
/// frame at once; motion asks for one at the next frame's time.
/// </summary>
internal sealed class InputLatch
{
    private readonly Func<PointerEvents> _takePointer;
    private bool _wentDown;
    private Vector2 _downAt;
    private bool _wentUp;
    private Vector2 _upAt;
    private bool _crossed;
    private bool _onWindow;
    private bool _escape;
    private float _wheel;
    private Vector2 _pointer;
    private readonly Queue<GameKey> _keys = new();
    private bool _shift;

    /// <summary>Gathers the button from the given source: where it went down and came up since the last call, in window pixels.</summary>
    public InputLatch(Func<PointerEvents> takePointer) => _takePointer = takePointer;

    /// <summary>Something the game must hear about in a frame run at once.</summary>
    public bool Urgent => _wentDown || _wentUp || _escape || _keys.Count > 0 || _wheel != 0 || _crossed;

    public bool Moved { get; private set; }

    /// <summary>F11 went down; the loop toggles full screen and clears this.</summary>
    public bool FullScreenAsked { get; set; }

    /// <summary>Reads what the last poll brought in; call once after every poll.</summary>
    public void Gather(float toRenderX, float toRenderY)
    {
        var toRender = new Vector2(toRenderX, toRenderY);
        var p = Raylib.GetMousePosition() * toRender;
        var (down, up) = _takePointer();
        if (down is { } at && !_wentDown)
        {
            Press(at * toRender);
        }
        if (up is { } released)
        {
            Release(released * toRender);
        }
        var onWindow = Raylib.IsCursorOnScreen();
        _crossed |= onWindow != _onWindow;
        _onWindow = onWindow;
        // The key queue keeps a key that went down and up within one poll; the key state would not.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Shift and Tab often come and go within one poll, when the shift state alone reads as up.
            _shift |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            _escape |= key == KeyboardKey.Escape;
            FullScreenAsked |= key == KeyboardKey.F11;
            if (GameKeyOf(key, _shift || ShiftDown) is var k and not GameKey.None && _keys.Count < 32)
            {
                _keys.Enqueue(k);
            }
        }
        _shift &= ShiftDown;
        _wheel += Raylib.GetMouseWheelMove();
        if (p != _pointer)
        {
            Moved = true;
            _pointer = p;
        }
    }

    /// <summary>The button went down at a point in render pixels (from the control channel too, with its release).</summary>
    public void Press(Vector2 at)
    {
        _wentDown = true;
        _downAt = at;
        PressedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The button came up at a point in render pixels.</summary>
    public void Release(Vector2 at)
    {
        _wentUp = true;
        _upAt = at;
        ReleasedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>When the last press reached the latch (a stopwatch timestamp), for the trace.</summary>
    public long PressedAt { get; private set; }

    /// <summary>When the last release reached the latch (a stopwatch timestamp), for the trace.</summary>
    public long ReleasedAt { get; private set; }

    /// <summary>The frame's input, and a fresh start for the next.</summary>
    public FrameInput Take(int width, int height)
    {
        // One key a frame, so three quick arrows slide three tiles; the rest wait for the next frames.
        _keys.TryDequeue(out var key);
        // The button's state after every event polled: a press already let go is not held.
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var input = new FrameInput(width, height, _wentDown ? _downAt : _wentUp ? _upAt : _pointer, _wentDown,
            held, _escape, _wheel, key, _wentUp);
        _wentDown = _wentUp = _escape = _crossed = false;
        _wheel = 0;
        Moved = false;
        return input;
    }

    private static bool ShiftDown => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static GameKey GameKeyOf(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Tab when shift => GameKey.BackTab,
        KeyboardKey.Tab => GameKey.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => GameKey.Enter,
        KeyboardKey.Space => GameKey.Space,
        KeyboardKey.Left => GameKey.Left,
        KeyboardKey.Right => GameKey.Right,
        KeyboardKey.Up => GameKey.Up,
        KeyboardKey.Down => GameKey.Down,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => GameKey.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => GameKey.Digit0 + (key - KeyboardKey.Kp0),
        KeyboardKey.Backspace => GameKey.Backspace,
        _ => GameKey.None,
    };
}
