namespace Playroom.Game;

/// <summary>The very hard sliding board, 5 by 5 (scene 6).</summary>
public sealed class Very_hard_puzzle : PuzzleBoard
{
    public Very_hard_puzzle()
        : base(Levels.VeryHard.CellsPerRow)
    {
    }

    protected override bool MarksCellFiveDump => false;
}
