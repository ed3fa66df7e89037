/*
 * Plays the memory board with two children through the real scenes and checks whose turn it is,
 * who owns each pair and what the win window tells each child. Shared opens a board and starts
 * play; FindPair and Miss then press cards whose places come from the fixture, so a test can steer
 * the score whatever the deal. A pair scores at once, but a miss needs host time to pass before
 * the turn changes. The last two tests compare the layout with seats and without them.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Memory;

/// <summary>Two children taking turns at one board, through the real scenes.</summary>
public class TwoPlayerTests
{
    private static BoardFixture Shared(int scene = GameScenes.MemoryEasy, int seed = 3)
    {
        var f = BoardFixture.Open(scene, theme: 2, seed: seed, players: MemoPlayers.Two);
        f.PressStart();
        return f;
    }

    private static MemoTable Table(BoardFixture f) => f.Host.Component<MemoTable>();

    /// <summary>
    /// Needs no wait afterwards: a pair scores on the second press and leaves the turn where it is,
    /// so calls can follow one another directly.
    /// </summary>
    private static void FindPair(BoardFixture f, int face)
    {
        var (a, b) = f.Pairs()[face];
        f.Press(a).Press(b);
    }

    /// <summary>
    /// The two faces must differ and both be unfound. The wait lets the cards turn back and the
    /// turn pass; the first test finds the turn unmoved after 0.5 seconds and passed after 1.1, so
    /// a much shorter wait would credit the next pair to the wrong child.
    /// </summary>
    private static void Miss(BoardFixture f, int faceA, int faceB)
    {
        var pairs = f.Pairs();
        f.Press(pairs[faceA].First).Press(pairs[faceB].First);
        f.Host.Advance(1.05);
    }

    [Fact]
    public void A_pair_keeps_the_turn_and_a_miss_passes_it_once_the_cards_have_turned_back()
    {
        var f = Shared();
        var table = Table(f);
        FindPair(f, 0);
        Assert.Equal((0, 1, 0), (table.Turns.Current, table.Turns.Score(0), table.Turns.Score(1)));

        var pairs = f.Pairs();
        f.Press(pairs[1].First).Press(pairs[2].First);
        f.Host.Advance(0.5);
        Assert.Equal(0, table.Turns.Current);
        f.Host.Advance(0.6);
        Assert.Equal(1, table.Turns.Current);
        // The marker is compared with its target only after another half second, which gives it
        // time to reach the new seat.
        f.Host.Advance(0.5);
        Assert.Equal(table.MarkerTarget, table.MarkerAt);

        FindPair(f, 1);
        FindPair(f, 2);
        Assert.Equal((1, 1, 2), (table.Turns.Current, table.Turns.Score(0), table.Turns.Score(1)));
        Assert.Equal((1, 2), (table.FoundShown(0), table.FoundShown(1)));
        Assert.Equal("2", f.Host.Find("seat 2").FindDeep("score")!.Get<UiText>()!.Text);
    }

    public static TheoryData<string, int[], int?, string, string> Endings => new()
    {
        // Player one finds them all.
        { "a win", [], 0, "12", "0" },
        // Player one misses at once, and player two finds them all.
        { "a loss", [0], 1, "0", "12" },
        // Six each.
        { "a draw", [6], null, "6", "6" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_win_window_shows_both_players_pairs_and_celebrates_the_winner_or_both(string ending, int[] missAfter, int? winner, string first, string second)
    {
        var f = Shared();
        var table = Table(f);
        // The miss is played before the listed face, not after it. With 6, faces 0 to 5 go to
        // player one, the miss passes the turn, and faces 6 to 11 go to player two, giving six
        // each. With 0 the turn passes before any pair is found.
        for (var face = 0; face < 12; face++)
        {
            if (missAfter.Contains(face))
            {
                // Two faces not found yet, so the miss gives nothing away.
                Miss(f, 10, 11);
            }
            FindPair(f, face);
        }
        Assert.True(f.Win.ActiveSelf, ending);
        Assert.Contains("You Won", f.Host.Log.Lines);
        Assert.Equal(12, table.Turns.Score(0) + table.Turns.Score(1));
        Assert.Equal(winner, table.Winner);
        Assert.Equal((first, second), (table.ResultScore(0), table.ResultScore(1)));
        // A null winner is a draw: both sides show stars, and neither is consoled because null
        // equals neither 0 nor 1.
        Assert.Equal(winner is null or 0, table.ResultShowsStars(0));
        Assert.Equal(winner is null or 1, table.ResultShowsStars(1));
        // Two children: the one who found fewer pairs is told "Well played!" with a star of their own.
        Assert.Equal(winner == 1, table.ResultConsoles(0));
        Assert.Equal(winner == 0, table.ResultConsoles(1));
    }

    [Fact]
    public void A_restart_forgets_the_scores_and_gives_the_first_player_the_turn()
    {
        var f = Shared();
        var table = Table(f);
        // The miss hands over the turn and the pair scores for player two, so both the turn and a
        // score have left their starting values before the reset is tested.
        Miss(f, 0, 1);
        FindPair(f, 3);
        Assert.Equal((1, 1), (table.Turns.Current, table.Turns.Score(1)));
        f.PressStart();
        Assert.Equal((0, 0, 0), (table.Turns.Current, table.Turns.Score(0), table.Turns.Score(1)));
        Assert.Equal((0, 0), (table.FoundShown(0), table.FoundShown(1)));
        // The press above has already cleared the scores; this second one comes before any card is
        // pressed, and the next pair then counts for player one.
        f.PressStart();
        FindPair(f, 0);
        Assert.Equal(1, table.Turns.Score(0));
    }

    [Theory]
    [InlineData(GameScenes.MemoryEasy)]
    [InlineData(GameScenes.MemoryVeryHard)]
    public void The_seats_sit_beside_the_cards_and_the_cards_stay_big(int scene)
    {
        var f = BoardFixture.Open(scene, players: MemoPlayers.Two);
        var seats = new[] { f.Host.Find("seat 1"), f.Host.Find("seat 2") }.Select(s => s.Get<UiImage>()!.CanvasRect).ToList();
        for (var p = 0; p < f.Cards; p++)
        {
            var card = f.Card(p).Get<HitBox>()!.WorldRect;
            Assert.True(card.Width >= 90, "cards are big enough for a child's finger");
            Assert.All(seats, s => Assert.True(card.Right <= s.X, $"card {p} runs under a seat"));
        }
        // Y grows downwards, so this puts the first seat wholly above the second and both within
        // the play area.
        Assert.True(seats[0].Bottom <= seats[1].Y && seats[1].Bottom <= Look.PlayBottom);
    }

    [Fact]
    public void One_player_plays_as_before_with_no_seats()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, players: MemoPlayers.One);
        Assert.Null(f.Host.Stage.Find("MemoTable"));
        Assert.Null(f.Host.Stage.Find("seat 1"));
        Assert.Null(f.Board.PressGate);
        Assert.True(f.Host.Find("stars").ActiveSelf);
        // Compares position by position, so the order of the cards matters as well as their
        // places.
        var solo = MemoryScene.Grid(24, MemoryScene.CardArea);
        Assert.Equal(solo.Select(c => c.Centre), Enumerable.Range(0, 24).Select(p => f.Card(p).Position));
    }
}
