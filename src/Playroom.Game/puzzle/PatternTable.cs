using System.Numerics;
using System.Runtime.CompilerServices;

namespace Playroom.Game;

/// <summary>
/// An estimate for the 4x4 board that is far closer to the real distance than Manhattan distance: the
/// fifteen tiles split into three groups that share no tile, and for every placing of a group's tiles
/// the table knows the fewest slides of those tiles (the others being any tiles) that bring them home.
/// Slides of one group never count for another, so the three figures add up and the sum never says
/// more than the real distance.
/// - The groups, by home cell: the top row with the cell below its right end; the left three of the
///   second row with the two below its left end; and the five left, round the gap's home. Groups of
///   six would guess closer still, but their tables take seconds to build and seven times the memory.
/// - The mirror across the diagonal through the gap's home keeps the goal and every slide, so the same
///   tables read on the mirrored position give a second sum that is just as safe; the estimate is the
///   larger of the two.
/// - Each entry holds only how far the group's fewest slides exceed its tiles' own Manhattan distance,
///   in pairs of slides (the two always differ by an even number): four bits an entry, under 1 MB in all.
/// Built once, off the frame thread, by a breadth-first search back from the solved board over the
/// places of the group's tiles and the stretch of free cells the gap can wander in.
/// </summary>
public sealed class PatternTable
{
    private const int Cells = 16;
    private const int Blank = 15;

    /// <summary>The groups' tiles (each tile's home is the cell of the same number).</summary>
    private static readonly int[][] Groups = [[0, 1, 2, 3, 7], [4, 5, 6, 8, 9], [10, 11, 12, 13, 14]];

    private static readonly int[] Mirror = Enumerable.Range(0, Cells).Select(c => (c & 3) << 2 | c >> 2).ToArray();

    private static readonly object Gate = new();
    private static Task<PatternTable>? _shared;

    // For every tile: its group, and the group of its mirror image (-1 for the blank).
    private static readonly int[] GroupOf = new int[Cells];
    private static readonly int[] MirrorGroupOf = new int[Cells];

    // One table a group, two entries a byte.
    private readonly byte[][] _tables;

    static PatternTable()
    {
        for (var g = 0; g < Groups.Length; g++)
        {
            foreach (var t in Groups[g])
            {
                GroupOf[t] = g;
            }
        }
        GroupOf[Blank] = -1;
        for (var t = 0; t < Cells; t++)
        {
            MirrorGroupOf[t] = GroupOf[Mirror[t]];
        }
    }

    private PatternTable(byte[][] tables) => _tables = tables;

    /// <summary>Bytes the table keeps.</summary>
    public long Size => _tables.Sum(t => (long)t.Length);

    /// <summary>
    /// Starts building the shared table in the background if nothing has yet; the 4x4 board asks for it
    /// when it opens, so it is ready by the time the first deal wants a hint.
    /// </summary>
    public static Task<PatternTable> Shared()
    {
        lock (Gate)
        {
            if (_shared == null || _shared.IsFaulted || _shared.IsCanceled)
            {
                _shared = Task.Run(() => Build());
            }
            return _shared;
        }
    }

    /// <summary>The shared table when it has been built, else null.</summary>
    public static PatternTable? SharedIfReady
    {
        get
        {
            lock (Gate)
            {
                return _shared is { IsCompletedSuccessfully: true } done ? done.Result : null;
            }
        }
    }

    /// <summary>
    /// Builds a table from scratch: about a second on one core, less on several. It uses all cores but
    /// one, or at most <paramref name="cores"/> when that is given.
    /// </summary>
    public static PatternTable Build(CancellationToken cancel = default, int cores = 0)
    {
        var spare = Math.Max(1, Environment.ProcessorCount - 1);
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = cores > 0 ? Math.Min(cores, spare) : spare };
        return new(Groups.Select(g => Search(g, options)).ToArray());
    }

    /// <summary>
    /// The estimate for a 4x4 position given as the tile in each cell (tile 15 the blank): never more
    /// than the fewest slides home.
    /// </summary>
    public int Estimate(IReadOnlyList<int> tiles)
    {
        if (tiles.Count != Cells)
        {
            throw new ArgumentException("The table is for the 4x4 board.", nameof(tiles));
        }
        var place = new int[Cells];
        var present = 0;
        for (var c = 0; c < Cells; c++)
        {
            var tile = tiles[c];
            if (tile < 0 || tile >= Cells || (present & 1 << tile) != 0)
            {
                throw new ArgumentException("A position names each tile 0 to 15 once.", nameof(tiles));
            }
            present |= 1 << tile;
            place[tile] = c;
        }
        var manhattan = 0;
        for (var t = 0; t < Blank; t++)
        {
            manhattan += Distance(t, place[t]);
        }
        int straight = 0, mirrored = 0;
        for (var g = 0; g < Groups.Length; g++)
        {
            straight += Excess(g, place);
            mirrored += MirrorExcess(g, place);
        }
        return manhattan + 2 * Math.Max(straight, mirrored);
    }

    /// <summary>Manhattan distance between two cells.</summary>
    internal static int Distance(int a, int b) => Math.Abs((a >> 2) - (b >> 2)) + Math.Abs((a & 3) - (b & 3));

    /// <summary>The group (0, 1 or 2) a tile belongs to; -1 for the blank.</summary>
    internal static int Group(int tile) => GroupOf[tile];

    /// <summary>The group whose mirrored reading changes when the tile moves; -1 for the blank.</summary>
    internal static int MirrorGroup(int tile) => MirrorGroupOf[tile];

    /// <summary>
    /// The group's extra slides over its tiles' Manhattan distance, in pairs, with the tiles where
    /// <paramref name="place"/> (tile to cell) has them. Written out group by group: the search asks
    /// this for every position it looks at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int Excess(int group, int[] place)
    {
        var rank = group switch
        {
            0 => Rank5(place[0], place[1], place[2], place[3], place[7]),
            1 => Rank5(place[4], place[5], place[6], place[8], place[9]),
            _ => Rank5(place[10], place[11], place[12], place[13], place[14]),
        };
        return _tables[group][rank >> 1] >> ((rank & 1) << 2) & 15;
    }

    /// <summary>The same for the mirrored position: the group's tiles are the mirrors of the tiles placed there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int MirrorExcess(int group, int[] place)
    {
        var rank = group switch
        {
            0 => Rank5(Flip(place[0]), Flip(place[4]), Flip(place[8]), Flip(place[12]), Flip(place[13])),
            1 => Rank5(Flip(place[1]), Flip(place[5]), Flip(place[9]), Flip(place[2]), Flip(place[6])),
            _ => Rank5(Flip(place[10]), Flip(place[14]), Flip(place[3]), Flip(place[7]), Flip(place[11])),
        };
        return _tables[group][rank >> 1] >> ((rank & 1) << 2) & 15;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Flip(int cell) => (cell & 3) << 2 | cell >> 2;

    /// <summary>The places in turn, each counted among the cells not yet taken: 16 x 15 x ... ranks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Rank6(int a, int b, int c, int d, int e, int f)
    {
        var used = 1 << a | 1 << b | 1 << c | 1 << d | 1 << e;
        return Rank5(a, b, c, d, e) * 11 + f - BitOperations.PopCount((uint)(used & ((1 << f) - 1)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Rank5(int a, int b, int c, int d, int e)
    {
        var used = 1 << a | 1 << b | 1 << c | 1 << d;
        return Rank4(a, b, c, d) * 12 + e - BitOperations.PopCount((uint)(used & ((1 << e) - 1)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Rank4(int a, int b, int c, int d)
    {
        var used = 1 << a | 1 << b | 1 << c;
        return Rank3(a, b, c) * 13 + d - BitOperations.PopCount((uint)(used & ((1 << d) - 1)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Rank3(int a, int b, int c)
    {
        var used = 1 << a;
        var rank = a * 15 + b - BitOperations.PopCount((uint)(used & ((1 << b) - 1)));
        used |= 1 << b;
        return rank * 14 + c - BitOperations.PopCount((uint)(used & ((1 << c) - 1)));
    }

    private static int Rank(ReadOnlySpan<int> places)
    {
        var used = 0;
        var rank = 0;
        for (var i = 0; i < places.Length; i++)
        {
            var p = places[i];
            rank = rank * (Cells - i) + p - BitOperations.PopCount((uint)(used & ((1 << p) - 1)));
            used |= 1 << p;
        }
        return rank;
    }

    /// <summary>
    /// Breadth-first search over the group's placings. A state is where the group's tiles are and which
    /// stretch of free cells holds the gap (named by its lowest cell): the gap roams a stretch for free,
    /// and a slide of a group tile next to it costs one. The first time a placing is reached, with the gap
    /// anywhere, is its fewest slides. Each layer is spread over the spare cores.
    /// </summary>
    private static byte[] Search(int[] group, ParallelOptions options)
    {
        var k = group.Length;
        var placings = 1;
        for (var i = 0; i < k; i++)
        {
            placings *= Cells - i;
        }
        // For each placing: the stretches it has been reached with (a bit each), and above them its
        // fewest slides plus one (nothing while unreached).
        var reached = new uint[placings];
        var neighbours = new int[Cells];
        for (var c = 0; c < Cells; c++)
        {
            neighbours[c] = (c >= 4 ? 1 << (c - 4) : 0) | (c < 12 ? 1 << (c + 4) : 0)
                | ((c & 3) > 0 ? 1 << (c - 1) : 0) | ((c & 3) < 3 ? 1 << (c + 1) : 0);
        }

        // A state packs each tile's cell in four bits, then the stretch's lowest cell.
        var home = 0;
        var homeMask = 0;
        for (var i = 0; i < k; i++)
        {
            home |= group[i] << (4 * i);
            homeMask |= 1 << group[i];
        }
        var startStretch = BitOperations.TrailingZeroCount(Stretch(1 << Blank, 0xFFFF & ~homeMask));
        List<int> layer = [home | startStretch << (4 * k)];
        reached[Rank(group)] = 1u << 16 | 1u << startStretch;
        for (var depth = 0; layer.Count > 0; depth++)
        {
            var mark = (uint)(depth + 2) << 16;
            var current = layer;
            var next = new List<int>();
            var gate = new object();
            var chunk = Math.Max(4096, current.Count / (4 * options.MaxDegreeOfParallelism));
            Parallel.For(0, (current.Count + chunk - 1) / chunk, options, part =>
            {
                var found = new List<int>();
                Span<int> places = stackalloc int[k];
                var end = Math.Min(current.Count, (part + 1) * chunk);
                for (var s = part * chunk; s < end; s++)
                {
                    var state = current[s];
                    var occupied = 0;
                    for (var i = 0; i < k; i++)
                    {
                        places[i] = state >> (4 * i) & 15;
                        occupied |= 1 << places[i];
                    }
                    var free = 0xFFFF & ~occupied;
                    var stretch = Stretch(1 << (state >> (4 * k) & 15), free);
                    for (var i = 0; i < k; i++)
                    {
                        var from = places[i];
                        for (var into = neighbours[from] & stretch; into != 0; into &= into - 1)
                        {
                            var to = BitOperations.TrailingZeroCount(into);
                            places[i] = to;
                            var lowest = BitOperations.TrailingZeroCount(Stretch(1 << from, (free & ~(1 << to)) | 1 << from));
                            var rank = Rank(places);
                            var bit = 1u << lowest;
                            if ((Volatile.Read(ref reached[rank]) & bit) == 0)
                            {
                                var before = Interlocked.Or(ref reached[rank], bit);
                                if ((before & bit) == 0)
                                {
                                    if (before >> 16 == 0)
                                    {
                                        // Everyone reaching it in this layer writes the same figure.
                                        Interlocked.Or(ref reached[rank], mark);
                                    }
                                    var packed = state & ~(15 << (4 * i)) & ~(15 << (4 * k));
                                    found.Add(packed | to << (4 * i) | lowest << (4 * k));
                                }
                            }
                        }
                        places[i] = from;
                    }
                }
                lock (gate)
                {
                    next.AddRange(found);
                }
            });
            layer = next;
        }

        // Keep only the excess over the group's Manhattan distance, two entries a byte.
        var packedTable = new byte[(placings + 1) / 2];
        var placing = new int[k];
        Walk(0, 0, 0);
        return packedTable;

        void Walk(int i, int used, int rank)
        {
            if (i == k)
            {
                var manhattan = 0;
                for (var j = 0; j < k; j++)
                {
                    manhattan += Distance(group[j], placing[j]);
                }
                // Every placing is reached; were one not, nothing extra is the safe figure. Never more
                // than four bits hold: a smaller figure stays a safe estimate too.
                var fewest = (int)(reached[rank] >> 16) - 1;
                var excess = fewest < 0 ? 0 : Math.Clamp((fewest - manhattan) / 2, 0, 15);
                packedTable[rank >> 1] |= (byte)(excess << ((rank & 1) << 2));
                return;
            }
            var digit = 0;
            for (var cell = 0; cell < Cells; cell++)
            {
                if ((used & 1 << cell) != 0)
                {
                    continue;
                }
                placing[i] = cell;
                Walk(i + 1, used | 1 << cell, rank * (Cells - i) + digit);
                digit++;
            }
        }
    }

    /// <summary>The free cells the gap can reach from <paramref name="from"/> without moving a group tile.</summary>
    private static int Stretch(int from, int free)
    {
        var reach = from;
        while (true)
        {
            var grown = (reach | ((reach << 4) | (reach >> 4) | ((reach << 1) & 0xEEEE) | ((reach >> 1) & 0x7777))) & free;
            if (grown == reach)
            {
                return reach;
            }
            reach = grown;
        }
    }

    /// <summary>Marks a state seen; true when it was not yet.</summary>
    private static bool Mark(ulong[] seen, long index)
    {
        var bit = 1UL << (int)(index & 63);
        ref var word = ref seen[index >> 6];
        if ((word & bit) != 0)
        {
            return false;
        }
        word |= bit;
        return true;
    }
}
