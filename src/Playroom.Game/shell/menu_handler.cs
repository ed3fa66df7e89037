using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The main menu: four tabs, four panels, and the services the menu starts.</summary>
public sealed class menu_handler : Behaviour
{
    /// <summary>The panel to show when the menu opens: 1 sound board, 2 puzzle, 3 memory, 4 about.</summary>
    public static int panelvalue;
}
