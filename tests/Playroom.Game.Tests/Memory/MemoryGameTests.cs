using Playroom.Game;

namespace Playroom.Game.Tests.Memory;

/// <summary>The memory game on its own: no host, no scene, no frames.</summary>
public class MemoryGameTests
{
    /// <summary>
    /// Draws that always take the low end: the shuffle leaves the deal in order (card p shows face
    /// p mod faces), and the robot remembers every card it sees.
    /// </summary>
    private static int Lowest(int min, int max) => min;

    /// <summary>A six-pair game in play, dealt in order, the players seated.</summary>
    private static MemoryGame Playing(MemoPlayers players)
    {
        var game = new MemoryGame(6, Lowest);
        game.Seat(players);
        game.NewDeal(turnable: true);
        game.Begin();
        return game;
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(27)]
    public void Every_deal_holds_each_face_twice_and_each_starts_from_the_one_before(int faces)
    {
        var game = new MemoryGame(faces, new Random(faces).Next);
        var deals = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            game.NewDeal(turnable: false);
            Assert.Equal(2 * faces, game.Table.Count);
            Assert.All(Enumerable.Range(0, faces), f => Assert.Equal(2, game.Table.Values.Count(v => v == f)));
            Assert.Equal(game.Deal, Enumerable.Range(0, 2 * faces).Select(game.FaceAt));
            // The look at the start: every face up, none to turn, nothing counted.
            Assert.All(Enumerable.Range(0, 2 * faces), p => Assert.True(game.IsUp(p) && !game.IsTurnable(p)));
            Assert.Equal((0, 0, false), (game.Matches, game.Turns, game.Playing));
            deals.Add(string.Join(",", game.Deal));
        }
        Assert.True(deals.Count > 15, $"only {deals.Count} different deals in 20");
    }

    [Fact]
    public void A_pair_stays_up_a_miss_locks_the_board_until_it_turns_back_and_nothing_turns_before_start()
    {
        var game = new MemoryGame(6, Lowest);
        game.NewDeal(turnable: true);
        Assert.Equal(CardPress.NotStarted, game.Press(0));
        Assert.True(game.IsUp(0));
        game.Begin();
        Assert.DoesNotContain(Enumerable.Range(0, 12), game.IsUp);

        // Cards 0 and 6 both show face 0.
        Assert.Equal(CardPress.Opened, game.Press(0));
        Assert.Equal(CardPress.Cannot, game.Press(0));
        Assert.Equal(CardPress.Matched, game.Press(6));
        Assert.Equal((1, 1), (game.Matches, game.Turns));
        Assert.Equal(CardPress.Cannot, game.Press(6));
        Assert.Equal(CardPress.Cannot, game.Press(-1));
        Assert.Equal(CardPress.Cannot, game.Press(12));

        // Cards 1 and 2 differ: both wait, face up, and every press meanwhile is refused.
        Assert.Equal(CardPress.Opened, game.Press(1));
        Assert.Equal(CardPress.Missed, game.Press(2));
        Assert.True(game.WaitingToTurnBack);
        Assert.Equal(CardPress.Locked, game.Press(3));
        Assert.False(game.IsUp(3));
        Assert.Equal((1, 2), (game.Matches, game.Turns));

        // Alone at the board, no turn passes.
        Assert.False(game.TurnBack());
        Assert.False(game.IsUp(1) || game.IsUp(2));
        Assert.True(game.IsTurnable(1) && game.IsTurnable(2));
        Assert.Equal([1, 2, 3, 4, 5, 7, 8, 9, 10, 11], game.FaceDown());
        // Only a waiting miss turns back.
        Assert.False(game.TurnBack());
        Assert.Equal(CardPress.Opened, game.Press(3));
    }

    [Fact]
    public void The_last_pair_wins_once_and_the_turns_earn_the_stars()
    {
        var game = Playing(MemoPlayers.One);
        // One miss, then every pair straight away: seven turns for six pairs.
        game.Press(0);
        game.Press(1);
        game.TurnBack();
        var answers = Enumerable.Range(0, 6).Select(p => (game.Press(p), game.Press(p + 6)).Item2).ToList();

        Assert.Equal([CardPress.Matched, CardPress.Matched, CardPress.Matched, CardPress.Matched, CardPress.Matched, CardPress.Won], answers);
        Assert.Equal(new Result(7, 3), game.Result);
        // Once won, every card takes presses again; a pair found then counts on and wins no more.
        Assert.All(Enumerable.Range(0, 12), p => Assert.True(game.IsTurnable(p)));
        game.Press(0);
        Assert.Equal(CardPress.Matched, game.Press(6));
        Assert.Equal(7, game.Matches);
    }

    [Fact]
    public void Two_children_a_pair_keeps_the_turn_and_a_miss_passes_it_once_the_cards_are_back()
    {
        var game = Playing(MemoPlayers.Two);
        Assert.Null(game.Mind);
        game.Press(0);
        game.Press(1);
        Assert.Equal(0, game.Shared!.Current);
        Assert.Null(game.LastScorer);
        Assert.True(game.TurnBack());
        Assert.Equal(1, game.Shared.Current);

        game.Press(2);
        game.Press(8);
        Assert.Equal(1, game.LastScorer);
        Assert.Equal((1, 0, 1), (game.Shared.Current, game.Shared.Score(0), game.Shared.Score(1)));
        Assert.Equal([2], game.Shared.Found(1));
        Assert.False(game.RobotsTurn);

        // A new deal: nothing found, the first child to start.
        game.NewDeal(turnable: false);
        Assert.Equal((0, 0, 0), (game.Shared.Current, game.Shared.Score(0), game.Shared.Score(1)));
    }

    [Fact]
    public void The_robot_remembers_the_cards_it_saw_and_takes_the_pair_it_knows()
    {
        var game = Playing(MemoPlayers.Robot);
        // The child opens faces 0 and 1 (cards 0 and 7): a miss, and the robot saw both.
        game.Press(0);
        game.Press(7);
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [7] = 1 }, game.Mind!.Known);
        Assert.False(game.RobotsTurn);
        game.TurnBack();
        Assert.True(game.RobotsTurn);

        // No pair known: a card it has not seen (card 1, face 1), then the one it remembers with that face.
        var first = game.RobotFirst();
        Assert.Equal(1, first);
        Assert.Equal(CardPress.Opened, game.Press(first));
        var second = game.RobotSecond();
        Assert.Equal(7, second);
        Assert.Equal(CardPress.Matched, game.Press(second));

        Assert.Equal(1, game.LastScorer);
        Assert.True(game.RobotsTurn);
        // Found cards leave its memory; the card the child showed stays.
        Assert.Equal(new Dictionary<int, int> { [0] = 0 }, game.Mind.Known);

        game.NewDeal(turnable: false);
        Assert.Empty(game.Mind.Known);
        Assert.False(game.RobotsTurn);
    }
}
