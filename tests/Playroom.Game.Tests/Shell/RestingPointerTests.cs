/*
 * Leaves the pointer lying over controls in the menu, the puzzle and the memory game and checks
 * that nothing reacts. Each test notes or knows the state beforehand, calls Rest, and compares the
 * state afterwards. Targets in the world are converted to screen points first, while buttons and
 * drawn text already give screen positions.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Game.Tests.Memory;
using Playroom.Game.Tests.Menu;
using Playroom.Game.Tests.Puzzle;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

/// <summary>A mouse left lying over a control is not a press: only the frame it goes down acts.</summary>
public class RestingPointerTests
{
    /// <summary>
    /// Only the position is set, with no press in any of the frames. Twenty of them give a control
    /// that wrongly acts on hovering time to show it.
    /// </summary>
    private static void Rest(TestHost host, Vector2 screen)
    {
        host.Pointer = screen;
        host.Frames(20);
    }

    [Fact]
    public void Over_a_menu_tab_or_a_menu_button()
    {
        var host = MenuProbe.Started();
        var sounds = host.Sound.Played.Count;

        Rest(host, host.Stage.WorldToScreen(MenuProbe.Tab(host, "puzzle").Get<HitBox>()!.WorldRect.Center));
        Assert.Equal(MenuProbe.Row(1), MenuProbe.States(host));

        var pad = host.Stage.Active<UiButton>().First(b => b.Interactable && b.Entity.Name.StartsWith("logsound", StringComparison.Ordinal));
        Rest(host, pad.ScreenRect.Center);

        Assert.Equal(sounds, host.Sound.Played.Count);
        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);
        // A load takes effect a frame after it is asked for, so the scene index alone would miss
        // one requested in the last frame.
        Assert.False(host.Stage.LoadPending);
    }

    [Fact]
    public void Over_a_tile_beside_the_gap_or_a_button_of_the_change_level_window()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 4);
        host.Click("RANDOMIZE");
        var dealt = Boards.Tiles(board);

        // A tile beside the gap is chosen because a real press would move it; a tile that cannot
        // move would prove nothing.
        Rest(host, host.Stage.WorldToScreen(board.Cell(board.B - 1).Get<HitBox>()!.WorldRect.Center));
        Assert.Equal(dealt, Boards.Tiles(board));

        host.Click("LEVELS").Frame();
        var cancel = host.DrawList.Items.OfType<DrawText>().First(t => t.Text == "Cancel");
        Rest(host, cancel.Box.Center);
        // The window is still open, so resting on Cancel did not close it.
        Assert.True(board.show1);
        Assert.Equal(GameScenes.PuzzleEasy, host.Stage.SceneIndex);
    }

    [Fact]
    public void Over_a_face_down_card()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 5).PressStart();

        Rest(f.Host, f.Host.Stage.WorldToScreen(f.Card(3).Get<HitBox>()!.WorldRect.Center));

        // Three signs of an untouched card: its back still shows, it can still be pressed, and no
        // turn has begun.
        Assert.True(f.FaceDown(3));
        Assert.True(f.Pressable(3));
        Assert.False(f.Board.Turn);
    }
}
