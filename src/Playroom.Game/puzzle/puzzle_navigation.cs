using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The puzzle panel of the menu: picks a picture and a difficulty.</summary>
public sealed class puzzle_navigation : Behaviour
{
    /// <summary>The chosen picture, counted from 0.</summary>
    public static int puzzle_nav;
}
