using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Builds the memory panel of the menu under its panel root: ten theme emblems in two rows, the
/// status line, and the difficulty window. Positions are relative to the panel's centre.
/// </summary>
public static class MemoryPanel
{
    /// <summary>
    /// Indexed by emblem position, so it needs at least as many entries as there are choices in
    /// Build.
    /// </summary>
    private static readonly Rgba[] CardTints =
        [Palette.Sun, Palette.Sky, Palette.Pink, Palette.Mint, Palette.Orange, Palette.Grape, Palette.Leaf, Palette.Coral, Palette.Sky, Palette.Sun];

    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        var nav = new memo_navigation();
        // One row along the panel's top, inside its edge: back, the heading in the middle, the board on
        // its way, Levels; the controls big enough that their pictures read at a glance.
        var status = Look.Text(stage, panel, new Vector2(312, -192), new Vector2(170, 44), "", 28, Palette.Coral, name: "t");
        Look.Text(stage, panel, new Vector2(0, -192), new Vector2(440, 48), "Pick your cards!", 34, name: "heading");

        var back = Look.IconButton(stage, panel, new Vector2(-556, -192), 72, "icon-back", Palette.Sky, "back");
        var levels = Look.Button(stage, panel, new Vector2(488, -192), new Vector2(184, 64), "Levels", Palette.Grape, 28, "SelectLevel", "icon-levels");

        var choices = new Action[] { nav.logomemo1, nav.logomemo2, nav.logomemo3, nav.logomemo4, nav.logomemo5, nav.logomemo6, nav.logomemo7, nav.logomemo8, nav.logomemo9, nav.logomemo10 };
        for (var i = 0; i < choices.Length; i++)
        {
            var column = i % 5;
            var row = i / 5;
            var centre = new Vector2((column - 2) * 232, -84 + row * 194);
            var theme = i < assets.Themes.Count ? assets.Themes[i] : null;
            var emblem = theme != null ? Sprite.Whole(theme.Emblem, theme.Name) : Look.Ui("icon-memory");
            var button = Look.PictureButton(stage, panel, centre, new Vector2(196, 136), emblem, $"logomemo{i + 1}", CardTints[i]);
            Look.Text(stage, panel, centre + new Vector2(0, 88), new Vector2(220, 36), Title(theme?.Name ?? ""), 28, name: "theme name");
            button.OnClick(nav.PlayButtonSound).OnClick(choices[i]);
            int[] stars = [.. BestResults.MemoryPairs.Select(p => BestResults.StarsAt(stage.Services.Preferences, BestResults.MemoryKey(i + 1, p)))];
            Look.Badges(stage, button.Entity, new Vector2(0, 50), Levels.Memory, stars, 180);
        }

        var (window, card) = Look.Window(stage, panel, "canvas", "How many cards?", new Vector2(760, 610), new Vector2(CanvasMap.Width / 2, Look.PlayBottom / 2 + 5));
        // Who plays, in pictures: one child, two children, a child and the robot.
        var choose = new Action[] { nav.OnePlayer, nav.TwoPlayers, nav.WithRobot };
        var faces = new[] { new[] { "icon-child" }, new[] { "icon-child", "icon-child-2" }, new[] { "icon-child", "icon-robot" } };
        var names = new[] { "players one", "players two", "players robot" };
        nav.players = new UiImage?[3];
        for (var i = 0; i < 3; i++)
        {
            var choice = PlayersButton(stage, card, new Vector2((i - 1) * 190, -180), faces[i], names[i]);
            nav.players[i] = choice.Entity.Get<UiImage>();
            choice.OnClick(nav.PlayButtonSound).OnClick(choose[i]);
        }
        // The four levels two by two, the little board first; the number of cards as a little fan,
        // wider for more cards, with the count on it.
        (Level Level, int Spread, string Name, Action Pick)[] levelChoices =
        [
            (Levels.Little, 2, "Little", nav.Little),
            (Levels.Easy, 3, "Easy", nav.Easy),
            (Levels.Hard, 4, "Hard", nav.Hard),
            (Levels.VeryHard, 5, "Vhard", nav.Vhard),
        ];
        for (var i = 0; i < levelChoices.Length; i++)
        {
            var (level, spread, name, pick) = levelChoices[i];
            var at = new Vector2((i % 2 - 0.5f) * 340, -30 + i / 2 * 128);
            var button = Look.Button(stage, card, at, new Vector2(320, 112), level.Name, level.Tint, 34, name,
                (slot, side) => Look.CardFan(slot, side, level.Cards, spread));
            button.OnClick(nav.PlayButtonSound).OnClick(pick);
        }
        var cancel = Look.Button(stage, card, new Vector2(0, 230), new Vector2(240, 70), "Cancel", Palette.Grape, 28, "Cancel", "icon-close");
        window.SetActive(false);

        nav.canvas = window;
        nav.t = status.Get<UiText>();
        stage.Create("memo_navigation", panel).Add(nav);

        back.OnClick(nav.PlayButtonSound).OnClick(nav.back);
        levels.OnClick(nav.PlayButtonSound).OnClick(nav.SelectLevel);
        cancel.OnClick(nav.PlayButtonSound).OnClick(nav.Cancel);
    }

    /// <summary>A white card with one or two player pictures on it, side by side.</summary>
    private static UiButton PlayersButton(Stage stage, Entity card, Vector2 position, string[] icons, string name)
    {
        var size = new Vector2(160, 110);
        var e = stage.Create(name, card, position);
        e.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 16, Size = size });
        var button = e.Add(new UiButton { Size = size });
        var side = icons.Length == 1 ? 84f : 66f;
        for (var i = 0; i < icons.Length; i++)
        {
            var x = icons.Length == 1 ? 0 : (i - 0.5f) * 64;
            var pic = stage.Create("picture", e, new Vector2(x, 0));
            pic.Add(new UiImage { Sprite = Look.Ui(icons[i]), Size = new Vector2(side, side), KeepAspect = true });
        }
        return button;
    }

    /// <summary>
    /// Only the first letter is raised and hyphens become spaces: "farm-animals" gives "Farm
    /// animals". The empty name of a missing theme is returned as it is, since name[0] would throw.
    /// </summary>
    private static string Title(string name) =>
        name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..].Replace('-', ' ');
}
