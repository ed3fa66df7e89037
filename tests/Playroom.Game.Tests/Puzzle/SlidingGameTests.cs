using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>The sliding game on its own: no host, no scene, no frames.</summary>
public class SlidingGameTests
{
    /// <summary>A game holding the position as a fresh deal, its search back and taken.</summary>
    private static SlidingGame At(int[] tiles)
    {
        var game = new SlidingGame((int)Math.Sqrt(tiles.Length), new Random(1).Next);
        for (var i = 0; i < tiles.Length; i++)
        {
            game.Position[i] = tiles[i];
        }
        game.Restart();
        Settle(game);
        return game;
    }

    /// <summary>A shuffled deal from the seeded draws, its search back and taken.</summary>
    private static SlidingGame Dealt(int n, int seed)
    {
        var game = new SlidingGame(n, new Random(seed).Next);
        game.Deal();
        Settle(game);
        return game;
    }

    private static void Settle(SlidingGame game)
    {
        Assert.True(game.WaitForSearch(20_000), "the search for a way home was not back within 20 s");
        Assert.True(game.TakeSearch(), "the search for a way home failed");
    }

    /// <summary>Cells a row, blank cell and the cells beside it, whose tile slides into it alone.</summary>
    public static TheoryData<int, int, int[]> Rows => new()
    {
        { 3, 0, [1, 3] },
        { 3, 1, [0, 2, 4] },
        { 3, 2, [1, 5] },
        { 3, 3, [0, 4, 6] },
        { 3, 4, [1, 3, 5, 7] },
        { 3, 5, [2, 4, 8] },
        { 3, 6, [3, 7] },
        { 3, 7, [4, 6, 8] },
        { 3, 8, [5, 7] },
        { 4, 0, [1, 4] },
        { 4, 3, [2, 7] },
        { 4, 4, [0, 5, 8] },
        { 4, 5, [1, 4, 6, 9] },
        { 4, 12, [8, 13] },
        { 4, 15, [11, 14] },
        { 5, 4, [3, 9] },
        { 5, 5, [0, 6, 10] },
        { 5, 12, [7, 11, 13, 17] },
        { 5, 20, [15, 21] },
        { 5, 24, [19, 23] },
    };

    /// <summary>
    /// A press beside the gap slides that one tile; a press off the gap's row and column, or on the
    /// gap, moves nothing. (A press farther along the row or column is the next test's.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_press_beside_the_gap_slides_one_tile_and_one_off_its_row_and_column_none(int n, int blank, int[] movers)
    {
        var cells = n * n;
        var start = Boards.BlankAt(cells, blank);
        for (var cell = 0; cell < cells; cell++)
        {
            var inLine = cell / n == blank / n || cell % n == blank % n;
            if (inLine && cell != blank && !movers.Contains(cell))
            {
                continue;
            }
            var game = At(start);
            var answer = game.Slide(cell);

            var after = game.Tiles();
            if (movers.Contains(cell))
            {
                Assert.Equal(cells - 1, after[cell]);
                Assert.Equal(start[cell], after[blank]);
                Assert.Equal(start.Length - 2, after.Where((t, i) => t == start[i]).Count());
                var home = after.SequenceEqual(Enumerable.Range(0, cells));
                Assert.Equal(home ? SlideAnswer.Solved : SlideAnswer.Moved, answer);
                Assert.Equal(1, game.Moves);
            }
            else
            {
                Assert.Equal(SlideAnswer.Cannot, answer);
                Assert.Equal(start, after);
                Assert.Equal(0, game.Moves);
                Assert.Equal(0, game.UndoDepth);
            }
        }
    }

    /// <summary>The board as solved but for the blank's place, the cell pressed, and the board after.</summary>
    public static TheoryData<int, int, int[]> Lines => new()
    {
        // Along a row, to the right of the gap and to its left.
        { 0, 2, [1, 2, 8, 3, 4, 5, 6, 7, 0] },
        { 24, 20, [.. Enumerable.Range(0, 20), 24, 20, 21, 22, 23] },
        // Along a column, below the gap and above it.
        { 0, 6, [3, 1, 2, 6, 4, 5, 8, 7, 0] },
        { 3, 15, [0, 1, 2, 7, 4, 5, 6, 11, 8, 9, 10, 3, 12, 13, 14, 15] },
        { 15, 3, [0, 1, 2, 15, 4, 5, 6, 3, 8, 9, 10, 7, 12, 13, 14, 11] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_press_farther_along_the_gaps_row_or_column_slides_every_tile_between_and_one_undo_takes_it_back(int blank, int pressed, int[] expected)
    {
        var start = Boards.BlankAt(expected.Length, blank);
        var game = At(start);

        Assert.Equal(SlideAnswer.Moved, game.Slide(pressed));

        Assert.Equal(expected, game.Tiles());
        var moved = Enumerable.Range(0, expected.Length).Count(i => expected[i] != start[i]) - 1;
        Assert.Equal(moved, game.Moves);
        Assert.Equal(moved, game.LastSlides.Count);
        // The tile beside the gap goes first, each slide a tile into the blank.
        Assert.Equal(blank, game.LastSlides[0].Gap);
        Assert.Equal(pressed, game.LastSlides[^1].From);
        Assert.Equal(1, game.UndoDepth);

        // Back where it started, which is home when the gap started there.
        Assert.Equal(blank == start.Length - 1 ? SlideAnswer.Solved : SlideAnswer.Moved, game.Undo());
        Assert.Equal(start, game.Tiles());
        Assert.Equal(2 * moved, game.Moves);
        Assert.Equal(0, game.UndoDepth);
        Assert.Equal(SlideAnswer.Cannot, game.Undo());
    }

    [Fact]
    public void Nothing_moves_before_the_first_deal()
    {
        var game = new SlidingGame(3, new Random(2).Next);
        for (var cell = -1; cell <= 9; cell++)
        {
            Assert.Equal(SlideAnswer.Cannot, game.Slide(cell));
        }
        Assert.Equal(SlideAnswer.Cannot, game.Undo());
        Assert.Empty(game.Position);
        Assert.False(game.Dealt);
        Assert.False(game.Solved);
        Assert.Equal(-1, game.GapCell());
        Assert.Equal(-1, game.CellBeside(0, 1));
        Assert.False(game.StartSearch());
        Assert.Equal(0, game.Moves);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_deal_holds_each_tile_once_with_the_blank_home_and_can_be_solved(int n)
    {
        var game = new SlidingGame(n, new Random(n).Next);
        var firstTwo = new HashSet<(int, int)>();
        for (var deal = 0; deal < 200; deal++)
        {
            game.Deal();
            var tiles = game.Tiles();
            Assert.Equal(Enumerable.Range(0, n * n), tiles.Order());
            Assert.Equal(n * n - 1, tiles[n * n - 1]);
            Assert.True(Boards.IsEven(tiles), $"deal {deal} cannot be solved: {string.Join(" ", tiles)}");
            Assert.Equal(0, game.Moves);
            firstTwo.Add((tiles[0], tiles[1]));
        }
        // The mend for odd deals keeps them spread: the first two cells see many different pairs.
        Assert.True(firstTwo.Count > 20, $"only {firstTwo.Count} pairs in the first two cells");
    }

    /// <summary>Arrow sides from the gap in the middle of a 3x3 board and in its top left corner.</summary>
    [Theory]
    [InlineData(4, 0, 1, 5)]
    [InlineData(4, 0, -1, 3)]
    [InlineData(4, 1, 0, 7)]
    [InlineData(4, -1, 0, 1)]
    [InlineData(0, 0, -1, -1)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(2, 0, 1, -1)]
    [InlineData(6, 1, 0, -1)]
    public void The_cell_beside_the_gap_on_a_side_is_off_the_board_at_its_edge(int blank, int rowStep, int columnStep, int expected)
    {
        var game = At(Boards.BlankAt(9, blank));
        Assert.Equal(expected, game.CellBeside(rowStep, columnStep));
    }

    [Fact]
    public void Undo_takes_back_each_press_whole_and_counts_every_tile_it_moves()
    {
        var game = new SlidingGame(4, new Random(8).Next);
        game.Deal();
        var seen = new List<int[]> { game.Tiles() };
        var moved = new List<int>();
        var random = new Random(4);
        // Presses anywhere along the gap's row or column, as a child taps a far tile to bring a row over.
        while (seen.Count < 7)
        {
            var gap = game.GapCell();
            var line = Enumerable.Range(0, 16).Where(c => c != gap && (c / 4 == gap / 4 || c % 4 == gap % 4)).ToList();
            var cell = line[random.Next(line.Count)];
            Assert.Equal(SlideAnswer.Moved, game.Slide(cell));
            seen.Add(game.Tiles());
            moved.Add(Math.Abs(cell / 4 - gap / 4) + Math.Abs(cell % 4 - gap % 4));
        }
        Assert.Contains(moved, m => m > 1);
        Assert.Equal(moved.Sum(), game.Moves);

        for (var back = 5; back >= 0; back--)
        {
            var before = game.Moves;
            Assert.Equal(SlideAnswer.Moved, game.Undo());
            Assert.Equal(seen[back], game.Tiles());
            Assert.Equal(back, game.UndoDepth);
            Assert.Equal(before + moved[back], game.Moves);
        }
        // Nothing left since the deal: undo does nothing.
        Assert.Null(game.UndoCell);
        Assert.Equal(SlideAnswer.Cannot, game.Undo());
        Assert.Equal(seen[0], game.Tiles());
        Assert.Equal(2 * moved.Sum(), game.Moves);

        // A new deal starts the count and the history again.
        game.Deal();
        Assert.Equal(0, game.Moves);
        Assert.Equal(0, game.UndoDepth);
    }

    [Fact]
    public void Following_the_hints_goes_home_the_shortest_way_and_a_hinted_win_earns_one_star()
    {
        var game = Dealt(3, 21);
        var shortest = game.Yardstick!.Value;
        Assert.Equal(shortest, SlidingSolver.Solve(game.Tiles()).Presses.Count);

        var answer = SlideAnswer.Moved;
        for (var i = 0; i < 40 && answer != SlideAnswer.Solved; i++)
        {
            var cell = game.NextHint!.Value;
            answer = game.Slide(cell, SlideBy.Hint);
            // The hinted tile left its cell to the gap, and the plan goes on from there.
            Assert.Equal(8, game.Tiles()[cell]);
        }

        Assert.Equal(SlideAnswer.Solved, answer);
        Assert.True(game.Solved);
        Assert.Null(game.NextHint);
        Assert.Equal(shortest, game.Moves);
        Assert.True(game.Hinted);
        Assert.Equal(new Result(shortest, 1), game.Score(game.Moves));
    }

    [Fact]
    public void A_slide_off_the_plan_drops_it_and_a_new_search_plans_from_there()
    {
        var game = Dealt(3, 9);
        var planned = game.NextHint!.Value;
        var other = game.Rules.Neighbours(game.GapCell()).First(c => c != planned);

        game.Slide(other);
        Assert.Null(game.NextHint);
        // The deal's yardstick stays; a later search plans the hints only.
        var yardstick = game.Yardstick;
        var from = game.Tiles();
        Assert.True(game.StartSearch());
        Settle(game);
        Assert.Equal(yardstick, game.Yardstick);
        Assert.Equal(SlidingSolver.Solve(from).Presses[0], game.NextHint);
    }

    [Fact]
    public void A_search_answer_for_a_position_the_board_has_left_gives_no_plan()
    {
        var game = Dealt(3, 12);
        var planned = game.NextHint!.Value;
        Assert.True(game.StartSearch());
        // Moved on before the answer is taken: the answer is for another position.
        game.Slide(game.Rules.Neighbours(game.GapCell()).First(c => c != planned));
        Settle(game);
        Assert.Null(game.NextHint);
    }

    [Theory]
    // A 4x4 position beyond what the budget can prove (its shortest way is 63 moves, the hints' 67) and
    // a 5x5 deal, where no way is proven shortest.
    [InlineData(4, new[] { 14, 6, 4, 12, 10, 2, 3, 13, 11, 8, 7, 9, 15, 0, 5, 1 })]
    [InlineData(5, null)]
    public void A_child_who_plays_as_well_as_the_hints_earns_three_stars(int n, int[]? tiles)
    {
        SlidingGame game;
        if (tiles != null)
        {
            game = At(tiles);
        }
        else
        {
            game = Dealt(n, 7);
        }
        // The hints' own way, pressed tile by tile by the child, not by the bulb.
        var answer = SlideAnswer.Cannot;
        foreach (var cell in SlidingSolver.Solve(game.Tiles()).Presses)
        {
            answer = game.Slide(cell);
        }
        Assert.Equal(SlideAnswer.Solved, answer);
        Assert.False(game.Hinted);
        Assert.Equal(3, game.Score(game.Moves).Stars);
        // The yardstick is no longer the hints' way: a proven bound, or the estimate scaled.
        Assert.True(game.Yardstick < game.Moves, $"yardstick {game.Yardstick}, moves {game.Moves}");
    }
}
