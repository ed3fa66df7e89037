/*
 * Checks the shuffle for legal deals, for fairness and for what it leaves behind. The host's seed
 * makes the random sequence repeatable, so these tests give the same result on every run. A deal
 * must hold all tiles with the blank in its home cell, and the rest in an even order, since with
 * the blank home an odd order cannot be reached by sliding. The shuffle mends a bad order, so the
 * statistics also look at the first two cells, where that mend swaps tiles. Later tests depend on
 * state carried from one deal to the next: hit boxes, the order in first_list and the win check.
 */
using Playroom.Engine;
using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class ShuffleTests
{
    [Theory]
    [InlineData(GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleVeryHard)]
    public void Every_shuffle_deals_each_tile_once_with_the_blank_home_and_can_be_solved(int scene)
    {
        var (host, board) = Boards.Open(scene, picture: 11);
        host.Seed(scene);

        for (var deal = 0; deal < 150; deal++)
        {
            // Take the blank out of its home first, so the shuffle has colliders to mend.
            if (deal > 0)
            {
                // The blank is home after the previous deal, so the cell before it, in the same
                // row, can slide: on the easy board cell 7 moves into 8 and the blank lands in 7.
                host.TapThing(board.Cell(board.B - 1));
                Assert.Equal(board.B, board.random[board.B - 1]);
            }
            host.Click("RANDOMIZE");

            var tiles = Boards.Tiles(board);
            // Sorted, the tiles must read 0 to N-1, which rules out a repeated and a missing tile
            // in one comparison.
            Assert.Equal(Enumerable.Range(0, board.N), tiles.Order());
            Assert.Equal(board.B, tiles[board.B]);
            Assert.True(Boards.IsEven(tiles), $"deal {deal} cannot be solved: {string.Join(" ", tiles)}");
            Assert.All(Enumerable.Range(0, board.N), i => Assert.True(board.Cell(i).Get<HitBox>()!.Enabled));
            Assert.True(Boards.ShowsTable(board));
            Assert.Equal("PREVIEW", board.SetPre_btn!.Caption);
        }
    }

    [Fact]
    public void A_tile_dealt_where_the_blank_last_was_can_still_be_pressed()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy);
        host.Seed(5);
        host.Click("RANDOMIZE");
        host.TapThing(board.Cell(7));
        // Proves the setup: cell 7 now holds the blank and is dead, so the next deal has to revive
        // it for the press below to work.
        Assert.False(board.Cell(7).Get<HitBox>()!.Enabled);

        host.Click("RANDOMIZE");
        // After the shuffle the blank is home, so cell 7 holds a tile next to it: it must slide.
        var tile = board.random[7];
        host.TapThing(board.Cell(7));

        Assert.Equal(tile, board.random[8]);
        Assert.Equal(board.B, board.random[7]);
    }

    [Fact]
    public void A_second_shuffle_starts_from_the_order_the_first_left()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard);
        host.Seed(77);
        host.Click("RANDOMIZE");
        // Copied, because the second shuffle reorders first_list itself and the starting order
        // would be lost.
        var left = board.first_list.ToList();

        host.Seed(77);
        host.Click("RANDOMIZE");

        // Repeats the shuffle by hand from the same seed. Place i swaps with a place j drawn from
        // i to the end, so the draws must come in the same number, order and ranges as the board's
        // own or the lists part ways.
        var replay = new Random(77);
        for (var i = 0; i < left.Count; i++)
        {
            var j = replay.Next(i, left.Count);
            (left[i], left[j]) = (left[j], left[i]);
        }
        Assert.Equal(left, board.first_list);
        Assert.Equal(15, board.random[15]);
    }

    [Fact]
    public void Solvable_boards_come_up_about_equally_often()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy);
        host.Seed(2024);
        const int deals = 24000;
        var byCell = new int[8, 8];
        var firstTwo = new int[8, 8];

        for (var d = 0; d < deals; d++)
        {
            // Called directly, without the button, as 24000 deals are needed.
            board.Randomize();
            for (var cell = 0; cell < 8; cell++)
            {
                // Cells and tiles 0 to 7 fill the 8 by 8 table; the blank, tile 8, would fall
                // outside it, so a deal with the blank away from home throws here.
                byCell[cell, board.random[cell]]++;
            }
            firstTwo[board.random[0], board.random[1]]++;
        }

        // Each tile is equally likely in each cell, and each ordered pair in the two cells the mend exchanges.
        var cellChi = 0.0;
        for (var cell = 0; cell < 8; cell++)
        {
            for (var tile = 0; tile < 8; tile++)
            {
                cellChi += Chi(byCell[cell, tile], deals / 8.0);
            }
        }
        var pairChi = 0.0;
        for (var a = 0; a < 8; a++)
        {
            for (var b = 0; b < 8; b++)
            {
                if (a == b)
                {
                    Assert.Equal(0, firstTwo[a, b]);
                    continue;
                }
                // Two different tiles out of 8 give 8 x 7 = 56 ordered pairs, so each is expected
                // about 429 times; equal pairs were skipped above as impossible.
                pairChi += Chi(firstTwo[a, b], deals / 56.0);
            }
        }
        // About 56 degrees of freedom each: a fair deal lands near 56, a lopsided one in the hundreds.
        Assert.InRange(cellChi, 0, 110);
        Assert.InRange(pairChi, 0, 110);

        // Squared distance from the expected count, scaled by it: 3100 seen where 3000 are
        // expected adds about 3.3.
        static double Chi(int seen, double expected) => (seen - expected) * (seen - expected) / expected;
    }

    [Fact]
    public void A_shuffle_that_lands_solved_announces_no_win_until_a_move_makes_it()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 6);
        host.Seed(31);
        var solved = Enumerable.Range(0, 9).ToArray();
        var tries = 0;
        do
        {
            board.Randomize();
            tries++;
        }
        while (!Boards.Tiles(board).SequenceEqual(solved) && tries < 500_000);
        Assert.True(Boards.Tiles(board).SequenceEqual(solved), "no solved deal came up");
        host.Frame();

        Assert.False(board.wincanvas!.ActiveSelf);
        Assert.Equal(0, Boards.WinSounds(host));

        // The blank goes from 8 to 7 and back, which restores the solved order, this time by a
        // move.
        host.TapThing(board.Cell(7)).TapThing(board.Cell(8));

        Assert.True(board.wincanvas.ActiveSelf);
        Assert.Equal(1, Boards.WinSounds(host));
        Assert.True(Boards.ShowsWholePicture(board, 6));
    }
}
