/*
 * Checks the arithmetic of SlidingRules on 3x3, 4x4 and 5x5 boards: neighbours, slides,
 * solvability and the solved state. A position maps each cell, counted row by row from 0, to the
 * tile on it; a tile is home when its number equals its cell, and the highest number, n*n-1, is
 * the blank. Tests write positions as arrays, and Position turns each into a new dictionary, so a
 * slide changes the dictionary while the array keeps the starting order.
 */
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class SlidingRulesTests
{
    /// <summary>
    /// The array index becomes the cell. Length and values go unchecked, so tests can also build
    /// short or faulty boards.
    /// </summary>
    private static Dictionary<int, int> Position(params int[] tiles) =>
        tiles.Select((t, i) => (t, i)).ToDictionary(p => p.i, p => p.t);

    [Theory]
    [InlineData(3, 0, new[] { 3, 1 })]
    [InlineData(3, 2, new[] { 5, 1 })]
    [InlineData(3, 3, new[] { 0, 6, 4 })]
    [InlineData(3, 4, new[] { 1, 7, 3, 5 })]
    [InlineData(3, 8, new[] { 5, 7 })]
    [InlineData(4, 3, new[] { 7, 2 })]
    [InlineData(4, 4, new[] { 0, 8, 5 })]
    [InlineData(4, 15, new[] { 11, 14 })]
    [InlineData(5, 5, new[] { 0, 10, 6 })]
    [InlineData(5, 12, new[] { 7, 17, 11, 13 })]
    [InlineData(5, 24, new[] { 19, 23 })]
    [InlineData(3, -1, new int[0])]
    [InlineData(3, 9, new int[0])]
    public void Cells_touch_only_across_a_side_and_never_across_a_row_end(int n, int cell, int[] expected)
    {
        // The order counts too: above, below, left, right, leaving out what is off the board. Cell
        // 3 on 3x3 gives 0, 6, 4 and not 2, which is one number away but ends the row above.
        Assert.Equal(expected, new SlidingRules(n).Neighbours(cell));
    }

    /// <summary>Positions on the 3x3 board, the cell pressed, and where the blank is afterwards (-1: no move).</summary>
    public static TheoryData<int[], int, int> Moves => new()
    {
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 7, 7 },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 5, 5 },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 4, -1 },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 8, -1 },
        { [0, 1, 2, 8, 4, 5, 6, 7, 3], 2, -1 },
        { [0, 1, 2, 8, 4, 5, 6, 7, 3], 4, 4 },
        { [0, 1, 8, 3, 4, 5, 6, 7, 2], 3, -1 },
        { [0, 1, 8, 3, 4, 5, 6, 7, 2], 1, 1 },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 12, -1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_tile_slides_only_into_a_gap_beside_it(int[] tiles, int pressed, int blankAfter)
    {
        var rules = new SlidingRules(3);
        var position = Position(tiles);
        var gap = rules.GapBeside(position, pressed);
        if (blankAfter < 0)
        {
            Assert.Equal(-1, gap);
            return;
        }
        // Slide changes the dictionary in place, so gap, found before it, now names the cell the
        // tile moved to.
        rules.Slide(position, pressed, gap);
        Assert.Equal(8, position[blankAfter]);
        Assert.Equal(tiles[pressed], position[gap]);
        // Still each number from 0 to 8 once: no tile was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 9), position.Values.Order());
    }

    /// <summary>A 3x3 position, the cell pressed, and the slides it makes (from, gap), the one beside the gap first.</summary>
    public static TheoryData<int[], int, int[][]> Runs => new()
    {
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 6, [[7, 8], [6, 7]] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 2, [[5, 8], [2, 5]] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 7, [[7, 8]] },
        { [8, 1, 2, 3, 4, 5, 6, 7, 0], 2, [[1, 0], [2, 1]] },
        { [0, 1, 2, 3, 8, 5, 6, 7, 4], 1, [[1, 4]] },
        // Off the gap's row and column, on the gap itself, or off the board: nothing.
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 4, [] },
        { [0, 1, 2, 8, 4, 5, 6, 7, 3], 2, [] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 8, [] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], 9, [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_press_along_the_gaps_row_or_column_slides_each_tile_between_one_step(int[] tiles, int pressed, int[][] expected)
    {
        var rules = new SlidingRules(3);
        var slides = rules.SlidesToward(Position(tiles), pressed);
        // Order matters: pressing 6 with the gap at 8 must move 7 to 8 first, which frees cell 7
        // for the tile from 6.
        Assert.Equal(expected.Select(e => (e[0], e[1])), slides);
        // A table with no blank in it gives no slides rather than an exception.
        Assert.Empty(new SlidingRules(3).SlidesToward(new Dictionary<int, int>(), 5));
    }

    /// <summary>Positions and whether moves can bring them home, on every size and with the blank anywhere.</summary>
    public static TheoryData<int, int[], bool> Solvable => new()
    {
        { 3, [0, 1, 2, 3, 4, 5, 6, 7, 8], true },
        { 3, [1, 0, 2, 3, 4, 5, 6, 7, 8], false },
        { 3, [0, 1, 2, 3, 4, 5, 6, 8, 7], true },
        { 3, [1, 0, 2, 3, 4, 5, 6, 8, 7], false },
        { 3, [8, 1, 2, 3, 4, 5, 6, 7, 0], false },
        { 3, [8, 1, 2, 0, 4, 5, 6, 7, 3], true },
        { 3, [1, 2, 5, 0, 4, 8, 3, 6, 7], true },
        { 4, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 12, 13, 14, 11], true },
        { 4, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 13, 15], false },
        { 4, [1, 0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 12, 13, 14, 11], false },
        { 4, [15, 0, 1, 2, 4, 5, 6, 3, 8, 9, 10, 7, 12, 13, 14, 11], true },
        { 4, [1, 2, 3, 15, 0, 5, 6, 7, 4, 9, 10, 11, 8, 12, 13, 14], true },
        { 4, [2, 1, 3, 15, 0, 5, 6, 7, 4, 9, 10, 11, 8, 12, 13, 14], false },
        { 5, Enumerable.Range(0, 25).Reverse().ToArray(), true },
        { 5, [.. Enumerable.Range(0, 23), 24, 23], true },
        { 5, [.. Enumerable.Range(1, 23), 0, 24], false },
    };

    /// <summary>
    /// Each move is one exchange with the blank and takes it one step, so the order's parity and
    /// the blank's distance from home must be both even or both odd. Exchanging 0 and 8 on 3x3 is
    /// one exchange (odd) with the blank four steps away (even): unsolvable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solvable))]
    public void Solvability_follows_parity_and_the_blanks_distance_from_home(int n, int[] tiles, bool expected)
    {
        Assert.Equal(expected, new SlidingRules(n).IsSolvable(Position(tiles)));
    }

    /// <summary>
    /// In turn: a cell missing, 7 twice with no blank, and a 9 where the blank's 8 belongs. Each
    /// gives false, not an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 8 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 9 })]
    public void A_table_that_is_not_a_full_board_cannot_be_solved(int[] tiles)
    {
        Assert.False(new SlidingRules(3).IsSolvable(Position(tiles)));
    }

    [Fact]
    public void Only_a_full_board_with_every_tile_home_is_solved()
    {
        var rules = new SlidingRules(4);
        Assert.True(rules.IsSolved(Position([.. Enumerable.Range(0, 16)])));
        // An empty table has no tile out of place, so the check must also ask for a full board.
        Assert.False(rules.IsSolved(new Dictionary<int, int>()));
        // One move short of solved: only the blank and tile 14 have changed places.
        Assert.False(rules.IsSolved(Position([.. Enumerable.Range(0, 14), 15, 14])));
        // The blank is home here, which alone is not enough.
        Assert.False(rules.IsSolved(Position([1, 0, .. Enumerable.Range(2, 14)])));
    }
}
