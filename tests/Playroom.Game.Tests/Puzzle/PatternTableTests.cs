using Playroom.Game;

namespace Playroom.Game.Tests.Puzzle;

public class PatternTableTests
{
    /// <summary>How far out from the solved board the test's own breadth-first search goes.</summary>
    private const int Reach = 16;

    private static readonly Lazy<Dictionary<ulong, int>> NearDistances = new(AllNearDistances);

    /// <summary>
    /// Every 4x4 position within <see cref="Reach"/> slides of home and its true distance, by a
    /// breadth-first search written apart from the table's own.
    /// </summary>
    private static Dictionary<ulong, int> AllNearDistances()
    {
        var home = Encode(Enumerable.Range(0, 16).ToArray());
        var distance = new Dictionary<ulong, int> { [home] = 0 };
        var layer = new List<ulong> { home };
        for (var d = 1; d <= Reach; d++)
        {
            var next = new List<ulong>();
            foreach (var key in layer)
            {
                var tiles = Decode(key);
                var gap = Array.IndexOf(tiles, 15);
                foreach (var step in new[] { -4, 4, -1, 1 })
                {
                    var cell = gap + step;
                    if (cell < 0 || cell > 15 || (step is -1 or 1 && cell / 4 != gap / 4))
                    {
                        continue;
                    }
                    (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                    var nextKey = Encode(tiles);
                    (tiles[gap], tiles[cell]) = (tiles[cell], tiles[gap]);
                    if (distance.TryAdd(nextKey, d))
                    {
                        next.Add(nextKey);
                    }
                }
            }
            layer = next;
        }
        return distance;
    }

    private static ulong Encode(int[] tiles) => tiles.Aggregate(0UL, (k, t) => k << 4 | (uint)t);

    private static int[] Decode(ulong key)
    {
        var tiles = new int[16];
        for (var i = 15; i >= 0; i--)
        {
            tiles[i] = (int)(key & 15);
            key >>= 4;
        }
        return tiles;
    }

    private static int Manhattan(int[] tiles) =>
        tiles.Select((t, c) => t == 15 ? 0 : Math.Abs(t / 4 - c / 4) + Math.Abs(t % 4 - c % 4)).Sum();

    /// <summary>The table the game ships, as a board reads it.</summary>
    internal static async Task<PatternTable> Shipped() =>
        await PatternTable.Shared() ?? throw new InvalidOperationException($"The shipped hint table could not be read: {PatternTable.DefaultFile} ({string.Join(" ", PatternTable.TakeNotes())})");

    [Fact]
    public async Task The_table_never_says_more_than_the_true_distance_and_knows_more_than_linear_conflicts()
    {
        var table = await Shipped();
        long sum = 0, conflicts = 0;
        var exact = 0;
        foreach (var (key, distance) in NearDistances.Value)
        {
            var tiles = Decode(key);
            var estimate = table.Estimate(tiles);
            Assert.InRange(estimate, Manhattan(tiles), distance);
            // Every way home from a position has the same parity, and so has the estimate.
            Assert.Equal(distance % 2, estimate % 2);
            sum += estimate;
            conflicts += SlidingSolver.Estimate(tiles);
            exact += estimate == distance ? 1 : 0;
        }
        // Not a table of nothing: over all these positions it guesses closer than linear conflicts do,
        // and most of the time it is right on.
        Assert.True(sum > conflicts, $"table {sum}, linear conflicts {conflicts}");
        Assert.True(exact > NearDistances.Value.Count / 2, $"{exact} of {NearDistances.Value.Count} exact");
    }

    [Fact]
    public async Task The_shipped_table_is_what_a_fresh_build_makes()
    {
        var shipped = await Shipped();
        // The build is spread over threads, and the shipped file was made by the forge: a fresh build
        // here must hold the very same entries, or the file is stale.
        var fresh = PatternTable.Build();
        Assert.Equal(shipped.Size, fresh.Size);
        Assert.True(shipped.SameEntries(fresh), $"{PatternTable.DefaultFile} differs from a fresh build: run the forge");
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 14 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16 })]
    public async Task Only_a_whole_4x4_position_is_read(int[] tiles)
    {
        var table = await Shipped();
        Assert.Throws<ArgumentException>(() => table.Estimate(tiles));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        // what, how the shipped file is spoilt
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "cut in its header", bytes => bytes[..30] },
        { "empty", _ => [] },
        { "a byte of its entries changed", bytes => Flip(bytes, bytes.Length - 1000) },
        { "a byte of its checksum changed", bytes => Flip(bytes, 47) },
        { "another kind of file", bytes => Flip(bytes, 0) },
        { "another format", bytes => Flip(bytes, 19) },
        { "other groups of tiles", bytes => Flip(bytes, 25) },
        { "something after its end", bytes => [.. bytes, 0] },
    };

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_table_file_is_put_aside_and_read_as_none(string what, Func<byte[], byte[]> spoil)
    {
        var folder = Directory.CreateTempSubdirectory("playroom-table-").FullName;
        try
        {
            var file = Path.Combine(folder, PatternTable.FileName);
            var spoilt = spoil(File.ReadAllBytes(PatternTable.DefaultFile));
            File.WriteAllBytes(file, spoilt);
            var notes = new List<string>();

            Assert.Null(PatternTable.TryRead(file, notes.Add));

            var note = Assert.Single(notes);
            Assert.Contains(file, note);
            Assert.Contains("damaged", note);
            // Kept as it was, beside, and not read again.
            Assert.False(File.Exists(file), what);
            Assert.Equal(spoilt, File.ReadAllBytes(file + ".damaged"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_table_is_let_go_when_the_last_board_that_took_it_closes_and_read_again_after()
    {
        object small = new(), large = new();
        var first = PatternTable.Hold(small);
        var table = await first ?? throw new InvalidOperationException("The shipped hint table could not be read.");

        // The 5x5 board picked on the 4x4 one opens before the 4x4 one closes: the table stays.
        Assert.Same(first, PatternTable.Hold(large));
        PatternTable.LetGo(small);
        Assert.Same(first, PatternTable.Shared());

        PatternTable.LetGo(large);
        var again = PatternTable.Hold(small);
        Assert.NotSame(first, again);
        Assert.True((await again)!.SameEntries(table));
        PatternTable.LetGo(small);
    }

    [Fact]
    public async Task A_table_file_is_read_whole_or_not_at_all()
    {
        var folder = Directory.CreateTempSubdirectory("playroom-table-").FullName;
        try
        {
            var file = Path.Combine(folder, PatternTable.FileName);
            var notes = new List<string>();

            // Missing: said with its path, and nothing is made in its place.
            Assert.Null(PatternTable.TryRead(file, notes.Add));
            Assert.Contains(file, Assert.Single(notes));
            Assert.Empty(Directory.GetFiles(folder));

            // Far larger than any table: not even read.
            using (var huge = File.Create(file))
            {
                huge.SetLength(64L << 20);
            }
            notes.Clear();
            Assert.Null(PatternTable.TryRead(file, notes.Add));
            Assert.Contains("more than a table can be", Assert.Single(notes));
            Assert.True(File.Exists(file + ".damaged"));

            // A sound copy is read, says nothing, and estimates as the shipped one does.
            File.Copy(PatternTable.DefaultFile, file);
            notes.Clear();
            var copy = PatternTable.TryRead(file, notes.Add);
            Assert.NotNull(copy);
            Assert.Empty(notes);
            Assert.True(copy.SameEntries(await Shipped()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
