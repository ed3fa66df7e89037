using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// The keys the game plays with besides Escape: moving the focus and pressing what it is on, and the
/// digits with Backspace, which type an answer where one is asked for.
/// </summary>
public enum GameKey
{
    None,
    Tab,

    /// <summary>Tab with Shift held: the focus goes back.</summary>
    BackTab,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Backspace,
}

/// <summary>
/// What the host saw of the player since the last frame. At most one key a frame; the host queues the
/// rest. The pointer's position is where it went down when it did, else where it came up when it did,
/// else where it is; a press and its release within one frame come as both, with the button not held.
/// </summary>
public readonly record struct FrameInput(
    int ScreenWidth,
    int ScreenHeight,
    Vector2 PointerPosition,
    bool PointerWentDown = false,
    bool PointerHeld = false,
    bool EscapeWentDown = false,
    float Wheel = 0f,
    GameKey Key = GameKey.None,
    bool PointerWentUp = false)
{
    public static FrameInput Idle(int w, int h, Vector2 pointer) => new(w, h, pointer);

    public bool IsArrow => Key is GameKey.Left or GameKey.Right or GameKey.Up or GameKey.Down;

    /// <summary>The digit typed this frame, or -1.</summary>
    public int Digit => Key is >= GameKey.Digit0 and <= GameKey.Digit9 ? Key - GameKey.Digit0 : -1;

    /// <summary>Anything at all from the player this frame: a press or a held button, the wheel, a key, Escape.</summary>
    public bool Stirred => PointerWentDown || PointerHeld || EscapeWentDown || Wheel != 0 || Key != GameKey.None;
}
