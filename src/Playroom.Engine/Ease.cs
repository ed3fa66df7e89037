namespace Playroom.Engine;

/// <summary>The curve every motion of the game follows, so that things move alike everywhere.</summary>
public static class Ease
{
    /// <summary>Quick at first and soft at the end: 0 at t = 0, 1 at t = 1.</summary>
    public static float Out(float t) => 1f - (1f - t) * (1f - t);
}
