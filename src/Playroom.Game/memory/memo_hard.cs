namespace Playroom.Game;

/// <summary>The hard memory board: 20 faces, 40 cards.</summary>
public sealed class memo_hard : MemoBoard
{
    public memo_hard()
        : base(Levels.Hard.Faces)
    {
    }
}
