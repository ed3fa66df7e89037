using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests;

/// <summary>
/// A plain menu for the panel tests: the four panel roots where the menu puts them, the sound board and
/// about panels built by their own builders, and the panel of menu_handler.panelvalue shown.
/// </summary>
internal static class PanelMenu
{
    public static readonly string[] Panels = ["musicPanel", "puzzlePanel", "memosPanel", "aboutPanel"];

    /// <summary>The game from its start-up scene, arriving on this menu (so the sound service exists).</summary>
    public static TestHost Started()
    {
        var host = GameHost.Create();
        host.Stage.Scenes.Replace(GameScenes.Menu, "Main menu", Build);
        host.Load(GameScenes.StartUp).Advance(2.05);
        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);
        return host;
    }

    /// <summary>Shows one panel (1 to 4) as a tab tap would.</summary>
    public static TestHost Show(this TestHost host, int panel)
    {
        menu_handler.panelvalue = panel;
        for (var i = 0; i < Panels.Length; i++)
        {
            host.Find(Panels[i]).SetActive(i + 1 == panel);
        }
        return host.Frame();
    }

    public static TestHost PressEscape(this TestHost host) =>
        host.Frame(new FrameInput(host.Width, host.Height, new Vector2(-1, -1), EscapeWentDown: true));

    private static void Build(Stage stage)
    {
        var assets = GameHost.Catalog;
        Look.Background(stage, "menu-background");
        var centre = MenuLayout.PanelArea.Center;
        var roots = Panels.Select(n => stage.Create(n, null, centre)).ToArray();
        SoundBoardPanel.Build(stage, roots[0], assets);
        AboutPanel.Build(stage, roots[3], assets);
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i].SetActive(i + 1 == menu_handler.panelvalue);
        }
    }
}
