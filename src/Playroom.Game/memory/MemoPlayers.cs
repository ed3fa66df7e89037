using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Who plays a memory game: one child, two children taking turns, or a child and the robot.</summary>
public enum MemoPlayers
{
    One = 0,
    Two = 1,
    Robot = 2,
}

/// <summary>The players choice, kept in preferences so the next game starts the same way.</summary>
public static class MemoPlayersChoice
{
    public const string Key = "MemoryPlayers";

    public static MemoPlayers Read(IPreferences preferences) => preferences.GetInt(Key) switch
    {
        1 => MemoPlayers.Two,
        2 => MemoPlayers.Robot,
        // Anything else, a value from a newer game among them, plays alone as before.
        _ => MemoPlayers.One,
    };

    public static void Write(IPreferences preferences, MemoPlayers players) => preferences.SetInt(Key, (int)players);
}
