using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

public class KeysAndDragTests
{
    /// <summary>Board, blank cell, arrow, and the cell whose tile slides into the blank (-1: nothing can move that way).</summary>
    public static TheoryData<int, int, GameKey, int> Arrows => new()
    {
        { GameScenes.PuzzleEasy, 4, GameKey.Left, 5 },
        { GameScenes.PuzzleEasy, 4, GameKey.Right, 3 },
        { GameScenes.PuzzleEasy, 4, GameKey.Up, 7 },
        { GameScenes.PuzzleEasy, 4, GameKey.Down, 1 },
        { GameScenes.PuzzleEasy, 0, GameKey.Left, 1 },
        { GameScenes.PuzzleEasy, 0, GameKey.Up, 3 },
        { GameScenes.PuzzleEasy, 0, GameKey.Right, -1 },
        { GameScenes.PuzzleEasy, 0, GameKey.Down, -1 },
        // The end of one row does not slide into the start of the next.
        { GameScenes.PuzzleEasy, 2, GameKey.Left, -1 },
        { GameScenes.PuzzleEasy, 3, GameKey.Right, -1 },
        { GameScenes.PuzzleHard, 15, GameKey.Right, 14 },
        { GameScenes.PuzzleHard, 15, GameKey.Down, 11 },
        { GameScenes.PuzzleHard, 15, GameKey.Left, -1 },
        { GameScenes.PuzzleHard, 15, GameKey.Up, -1 },
        { GameScenes.PuzzleVeryHard, 12, GameKey.Up, 17 },
        { GameScenes.PuzzleVeryHard, 20, GameKey.Down, 15 },
        { GameScenes.PuzzleVeryHard, 20, GameKey.Up, -1 },
    };

    private static (TestHost Host, PuzzleBoard Board) Shuffled(int scene, int blank)
    {
        var (host, board) = Boards.Open(scene, picture: 1);
        host.Click("RANDOMIZE");
        Boards.Set(board, Boards.BlankAt(board.N, blank));
        host.Advance(1);
        return (host, board);
    }

    [Theory]
    [MemberData(nameof(Arrows))]
    public void Each_arrow_slides_the_tile_on_the_far_side_of_the_gap_or_wiggles(int scene, int blank, GameKey key, int mover)
    {
        var (host, board) = Shuffled(scene, blank);
        var start = Boards.BlankAt(board.N, blank);
        var log = host.Log.Lines.Count;
        var sounds = host.Sound.Played.Count;
        var other = Answers.Sprite(Answers.TileSprite(board, blank == 0 ? 1 : 0));
        var gap = Answers.Sprite(Answers.TileSprite(board, blank));

        var watched = Answers.Watch(host, () => host.Key(key), other, gap);

        var after = Boards.Tiles(board);
        if (mover >= 0)
        {
            Assert.Equal(board.B, after[mover]);
            Assert.Equal(start[mover], after[blank]);
            // The key went through the board's one press path: its log line names the cell.
            Assert.Equal(mover.ToString(), host.Log.Lines.Skip(log).First());
        }
        else
        {
            Assert.Equal(start, after);
            Assert.Empty(host.Log.Lines.Skip(log));
            Assert.Equal([SoundManager.SoftVolume], host.Sound.Played.Skip(sounds).Select(p => p.Volume));
            // The whole board shakes (there is no one tile to blame) and the gap shows itself.
            Assert.True(Answers.Shook(watched[0]));
            Assert.True(Answers.Swelled(watched[1]));
        }
    }

    [Fact]
    public void The_arrows_belong_to_the_tiles_and_leave_the_focus_where_it_is()
    {
        var (host, board) = Shuffled(GameScenes.PuzzleEasy, 4);
        host.Key(GameKey.Tab);
        var focused = host.Stage.Focused;

        host.Key(GameKey.Left).Key(GameKey.Up);

        Assert.Same(focused, host.Stage.Focused);
        Assert.Equal(board.B, board.random[8]);
    }

    [Fact]
    public void A_board_can_be_solved_with_the_arrows_alone()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 3);
        host.Click("RANDOMIZE");
        // Two steps away from home: the blank went up, then left.
        Boards.Set(board, [0, 1, 2, 3, 8, 4, 6, 7, 5]);
        host.Advance(1);

        host.Key(GameKey.Left).Advance(0.5).Key(GameKey.Up).Advance(1);

        Assert.Equal(Enumerable.Range(0, 9), Boards.Tiles(board));
        Assert.True(host.Find("wincanvas").ActiveInHierarchy);
    }

    /// <summary>How far toward the gap a drag goes, in steps between cells, and whether the tile ends in the gap.</summary>
    public static TheoryData<float, bool> Drags => new()
    {
        { 0.9f, true },
        { 0.6f, true },
        { 0.4f, false },
        // Dragged away from the gap: nothing moves, and it is no tap either.
        { -0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_tile_dragged_past_half_way_slides_in_and_one_let_go_short_goes_back(float along, bool moves)
    {
        var (host, board) = Shuffled(GameScenes.PuzzleEasy, 4);
        var from = host.Stage.WorldToScreen(board.Cell(5).Position);
        var gap = host.Stage.WorldToScreen(board.Cell(4).Position);
        var log = host.Log.Lines.Count;
        var start = Boards.Tiles(board);

        host.Drag(from, from + (gap - from) * along).Advance(1);

        var after = Boards.Tiles(board);
        Assert.Equal(moves ? [.. start[..4], start[5], board.B, .. start[6..]] : start, after);
        Assert.Equal(moves ? "5" : null, host.Log.Lines.Skip(log).FirstOrDefault());
        // Whatever happened, every tile is back on the grid.
        Assert.Equal(board.Cell(5).Position, PuzzleGridPlace(board, 5));
    }

    [Fact]
    public void A_held_tile_follows_the_pointer_along_its_one_free_direction()
    {
        var (host, board) = Shuffled(GameScenes.PuzzleEasy, 4);
        var home = board.Cell(5).Position;
        var from = host.Stage.WorldToScreen(home);
        var gap = host.Stage.WorldToScreen(board.Cell(4).Position);

        // Halfway toward the gap, and well off to the side.
        host.Hold(from, 1);
        host.Frame(new FrameInput(host.Width, host.Height, from + (gap - from) * 0.5f + new Vector2(0, 60), PointerHeld: true));

        var now = board.Cell(5).Position;
        var toward = board.Cell(4).Position - home;
        Assert.Equal(0.5f, Vector2.Dot(now - home, toward) / toward.LengthSquared(), 0.05f);
        Assert.Equal(home.Y, now.Y, 0.5f);
        // Even past the gap it stops there.
        host.Frame(new FrameInput(host.Width, host.Height, gap + (gap - from), PointerHeld: true));
        Assert.Equal(board.Cell(4).Position.X, board.Cell(5).Position.X, 0.5f);
    }

    [Fact]
    public void A_tap_moves_the_tile_in_its_own_frame()
    {
        var (host, board) = Shuffled(GameScenes.PuzzleEasy, 4);
        host.TapThing(board.Cell(5));
        Assert.Equal(board.B, board.random[5]);
    }

    /// <summary>Board, gap, the tile beside it, and how many frames the button stays down before it comes up (3 is 50 ms, 24 is 400 ms).</summary>
    public static TheoryData<int, int, int, int> HeldTaps => new()
    {
        { GameScenes.PuzzleEasy, 4, 5, 1 },
        { GameScenes.PuzzleEasy, 4, 1, 3 },
        { GameScenes.PuzzleEasy, 8, 7, 24 },
        { GameScenes.PuzzleHard, 15, 11, 9 },
        { GameScenes.PuzzleVeryHard, 12, 13, 24 },
    };

    [Theory]
    [MemberData(nameof(HeldTaps))]
    public void A_press_held_still_moves_the_tile_in_the_very_frame_it_comes_up(int scene, int blank, int tile, int heldFrames)
    {
        var (host, board) = Shuffled(scene, blank);
        var at = host.Stage.WorldToScreen(board.Cell(tile).Position);
        var log = host.Log.Lines.Count;

        var home = board.Cell(tile).Position;
        var toward = Vector2.Normalize(board.Cell(blank).Position - home);
        var step = Vector2.Distance(board.Cell(blank).Position, home);

        // The press's own frame already shows it taken: the tile stands a tenth of a step toward the gap, and only that way.
        host.Down(at);
        Assert.True(board.Dragging);
        Assert.Equal(0.1f, Vector2.Dot(board.Cell(tile).Position - home, toward) / step, 0.001f);
        Assert.Equal(0f, Vector2.Distance(home + toward * Vector2.Dot(board.Cell(tile).Position - home, toward), board.Cell(tile).Position), 0.01f);
        host.Frames(heldFrames - 1);
        // Held, the tile is only taken hold of: nothing is moved or counted yet.
        Assert.Equal(board.B, board.random[blank]);
        Assert.Empty(host.Log.Lines.Skip(log));

        // The button comes up where it went down, and nothing else happens: that frame finishes the tap.
        host.Up();
        Assert.Equal(board.B, board.random[tile]);
        // (A press on cell 5 writes the board after its number.)
        Assert.Equal(tile.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Log.Lines.Skip(log).FirstOrDefault());
        Assert.False(board.Dragging);
        // The cell is back on the grid; the picture glides on from where the lifted tile stood.
        Assert.Equal(home, board.Cell(tile).Position);
    }

    [Fact]
    public void A_drag_let_go_short_starts_home_in_the_frame_it_is_let_go_and_gets_there_in_a_slide()
    {
        var (host, board) = Shuffled(GameScenes.PuzzleEasy, 4);
        var home = board.Cell(5).Position;
        var from = host.Stage.WorldToScreen(home);
        var gap = host.Stage.WorldToScreen(board.Cell(4).Position);
        host.Down(from).Frame(new FrameInput(host.Width, host.Height, from + (gap - from) * 0.4f, PointerHeld: true));
        var letGo = board.Cell(5).Position;

        host.Up().Frame();
        var next = board.Cell(5).Position;
        Assert.True(Vector2.Distance(next, home) < Vector2.Distance(letGo, home), $"the tile let go at {letGo} should be on its way home to {home}, but is at {next}");
        host.Advance(PuzzleBoard.SlideSeconds);
        Assert.Equal(home, board.Cell(5).Position);
        Assert.Equal(board.B, board.random[4]);
    }

    private static Vector2 PuzzleGridPlace(PuzzleBoard board, int cell)
    {
        // Cells sit on a regular grid: cell (r, c) is the first cell moved by c steps right and r down.
        var step = board.Cell(1).Position - board.Cell(0).Position;
        var down = board.Cell(3).Position - board.Cell(0).Position;
        return board.Cell(0).Position + step * (cell % 3) + down * (cell / 3);
    }
}
