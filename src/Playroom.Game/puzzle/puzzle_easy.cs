namespace Playroom.Game;

/// <summary>The easy sliding board, 3 by 3 (scene 4). Its cell-5 dump is framed by marker lines.</summary>
public sealed class puzzle_easy : PuzzleBoard
{
    public puzzle_easy()
        : base(Levels.Easy.CellsPerRow)
    {
    }

    protected override bool MarksCellFiveDump => true;
}
