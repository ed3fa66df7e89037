using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// One difficulty of the game: its name, the size of its sliding board and the scene that plays it,
/// how many faces its memory board deals and the scene that plays that, and the colour its buttons
/// and badges wear. A level that only the memory game has gives 0 cells a row and no puzzle scene.
/// </summary>
public sealed record Level(string Name, int CellsPerRow, int PuzzleScene, int Faces, int MemoryScene, Rgba Tint)
{
    /// <summary>Tiles on the sliding board, the blank among them.</summary>
    public int Tiles => CellsPerRow * CellsPerRow;

    /// <summary>Cards on the memory board: every face twice.</summary>
    public int Cards => Faces * 2;
}

/// <summary>The difficulties, in the order the level windows offer them. Every board size lives here.</summary>
public static class Levels
{
    /// <summary>
    /// The youngest players' first memory board: six pairs, dealt on the easy board's scene (which
    /// reads <see cref="memo_navigation.little"/> to know which deal it is).
    /// </summary>
    public static readonly Level Little = new("Little", 0, -1, 6, GameScenes.MemoryEasy, Palette.Sky);
    public static readonly Level Easy = new("Easy", 3, GameScenes.PuzzleEasy, 12, GameScenes.MemoryEasy, Palette.Mint);
    public static readonly Level Hard = new("Hard", 4, GameScenes.PuzzleHard, 20, GameScenes.MemoryHard, Palette.Orange);
    public static readonly Level VeryHard = new("Very hard", 5, GameScenes.PuzzleVeryHard, 27, GameScenes.MemoryVeryHard, Palette.Coral);

    /// <summary>The sliding puzzle's three levels, easy first.</summary>
    public static IReadOnlyList<Level> Puzzle { get; } = [Easy, Hard, VeryHard];

    /// <summary>The memory game's four levels, the little board first.</summary>
    public static IReadOnlyList<Level> Memory { get; } = [Little, Easy, Hard, VeryHard];

    /// <summary>How the puzzle panel's small level list names the levels, easy first.</summary>
    public static IReadOnlyList<string> WindowCaptions { get; } = ["EASY", "Hard", "VERY Hard"];

    /// <summary>The level whose sliding board has this many cells a row.</summary>
    public static Level OfPuzzle(int cellsPerRow) => Puzzle.Single(l => l.CellsPerRow == cellsPerRow);
}
