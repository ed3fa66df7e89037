using Playroom.Engine;

namespace Playroom.Game;

/// <summary>What a press on a card came to.</summary>
public enum CardPress
{
    /// <summary>No card that can be turned there: an open card, a found one, or no card at all.</summary>
    Cannot,

    /// <summary>The look at the start: nothing turns until START.</summary>
    NotStarted,

    /// <summary>Two different faces wait to turn back; nothing turns meanwhile.</summary>
    Locked,

    /// <summary>The first card of a pair turned up.</summary>
    Opened,

    /// <summary>The second card turned up, the same face as the first: both stay up.</summary>
    Matched,

    /// <summary>The second card turned up with another face: both turn back once <see cref="MemoryGame.TurnBack"/> comes.</summary>
    Missed,

    /// <summary>The last pair found.</summary>
    Won,
}

/// <summary>
/// A memory game apart from its screen: the deal (every face twice), which cards are up and which can
/// be turned, the pair open and its judgement, the pairs found and the turns taken, and, at a shared
/// board, whose turn it is and what the robot remembers. The board behaviour shows what it says and
/// keeps the time (the look at the start, the second before a miss turns back, the robot's pace).
/// </summary>
public sealed class MemoryGame
{
    private readonly Func<int, int, int> _range;
    // The deal, never put back in order: each deal shuffles the one before.
    private readonly List<int> _deal;
    // Card position to face: the board's table.
    private readonly Dictionary<int, int> _table = new();
    private readonly bool[] _up;
    private readonly bool[] _turnable;
    private int _first;
    private int _second;

    /// <param name="faces">Faces dealt, each twice; also the pairs that win.</param>
    /// <param name="range">A uniformly random integer in a half-open range, for the deals and the robot.</param>
    public MemoryGame(int faces, Func<int, int, int> range)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(faces, 1);
        Faces = faces;
        _range = range;
        _deal = new List<int>(faces * 2);
        for (var copy = 0; copy < 2; copy++)
        {
            for (var face = 0; face < faces; face++)
            {
                _deal.Add(face);
            }
        }
        _up = new bool[Cards];
        _turnable = new bool[Cards];
    }

    /// <summary>Faces dealt (each twice); also the number of pairs that wins.</summary>
    public int Faces { get; }

    /// <summary>Cards on the board.</summary>
    public int Cards => Faces * 2;

    /// <summary>The deal, face by face as the last shuffle left it.</summary>
    public IReadOnlyList<int> Deal => _deal;

    /// <summary>Card position to face, as dealt; empty before the first deal.</summary>
    public IReadOnlyDictionary<int, int> Table => _table;

    /// <summary>START was pressed and the cards lie face down to be found.</summary>
    public bool Playing { get; private set; }

    /// <summary>A first card is open and the next card turned is its partner's try.</summary>
    public bool FirstOpen { get; private set; }

    /// <summary>Two different faces are up, waiting to turn back; no card turns meanwhile.</summary>
    public bool WaitingToTurnBack { get; private set; }

    /// <summary>Pairs found since the deal.</summary>
    public int Matches { get; private set; }

    /// <summary>Turns taken since START: each pair of cards opened is one.</summary>
    public int Turns { get; private set; }

    /// <summary>The two cards of the pair judged last (or waiting to turn back).</summary>
    public (int First, int Second) Pair => (_first, _second);

    /// <summary>Who plays; one child unless <see cref="Seat"/> says otherwise.</summary>
    public MemoPlayers Players { get; private set; } = MemoPlayers.One;

    /// <summary>Whose turn it is and what each player found, at a shared board; null for one child.</summary>
    public MemoTurns? Shared { get; private set; }

    /// <summary>The robot's memory, when the robot plays.</summary>
    public MemoMind? Mind { get; private set; }

    /// <summary>The player whose pair the last judgement counted, or null (a miss, one child, a game already over).</summary>
    public int? LastScorer { get; private set; }

    /// <summary>It is the robot's turn and the game is not over.</summary>
    public bool RobotsTurn => Players == MemoPlayers.Robot && Shared is { Current: 1, Over: false };

    /// <summary>The result of the game as it stands: the turns and the stars they earn.</summary>
    public Result Result => new(Turns, BestResults.MemoryStars(Turns, Faces));

    public int FaceAt(int position) => _table[position];

    public bool IsUp(int position) => _up[position];

    /// <summary>Whether a press can turn the card now (at the look, every card does, though nothing turns).</summary>
    public bool IsTurnable(int position) => _turnable[position];

    /// <summary>The cards that lie face down and can be turned: what anyone at the board can see.</summary>
    public List<int> FaceDown()
    {
        var down = new List<int>();
        for (var p = 0; p < _table.Count; p++)
        {
            if (_turnable[p])
            {
                down.Add(p);
            }
        }
        return down;
    }

    /// <summary>A card turned up, before it counts as the first or second of a pair.</summary>
    public event Action<int, int>? CardTurned;

    /// <summary>Seats the players: two children, or a child and the robot, share the board.</summary>
    public void Seat(MemoPlayers players)
    {
        Players = players;
        Shared = players == MemoPlayers.One ? null : new MemoTurns();
        Mind = players == MemoPlayers.Robot ? MemoMind.ForBoard(Faces, _range) : null;
    }

    /// <summary>
    /// A new deal, every face up for the look: the board's first takes presses on every card (it
    /// answers nothing until START), a restart's takes none until START.
    /// </summary>
    public void NewDeal(bool turnable)
    {
        _table.Clear();
        check(_deal);
        addvalue_hasttable();
        Array.Fill(_up, true);
        Array.Fill(_turnable, turnable);
        Playing = false;
        Matches = 0;
        Turns = 0;
        // A new deal forgets a half-open pair and a pair waiting to turn back.
        FirstOpen = false;
        WaitingToTurnBack = false;
        LastScorer = null;
        Shared?.Reset();
        Mind?.Clear();
    }

    /// <summary>START: every card face down and turnable, the turns counted from here.</summary>
    public void Begin()
    {
        Array.Fill(_up, false);
        Array.Fill(_turnable, true);
        Playing = true;
        WaitingToTurnBack = false;
        Turns = 0;
    }

    /// <summary>A press on the card at a position (-1 for none): the one way a card turns, a child's or the robot's.</summary>
    public CardPress Press(int position)
    {
        if (WaitingToTurnBack)
        {
            return CardPress.Locked;
        }
        if (!Playing)
        {
            return CardPress.NotStarted;
        }
        if (position < 0 || position >= _table.Count || !_turnable[position])
        {
            return CardPress.Cannot;
        }
        _up[position] = true;
        _turnable[position] = false;
        Mind?.Saw(position, _table[position]);
        CardTurned?.Invoke(position, _table[position]);
        if (!FirstOpen)
        {
            _first = position;
            FirstOpen = true;
            return CardPress.Opened;
        }
        _second = position;
        FirstOpen = false;
        return checkMatcher(_first, _second);
    }

    /// <summary>The second after a miss: both cards turn back and can be turned again. Returns whether the turn passed.</summary>
    public bool TurnBack()
    {
        if (!WaitingToTurnBack)
        {
            return false;
        }
        foreach (var p in new[] { _first, _second })
        {
            _up[p] = false;
            _turnable[p] = true;
        }
        WaitingToTurnBack = false;
        return Shared?.TurnedBack() ?? false;
    }

    /// <summary>The robot's first card of a turn.</summary>
    public int RobotFirst() => Mind!.First(FaceDown());

    /// <summary>The robot's second card, once the first shows its face.</summary>
    public int RobotSecond() => Mind!.Second(_first, _table[_first], FaceDown());

    private CardPress checkMatcher(int a, int b)
    {
        Turns++;
        var equal = _table[a] == _table[b];
        LastScorer = null;
        if (Shared is { Over: false } turns)
        {
            var seat = turns.Current;
            turns.Judged(_table[a], equal, equal && Matches + 1 == Faces);
            if (equal)
            {
                LastScorer = seat;
                Mind?.Gone(a);
                Mind?.Gone(b);
            }
        }
        if (!equal)
        {
            WaitingToTurnBack = true;
            return CardPress.Missed;
        }
        Matches++;
        if (Matches != Faces)
        {
            return CardPress.Matched;
        }
        // Once won, every card takes presses again: a pair found then counts on, and wins no more.
        Array.Fill(_turnable, true);
        return CardPress.Won;
    }

    private void check(List<int> alpha) => SharedRandom.Shuffle(alpha, _range);

    private void addvalue_hasttable()
    {
        for (var i = 0; i < _deal.Count; i++)
        {
            _table.Add(i, _deal[i]);
        }
    }
}
