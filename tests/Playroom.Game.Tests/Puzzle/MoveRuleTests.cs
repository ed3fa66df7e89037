/*
 * Checks what a press does to a puzzle board opened in its scene: which tiles slide, what is
 * counted and logged, and which cells take the next press. The tests tap cells through the host
 * and compare the board with the position expected. A position is set by hand only after
 * RANDOMIZE, because presses move nothing before the first shuffle.
 */
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class MoveRuleTests
{
    /// <summary>The board as solved but for the blank's place, the cell pressed, and the board after.</summary>
    public static TheoryData<int, int, int, int[]> Lines => new()
    {
        // Along a row, to the right of the gap and to its left.
        { GameScenes.PuzzleEasy, 0, 2, [1, 2, 8, 3, 4, 5, 6, 7, 0] },
        { GameScenes.PuzzleVeryHard, 24, 20, [.. Enumerable.Range(0, 20), 24, 20, 21, 22, 23] },
        // Along a column, below the gap and above it.
        { GameScenes.PuzzleEasy, 0, 6, [3, 1, 2, 6, 4, 5, 8, 7, 0] },
        { GameScenes.PuzzleHard, 3, 15, [0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 3, 12, 13, 14, 15] },
        { GameScenes.PuzzleHard, 15, 3, [0, 1, 2, 15, 4, 5, 6, 3, 8, 9, 10, 7, 12, 13, 14, 11] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_press_farther_along_the_gaps_row_or_column_slides_every_tile_between_in_one_glide(int scene, int blank, int pressed, int[] expected)
    {
        var (host, board) = Boards.Open(scene, picture: 5);
        host.Click("RANDOMIZE");
        // The gap trades places with the last cell's tile: with the gap at 0 the easy board starts
        // as 8, 1, 2, 3, 4, 5, 6, 7, 0.
        Boards.Set(board, Boards.BlankAt(board.N, blank));
        board.TakeAsDeal();
        var log = host.Log.Lines.Count;

        host.TapThing(board.Cell(pressed));

        Assert.Equal(expected, Boards.Tiles(board));
        Assert.True(Boards.ShowsTable(board));
        // Each tile moved is a move, the press one line in the log; the tiles glide together.
        var moved = Enumerable.Range(0, board.N).Count(i => expected[i] != Boards.BlankAt(board.N, blank)[i]) - 1;
        // With the gap at 0 and a press on 2, cells 0, 1 and 2 change; one of them now holds the
        // gap, so 3 - 1 = 2 tiles moved.
        Assert.Equal(moved, board.Moves);
        Assert.Equal([pressed.ToString(System.Globalization.CultureInfo.InvariantCulture)], host.Log.Lines.Skip(log).Where(l => l.All(char.IsAsciiDigit)));
        Assert.Equal(moved, host.Stage.All().Count(e => e.Name == "sliding tile"));
        host.Advance(PuzzleBoard.SlideSeconds + 0.05);
        Assert.DoesNotContain(host.Stage.All(), e => e.Name == "sliding tile");
        // The gap now lies in the pressed cell, which stops taking presses.
        Assert.False(board.Cell(pressed).Get<Playroom.Engine.HitBox>()!.Enabled);
        Assert.True(board.Cell(blank).Get<Playroom.Engine.HitBox>()!.Enabled);
    }

    [Fact]
    public void Presses_do_nothing_before_the_first_shuffle()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 4);
        var before = host.Log.Lines.Count;

        for (var cell = 0; cell < board.N; cell++)
        {
            host.TapThing(board.Cell(cell));
        }

        Assert.Empty(board.random);
        Assert.Equal(before, host.Log.Lines.Count);
        Assert.True(Boards.ShowsWholePicture(board, 4));
    }

    [Fact]
    public void A_move_hands_the_press_over_to_the_cell_the_tile_left()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy);
        host.Click("RANDOMIZE");
        Boards.Set(board, Boards.BlankAt(9, 4));

        host.TapThing(board.Cell(1));

        Assert.False(board.Cell(1).Get<Playroom.Engine.HitBox>()!.Enabled);
        Assert.True(board.Cell(4).Get<Playroom.Engine.HitBox>()!.Enabled);
        // Tile 1 went down into cell 4 and left the gap in cell 1, so this press slides it back
        // up.
        host.TapThing(board.Cell(4));
        Assert.Equal(Boards.BlankAt(9, 4), Boards.Tiles(board));
    }
}
