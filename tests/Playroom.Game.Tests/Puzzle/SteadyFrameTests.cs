using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>What the frames of a real board allocate while its tiles glide.</summary>
[Collection(Alone.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void A_glide_frame_allocates_at_most_64_KB_and_a_press_makes_no_lists_per_cell()
    {
        var host = GameHost.Create();
        host.Load(GameScenes.StartUp);
        puzzle_navigation.puzzle_nav = 5;
        host.Load(GameScenes.PuzzleVeryHard);
        var board = host.Component<PuzzleBoard>();
        host.Seed(8);
        host.Click("RANDOMIZE");
        host.Advance(3);
        // The deal's shortest solution is searched for on another core, and the frame that takes the
        // answer keeps it (a little allocation, once): it is taken before the frames are weighed.
        host.FramesUntil(() => board.Yardstick != null, "the deal's yardstick", mostFrames: 5000, pauseMs: 2);

        // A collection landing in a frame can move the count it reads: the frames are weighed where none can start.
        var (press, between) = Allocations.WeighedWithoutCollections(() =>
        {
            var pressed = new List<long>();
            var glided = new List<long>();
            for (var glide = 0; glide < 8; glide++)
            {
                var gap = Array.IndexOf(Boards.Tiles(board), board.B);
                var cell = board.Cell(board.Rules.Neighbours(gap).First());
                var at = host.Stage.WorldToScreen(cell.Get<HitBox>()!.WorldRect.Center);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.TapScreen(at);
                pressed.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.NotNull(host.Stage.Find("sliding tile"));
                // The glide's first frame makes the moving tile's item and its last one ends the move.
                var frames = new List<long>();
                while (host.Stage.Find("sliding tile") != null)
                {
                    // A slide that never ended would hold the suite for ever; one lasts a fifth of a second.
                    Assert.True(frames.Count < 120, "the slide had not ended after 120 frames");
                    before = GC.GetAllocatedBytesForCurrentThread();
                    host.Frame();
                    frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                }
                Assert.True(frames.Count > 4, $"a glide of {frames.Count} frames");
                glided.AddRange(frames.Skip(1).SkipLast(1));
                host.Frames(2);
            }
            return (pressed, glided);
        });
        // The first glides run code for the first time; from the third on the frames are steady.
        var steady = between.Skip(between.Count / 4).Order().ToList();
        Assert.All(steady, b => Assert.True(b <= 64 * 1024, $"a glide frame allocated {b} bytes"));
        // A press on a 25-cell board once made a list of every hit box for each cell (about 36 KB); beyond
        // the frame's own draw list (as a glide frame makes) a press now makes less than 4 KB.
        var frame = steady[steady.Count / 2];
        Assert.True(press.Skip(2).Max() - frame < 4096, $"a press allocated {press.Skip(2).Max()} bytes, a glide frame {frame}");
    }

}
