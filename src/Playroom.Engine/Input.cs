using System.Numerics;

namespace Playroom.Engine;

/// <summary>What the host saw of the player since the last frame.</summary>
public readonly record struct FrameInput(
    int ScreenWidth,
    int ScreenHeight,
    Vector2 PointerPosition,
    bool PointerWentDown = false,
    bool PointerHeld = false,
    bool EscapeWentDown = false,
    float Wheel = 0f)
{
    public static FrameInput Idle(int w, int h, Vector2 pointer) => new(w, h, pointer);
}
