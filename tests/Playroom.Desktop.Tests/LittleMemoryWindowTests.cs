using System.Globalization;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program played as a young child plays the little memory board: held taps on the cards,
/// the pointer left where it pressed, faces remembered from what was turned up. Where the controls
/// and cards are comes from a headless rehearsal of the same screens, pressed along with the window.
/// </summary>
[Collection(WindowLanes.Third)]
public sealed class LittleMemoryWindowTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(LittleMemoryWindowTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-little-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [WindowFact]
    public void A_child_picks_the_little_board_from_the_menu_and_wins_its_six_pairs_with_held_taps()
    {
        WindowFactAttribute.RequireDisplay();
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        using var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        p.WaitForLine("trace: scene 1 ");
        var both = new RehearsedProgram(p, Tools.WindowOf(LaneDisplay, p.Id), GameHost.WithPlatformWindows());
        var rehearsal = both.Rehearsal;

        // The memory tab, the animals, then the little board in the level window.
        both.Press(rehearsal.Stage.WorldToScreen(rehearsal.Component<menu_handler>().memos!.Get<HitBox>()!.WorldRect.Center));
        both.Press("logomemo1");
        var seen = both.Press("Little");
        p.WaitForLine("trace: scene 3 ", seen);
        rehearsal.Frame();
        var cards = rehearsal.Find("memos").Children.Select(c => rehearsal.Stage.WorldToScreen(c.Get<HitBox>()!.WorldRect.Center)).ToList();
        Assert.Equal(12, cards.Count);

        seen = both.Press("Start_btn");
        p.WaitForLine("run2", seen);

        // Turn two cards at a time: a pair remembered if there is one, else two not seen yet.
        var known = new Dictionary<int, int>();
        var found = new HashSet<int>();
        var turns = 0;
        while (found.Count < 12)
        {
            Assert.True(turns < 30, "thirty turns and the board is not done");
            var open = Enumerable.Range(0, 12).Where(c => !found.Contains(c)).ToList();
            var pair = open.Where(known.ContainsKey).GroupBy(c => known[c]).FirstOrDefault(g => g.Count() == 2)?.ToArray();
            var unseen = open.Where(c => !known.ContainsKey(c)).ToList();
            pair ??= unseen.Count >= 2 ? [unseen[0], unseen[1]] : [unseen[0], open.First(c => known.ContainsKey(c) && c != unseen[0])];
            seen = both.Press(cards[pair[0]]);
            both.Press(cards[pair[1]]);
            var faces = p.WaitForFaces(seen, 2);
            turns++;
            known[pair[0]] = faces[0];
            known[pair[1]] = faces[1];
            if (faces[0] == faces[1])
            {
                found.UnionWith(pair);
            }
            else
            {
                p.WaitForLine("B", seen);
                // The two cards turn back one second after the miss; a press before then only nudges.
                Thread.Sleep(1300);
            }
        }

        var won = p.WaitForLine("You Won", seen);
        Assert.Equal("You Won", won);
        Assert.InRange(turns, 6, 30);
        var before = p.LineCount;
        p.Send("shown canvas");
        Assert.Equal("trace: shown canvas yes", p.WaitForLine("trace: shown canvas ", before));
        // The little board keeps a best of its own, under six pairs.
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
        var prefs = File.ReadAllText(Path.Combine(config, "preferences.json"));
        Assert.Contains($"\"{BestResults.MemoryKey(1, 6)}\": \"{turns.ToString(CultureInfo.InvariantCulture)} ", prefs);
    }
}
