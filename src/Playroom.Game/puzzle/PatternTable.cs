using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Playroom.Platform;

namespace Playroom.Game;

/// <summary>
/// An estimate for the 4x4 board that is far closer to the real distance than Manhattan distance: the
/// fifteen tiles split into three groups that share no tile, and for every placing of a group's tiles
/// the table knows the fewest slides of those tiles (the others being any tiles) that bring them home.
/// Slides of one group never count for another, so the three figures add up and the sum never says
/// more than the real distance.
/// - The groups, by home cell: the top row with the two cells below its right half; the left half of
///   the three rows below; and the three round the gap's home. Of the six-six-three splits tried this
///   one needed the fewest positions to prove a random position's shortest way (0.38 million on average
///   against 0.46 to 2 million for the others, and 0.67 million for the five-five-five split before it).
/// - The mirror across the diagonal through the gap's home keeps the goal and every slide, so the same
///   tables read on the mirrored position give a second sum that is just as safe; the estimate is the
///   larger of the two.
/// - Each entry holds only how far the group's fewest slides exceed its tiles' own Manhattan distance,
///   in pairs of slides (the two always differ by an even number): four bits an entry.
/// The table is made by the forge and shipped in assets/puzzle: 5.5 MB of entries, compressed to about
/// 0.7 MB, with its size and a checksum in a header that are checked when it is read. A missing or
/// damaged file is rebuilt on one background core (a damaged one is put aside first).
/// </summary>
public sealed class PatternTable
{
    /// <summary>The table's file, in the assets' puzzle folder.</summary>
    public const string FileName = "hint-table-4x4.bin";

    private const int Cells = 16;
    private const int Blank = 15;

    // The file: this signature, a format number, the groups' tiles, the size of the entries and their
    // checksum, then the entries of each group in turn, two a byte, Brotli-compressed.
    private static ReadOnlySpan<byte> Signature => "PLAYROOM-HINTS-4X4\n"u8;

    private const int Format = 1;

    // No table file is anywhere near this; a larger one is not read at all.
    private const long LargestFile = 8 << 20;

    /// <summary>The groups' tiles (each tile's home is the cell of the same number).</summary>
    private static readonly int[][] Groups = [[0, 1, 2, 3, 6, 7], [4, 5, 8, 9, 12, 13], [10, 11, 14]];

    private static readonly int[] GroupOf = new int[Cells];
    private static readonly int[] MirrorGroupOf = new int[Cells];
    private static readonly int[] StepOf = new int[Cells];
    private static readonly int[] MirrorStepOf = new int[Cells];

    private static readonly object Gate = new();
    private static Task<PatternTable?>? _shared;
    private static Task<PatternTable?>? _rebuilt;
    private static readonly ConcurrentQueue<string> Notes = new();

    /// <summary>
    /// One table a group, read by an index with each tile's cell in four bits (the group's first tile
    /// highest, as in the rank order, so the two orders can be copied into each other in step): a slide
    /// changes the index by one sum, where a rank among the placings would have to
    /// be worked out afresh. Twice the search's speed (22 against 13 million positions a second, side by
    /// side on random positions), for 16 MB in place of 5.5.
    /// </summary>
    private readonly byte[][] _byCells;

    static PatternTable()
    {
        for (var g = 0; g < Groups.Length; g++)
        {
            for (var i = 0; i < Groups[g].Length; i++)
            {
                GroupOf[Groups[g][i]] = g;
                StepOf[Groups[g][i]] = 1 << (4 * (Groups[g].Length - 1 - i));
            }
        }
        GroupOf[Blank] = -1;
        for (var t = 0; t < Blank; t++)
        {
            MirrorGroupOf[t] = GroupOf[Flip(t)];
            MirrorStepOf[t] = StepOf[Flip(t)];
        }
        MirrorGroupOf[Blank] = -1;
    }

    private PatternTable(byte[][] packed)
    {
        _byCells = new byte[Groups.Length][];
        for (var g = 0; g < Groups.Length; g++)
        {
            var k = Groups[g].Length;
            _byCells[g] = new byte[1 << (4 * k - 1)];
            Copy(k, packed[g], _byCells[g], toCells: true);
        }
    }

    /// <summary>Bytes the table keeps.</summary>
    public long Size => _byCells.Sum(t => (long)t.Length);

    /// <summary>Whether another table holds the very same entries.</summary>
    internal bool SameEntries(PatternTable other) => _byCells.Zip(other._byCells).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    /// <summary>Where the game looks for the table when nobody names another file: the assets' puzzle folder.</summary>
    public static string DefaultFile => Path.Combine(Catalog.FindRoot(), "puzzle", FileName);

    /// <summary>
    /// The shared table, read from its file the first time it is asked for (the 4x4 and 5x5 boards ask
    /// when they open, so it is ready by the first deal). Null when the file is missing or damaged: it is
    /// then rebuilt on one core in the background, and asked for again once that is done it is there.
    /// </summary>
    public static Task<PatternTable?> Shared(string? file = null)
    {
        lock (Gate)
        {
            if (_rebuilt is { IsCompletedSuccessfully: true, Result: { } rebuilt })
            {
                return Task.FromResult<PatternTable?>(rebuilt);
            }
            if (_shared is null or { IsFaulted: true })
            {
                _shared = Task.Run(() => TryRead(file ?? DefaultFile, Notes.Enqueue) ?? StartRebuild());
            }
            return _shared;
        }
    }

    // The board that took the table last; a board picked on another (4x4 to 5x5) may open before the
    // one it replaces closes, so only the last to take it lets it go.
    private static object? s_holder;

    /// <summary>The shared table, taken by a board that hints from it for as long as it is open (see <see cref="LetGo"/>).</summary>
    public static Task<PatternTable?> Hold(object board, string? file = null)
    {
        lock (Gate)
        {
            s_holder = board;
            return Shared(file);
        }
    }

    /// <summary>
    /// A board that took the table closes. When it was the last to take it, a table read from its file is
    /// let go: it keeps 16 MiB that no other screen uses, and reading it again as a large board opens costs
    /// about 90 ms of one core in the background. A table rebuilt in the background is kept (it took seconds).
    /// </summary>
    public static void LetGo(object board)
    {
        lock (Gate)
        {
            if (ReferenceEquals(s_holder, board))
            {
                s_holder = null;
                if (_shared is { IsCompletedSuccessfully: true, Result: not null })
                {
                    _shared = null;
                }
            }
        }
    }

    /// <summary>What the shared table's reading or rebuilding has to report, for the log; each line once.</summary>
    public static IReadOnlyList<string> TakeNotes()
    {
        var lines = new List<string>();
        while (Notes.TryDequeue(out var line))
        {
            lines.Add(line);
        }
        return lines;
    }

    private static PatternTable? StartRebuild()
    {
        lock (Gate)
        {
            if (_rebuilt is { IsFaulted: true })
            {
                _rebuilt = null;
            }
            _rebuilt ??= Task.Factory.StartNew(() =>
            {
                try
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    var table = Build(cores: 1);
                    Notes.Enqueue($"Hint table: built anew in {clock.Elapsed.TotalSeconds:0.0} s; the hints use it from now on.");
                    return table;
                }
                catch (OutOfMemoryException)
                {
                    Notes.Enqueue("Hint table: there is no room to build it; the hints go on without it.");
                    return null;
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return null;
    }

    /// <summary>
    /// Reads a table file, checking its header, size and checksum. When the file is missing, too large or
    /// damaged, says so through <paramref name="note"/> (a damaged one is first moved aside as
    /// NAME.damaged, so it is kept and not read again) and returns null.
    /// </summary>
    public static PatternTable? TryRead(string file, Action<string> note)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                note($"Hint table: {file} is missing; a new one is built in the background, and the hints search without it meanwhile.");
                return null;
            }
            if (info.Length > LargestFile)
            {
                return PutAside(file, $"{info.Length} bytes, more than a table can be", note);
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note($"Hint table: {file} cannot be read ({e.Message}); a new one is built in the background, and the hints search without it meanwhile.");
            return null;
        }
        try
        {
            return new PatternTable(Unpack(bytes));
        }
        catch (InvalidDataException e)
        {
            return PutAside(file, e.Message, note);
        }
        catch (OutOfMemoryException)
        {
            note("Hint table: there is no room for it; the hints search without it.");
            return null;
        }
    }

    private static PatternTable? PutAside(string file, string why, Action<string> note)
    {
        try
        {
            var aside = AtomicFile.MoveAside(file, ".damaged");
            note($"Hint table: {file} is damaged ({why}); it is kept as {aside}, a new one is built in the background, and the hints search without it meanwhile.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note($"Hint table: {file} is damaged ({why}) and cannot be moved aside ({e.Message}); a new one is built in the background, and the hints search without it meanwhile.");
        }
        return null;
    }

    /// <summary>Writes the table as the game reads it (the forge makes the shipped one with this).</summary>
    public void Write(string file)
    {
        var entries = Pack().SelectMany(p => p).ToArray();
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(entries.Length)];
        // Brotli's smallest (quality 11, a 16 MB window): ten seconds of the forge's, once, for a file
        // a third the size of its quickest.
        if (!BrotliEncoder.TryCompress(entries, packed, out var written, quality: 11, window: 24))
        {
            throw new InvalidOperationException("The hint table could not be compressed.");
        }
        using var stream = new MemoryStream();
        stream.Write(Signature);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(number, Format);
        stream.Write(number[..4]);
        stream.WriteByte((byte)Groups.Length);
        foreach (var group in Groups)
        {
            stream.WriteByte((byte)group.Length);
            stream.Write(group.Select(t => (byte)t).ToArray());
        }
        BinaryPrimitives.WriteInt32LittleEndian(number, entries.Length);
        stream.Write(number[..4]);
        BinaryPrimitives.WriteUInt64LittleEndian(number, Checksum(entries));
        stream.Write(number);
        stream.Write(packed, 0, written);
        new AtomicFile().Write(file, stream.ToArray());
    }

    /// <summary>The groups' entries from a table file; throws InvalidDataException at anything amiss.</summary>
    private static byte[][] Unpack(byte[] bytes)
    {
        var at = 0;
        ReadOnlySpan<byte> Take(int count)
        {
            if (at + count > bytes.Length)
            {
                throw new InvalidDataException($"it ends after {bytes.Length} bytes, in its header");
            }
            at += count;
            return bytes.AsSpan(at - count, count);
        }
        if (!Take(Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("it does not begin as a hint table does");
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(Take(4)) is var format && format != Format)
        {
            throw new InvalidDataException($"it is of format {format}, not {Format}");
        }
        if (Take(1)[0] != Groups.Length || Groups.Any(g => Take(1)[0] != g.Length || !Take(g.Length).SequenceEqual(g.Select(t => (byte)t).ToArray())))
        {
            throw new InvalidDataException("its groups of tiles are not the game's");
        }
        var sizes = Groups.Select(g => (Placings(g.Length) + 1) / 2).ToArray();
        var entries = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        if (entries != sizes.Sum())
        {
            throw new InvalidDataException($"it says it holds {entries} bytes of entries, not {sizes.Sum()}");
        }
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        var all = new byte[entries];
        using (var brotli = new BrotliDecoder())
        {
            var status = brotli.Decompress(bytes.AsSpan(at), all, out var read, out var written);
            if (status != System.Buffers.OperationStatus.Done || written != entries || at + read != bytes.Length)
            {
                throw new InvalidDataException($"its entries do not unpack to {entries} bytes");
            }
        }
        if (Checksum(all) != checksum)
        {
            throw new InvalidDataException("its checksum does not match its entries");
        }
        var packed = new byte[Groups.Length][];
        for (int g = 0, from = 0; g < Groups.Length; from += sizes[g], g++)
        {
            packed[g] = all.AsSpan(from, sizes[g]).ToArray();
        }
        return packed;
    }

    /// <summary>FNV-1a over eight bytes at a time: any one changed word always changes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes[..(bytes.Length & ~7)]);
        foreach (var word in words)
        {
            hash = (hash ^ word) * 1099511628211UL;
        }
        foreach (var b in bytes[(bytes.Length & ~7)..])
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash;
    }

    /// <summary>The entries in placing order, two a byte: the file's form.</summary>
    private byte[][] Pack()
    {
        var packed = new byte[Groups.Length][];
        for (var g = 0; g < Groups.Length; g++)
        {
            var k = Groups[g].Length;
            packed[g] = new byte[(Placings(k) + 1) / 2];
            Copy(k, _byCells[g], packed[g], toCells: false);
        }
        return packed;
    }

    /// <summary>
    /// Builds a table from scratch: about ten seconds of work, spread over all cores but one, or at most
    /// <paramref name="cores"/> when that is given.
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
            straight += Value(g, Index(g, place));
            mirrored += Value(g, MirrorIndex(g, place));
        }
        return manhattan + 2 * Math.Max(straight, mirrored);
    }

    /// <summary>The number of groups the tiles are split in.</summary>
    internal static int GroupCount => Groups.Length;

    /// <summary>Manhattan distance between two cells.</summary>
    internal static int Distance(int a, int b) => Math.Abs((a >> 2) - (b >> 2)) + Math.Abs((a & 3) - (b & 3));

    /// <summary>The cell mirrored across the diagonal through the gap's home.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Flip(int cell) => (cell & 3) << 2 | cell >> 2;

    /// <summary>The group (0 to 2) a tile belongs to; -1 for the blank.</summary>
    internal static int Group(int tile) => GroupOf[tile];

    /// <summary>The group whose mirrored reading changes when the tile moves; -1 for the blank.</summary>
    internal static int MirrorGroup(int tile) => MirrorGroupOf[tile];

    /// <summary>How much the tile's group's index changes for each cell the tile moves on (the index's digit for it).</summary>
    internal static int Step(int tile) => StepOf[tile];

    /// <summary>The same for the mirrored index, which takes the mirrored cell.</summary>
    internal static int MirrorStep(int tile) => MirrorStepOf[tile];

    /// <summary>The group's index with the tiles where <paramref name="place"/> (tile to cell) has them.</summary>
    internal static int Index(int group, int[] place)
    {
        var index = 0;
        foreach (var t in Groups[group])
        {
            index += place[t] * StepOf[t];
        }
        return index;
    }

    /// <summary>The group's index in the mirrored position: its tiles are the mirrors of the tiles placed there, at mirrored cells.</summary>
    internal static int MirrorIndex(int group, int[] place)
    {
        var index = 0;
        foreach (var t in Groups[group])
        {
            index += Flip(place[Flip(t)]) * StepOf[t];
        }
        return index;
    }

    /// <summary>The group's extra slides over its tiles' Manhattan distance, in pairs, at an index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int Value(int group, int index) => Nibble(_byCells[group], index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Nibble(byte[] table, int index) =>
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), index >> 1) >> ((index & 1) << 2) & 15;

    /// <summary>16 x 15 x ... placings of k tiles.</summary>
    private static int Placings(int k)
    {
        var count = 1;
        for (var i = 0; i < k; i++)
        {
            count *= Cells - i;
        }
        return count;
    }

    /// <summary>Every placing of k tiles, in rank order: its rank, and its index by cells.</summary>
    private static void Placings(int k, Action<int, int> each)
    {
        Walk(0, 0, 0, 0);

        void Walk(int i, int used, int rank, int index)
        {
            if (i == k)
            {
                each(rank, index);
                return;
            }
            var digit = 0;
            for (var cell = 0; cell < Cells; cell++)
            {
                if ((used & 1 << cell) == 0)
                {
                    Walk(i + 1, used | 1 << cell, rank * (Cells - i) + digit, index | cell << (4 * (k - 1 - i)));
                    digit++;
                }
            }
        }
    }

    /// <summary>
    /// Copies every entry of a group of k tiles from the rank order to the order by cells, or back,
    /// placing by placing; the last tile's cells run in one tight loop, as it is done for millions.
    /// </summary>
    private static void Copy(int k, byte[] from, byte[] into, bool toCells) => Copy(k, from, into, toCells, 0, 0, 0, 0);

    // Run once a process over millions of entries: compiled fully at once, not first as quick code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Copy(int k, byte[] from, byte[] into, bool toCells, int i, int used, int rank, int index)
    {
        var digit = 0;
        var shift = 4 * (k - 1 - i);
        var last = i == k - 1;
        for (var free = ~used & 0xFFFF; free != 0; free &= free - 1)
        {
            var cell = BitOperations.TrailingZeroCount(free);
            var r = rank * (Cells - i) + digit++;
            var x = index | cell << shift;
            if (!last)
            {
                Copy(k, from, into, toCells, i + 1, used | 1 << cell, r, x);
            }
            else if (toCells)
            {
                into[x >> 1] |= (byte)(Nibble(from, r) << ((x & 1) << 2));
            }
            else
            {
                into[r >> 1] |= (byte)(Nibble(from, x) << ((r & 1) << 2));
            }
        }
    }

    /// <summary>A placing's rank: the places in turn, each counted among the cells not yet taken.</summary>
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
    /// anywhere, is its fewest slides. Each layer is spread over the cores given. Returns the entries in
    /// rank order, two a byte.
    /// </summary>
    private static byte[] Search(int[] group, ParallelOptions options)
    {
        var k = group.Length;
        var placings = Placings(k);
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
        var table = new byte[(placings + 1) / 2];
        Placings(k, (rank, index) =>
        {
            var manhattan = 0;
            for (var j = 0; j < k; j++)
            {
                manhattan += Distance(group[j], index >> (4 * (k - 1 - j)) & 15);
            }
            // Every placing is reached; were one not, nothing extra is the safe figure. Never more
            // than four bits hold: a smaller figure stays a safe estimate too.
            var fewest = (int)(reached[rank] >> 16) - 1;
            var excess = fewest < 0 ? 0 : Math.Clamp((fewest - manhattan) / 2, 0, 15);
            table[rank >> 1] |= (byte)(excess << ((rank & 1) << 2));
        });
        return table;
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
}
