/*
 * Reads the host's draw list, which keeps drawings in paint order, so a higher index lies on top.
 * AssertBoardDrawn is the shared check of a board at rest, used on a freshly opened board and
 * again once a slide has run out. It would fail during a slide, when the moving piece is drawn
 * twice.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>What the child sees once every glide has ended: read from the draw list, not the board's fields.</summary>
public class DrawnAfterMotionTests
{
    private static List<DrawSprite> Sprites(TestHost host) => host.DrawList.Items.OfType<DrawSprite>().ToList();

    /// <summary>Each cell's picture is drawn once, fully opaque, over the board's background, and nothing else of the board.</summary>
    private static void AssertBoardDrawn(TestHost host, PuzzleBoard board)
    {
        var drawn = Sprites(host);
        var background = drawn.FindIndex(d => d.Sprite.Name == "board-background");
        Assert.True(background >= 0, "the board's background is not drawn");
        // Indexes are taken before the filter, so i is a place in the whole draw list and can be
        // compared with background. Only names that begin with "picture " or equal "blank" count,
        // so a board of "family picture" pieces would not pass here.
        var pieces = drawn.Select((d, i) => (d, i)).Where(x => x.d.Sprite.Name.StartsWith("picture ", StringComparison.Ordinal) || x.d.Sprite.Name == "blank").ToList();
        Assert.Equal(board.N, pieces.Count);
        for (var cell = 0; cell < board.N; cell++)
        {
            var shown = Boards.Shown(board, cell);
            var (d, i) = Assert.Single(pieces, p => p.d.Sprite == shown);
            Assert.Equal(255, d.Tint.A);
            Assert.True(i > background, $"cell {cell} is drawn under the background");
        }
        Assert.Null(host.Stage.Find("sliding tile"));
    }

    [Theory]
    [InlineData(GameScenes.PuzzleEasy, 0)]
    [InlineData(GameScenes.PuzzleHard, 19)]
    [InlineData(GameScenes.PuzzleVeryHard, 0)]
    public void The_whole_picture_is_drawn_with_its_real_last_piece(int scene, int picture)
    {
        var (host, board) = Boards.Open(scene, picture);
        host.Frame();

        AssertBoardDrawn(host, board);
        var last = $"picture {picture + 1} piece {board.N} of {board.N}";
        Assert.Single(Sprites(host), d => d.Sprite.Name == last);
    }

    [Theory]
    [InlineData(GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleVeryHard)]
    public void After_a_slide_has_ended_the_board_shows_its_table_and_no_moving_copy(int scene)
    {
        var (host, board) = Boards.Open(scene, picture: 5);
        host.Seed(8);
        host.Click("RANDOMIZE");
        var gap = Array.IndexOf(Boards.Tiles(board), board.B);
        // The tile leaves beside for gap, so the blank is expected at beside once the slide is
        // over.
        var beside = board.Rules.Neighbours(gap).First();

        host.TapThing(board.Cell(beside));
        Assert.NotNull(host.Stage.Find("sliding tile"));

        // Mid-slide: the piece's new cell is see-through and its moving copy is drawn whole over every cell.
        host.Frame();
        // The tap has already updated the board, so the moving piece is looked up in the gap's
        // cell and not in the one it left.
        var moving = Boards.Shown(board, gap);
        var drawn = Sprites(host);
        var copies = drawn.Select((d, i) => (d, i)).Where(x => x.d.Sprite == moving).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Equal(0, copies[0].d.Tint.A);
        Assert.Equal(255, copies[1].d.Tint.A);
        var lastCell = drawn.FindLastIndex(d => d.Sprite != moving && (d.Sprite.Name.StartsWith("picture ", StringComparison.Ordinal) || d.Sprite.Name == "blank"));
        Assert.True(copies[1].i > lastCell, "the moving piece is drawn under a cell");

        // The extra tenth of a second carries the clock past the slide's end, so the copy is gone
        // before the check.
        host.Advance(PuzzleBoard.SlideSeconds + 0.1);

        Assert.Equal(board.B, board.random[beside]);
        Assert.True(Boards.ShowsTable(board));
        AssertBoardDrawn(host, board);
    }
}
