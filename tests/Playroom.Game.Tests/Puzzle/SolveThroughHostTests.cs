/*
 * Plays a whole easy puzzle the way a player would: deals a seeded board, works out the presses
 * with a breadth-first search, taps them through the host and checks the win. The search runs on
 * its own copy of the position, so a board whose moves or deals break the sliding rules will not
 * end solved.
 */
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

public class SolveThroughHostTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(58)]
    public void A_shuffled_easy_board_is_solved_by_pressing_cells(int seed)
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 3);
        host.Seed(seed);
        host.Click("RANDOMIZE");
        // A deal that came up solved would need no presses, and without a move no win is
        // announced.
        Assert.False(Boards.Tiles(board).SequenceEqual(Enumerable.Range(0, 9)));

        var presses = Solve(Boards.Tiles(board), 3);
        Assert.NotNull(presses);
        foreach (var cell in presses)
        {
            // Checked before each press, so the overlay may appear after the last one and no
            // sooner.
            Assert.False(board.wincanvas!.ActiveSelf);
            host.TapThing(board.Cell(cell));
        }

        Assert.Equal(Enumerable.Range(0, 9), Boards.Tiles(board));
        Assert.True(Boards.ShowsWholePicture(board, 3));
        Assert.True(board.wincanvas!.ActiveSelf);
        host.Frames(20);
        Assert.Equal(1, Boards.WinSounds(host));
        Assert.Contains(host.DrawList.Texts, t => t == "Well done!");
    }

    /// <summary>Breadth-first search over positions; returns the cells to press, or null when none leads home.</summary>
    private static List<int>? Solve(int[] start, int n)
    {
        // Each position becomes a string, one letter per cell, so it can serve as a dictionary
        // key: the solved 3 by 3 board is "abcdefghi" and the blank is 'i'.
        var goal = string.Concat(Enumerable.Range(0, n * n).Select(i => (char)('a' + i)));
        var from = string.Concat(start.Select(t => (char)('a' + t)));
        var blank = (char)('a' + n * n - 1);
        // The start carries -1 as its press, which is where the walk back from the goal stops.
        var came = new Dictionary<string, (string Previous, int Pressed)> { [from] = ("", -1) };
        var queue = new Queue<string>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            if (state == goal)
            {
                var path = new List<int>();
                for (var s = state; came[s].Pressed >= 0; s = came[s].Previous)
                {
                    path.Add(came[s].Pressed);
                }
                // The walk collects the presses from last to first.
                path.Reverse();
                return path;
            }
            var b = state.IndexOf(blank);
            int row = b / n, column = b % n;
            foreach (var (r, c) in new[] { (row - 1, column), (row + 1, column), (row, column - 1), (row, column + 1) })
            {
                // Tested by row and column, so a move cannot wrap round an edge: for the blank in
                // cell 2, column 3 is refused though index 3 exists.
                if (r < 0 || r >= n || c < 0 || c >= n)
                {
                    continue;
                }
                var pressed = r * n + c;
                var next = state.ToCharArray();
                (next[b], next[pressed]) = (next[pressed], next[b]);
                var key = new string(next);
                // A position is kept the first time it is reached, which in breadth-first order is
                // by the fewest presses; this also ends the search, as no position is queued
                // twice.
                if (came.TryAdd(key, (state, pressed)))
                {
                    queue.Enqueue(key);
                }
            }
        }
        // Reached when every position open to the start has been tried, as happens with an odd
        // order.
        return null;
    }
}
