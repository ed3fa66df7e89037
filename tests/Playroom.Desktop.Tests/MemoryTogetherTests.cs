/*
 * Plays a memory board in the real program until the child misses, then checks that the robot
 * turns two cards unasked. Preferences written before the start set up the game, and presses go in
 * through the control channel. Each step notes the line count first, so that later waits match
 * only newer output.
 */
using System.Globalization;
using Playroom.Game;

namespace Playroom.Desktop.Tests;

/// <summary>The real program with a child and the robot at a memory board.</summary>
[Collection(WindowLanes.Second)]
public sealed class MemoryTogetherTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(MemoryTogetherTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-together-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [WindowFact]
    public void The_robot_takes_its_turn_after_the_childs_miss_and_writes_the_boards_lines()
    {
        WindowFactAttribute.RequireDisplay();
        var config = Path.Combine(_home, "config", "Playroom");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"UserConsent\":1,\"{MemoPlayersChoice.Key}\":2}}");
        using var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        p.WaitForLine("trace: scene 1 ");
        var seen = p.LineCount;
        p.Send("scene 3");
        p.WaitForLine("trace: scene 3 ", seen);
        // The latest reported window size gives the scale from the 1280-wide layout: a width of
        // 1920 makes k 1.5, so x = 88 is pressed at 132.
        var size = p.Lines.Last(l => l.StartsWith("trace: window ", StringComparison.Ordinal) && l.Contains('x', StringComparison.Ordinal));
        var k = int.Parse(size["trace: window ".Length..size.IndexOf('x', StringComparison.Ordinal)], CultureInfo.InvariantCulture) / 1280f;
        void Press(float x, float y)
        {
            var before = p.LineCount;
            p.Send(FormattableString.Invariant($"press {x * k:0} {y * k:0}"));
            // Waiting for the answer keeps a press from overtaking the one before it.
            p.WaitForLine("trace: press answered after ", before);
        }

        Press(88, Look.PlayBottom / 2 + 122);
        var cards = MemoryScene.Grid(24, MemoTable.CardArea);
        // The child turns cards two by two until a pair does not match.
        var missedAt = -1;
        // Neighbours are turned as (0, 1), (2, 3) and so on; a matching pair goes on to the next,
        // and the first miss ends the loop.
        for (var i = 0; i + 1 < cards.Count && missedAt < 0; i += 2)
        {
            var before = p.LineCount;
            Press(cards[i].Centre.X, cards[i].Centre.Y);
            Press(cards[i + 1].Centre.X, cards[i + 1].Centre.Y);
            var faces = p.WaitForFaces(before, 2);
            if (faces[0] != faces[1])
            {
                p.WaitForLine("B", before);
                // Counted after the "B" line, so the child's own faces cannot be taken for the
                // robot's.
                missedAt = p.LineCount;
            }
        }
        Assert.True(missedAt >= 0, "every pair the child turned matched");

        // Then, with no press from the child, the robot turns two cards and the board judges them.
        var robots = p.WaitForFaces(missedAt, 2);
        // The 24 cards form 12 pairs, so faces run from 0 to 11.
        Assert.All(robots, f => Assert.InRange(f, 0, 11));
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }
}
