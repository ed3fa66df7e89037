/*
 * Follows the counters, stars, best results and win window through whole games on a BoardFixture.
 * Play scripts a game with a set number of misses, so the turns come to misses plus pairs and the
 * stars can be worked out beforehand. Best results are written through JsonPreferences in a
 * temporary folder, then read back by another board, by a new preferences object and by the menu's
 * badges. CrownsTheBest moves the host's clock, so it has to be called right after a win.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests.Memory;

public class ProgressTests
{
    private static string Shown(BoardFixture f, string counter) => f.Host.Find(counter).GetBelow<UiText>()!.Text;

    [Fact]
    public void Pairs_and_turns_count_from_start_and_start_again_on_restart()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 4);
        Assert.Equal("0/12", Shown(f, "pairs"));
        f.PressStart();
        // Mismatch names two cards with different faces, so pressing both is a sure miss.
        var (x, y) = f.Mismatch();
        f.Press(x).Press(y);
        Assert.Equal(1, f.Board.Turns);
        Assert.Equal("0/12", Shown(f, "pairs"));
        // A card pressed while the two wait to turn back is no turn.
        f.Press(f.Pairs()[5].First);
        // Long enough for the missed cards to turn back; until then the pair pressed next would be
        // refused as well.
        f.Host.Advance(1.2);
        var pair = f.Pairs()[2];
        f.Press(pair.First).Press(pair.Second);
        // A miss and a match cost one turn each, so the refused press in between has left the
        // count at 2 and not 3.
        Assert.Equal(2, f.Board.Turns);
        Assert.Equal("1/12", Shown(f, "pairs"));
        Assert.Equal("2", Shown(f, "turns"));

        // Pressing start in the middle of a game serves as the restart, and both counters must go
        // back to zero.
        f.PressStart();
        Assert.Equal(0, f.Board.Turns);
        Assert.Equal("0", Shown(f, "turns"));
        Assert.Equal("0/12", Shown(f, "pairs"));
    }

    /// <summary>
    /// The rows sit on both sides of the limits, which fit 1.5 turns per pair for three stars and
    /// 2.5 for two. With 12 pairs that is 18 and 30, so 19 drops to two stars and 31 to one; with
    /// 27 pairs 1.5 gives 40.5, so 40 earns three and 41 two.
    /// </summary>
    public static TheoryData<int, int, int> StarCases => new()
    {
        // turns, pairs, stars
        { 9, 6, 3 },
        { 10, 6, 2 },
        { 16, 6, 1 },
        { 12, 12, 3 },
        { 18, 12, 3 },
        { 19, 12, 2 },
        { 30, 12, 2 },
        { 31, 12, 1 },
        { 40, 27, 3 },
        { 41, 27, 2 },
        { 200, 27, 1 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Memory_stars_measure_the_turns_against_the_pairs(int turns, int pairs, int stars)
    {
        Assert.Equal(stars, BestResults.MemoryStars(turns, pairs));
    }

    [Fact]
    public void A_win_keeps_the_fewest_turns_per_theme_and_size_and_the_theme_shows_its_badge()
    {
        var folder = Directory.CreateTempSubdirectory("playroom-best-").FullName;
        try
        {
            var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 2, seed: 6);
            // Swapped in before the game is won, so that the result is stored in the folder the
            // later readers open.
            f.Host.Services.Preferences = new JsonPreferences(folder, f.Host.Log);
            f.PressStart();
            Play(f, misses: 10);
            // 10 misses and 12 pairs make 22 turns, over 18 but within 30, hence two stars.
            Assert.Equal(new Result(22, 2), f.Board.LastResult);
            Assert.True(f.Host.Find("new best").ActiveSelf);
            CrownsTheBest(f.Host, expected: true);

            f.Host.Click("Again");
            f.PressStart();
            Play(f, misses: 0);
            Assert.Equal(new Result(12, 3), f.Board.LastResult);
            Assert.Equal("12", f.Host.Find("result").FindChild("count")!.Get<UiText>()!.Text);

            f.Host.Click("Again");
            f.PressStart();
            Play(f, misses: 20);
            // 20 misses and 12 pairs make 32 turns, worse than the stored 12, so the window must
            // still show 12 as the best.
            Assert.Equal(new Result(32, 1), f.Board.LastResult);
            Assert.False(f.Host.Find("new best").ActiveSelf);
            CrownsTheBest(f.Host, expected: false);
            Assert.Equal("12", f.Host.Find("best count").Get<UiText>()!.Text);

            // The little board of the same theme keeps a best of its own.
            var little = BoardFixture.Open(GameScenes.MemoryEasy, theme: 2, seed: 6, little: true);
            little.Host.Services.Preferences = new JsonPreferences(folder, little.Host.Log);
            little.PressStart();
            Play(little, misses: 4);
            // 4 misses and 6 pairs make 10 turns, one over the three-star limit of 9. It counts as
            // this size's first best although the larger board already has a result for the theme.
            Assert.Equal(new Result(10, 2), little.Board.LastResult);
            Assert.Equal("10", little.Host.Find("best count").Get<UiText>()!.Text);

            var later = new JsonPreferences(folder, new LogRecorder());
            // Read through a fresh object, so the values must have reached the folder. The key
            // joins theme and pair count, and a size not yet played gives null.
            Assert.Equal(new Result(12, 3), BestResults.Read(later, BestResults.MemoryKey(2, 12)));
            Assert.Equal(new Result(10, 2), BestResults.Read(later, BestResults.MemoryKey(2, 6)));
            Assert.Null(BestResults.Read(later, BestResults.MemoryKey(2, 20)));

            var menu = GameHost.Create();
            menu.Services.Preferences = later;
            menu.Load(GameScenes.StartUp).Load(GameScenes.Menu);
            // One badge per level, smallest board first: two stars for the little board's 10
            // turns, three for the easy board's 12, none for the two unplayed levels.
            Assert.Equal([2, 3, 0, 0], menu.Find("logomemo2").FindChild("badges")!.Children.Select(Puzzle.ProgressTests.EarnedStars));
            Assert.Equal([0, 0, 0, 0], menu.Find("logomemo1").FindChild("badges")!.Children.Select(Puzzle.ProgressTests.EarnedStars));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(MemoPlayers.Two)]
    [InlineData(MemoPlayers.Robot)]
    public void A_game_for_two_sets_no_best_and_leaves_the_win_window_to_the_players(MemoPlayers players)
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 3, seed: 2, players: players);
        f.PressStart();
        // A found pair keeps the turn, so without misses the first player takes all 12 pairs and
        // the robot never gets to move. Played alone, this would have been a best.
        Play(f, misses: 0);
        Assert.Null(BestResults.Read(f.Host.Preferences, BestResults.MemoryKey(3, 12)));
        Assert.Equal(12, f.Board.Turns);
        var card = f.Win.FindChild("card")!;
        Assert.False(card.FindChild("stars")!.ActiveSelf);
        Assert.False(card.FindChild("result")!.ActiveSelf);
        // Two children of the card share the name "result": the one FindChild returns is off, and
        // another must be on for the players.
        Assert.Contains(card.Children, c => c.Name == "result" && c.ActiveSelf);
    }

    /// <summary>
    /// A new best is a moment a child notices: after the win jingle the crown grows and stays bigger,
    /// with its own little fanfare, once; any other win leaves the crown as it is and plays none.
    /// </summary>
    internal static void CrownsTheBest(TestHost host, bool expected)
    {
        var crown = host.Find("crown");
        // Counted first because the host may have crowned a best in an earlier game; the later
        // checks compare against this number.
        var fanfares = host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Best);
        host.Advance(0.8);
        Assert.Equal(1f, crown.Scale);
        Assert.Equal(fanfares, host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Best));
        host.Advance(0.5);
        if (expected)
        {
            Assert.True(crown.Scale > 1.6f, $"the crown grew only to {crown.Scale}");
        }
        host.Advance(1.5);
        // The crown is still at 1 after 0.8 seconds, past 1.6 at 1.3 seconds and settled at 1.35
        // by 2.8 seconds.
        Assert.Equal(expected ? 1.35f : 1f, crown.Scale, 0.01f);
        // The best count is gold only after a new best, not left so from the one before.
        Assert.Equal(expected ? Palette.Orange : Palette.Ink.WithAlpha(200), host.Find("best count").Get<UiText>()!.Color);
        Assert.Equal(fanfares + (expected ? 1 : 0), host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Best));
    }

    /// <summary>Some wrong turns first, then every pair found.</summary>
    private static void Play(BoardFixture f, int misses)
    {
        for (var i = 0; i < misses; i++)
        {
            var (x, y) = f.Mismatch();
            f.Press(x).Press(y);
            f.Host.Advance(1.2);
        }
        // Matches do not lock the board, so the pairs can be pressed with no time passing between
        // them.
        foreach (var (first, second) in f.Pairs())
        {
            f.Press(first).Press(second);
        }
        Assert.True(f.Win.ActiveSelf);
    }
}
