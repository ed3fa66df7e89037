using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class MoveRuleTests
{
    /// <summary>Blank cell and the cells beside it, whose tile slides into it alone.</summary>
    public static TheoryData<int, int, int[]> Rows => new()
    {
        { GameScenes.PuzzleEasy, 0, [1, 3] },
        { GameScenes.PuzzleEasy, 1, [0, 2, 4] },
        { GameScenes.PuzzleEasy, 2, [1, 5] },
        { GameScenes.PuzzleEasy, 3, [0, 4, 6] },
        { GameScenes.PuzzleEasy, 4, [1, 3, 5, 7] },
        { GameScenes.PuzzleEasy, 5, [2, 4, 8] },
        { GameScenes.PuzzleEasy, 6, [3, 7] },
        { GameScenes.PuzzleEasy, 7, [4, 6, 8] },
        { GameScenes.PuzzleEasy, 8, [5, 7] },
        { GameScenes.PuzzleHard, 0, [1, 4] },
        { GameScenes.PuzzleHard, 3, [2, 7] },
        { GameScenes.PuzzleHard, 4, [0, 5, 8] },
        { GameScenes.PuzzleHard, 5, [1, 4, 6, 9] },
        { GameScenes.PuzzleHard, 12, [8, 13] },
        { GameScenes.PuzzleHard, 15, [11, 14] },
        { GameScenes.PuzzleVeryHard, 4, [3, 9] },
        { GameScenes.PuzzleVeryHard, 5, [0, 6, 10] },
        { GameScenes.PuzzleVeryHard, 12, [7, 11, 13, 17] },
        { GameScenes.PuzzleVeryHard, 20, [15, 21] },
        { GameScenes.PuzzleVeryHard, 24, [19, 23] },
    };

    /// <summary>
    /// A press beside the gap slides that one tile; a press off the gap's row and column, or on the
    /// gap, moves nothing. (A press farther along the row or column is the next test's.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_press_beside_the_gap_slides_one_tile_and_one_off_its_row_and_column_none(int scene, int blank, int[] movers)
    {
        var (host, board) = Boards.Open(scene, picture: 2);
        host.Click("RANDOMIZE");
        var start = Boards.BlankAt(board.N, blank);
        var n = board.n;

        for (var cell = 0; cell < board.N; cell++)
        {
            var inLine = cell / n == blank / n || cell % n == blank % n;
            if (inLine && cell != blank && !movers.Contains(cell))
            {
                continue;
            }
            Boards.Set(board, start);
            host.TapThing(board.Cell(cell));

            var after = Boards.Tiles(board);
            if (movers.Contains(cell))
            {
                Assert.Equal(board.B, after[cell]);
                Assert.Equal(start[cell], after[blank]);
                Assert.Equal(start.Length - 2, after.Where((t, i) => t == start[i]).Count());
                // The move that completes the picture shows it whole, real last piece and all.
                var solved = after.SequenceEqual(Enumerable.Range(0, board.N));
                Assert.True(solved ? Boards.ShowsWholePicture(board, 2) : Boards.ShowsTable(board));
            }
            else
            {
                Assert.Equal(start, after);
            }
        }
    }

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
        Boards.Set(board, Boards.BlankAt(board.N, blank));
        board.TakeAsDeal();
        var log = host.Log.Lines.Count;

        host.TapThing(board.Cell(pressed));

        Assert.Equal(expected, Boards.Tiles(board));
        Assert.True(Boards.ShowsTable(board));
        // Each tile moved is a move, the press one line in the log; the tiles glide together.
        var moved = Enumerable.Range(0, board.N).Count(i => expected[i] != Boards.BlankAt(board.N, blank)[i]) - 1;
        Assert.Equal(moved, board.Moves);
        Assert.Equal([pressed.ToString(System.Globalization.CultureInfo.InvariantCulture)], host.Log.Lines.Skip(log).Where(l => l.All(char.IsAsciiDigit)));
        Assert.Equal(moved, host.Stage.All().Count(e => e.Name == "sliding tile"));
        host.Advance(PuzzleBoard.SlideSeconds + 0.05);
        Assert.DoesNotContain(host.Stage.All(), e => e.Name == "sliding tile");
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
        host.TapThing(board.Cell(4));
        Assert.Equal(Boards.BlankAt(9, 4), Boards.Tiles(board));
    }
}
