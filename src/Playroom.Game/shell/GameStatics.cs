namespace Playroom.Game;

/// <summary>The values the game keeps for the life of a process.</summary>
public static class GameStatics
{
    /// <summary>Puts every process-wide value back as a new process finds it (the test host does this before each test).</summary>
    public static void ResetForNewProcess()
    {
        menu_handler.panelvalue = 0;
        puzzle_navigation.puzzle_nav = 0;
        memo_navigation.memo = 0;
        memo_navigation.little = false;
        soundhandler_start.sound = 0;
        SoundManager.Forget();
    }
}
