using System.Numerics;

namespace Playroom.Engine;

/// <summary>The keys the game plays with besides Escape: moving the focus and pressing what it is on.</summary>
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
}

/// <summary>What the host saw of the player since the last frame. At most one key a frame; the host queues the rest.</summary>
public readonly record struct FrameInput(
    int ScreenWidth,
    int ScreenHeight,
    Vector2 PointerPosition,
    bool PointerWentDown = false,
    bool PointerHeld = false,
    bool EscapeWentDown = false,
    float Wheel = 0f,
    GameKey Key = GameKey.None)
{
    public static FrameInput Idle(int w, int h, Vector2 pointer) => new(w, h, pointer);

    public bool IsArrow => Key is GameKey.Left or GameKey.Right or GameKey.Up or GameKey.Down;
}
