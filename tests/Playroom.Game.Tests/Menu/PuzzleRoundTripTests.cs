using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

public class PuzzleRoundTripTests
{
    [Fact]
    public void From_start_up_through_picture_three_on_hard_to_a_win_and_back_to_the_puzzle_panel()
    {
        var host = MenuProbe.Started();
        host.Seed(7);
        host.TapThing(MenuProbe.Tab(host, "puzzle")).Frame();

        host.ClickNamed("p3");
        host.Click("Hard").Frame();

        Assert.Equal([GameScenes.StartUp, GameScenes.Menu, GameScenes.PuzzleHard], host.Loads);
        var board = host.Component<hard_puzzle>();
        Assert.Equal(2, puzzle_navigation.puzzle_nav);
        // The whole of picture 2 shows before the shuffle.
        for (var i = 0; i < board.B; i++)
        {
            Assert.Equal(GameHost.Catalog.PuzzlePictures[2], board.Cell(i).Get<SpriteView>()!.Sprite!.Texture);
        }

        host.Click("RANDOMIZE");
        // Solving a real deal by search is beside the point here: put the deal one slide from home and
        // let the board's own press test make the last move.
        for (var i = 0; i < board.N; i++)
        {
            board.random[i] = i;
        }
        (board.random[board.B - 1], board.random[board.B]) = (board.B, board.B - 1);
        var wins = host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Win);

        host.TapThing(board.Cell(board.B));

        Assert.True(board.wincanvas!.ActiveInHierarchy);
        Assert.Equal(wins + 1, host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Win));

        // Let the win card finish popping up before pressing on it.
        host.Advance(0.6);
        host.Click("MENU").Frame();

        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);
        Assert.Equal(MenuProbe.Row(2), MenuProbe.States(host));
        Assert.Equal(2, puzzle_navigation.puzzle_nav);
    }
}
