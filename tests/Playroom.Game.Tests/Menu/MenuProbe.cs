using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

/// <summary>Reads the menu's tabs and panels in the columns of the active-state table.</summary>
internal static class MenuProbe
{
    /// <summary>First children of puzzle, memos, about, music, then the four panels, each 1 shown or 0 hidden.</summary>
    public static int[] States(TestHost host)
    {
        var m = host.Component<menu_handler>();
        Entity[] things =
        [
            m.puzzle!.ChildAt(0), m.memos!.ChildAt(0), m.about!.ChildAt(0), m.music!.ChildAt(0),
            m.musicPanel!, m.puzzlePanel!, m.memosPanel!, m.aboutPanel!,
        ];
        return things.Select(e => e.ActiveSelf ? 1 : 0).ToArray();
    }

    /// <summary>The table's row for a panel value.</summary>
    public static int[] Row(int panel) => panel switch
    {
        1 => [1, 1, 1, 0, 1, 0, 0, 0],
        2 => [0, 1, 1, 1, 0, 1, 0, 0],
        3 => [1, 0, 1, 1, 0, 0, 1, 0],
        4 => [1, 1, 0, 1, 0, 0, 0, 1],
        _ => throw new ArgumentOutOfRangeException(nameof(panel)),
    };

    public static Entity Tab(TestHost host, string name)
    {
        var m = host.Component<menu_handler>();
        return name switch
        {
            "music" => m.music!,
            "puzzle" => m.puzzle!,
            "memos" => m.memos!,
            "about" => m.about!,
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    /// <summary>
    /// A process on the menu after start-up whose grown-up answered the consent question on an earlier
    /// run, so no modal popup keeps the taps from the menu.
    /// </summary>
    public static TestHost Started()
    {
        var host = GameHost.Create();
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 1);
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }

    /// <summary>A fresh process whose menu opens straight on a panel value (0: as in development, without start-up).</summary>
    public static TestHost MenuOpenedWith(int panel)
    {
        var host = GameHost.Create();
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 1);
        menu_handler.panelvalue = panel;
        host.Load(GameScenes.Menu);
        return host;
    }
}
