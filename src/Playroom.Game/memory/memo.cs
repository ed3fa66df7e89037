namespace Playroom.Game;

/// <summary>The easy memory board: 12 faces, 24 cards.</summary>
public sealed class memo : MemoBoard
{
    public memo()
        : base(12)
    {
    }
}
