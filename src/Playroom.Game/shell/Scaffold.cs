using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>A screen that is still being built: its name and a way back to the menu.</summary>
public static class Scaffold
{
    public static void Build(Stage stage, string title)
    {
        Look.Background(stage, "board-background");
        Look.Text(stage, null, new Vector2(640, 260), new Vector2(900, 120), title, 64);
        var back = Look.Button(stage, null, new Vector2(640, 440), new Vector2(340, 100), "Menu", Palette.Orange, 40, "back", "icon-home");
        back.OnClick(SoundManager.Click).OnClick(() => stage.LoadScene(1));
    }
}
