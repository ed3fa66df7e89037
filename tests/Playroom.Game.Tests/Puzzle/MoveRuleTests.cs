/*
 * Checks which presses move a tile and what a move changes. The main test forces a layout with a
 * known blank, presses every cell in turn and compares the tiles with the layout it started from.
 * The other two cover the board before its first shuffle, when there are no tiles to move, and the
 * swap of hit boxes that lets a moved tile be pressed again in its new cell.
 */
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class MoveRuleTests
{
    /// <summary>Blank cell and the cells that may slide into it; every other cell must stay put.</summary>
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
    /// Index distance alone does not decide a move: on the 4-wide board blank 3 takes cells 2 and 7
    /// but not 4, which starts the next row, and blank 12 does not take 11.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Only_the_blanks_orthogonal_neighbours_slide_into_it(int scene, int blank, int[] movers)
    {
        var (host, board) = Boards.Open(scene, picture: 2);
        host.Click("RANDOMIZE");
        var start = Boards.BlankAt(board.N, blank);

        for (var cell = 0; cell < board.N; cell++)
        {
            // Laid out afresh for each press, because a legal move shifts the blank and the next
            // cell would then be judged against the wrong position.
            Boards.Set(board, start);
            host.TapThing(board.Cell(cell));

            var after = Boards.Tiles(board);
            if (movers.Contains(cell))
            {
                Assert.Equal(board.B, after[cell]);
                Assert.Equal(start[cell], after[blank]);
                // A move swaps two cells and leaves the rest, so 7 of 9 tiles must still match on
                // the easy board. This catches a move that drags other tiles along.
                Assert.Equal(start.Length - 2, after.Where((t, i) => t == start[i]).Count());
                // The move that completes the picture shows it whole, real last piece and all.
                var solved = after.SequenceEqual(Enumerable.Range(0, board.N));
                // On the easy board, for example, blank 5 with cell 8 pressed restores the order 0
                // to 8, so the whole picture is expected there instead of the table.
                Assert.True(solved ? Boards.ShowsWholePicture(board, 2) : Boards.ShowsTable(board));
            }
            else
            {
                Assert.Equal(start, after);
            }
        }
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

        // The tile list stays empty until a shuffle fills it, so a press handler that indexed it
        // without a check would throw in the loop above.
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

        // The blank is now in cell 1, whose hit box must go dead, while cell 4 has received the
        // tile and must come alive. Pressing cell 4 then takes the move back.
        Assert.False(board.Cell(1).Get<Playroom.Engine.HitBox>()!.Enabled);
        Assert.True(board.Cell(4).Get<Playroom.Engine.HitBox>()!.Enabled);
        host.TapThing(board.Cell(4));
        Assert.Equal(Boards.BlankAt(9, 4), Boards.Tiles(board));
    }
}
