using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The puzzle's one level window: the picture framed on the left, a big button for each level with
/// its board drawn small, and a way out. The panel opens it as "Pick a level" once a picture is
/// chosen; a board opens it as "Change level". Each place says what a level does.
/// </summary>
public static class PuzzleLevelWindow
{
    /// <summary>
    /// Where the immediate-mode level window sits on a screen, in pixels, for the panel and the board alike.
    /// The top is (H - 200) div 2 although the window is 300 high: it sits 50 px below the centre.
    /// </summary>
    public static RectF GuiRect(int screenWidth, int screenHeight) =>
        new((screenWidth - 250) / 2, (screenHeight - 200) / 2, 250, 300);

    /// <summary>
    /// Builds the window, hidden. <paramref name="picks"/> holds what each level of
    /// <see cref="Levels.Puzzle"/> does, easy first. Returns the window's root and its picture.
    /// </summary>
    public static (Entity Root, UiImage Picture) Build(Stage stage, Entity? parent, string name, string title, IReadOnlyList<Action> picks, Action cancel)
    {
        var (root, card) = Look.Window(stage, parent, name, title, new Vector2(820, 480));

        var frame = stage.Create("chosen", card, new Vector2(-215, 25));
        frame.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 18, Size = new Vector2(300, 300) });
        var picture = stage.Create("picture", frame).Add(new UiImage { Size = new Vector2(278, 278), KeepAspect = true });

        for (var i = 0; i < Levels.Puzzle.Count; i++)
        {
            var level = Levels.Puzzle[i];
            var n = level.CellsPerRow;
            var b = Look.Button(stage, card, new Vector2(150, -110 + i * 92f), new Vector2(300, 82), level.Name, level.Tint, 36, level.Name.ToLowerInvariant(),
                (slot, side) => Look.GridMark(slot, side, n));
            b.OnClick(SoundManager.Click).OnClick(picks[i]);
        }
        var close = Look.Button(stage, card, new Vector2(150, 176), new Vector2(240, 70), "Cancel", Palette.Grape, 32, "cancel", "icon-close");
        close.OnClick(SoundManager.Click).OnClick(cancel);

        root.SetActive(false);
        return (root, picture);
    }
}
