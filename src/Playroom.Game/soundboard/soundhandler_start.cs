using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The sound board panel of the menu: each button stores its sound and opens the sound screen.</summary>
public sealed class soundhandler_start : Behaviour
{
    /// <summary>The chosen sound, counted from 1 (0 until one is chosen).</summary>
    public static int sound;
}
