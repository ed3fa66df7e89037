/*
 * Covers what the game does before a child can touch it: the start-up scene with its timed step to
 * the menu, the order of the scene table, and the clearing of the static selection values. Each
 * test makes its own host, and GameHost.Create resets those statics, so values left by one test do
 * not leak into the next.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

public class StartUpTests
{
    [Fact]
    public void Start_up_logs_B_then_A_keeps_the_display_awake_and_opens_the_menu_once_two_seconds_later()
    {
        var host = GameHost.Create();
        host.Load(GameScenes.StartUp);
        var started = host.Stage.Time;

        Assert.Equal(["B", "A"], host.Log.Lines);
        Assert.Equal(SleepTimeout.Never, host.App.SleepTimeout);
        Assert.Equal(1, menu_handler.panelvalue);

        // Stops just short of two seconds to show that the load is not asked for early.
        host.Advance(1.95);
        Assert.Equal(GameScenes.StartUp, host.Stage.SceneIndex);
        Assert.False(host.Stage.LoadPending);

        // The load is requested in the frame the two seconds are up and takes effect in the next.
        host.FramesUntil(() => host.Stage.LoadPending, "the menu's load to be asked for", mostFrames: 10);
        // The lower bound allows for rounding in the summed frame times; the upper one allows a
        // single frame, as the wait can only end on a frame.
        Assert.InRange(host.Stage.Time - started, 2.0 - 1e-6, 2.0 + TestHost.FrameSeconds);
        host.Advance(3);
        // Three more seconds have passed, so a timer that fired again would add another entry
        // here.
        Assert.Equal([GameScenes.StartUp, GameScenes.Menu], host.Loads);
        Assert.Equal(["B", "A"], host.Log.Lines.Take(2));
    }

    [Fact]
    public void The_scene_table_holds_the_nine_scenes_in_build_order()
    {
        var table = GameScenes.Create(GameHost.Catalog);
        Assert.Equal(9, table.Count);
        Assert.Equal(
            ["Start-up", "Main menu", "Sound scene", "Memory, easy", "Puzzle, easy", "Puzzle, hard", "Puzzle, very hard", "Memory, hard", "Memory, very hard"],
            Enumerable.Range(0, 9).Select(table.NameOf));
    }

    [Fact]
    public void A_new_process_starts_with_every_selection_value_at_zero()
    {
        // Values other than zero are set first, so the zeros afterwards can only come from Create.
        menu_handler.panelvalue = 3;
        puzzle_navigation.puzzle_nav = 7;
        memo_navigation.memo = 2;
        soundhandler_start.sound = 9;
        GameHost.Create();
        Assert.Equal([0, 0, 0, 0], new[] { menu_handler.panelvalue, puzzle_navigation.puzzle_nav, memo_navigation.memo, soundhandler_start.sound });
    }
}
