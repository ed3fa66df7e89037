namespace Playroom.Game;

/// <summary>
/// The values the game keeps for the life of a process: the selection values the menu's panels leave
/// for the next screen, the sound service, the catalog the controls draw from. The game has one set;
/// a test host asks for a set of its own (<see cref="ResetForNewProcess"/>), so that tests running side
/// by side each see a game of their own, as separate processes would.
/// </summary>
public static class GameStatics
{
    /// <summary>One process's worth of the values.</summary>
    internal sealed class Values
    {
        public int panelvalue;
        public int puzzle_nav;
        public int memo;
        public bool little;
        public int sound;
        public SoundManager? Sounds;
        public Catalog? Assets;
    }

    private static readonly Values Process = new();

    // Set only by a test host: the set that host's test reads and writes, and the tasks it starts with it.
    private static readonly AsyncLocal<Values?> Own = new();

    internal static Values Current => Own.Value ?? Process;

    /// <summary>
    /// Puts every process-wide value back as a new process finds it, in a set of this caller's own (the
    /// test host does this before each test). The catalog carries over: it is the same files on disk.
    /// </summary>
    public static void ResetForNewProcess() => Own.Value = new Values { Assets = Current.Assets };
}
