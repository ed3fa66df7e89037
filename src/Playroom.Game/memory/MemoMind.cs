namespace Playroom.Game;

/// <summary>
/// The robot's memory of a memory board. It knows only what it has been shown: a card's face is
/// learnt when the card is turned up in front of it, and a card it has not seen is just a card
/// face down. Its memory is imperfect on purpose: a card it is shown sticks only with the chance
/// <see cref="Recall"/>, and at the start of each of its turns every card it remembers slips away
/// with the chance <see cref="Forget"/>.
/// </summary>
public sealed class MemoMind
{
    private readonly Dictionary<int, int> _known = new();
    private readonly Func<int, int, int> _range;

    /// <param name="recall">The chance, 0 to 1, that a card shown is remembered.</param>
    /// <param name="forget">The chance, 0 to 1, that a remembered card slips from memory at each turn.</param>
    /// <param name="range">A uniformly random integer in a half-open range.</param>
    public MemoMind(double recall, double forget, Func<int, int, int> range)
    {
        Recall = Math.Clamp(recall, 0, 1);
        Forget = Math.Clamp(forget, 0, 1);
        _range = range;
    }

    public double Recall { get; }
    public double Forget { get; }

    /// <summary>A mind that remembers everything it is shown, for trying the robot against.</summary>
    public static MemoMind Perfect(Func<int, int, int> range) => new(1, 0, range);

    /// <summary>
    /// The robot of each board: the small boards are for the youngest, so there it forgets often (on
    /// the little board most of all); on the biggest board it rarely does.
    /// </summary>
    public static MemoMind ForBoard(int faces, Func<int, int, int> range) => faces switch
    {
        <= 6 => new MemoMind(0.25, 0.25, range),
        <= 12 => new MemoMind(0.5, 0.1, range),
        <= 20 => new MemoMind(0.8, 0.04, range),
        _ => new MemoMind(0.95, 0.01, range),
    };

    /// <summary>What it remembers: card position to face.</summary>
    public IReadOnlyDictionary<int, int> Known => _known;

    /// <summary>A card was turned face up where the robot could see it.</summary>
    public void Saw(int position, int face)
    {
        if (Recall >= 1 || Chance(Recall))
        {
            _known[position] = face;
        }
    }

    /// <summary>A card left the game (its pair was found).</summary>
    public void Gone(int position) => _known.Remove(position);

    /// <summary>A new deal: nothing is known.</summary>
    public void Clear() => _known.Clear();

    /// <summary>The start of the robot's turn: some memories slip.</summary>
    public void Slip()
    {
        if (Forget <= 0)
        {
            return;
        }
        foreach (var position in _known.Keys.OrderBy(p => p).ToList())
        {
            if (Chance(Forget))
            {
                _known.Remove(position);
            }
        }
    }

    /// <summary>
    /// The first card of a turn, among the cards face down: one of a pair it remembers, else a card
    /// it has not seen, else any.
    /// </summary>
    public int First(IReadOnlyList<int> faceDown)
    {
        var pair = faceDown.Where(_known.ContainsKey).GroupBy(p => _known[p]).FirstOrDefault(g => g.Count() >= 2);
        if (pair != null)
        {
            return pair.First();
        }
        return Unseen(faceDown) ?? Pick(faceDown);
    }

    /// <summary>
    /// The second card, once the first shows its face: the card it remembers with the same face,
    /// else a card it has not seen, else any other.
    /// </summary>
    public int Second(int first, int face, IReadOnlyList<int> faceDown)
    {
        var others = faceDown.Where(p => p != first).ToList();
        foreach (var p in others)
        {
            if (_known.TryGetValue(p, out var f) && f == face)
            {
                return p;
            }
        }
        return Unseen(others) ?? Pick(others);
    }

    private int? Unseen(IReadOnlyList<int> cards)
    {
        var unseen = cards.Where(p => !_known.ContainsKey(p)).ToList();
        return unseen.Count == 0 ? null : Pick(unseen);
    }

    private int Pick(IReadOnlyList<int> cards) => cards[_range(0, cards.Count)];

    private bool Chance(double p) => p > 0 && _range(0, 1000) < p * 1000;
}
