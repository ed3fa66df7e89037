namespace Playroom.Engine;

/// <summary>
/// The one random generator the whole game draws from. The game never seeds it; tests do, so a
/// deal can be replayed.
/// </summary>
public static class SharedRandom
{
    private static Random _rng = new();

    /// <summary>A uniformly random integer with min &lt;= n &lt; max (min itself when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public static void Seed(int seed) => _rng = new Random(seed);

    public static void Unseed() => _rng = new Random();
}
