namespace Playroom.Game;

/// <summary>The very hard memory board: 27 faces, 54 cards.</summary>
public sealed class memo_V_hard : MemoBoard
{
    public memo_V_hard()
        : base(Levels.VeryHard.Faces)
    {
    }
}
