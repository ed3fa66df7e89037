namespace Playroom.Engine;

/// <summary>
/// The one random generator the whole game draws from. The game never seeds it; tests do, so a
/// deal can be replayed. A seed holds for the code that set it and what it goes on to run (its
/// frames, the tasks it starts), so tests side by side each replay their own deal.
/// </summary>
public static class SharedRandom
{
    private static readonly AsyncLocal<Random?> Seeded = new();

    // Random.Shared, unlike a Random of our own, may be drawn from on several threads at once.
    private static Random Rng => Seeded.Value ?? Random.Shared;

    /// <summary>A uniformly random integer with min &lt;= n &lt; max (min itself when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>Puts the items in a uniformly random order, in place (a forward Fisher-Yates pass).</summary>
    public static void Shuffle<T>(IList<T> items) => Shuffle(items, Range);

    /// <summary>The same pass, drawing from the given range instead (a game model's own generator).</summary>
    public static void Shuffle<T>(IList<T> items, Func<int, int, int> range)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var j = range(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public static void Seed(int seed) => Seeded.Value = new Random(seed);

    public static void Unseed() => Seeded.Value = null;
}
