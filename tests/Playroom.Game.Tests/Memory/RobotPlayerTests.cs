/*
 * Plays real boards through the host, with the test as the child and the robot taking its own
 * turns. The robot acts as time advances, so the loops move the clock whenever it is the robot's
 * turn or Counter is above zero, and press cards otherwise. PlayAgainstRobot runs a whole game
 * and, through the board's events, records each turned card together with what had been shown
 * before it. Those records come in twos, first card then second, and two tests walk them that way
 * to check the log and the robot's honesty.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;
using Xunit.Abstractions;

namespace Playroom.Game.Tests.Memory;

/// <summary>The friendly robot at the memory boards: its pace, its press path, and what it knows.</summary>
public class RobotPlayerTests(ITestOutputHelper output)
{
    /// <summary>One card turned up during play, as the test saw it.</summary>
    private sealed record Turned(int Position, int Face, bool ByRobot, bool SeenBefore, bool PartnerSeenBefore, int Candidates, bool Second);

    /// <summary>
    /// Plays a whole game through the host: the child (the test) remembers every card it has seen
    /// and presses through the pointer; the robot plays its own turns. Records every card turned.
    /// </summary>
    private static (BoardFixture Board, List<Turned> Turns) PlayAgainstRobot(int scene, int seed)
    {
        var f = BoardFixture.Open(scene, theme: 4, seed: seed, players: MemoPlayers.Robot);
        var table = f.Host.Component<MemoTable>();
        var rng = new Random(seed);
        // The child plays with the same kind of mind as the robot, but a perfect one. Its draws
        // come from the seeded generator, so the child's choices can be repeated.
        var child = MemoMind.Perfect((a, b) => rng.Next(a, b));
        // Positions turned up so far by either player. Together with the two lists below it
        // carries state from one CardTurned event to the next.
        var shown = new HashSet<int>();
        var turns = new List<Turned>();
        HashSet<int> knownAfterFirst = [];
        List<int> downAfterFirst = [];
        f.Board.CardTurned += (p, face) =>
        {
            // Runs for the robot's cards as well, so the child learns from both sides.
            child.Saw(p, face);
            // Turn is true when the card just turned is the second of its two.
            var second = f.Board.Turn;
            var partner = Enumerable.Range(0, f.Cards).First(q => q != p && f.Board.FaceAt(q) == face);
            // Counts the face-down cards the robot did not know when its first card was up, which
            // is the pool a blind guess draws from. With 14 cards down and 4 of them known, that
            // is 10. A first card gets 0.
            var candidates = second ? downAfterFirst.Count(q => !knownAfterFirst.Contains(q)) : 0;
            turns.Add(new Turned(p, face, table.RobotsTurn, shown.Contains(p), shown.Contains(partner), candidates, second));
            // Added after the record is made; the other way round, each card would count as seen
            // before.
            shown.Add(p);
            if (!second && table.Mind != null)
            {
                // What the robot knows once its first card is up, and what it can choose from next.
                knownAfterFirst = table.Mind.Known.Keys.ToHashSet();
                downAfterFirst = FaceDown(f);
            }
        };
        // Found cards must leave the child's memory, or it would go on choosing a pair that can no
        // longer be pressed.
        f.Board.PairJudged += (a, b, equal) =>
        {
            if (equal)
            {
                child.Gone(a);
                child.Gone(b);
            }
        };
        f.PressStart();
        for (var guard = 0; !f.Win.ActiveSelf; guard++)
        {
            // Turns an endless game into a failure; a pass of the loop is either a tenth of a
            // second or one turn of the child.
            Assert.True(guard < 4000, "the game never ended");
            if (table.RobotsTurn || f.Board.Counter > 0)
            {
                f.Host.Advance(0.1);
                continue;
            }
            var first = child.First(FaceDown(f));
            f.Press(first);
            // The face is read once the first card is up, and the face-down list is taken again so
            // that it reflects that press.
            f.Press(child.Second(first, f.Board.FaceAt(first), FaceDown(f)));
        }
        return (f, turns);
    }

    /// <summary>
    /// Lists the cards that can be pressed, in rising order of position, so the first entry is the
    /// lowest one.
    /// </summary>
    private static List<int> FaceDown(BoardFixture f) => Enumerable.Range(0, f.Cards).Where(f.Pressable).ToList();

    [Fact]
    public void The_robot_waits_its_turn_then_turns_two_cards_at_a_childs_pace_through_the_same_press_path()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 1, seed: 5, players: MemoPlayers.Robot);
        var table = f.Host.Component<MemoTable>();
        f.PressStart();
        // Three seconds in which the robot could have moved but must not: the log still holds
        // nothing but the start line.
        f.Host.Advance(3);
        Assert.Single(f.Host.Log.Lines, "run2");
        Assert.False(table.RobotsTurn);

        var (x, y) = f.Mismatch();
        f.Press(x).Press(y);
        // Just past the moment the missed cards turn back, which is when the turn passes to the
        // robot.
        f.Host.Advance(1.05);
        Assert.True(table.RobotsTurn);
        var before = f.Host.Log.Lines.Count;
        // Stops a tenth of a second short of the thinking time, so there must be no new log line
        // and no card up. The 0.2 seconds that follow cross the limit and one card turns.
        f.Host.Advance(MemoTable.ThinkSeconds - 0.1);
        Assert.Equal(before, f.Host.Log.Lines.Count);
        Assert.Equal(f.Cards, FaceDown(f).Count);
        f.Host.Advance(0.2);
        Assert.Equal(f.Cards - 1, FaceDown(f).Count);
        // A second thinking time brings the second card and with it the judgement, which writes
        // the lines read below.
        f.Host.Advance(MemoTable.ThinkSeconds);
        // The judgement's lines, exactly as for a child's pair: the two face numbers.
        var judged = f.Host.Log.Lines.Skip(before).Take(2).ToList();
        Assert.Equal(2, judged.Count);
        Assert.All(judged, l => Assert.True(int.TryParse(l, out var face) && face is >= 0 and < 12, l));
    }

    [Fact]
    public void A_childs_press_during_the_robots_turn_turns_nothing_and_the_card_only_shakes()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 8, players: MemoPlayers.Robot);
        var table = f.Host.Component<MemoTable>();
        f.PressStart();
        var (x, y) = f.Mismatch();
        f.Press(x).Press(y);
        f.Host.Advance(1.05);
        Assert.True(table.RobotsTurn);
        var lines = f.Host.Log.Lines.Count;
        var card = FaceDown(f).First();
        // Noted before the press, because the shake moves the card away from this place and must
        // bring it back to exactly the same one.
        var home = f.Card(card).LocalPosition;
        f.Press(card);
        // The card is still down and can still be pressed, so the refused press has cost the child
        // nothing.
        Assert.True(f.FaceDown(card) && f.Pressable(card));
        Assert.Equal(lines, f.Host.Log.Lines.Count);
        f.Host.Frames(3);
        Assert.NotEqual(home, f.Card(card).LocalPosition);
        f.Host.Advance(0.3);
        Assert.Equal(home, f.Card(card).LocalPosition);
    }

    [Theory]
    [InlineData(GameScenes.MemoryEasy, 12, 21)]
    [InlineData(GameScenes.MemoryHard, 20, 22)]
    public void A_game_with_the_robot_plays_to_the_end_with_the_boards_own_log_lines(int scene, int faces, int seed)
    {
        var (f, turned) = PlayAgainstRobot(scene, seed);
        var table = f.Host.Component<MemoTable>();
        // A pair is credited to one player, so at the end the two scores add up to the number of
        // faces.
        Assert.Equal(faces, table.Turns.Score(0) + table.Turns.Score(1));
        Assert.Contains(turned, t => t.ByRobot);
        Assert.Contains(turned, t => !t.ByRobot);

        // Every pair, the robot's and the child's, writes its two faces, then "B" for a miss;
        // the last pair writes "You Won"; nothing else is written.
        var expected = new List<string> { "run2" };
        for (var i = 0; i + 1 < turned.Count; i += 2)
        {
            expected.Add(turned[i].Face.ToString(System.Globalization.CultureInfo.InvariantCulture));
            expected.Add(turned[i + 1].Face.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A match puts in an empty entry, which is removed after the loop. Faces 3 and 5 thus
            // leave "3", "5", "B", while 3 and 3 leave just "3", "3".
            expected.Add(turned[i].Face == turned[i + 1].Face ? "" : "B");
        }
        expected.RemoveAll(l => l == "");
        expected.Add("You Won");
        Assert.Equal(expected, f.Host.Log.Lines);
    }

    [Fact]
    public void When_the_robot_wins_the_little_board_the_child_still_gets_a_star_and_a_kind_word()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 5, seed: 3, players: MemoPlayers.Robot, little: true);
        var table = f.Host.Component<MemoTable>();
        f.PressStart();
        // The child turns two different faces every time, so every pair is the robot's.
        for (var guard = 0; !f.Win.ActiveSelf; guard++)
        {
            Assert.True(guard < 20000, "the robot never finished the board");
            if (table.RobotsTurn || f.Board.Counter > 0)
            {
                f.Host.Advance(0.1);
                continue;
            }
            var down = FaceDown(f);
            var a = down[0];
            // Gives -1 when the cards still down all share the face of a. The child then presses
            // nothing, since turning them would earn it a pair and spoil the 0 to 6 score.
            var b = down.FirstOrDefault(p => f.Board.FaceAt(p) != f.Board.FaceAt(a), -1);
            if (b < 0)
            {
                f.Host.Advance(0.1);
                continue;
            }
            f.Press(a).Press(b);
        }
        // Index 0 is the child and index 1 the robot.
        Assert.Equal((0, 6), (table.Turns.Score(0), table.Turns.Score(1)));
        Assert.Equal(1, table.Winner);
        // The table marks the winner for stars and the loser for consoling; the star the child
        // still gets is looked for in the window itself, at the end.
        Assert.True(table.ResultShowsStars(1));
        Assert.False(table.ResultShowsStars(0));
        Assert.True(table.ResultConsoles(0));
        Assert.False(table.ResultConsoles(1));
        // The kind word is searched among the texts actually drawn, so the win window needs frames
        // to be drawn first.
        f.Host.Frames(2);
        Assert.Contains("Well played!", f.Host.DrawList.Texts);
        var child = f.Win.SelfAndDescendants().Single(e => e.Name == "player 1");
        Assert.Single(child.SelfAndDescendants(), e => e.Name == "star" && e.ActiveInHierarchy);
    }

    [Fact]
    public void The_robot_only_finds_a_card_it_was_never_shown_by_chance()
    {
        double expectedLucky = 0;
        var lucky = 0;
        var deliberate = 0;
        // Six games, with seeds 101 to 106, give the comparison with chance enough of the robot's
        // turns to work on.
        for (var seed = 1; seed <= 6; seed++)
        {
            var (_, turned) = PlayAgainstRobot(GameScenes.MemoryEasy, 100 + seed);
            for (var i = 0; i + 1 < turned.Count; i += 2)
            {
                var (first, second) = (turned[i], turned[i + 1]);
                if (!second.ByRobot)
                {
                    continue;
                }
                // A turn is never shared: if the robot turned the second card, it turned the first
                // one too.
                Assert.True(first.ByRobot);
                // A match with a card shown earlier counts as memory. If the partner had been
                // shown but the robot missed it, the turn goes into neither count, as it says
                // nothing about peeking.
                if (second.SeenBefore && first.Face == second.Face)
                {
                    deliberate++;
                }
                else if (!first.PartnerSeenBefore)
                {
                    // The first card's partner had never been turned up: only luck can find it.
                    expectedLucky += 1.0 / Math.Max(1, second.Candidates);
                    // The line above adds the chance of a blind hit, so 10 candidates add 0.1; Max
                    // keeps an empty pool from dividing by zero. This line counts the hits that
                    // really came.
                    lucky += first.Face == second.Face ? 1 : 0;
                }
            }
        }
        output.WriteLine($"robot: {deliberate} pairs from memory, {lucky} lucky finds where chance gives {expectedLucky:0.0}");
        // Without this check a robot that never used its memory would pass the test for luck.
        Assert.True(deliberate > 0, "the robot never used its memory");
        // Allows about three standard deviations above the expected count, plus 2 for small
        // numbers: with 4 hits expected, up to 4 + 6 + 2 = 12 pass.
        Assert.True(lucky <= expectedLucky + 3 * Math.Sqrt(expectedLucky) + 2, $"{lucky} lucky finds against {expectedLucky:0.0} by chance: the robot peeks");
    }
}
