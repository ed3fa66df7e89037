/*
 * Pins what a cell press writes to the log. A test deals a board, notes how many lines the log
 * holds, presses, and compares just the lines added since. Cell 5 is pressed on the easy and hard
 * boards, where it must also dump the tiles; the very hard board covers presses that log a number
 * alone.
 */
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class DiagnosticsTests
{
    /// <summary>
    /// Blank 4 is next to cell 5 in the same row on both the 3-wide and the 4-wide board, so the
    /// press moves; blank 0 touches it on neither.
    /// </summary>
    public static TheoryData<int, int, bool> CellFivePresses => new()
    {
        { GameScenes.PuzzleEasy, 4, true },
        { GameScenes.PuzzleEasy, 0, false },
        { GameScenes.PuzzleHard, 4, true },
        { GameScenes.PuzzleHard, 0, false },
    };

    [Theory]
    [MemberData(nameof(CellFivePresses))]
    public void A_press_on_cell_five_dumps_the_board_before_the_move(int scene, int blank, bool moves)
    {
        var (host, board) = Boards.Open(scene);
        host.Click("RANDOMIZE");
        var start = Boards.BlankAt(board.N, blank);
        Boards.Set(board, start);
        var before = host.Log.Lines.Count;

        host.TapThing(board.Cell(5));

        var expected = new List<string> { "5" };
        var easy = scene == GameScenes.PuzzleEasy;
        if (easy)
        {
            expected.Add("-------------------before----------");
        }
        // Built from start, so when the tile does slide, a dump taken after the move would fail
        // here.
        expected.AddRange(start.Select((tile, cell) => $"{cell} {tile}"));
        if (easy)
        {
            expected.Add("-------------------new----------");
        }
        Assert.Equal(expected, host.Log.Lines.Skip(before));
        Assert.Equal(moves, board.random[5] == board.B);
    }

    [Fact]
    public void Other_presses_log_only_the_cell()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleVeryHard);
        host.Click("RANDOMIZE");
        var before = host.Log.Lines.Count;

        host.TapThing(board.Cell(19)).TapThing(board.Cell(3));

        Assert.Equal(["19", "3"], host.Log.Lines.Skip(before));
    }
}
