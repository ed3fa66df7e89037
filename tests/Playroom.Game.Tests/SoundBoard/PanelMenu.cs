using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests;

/// <summary>The real menu for the panel tests: arrived at from start-up, its panels chosen by tapping their tabs.</summary>
internal static class PanelMenu
{
    /// <summary>
    /// The game from its start-up scene, arriving on the menu (so the sound service exists), with the
    /// consent question answered on an earlier run so no popup keeps taps from the panels.
    /// </summary>
    public static TestHost Started()
    {
        var host = GameHost.Create();
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 1);
        host.Load(GameScenes.StartUp).Advance(2.05);
        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);
        return host;
    }

    /// <summary>Shows one panel (1 sound board, 2 puzzle, 3 memory, 4 about) with a tap on its tab.</summary>
    public static TestHost Show(this TestHost host, int panel)
    {
        var menu = host.Component<menu_handler>();
        var tab = panel switch
        {
            1 => menu.music,
            2 => menu.puzzle,
            3 => menu.memos,
            4 => menu.about,
            _ => throw new ArgumentOutOfRangeException(nameof(panel)),
        };
        host.TapThing(tab!);
        Assert.Equal(panel, menu_handler.panelvalue);
        return host;
    }

    public static TestHost PressEscape(this TestHost host) =>
        host.Frame(new FrameInput(host.Width, host.Height, new Vector2(-1, -1), EscapeWentDown: true));
}
