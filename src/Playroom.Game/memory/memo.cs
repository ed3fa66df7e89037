namespace Playroom.Game;

// The design names this behaviour `memo`, all lower case; the compiler warns of such names.
#pragma warning disable CS8981
/// <summary>
/// The easy memory board: 12 faces, 24 cards; or, when the little level was picked, the same board
/// dealing 6 faces, 12 cards.
/// </summary>
public sealed class memo : MemoBoard
#pragma warning restore CS8981
{
    public memo()
        : base(memo_navigation.little ? Levels.Little.Faces : Levels.Easy.Faces)
    {
    }
}
