namespace Playroom.Engine;

/// <summary>
/// A 2D light. While no light is on, the world is drawn at full brightness; once one is, the stage's
/// ambient applies and each light brightens what lies within its radius.
/// </summary>
public sealed class Light2D : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach in world units.</summary>
    public float Radius { get; set; } = 400f;
}
