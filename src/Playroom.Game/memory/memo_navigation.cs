using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The memory panel of the menu: picks a card theme and a difficulty.</summary>
public sealed class memo_navigation : Behaviour
{
    /// <summary>The chosen card theme, counted from 1 (0 until one is chosen).</summary>
    public static int memo;
}
