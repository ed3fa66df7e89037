namespace Playroom.Game;

/// <summary>
/// Whose turn it is at a shared memory board and what each player has found. A pair keeps the
/// turn; a miss passes it once the two cards have turned back. Player 0 always starts.
/// </summary>
public sealed class MemoTurns
{
    private readonly List<int>[] _found = [new(), new()];
    private bool _passWhenBack;

    /// <summary>The player whose turn it is, 0 or 1.</summary>
    public int Current { get; private set; }

    /// <summary>True once every pair is found; nothing changes after that until a new deal.</summary>
    public bool Over { get; private set; }

    /// <summary>Pairs found by a player.</summary>
    public int Score(int player) => _found[player].Count;

    /// <summary>The faces a player has found, in the order found.</summary>
    public IReadOnlyList<int> Found(int player) => _found[player];

    /// <summary>The pair judged: equal faces count for the player at the board; a miss waits for the turn-back.</summary>
    public void Judged(int face, bool equal, bool last)
    {
        if (Over)
        {
            return;
        }
        if (equal)
        {
            _found[Current].Add(face);
            Over = last;
        }
        else
        {
            _passWhenBack = true;
        }
    }

    /// <summary>The missed pair has turned back: the other player's turn. Returns whether the turn passed.</summary>
    public bool TurnedBack()
    {
        if (!_passWhenBack || Over)
        {
            return false;
        }
        _passWhenBack = false;
        Current = 1 - Current;
        return true;
    }

    /// <summary>A new deal: nothing found, player 0 to start.</summary>
    public void Reset()
    {
        _found[0].Clear();
        _found[1].Clear();
        Current = 0;
        Over = false;
        _passWhenBack = false;
    }

    /// <summary>The player with more pairs, or null for a draw.</summary>
    public int? Winner => Score(0) == Score(1) ? null : Score(0) > Score(1) ? 0 : 1;
}
