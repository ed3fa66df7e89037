using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

public class ChangeLevelTests
{
    [Theory]
    [InlineData(GameScenes.PuzzleEasy, "Easy", GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleEasy, "Hard", GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleEasy, "Very hard", GameScenes.PuzzleVeryHard)]
    [InlineData(GameScenes.PuzzleHard, "Easy", GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleHard, "Hard", GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleVeryHard, "Hard", GameScenes.PuzzleHard)]
    public void A_level_button_loads_its_board_on_the_same_picture(int from, string caption, int to)
    {
        var (host, board) = Boards.Open(from, picture: 7);
        host.Click("RANDOMIZE");
        host.Click("LEVELS");
        Assert.True(board.show1);
        Assert.True(board.LevelWindow!.ActiveInHierarchy);

        host.Click(caption);
        Assert.False(board.show1);
        host.Frame();

        Assert.Equal(to, host.Stage.SceneIndex);
        var next = host.Component<PuzzleBoard>();
        Assert.NotSame(board, next);
        Assert.Equal(Boards.SizeOf(to), next.n);
        Assert.Empty(next.random);
        Assert.True(Boards.ShowsWholePicture(next, 7));
    }

    [Fact]
    public void The_window_looks_as_the_panels_pick_a_level_and_cancel_closes_it()
    {
        // The panel's window after a picture is chosen: where its controls are and what they say.
        var menu = Keyboard.TabOrderTests.Open("picture window");
        var panelWindow = menu.Component<puzzle_navigation>().canvas!;
        var expected = Controls(panelWindow);
        Assert.Equal(["Easy", "Hard", "Very hard", "Cancel"], expected.Select(c => c.Caption));

        var (host, board) = Boards.Open(GameScenes.PuzzleHard, picture: 3, width: 1000, height: 700);
        // The rectangles the board has always worked out stay as they were.
        Assert.Equal(new RectF(375, 250, 250, 300), board.windowRect1);
        Assert.Equal(new RectF(400, 250, 200, 200), board.windowRect);
        host.Width = 1280;
        host.Height = 720;
        host.Frame().ClickNamed("levels").Frame();

        Assert.Equal(expected, Controls(board.LevelWindow!));
        Assert.Contains("Change level", host.DrawList.Texts);
        // The board's own picture in the frame, as the panel shows the chosen one.
        Assert.Equal(GameHost.Catalog.PuzzlePictures[3], board.LevelWindow!.SelfAndDescendants().Single(e => e.Name == "picture").Get<UiImage>()!.Sprite!.Texture);
        // While it is open the tiles under it take no press.
        host.Click("Cancel");
        host.Click("RANDOMIZE");
        host.ClickNamed("levels");
        var tiles = Boards.Tiles(board);
        host.TapThing(board.Cell(11)).TapThing(board.Cell(14));
        Assert.Equal(tiles, Boards.Tiles(board));

        var loads = host.Loads.Count;
        host.Click("Cancel");
        host.Frame();
        Assert.False(board.show1);
        Assert.False(board.LevelWindow!.ActiveInHierarchy);
        Assert.DoesNotContain(host.DrawList.Texts, t => t == "Change level");
        Assert.Equal(loads, host.Loads.Count);
        Assert.Equal(30, host.Stage.Skin.Window.FontSize);
    }

    /// <summary>A window's buttons: caption and place on the canvas, top to bottom.</summary>
    private static List<(string Caption, RectF Rect)> Controls(Entity window) =>
        window.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>()
            .Select(b => (b.Caption, b.CanvasRect)).OrderBy(c => c.CanvasRect.Y).ToList();
}
