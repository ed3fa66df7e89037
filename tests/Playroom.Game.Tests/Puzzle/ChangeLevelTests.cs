/*
 * Checks the level window that a puzzle board draws over itself. Boards.Open starts the game on a
 * board with a given picture; "LEVELS" sets show1, and ClickGui presses the drawn buttons. A level
 * button closes the window at once and its board is checked a frame later, while cancel just
 * closes. The picture number is static, so the next board shows the same picture.
 */
using Playroom.Engine;
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class ChangeLevelTests
{
    [Theory]
    [InlineData(GameScenes.PuzzleEasy, "EASY", GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleEasy, "Hard", GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleEasy, "VERY Hard", GameScenes.PuzzleVeryHard)]
    [InlineData(GameScenes.PuzzleHard, "EASY", GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleHard, "Hard", GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleVeryHard, "Hard", GameScenes.PuzzleHard)]
    public void A_level_button_loads_its_board_on_the_same_picture(int from, string caption, int to)
    {
        var (host, board) = Boards.Open(from, picture: 7);
        // Dealing first gives the old board a filled table, so the empty one found later must
        // belong to a board not yet shuffled.
        host.Click("RANDOMIZE");
        host.Click("LEVELS");
        Assert.True(board.show1);

        host.ClickGui(caption);
        Assert.False(board.show1);
        host.Frame();

        Assert.Equal(to, host.Stage.SceneIndex);
        var next = host.Component<PuzzleBoard>();
        // Needed for the cases where the level stays the same: Easy to Easy must still build a new
        // board.
        Assert.NotSame(board, next);
        Assert.Equal(Boards.SizeOf(to), next.n);
        Assert.Empty(next.random);
        Assert.True(Boards.ShowsWholePicture(next, 7));
    }

    [Fact]
    public void The_window_sits_below_the_middle_with_its_buttons_inside_and_cancel_closes_it()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard, width: 1000, height: 700);
        // For 1000 by 700 the left edge is (1000 - 250) / 2 = 375 and the top is (700 - 200) / 2 =
        // 250, so the 300 tall window ends at 550.
        Assert.Equal(new RectF(375, 250, 250, 300), board.windowRect1);
        Assert.Equal(new RectF(400, 250, 200, 200), board.windowRect);

        host.ClickNamed("levels").Frame();
        var texts = host.DrawList.Items.OfType<DrawText>().ToList();
        Assert.Equal(30, texts.Single(t => t.Text == "CHANGE LEVEL").Size);
        var label = texts.Single(t => t.Text == "Please select the level");
        Assert.Equal(new RectF(380, 300, 200, 60), label.Box);
        string[] captions = ["EASY", "Hard", "VERY Hard", "CANCEL"];
        for (var i = 0; i < captions.Length; i++)
        {
            var button = texts.Single(t => t.Text == captions[i]);
            // Tops are 350, 400, 450 and 500 with a height of 40, so the last button ends at 540,
            // inside the window's 550.
            Assert.Equal(new RectF(380, 350 + 50 * i, 240, 40), button.Box);
            Assert.Equal(40, button.Size);
        }
        Assert.Equal(30, host.Stage.Skin.Window.FontSize);
        Assert.Equal(20, host.Stage.Skin.Label.FontSize);

        var loads = host.Loads.Count;
        host.ClickGui("CANCEL").Frame();
        Assert.False(board.show1);
        Assert.DoesNotContain(host.DrawList.Texts, t => t == "CHANGE LEVEL");
        Assert.Equal(loads, host.Loads.Count);
    }
}
