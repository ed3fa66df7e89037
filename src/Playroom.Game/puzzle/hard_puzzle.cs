namespace Playroom.Game;

/// <summary>The hard sliding board, 4 by 4 (scene 5).</summary>
public sealed class hard_puzzle : PuzzleBoard
{
    public hard_puzzle()
        : base(Levels.Hard.CellsPerRow)
    {
    }

    protected override bool MarksCellFiveDump => false;
}
