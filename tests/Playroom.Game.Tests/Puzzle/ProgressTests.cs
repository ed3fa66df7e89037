using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

public class ProgressTests
{
    /// <summary>Puts a position on the board as a fresh deal, its way home searched for as after a shuffle.</summary>
    private static void Deal(TestHost host, PuzzleBoard board, int[] tiles)
    {
        Boards.Set(board, tiles);
        board.TakeAsDeal();
        Settle(host, board);
    }

    /// <summary>Runs frames until the searches off the frame thread and the hint in hand are done.</summary>
    private static void Settle(TestHost host, PuzzleBoard board)
    {
        // A position that cannot be solved starts no search.
        host.FramesUntil(() => !board.HintBusy && (board.Yardstick != null || !board.Rules.IsSolvable(board.random)), "the deal's search and the hint", mostFrames: 5000, pauseMs: 2);
        host.Frames(20);
    }

    private static string Counter(TestHost host) => host.Find("moves").GetBelow<UiText>()!.Text;

    [Fact]
    public void The_counter_counts_slides_and_not_presses_that_move_nothing()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy);
        // Before the first shuffle nothing can move, so nothing counts.
        host.TapThing(board.Cell(4));
        Assert.Equal(0, board.Moves);

        host.Seed(3);
        host.Click("RANDOMIZE");
        Deal(host, board, Boards.BlankAt(9, 4));
        host.TapThing(board.Cell(0)).TapThing(board.Cell(8)).TapThing(board.Cell(4));
        Assert.Equal(0, board.Moves);

        host.TapThing(board.Cell(1)).Frames(15);
        host.TapThing(board.Cell(2)).Frames(15);
        host.TapThing(board.Cell(2)).Frames(15);
        Assert.Equal(2, board.Moves);
        Assert.Equal("2", Counter(host));
        Assert.Contains("2", host.DrawList.Texts);

        host.Click("RANDOMIZE");
        Assert.Equal(0, board.Moves);
        Assert.Equal("0", Counter(host));
        Assert.Equal(0, board.UndoDepth);
    }

    [Fact]
    public void The_undo_arrow_takes_a_row_press_back_on_screen_and_answers_when_there_is_none()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 2);
        host.Click("RANDOMIZE");
        Deal(host, board, Boards.BlankAt(9, 0));
        host.TapThing(board.Cell(2)).Frames(15);
        Assert.Equal([1, 2, 8, 3, 4, 5, 6, 7, 0], Boards.Tiles(board));

        host.ClickNamed("undo").Frames(15);
        Assert.Equal(Boards.BlankAt(9, 0), Boards.Tiles(board));
        Assert.True(Boards.ShowsTable(board));
        Assert.Equal("4", Counter(host));

        // Nothing left to take back: a soft sound, and nothing moves or counts.
        var sounds = host.Sound.Played.Count;
        host.ClickNamed("undo").Frames(15);
        Assert.Equal(Boards.BlankAt(9, 0), Boards.Tiles(board));
        Assert.Equal("4", Counter(host));
        Assert.Contains(0.35f, host.Sound.Played.Skip(sounds).Select(p => p.Volume));
    }

    [Fact]
    public void Hints_follow_a_shortest_way_home_and_a_hinted_win_earns_one_star()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 5);
        host.Seed(21);
        host.Click("RANDOMIZE");
        Settle(host, board);
        var shortest = board.Yardstick!.Value;
        Assert.Equal(shortest, SlidingSolver.Solve(Boards.Tiles(board)).Presses.Count);

        for (var i = 0; i < 40 && !board.wincanvas!.ActiveSelf; i++)
        {
            var glowing = board.NextHint;
            host.ClickNamed("hint-bulb").Frames(5);
            // The chosen tile glows before it moves.
            Assert.NotNull(host.Stage.Find("hint-glow"));
            Settle(host, board);
            Assert.Null(host.Stage.Find("hint-glow"));
            // The tile that glowed is the one that slid: its cell now holds the gap.
            Assert.True(glowing == null || Boards.Tiles(board)[glowing.Value] == board.B);
        }

        Assert.Equal(Enumerable.Range(0, 9), Boards.Tiles(board));
        Assert.True(board.wincanvas!.ActiveSelf);
        Assert.Equal(shortest, board.Moves);
        Assert.True(board.Hinted);
        Assert.Equal(new Result(shortest, 1), board.LastResult);
    }

    [Fact]
    public void A_hint_pressed_while_one_is_being_worked_out_does_nothing()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard);
        host.Seed(5);
        host.Click("RANDOMIZE");
        var before = Boards.Tiles(board);
        // Straight after the shuffle: the first press waits for the search, the next ones find it busy.
        board.Hint();
        Assert.True(board.HintBusy);
        board.Hint();
        host.ClickNamed("hint-bulb");
        board.Hint();
        Settle(host, board);

        Assert.Equal(1, board.Moves);
        var after = Boards.Tiles(board);
        Assert.Equal(2, Enumerable.Range(0, 16).Count(i => before[i] != after[i]));
        Assert.Equal(before[after.ToList().IndexOf(board.B)], after[before.ToList().IndexOf(board.B)]);
    }

    [Fact]
    public void A_win_before_the_deals_search_returns_gets_its_stars_when_it_does()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard, picture: 6);
        host.Seed(2);
        host.Click("RANDOMIZE");
        // Straight away, while the shuffled deal is still being searched, the board is one slide from home.
        Boards.Set(board, Boards.BlankAt(16, 14));
        host.TapThing(board.Cell(15));
        Assert.True(board.wincanvas!.ActiveSelf);
        Assert.Equal("1", host.Find("wincanvas").FindChild("card")!.FindChild("result")!.FindChild("count")!.Get<UiText>()!.Text);
        Settle(host, board);
        // The yardstick is the shuffled deal's way home, far longer than one slide.
        Assert.True(board.Yardstick > 30);
        Assert.Equal(new Result(1, 3), board.LastResult);
        Assert.Equal(3, host.Find("wincanvas").FindChild("card")!.FindChild("stars")!.Children.Count(s => s.Get<UiImage>()!.Tint == Rgba.White));
    }

    [Fact]
    public void The_hints_from_a_position_are_the_same_whatever_the_clock_and_the_load()
    {
        // A position whose shortest way (61 moves) takes nearly the whole budget to prove: a search cut
        // by the clock would give other hints when the machine is slow or the clock jumps.
        int[] tiles = [2, 10, 11, 5, 7, 6, 8, 9, 14, 1, 0, 13, 15, 3, 12, 4];
        int[] first = [8, 9, 5, 4, 8, 9, 10, 14, 13, 12, 8, 9];
        foreach (var trouble in new[] { false, true })
        {
            var (host, board) = Boards.Open(GameScenes.PuzzleHard);
            host.Seed(3);
            host.Click("RANDOMIZE");
            using var stop = new CancellationTokenSource();
            // Every core kept busy twice over, and frames whose clock jumps by up to ten seconds.
            var spinners = Enumerable.Range(0, trouble ? 2 * Environment.ProcessorCount : 0).Select(_ => new Thread(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    Thread.SpinWait(1000);
                }
            })).ToList();
            spinners.ForEach(t => t.Start());
            var jumps = new Random(11);
            var hinted = new List<int>();
            try
            {
                Boards.Set(board, tiles);
                board.TakeAsDeal();
                foreach (var _ in first)
                {
                    host.ClickNamed("hint-bulb");
                    for (var i = 0; i < 20_000 && board.HintBusy; i++)
                    {
                        Thread.Sleep(1);
                        host.Stage.RunFrame(FrameInput.Idle(host.Width, host.Height, host.Pointer), trouble ? (float)(jumps.NextDouble() * 10) : TestHost.FrameSeconds);
                    }
                    Assert.False(board.HintBusy, "a hint was still being worked out after 20,000 frames");
                    host.Frames(20);
                    // The tile that slid left the gap where it was.
                    hinted.Add(board.GapCell());
                }
            }
            finally
            {
                stop.Cancel();
                spinners.ForEach(t => t.Join());
            }
            Assert.Equal(first, hinted);
            Assert.Equal(61, board.Yardstick);
        }
    }

    public static TheoryData<int, int, bool, int> StarCases => new()
    {
        // moves, shortest, hinted, stars
        { 20, 20, false, 3 },
        { 30, 20, false, 3 },
        { 31, 20, false, 2 },
        { 50, 20, false, 2 },
        { 51, 20, false, 1 },
        { 400, 20, false, 1 },
        { 20, 20, true, 1 },
        { 1, 0, false, 3 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Puzzle_stars_measure_the_moves_against_the_shortest_way(int moves, int shortest, bool hinted, int stars)
    {
        Assert.Equal(stars, BestResults.PuzzleStars(moves, shortest, hinted));
    }

    [Fact]
    public void A_win_shows_its_stars_count_and_best_and_the_best_stays_per_picture_and_size_across_runs()
    {
        var folder = Directory.CreateTempSubdirectory("playroom-best-").FullName;
        try
        {
            // First run: picture 4 on the easy board, won one move from home, then again the long way.
            var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 3);
            host.Services.Preferences = new JsonPreferences(folder, host.Log);
            host.Seed(1);
            host.Click("RANDOMIZE");
            Deal(host, board, Boards.BlankAt(9, 7));
            host.TapThing(board.Cell(8)).Frames(30);
            Assert.Equal(new Result(1, 3), board.LastResult);
            Assert.Equal(3, host.Find("wincanvas").FindChild("card")!.FindChild("stars")!.Children.Count(s => s.Get<UiImage>()!.Tint.A == 255));
            Assert.Contains("1", host.DrawList.Texts);
            // The first win is a new best: the crown grows and keeps a bigger size, with its fanfare.
            host.Advance(2);
            Assert.Equal(1.35f, host.Find("crown").Scale, 0.01f);
            Assert.Single(host.Sound.Played, p => p.Clip == GameHost.Catalog.Best);

            host.Click("PLAY AGAIN");
            Deal(host, board, Boards.BlankAt(9, 7));
            foreach (var cell in new[] { 4, 1, 4, 1, 4, 7, 8 })
            {
                host.TapThing(board.Cell(cell)).Frames(15);
            }
            Assert.True(board.wincanvas!.ActiveSelf);
            // One move was enough: seven is more than two and a half times that.
            Assert.Equal(new Result(7, 1), board.LastResult);
            Assert.False(host.Find("new best").ActiveSelf);
            Assert.Equal("1", host.Find("best count").Get<UiText>()!.Text);
            host.Advance(2);
            Assert.Equal(1f, host.Find("crown").Scale);
            Assert.Single(host.Sound.Played, p => p.Clip == GameHost.Catalog.Best);

            // A new process reads the same file: the best is still there, for that picture and size only.
            var later = new JsonPreferences(folder, new LogRecorder());
            Assert.Equal(new Result(1, 3), BestResults.Read(later, BestResults.PuzzleKey(3, 3)));
            Assert.Null(BestResults.Read(later, BestResults.PuzzleKey(3, 4)));
            Assert.Null(BestResults.Read(later, BestResults.PuzzleKey(4, 3)));

            // ... and the picture selection shows it as three stars on the easy badge of picture 4.
            var menu = GameHost.Create();
            menu.Services.Preferences = later;
            menu.Load(GameScenes.StartUp).Load(GameScenes.Menu);
            var badges = menu.Find("p4").FindChild("badges")!;
            Assert.Equal([3, 0, 0], badges.Children.Select(EarnedStars));
            Assert.Equal([0, 0, 0], menu.Find("p5").FindChild("badges")!.Children.Select(EarnedStars));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The gold (fully drawn) stars on a badge.</summary>
    internal static int EarnedStars(Entity badge) => badge.Children.Count(s => s.Name == "star" && s.Get<UiImage>()!.Tint == Rgba.White);
}
