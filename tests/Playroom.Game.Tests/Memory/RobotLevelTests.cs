using Playroom.Game;
using Xunit.Abstractions;

namespace Playroom.Game.Tests.Memory;

/// <summary>How well the robot plays at each board, measured against a player who forgets nothing.</summary>
public class RobotLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Many seeded games of the robot of a board against a perfect memory, by the board's rules:
    /// a pair keeps the turn, a miss passes it, every card turned up is seen by both. Starts alternate.
    /// </summary>
    private static (double Wins, double Draws, double PairShare) Versus(int faces, int games)
    {
        int wins = 0, draws = 0, robotPairs = 0;
        for (var g = 0; g < games; g++)
        {
            var rng = new Random(1000 * faces + g);
            int Range(int a, int b) => rng.Next(a, b);
            var deal = Enumerable.Range(0, faces).SelectMany(i => new[] { i, i }).OrderBy(_ => rng.Next()).ToArray();
            var minds = new[] { MemoMind.ForBoard(faces, Range), MemoMind.Perfect(Range) };
            var down = Enumerable.Range(0, faces * 2).ToList();
            var scores = new int[2];
            var current = g % 2;
            for (var turns = 0; down.Count > 0; turns++)
            {
                // A game of 27 pairs ends in a few hundred turns; a mind that never finds a pair must fail, not hang.
                if (turns == 10_000)
                {
                    Assert.Fail($"game {g} of {faces} pairs had not ended after 10000 turns");
                }
                var mind = minds[current];
                mind.Slip();
                var a = mind.First(down);
                Array.ForEach(minds, m => m.Saw(a, deal[a]));
                var b = mind.Second(a, deal[a], down);
                Array.ForEach(minds, m => m.Saw(b, deal[b]));
                Assert.NotEqual(a, b);
                if (deal[a] == deal[b])
                {
                    scores[current]++;
                    down.Remove(a);
                    down.Remove(b);
                    Array.ForEach(minds, m => { m.Gone(a); m.Gone(b); });
                }
                else
                {
                    current = 1 - current;
                }
            }
            wins += scores[0] > scores[1] ? 1 : 0;
            draws += scores[0] == scores[1] ? 1 : 0;
            robotPairs += scores[0];
        }
        return ((double)wins / games, (double)draws / games, (double)robotPairs / (games * faces));
    }

    [Fact]
    public void The_robot_plays_better_the_harder_the_board()
    {
        var rows = new[] { ("Little", 6), ("Easy", 12), ("Hard", 20), ("Very hard", 27) }
            .Select(l => (Level: l.Item1, Result: Versus(l.Item2, 400))).ToList();
        output.WriteLine("level      wins   draws  share of pairs (against a perfect memory, 400 games)");
        foreach (var (level, (w, d, share)) in rows)
        {
            output.WriteLine($"{level,-10} {w,5:P0} {d,6:P0} {share,7:P0}");
        }
        var shares = rows.Select(r => r.Result.PairShare).ToList();
        Assert.True(shares[0] < shares[1] && shares[1] < shares[2] && shares[2] < shares[3], string.Join(", ", shares));
        Assert.True(rows[3].Result.Wins > rows[1].Result.Wins + 0.05, "the very hard robot should beat a perfect memory far more often than the easy one");
        Assert.True(shares[0] > 0.1, "even the little board's robot finds some pairs");
    }

    [Fact]
    public void A_mind_knows_only_what_it_was_shown_and_uses_it()
    {
        var rng = new Random(4);
        var mind = MemoMind.Perfect((a, b) => rng.Next(a, b));
        var down = Enumerable.Range(0, 8).ToList();
        // Nothing known: the first card is any card.
        Assert.Contains(mind.First(down), down);
        mind.Saw(2, 5);
        mind.Saw(6, 5);
        mind.Saw(3, 1);
        // A remembered pair comes first; a remembered partner is the second card.
        Assert.Contains(mind.First(down), new[] { 2, 6 });
        Assert.Equal(6, mind.Second(2, 5, down));
        // No partner known: a card it has not seen, never one it knows to be different.
        for (var i = 0; i < 50; i++)
        {
            Assert.DoesNotContain(mind.Second(0, 7, down), new[] { 0, 2, 3, 6 });
        }
        mind.Gone(2);
        mind.Gone(6);
        Assert.Equal([3], mind.Known.Keys);
        mind.Clear();
        Assert.Empty(mind.Known);
    }

    [Fact]
    public void A_forgetful_mind_lets_memories_slip_and_a_perfect_one_never_does()
    {
        var rng = new Random(9);
        int Range(int a, int b) => rng.Next(a, b);
        var easy = MemoMind.ForBoard(12, Range);
        var perfect = MemoMind.Perfect(Range);
        var seen = 0;
        for (var p = 0; p < 200; p++)
        {
            easy.Saw(p, p % 7);
            perfect.Saw(p, p % 7);
            seen++;
        }
        Assert.Equal(seen, perfect.Known.Count);
        Assert.InRange(easy.Known.Count, 60, 140);
        var before = easy.Known.Count;
        for (var turn = 0; turn < 10; turn++)
        {
            easy.Slip();
            perfect.Slip();
        }
        Assert.True(easy.Known.Count < before * 0.6, $"{easy.Known.Count} of {before} still known");
        Assert.Equal(seen, perfect.Known.Count);
    }
}
