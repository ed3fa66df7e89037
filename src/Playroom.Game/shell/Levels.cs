namespace Playroom.Game;

/// <summary>
/// One difficulty of the game: its name, the size of its sliding board and the scene that plays it,
/// and how many faces its memory board deals and the scene that plays that.
/// </summary>
public sealed record Level(string Name, int CellsPerRow, int PuzzleScene, int Faces, int MemoryScene)
{
    /// <summary>Tiles on the sliding board, the blank among them.</summary>
    public int Tiles => CellsPerRow * CellsPerRow;

    /// <summary>Cards on the memory board: every face twice.</summary>
    public int Cards => Faces * 2;
}

/// <summary>The three difficulties, in the order the level windows offer them. Every board size lives here.</summary>
public static class Levels
{
    public static readonly Level Easy = new("Easy", 3, GameScenes.PuzzleEasy, 12, GameScenes.MemoryEasy);
    public static readonly Level Hard = new("Hard", 4, GameScenes.PuzzleHard, 20, GameScenes.MemoryHard);
    public static readonly Level VeryHard = new("Very hard", 5, GameScenes.PuzzleVeryHard, 27, GameScenes.MemoryVeryHard);

    public static IReadOnlyList<Level> All { get; } = [Easy, Hard, VeryHard];

    /// <summary>How the puzzle's two small level windows name the levels, easy first.</summary>
    public static IReadOnlyList<string> WindowCaptions { get; } = ["EASY", "Hard", "VERY Hard"];

    /// <summary>The level whose sliding board has this many cells a row.</summary>
    public static Level OfPuzzle(int cellsPerRow) => All.Single(l => l.CellsPerRow == cellsPerRow);
}
