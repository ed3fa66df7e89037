using System.Globalization;
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>A finished game as the win card tells it: how many moves (or turns) and the stars they earned.</summary>
public readonly record struct Result(int Count, int Stars);

/// <summary>
/// The best results kept in the preferences, one entry per puzzle picture and size and per memory
/// theme and size: the fewest moves (or turns) and the most stars ever earned there, written as one
/// value so the two always change together, in the same file as every other preference.
/// </summary>
public static class BestResults
{
    /// <summary>A result at most this many times the reference earns three stars.</summary>
    public const double ThreeStars = 1.5;

    /// <summary>A result at most this many times the reference earns two stars; anything more, one.</summary>
    public const double TwoStars = 2.5;

    /// <summary>Cells a row of the puzzle boards, easy first.</summary>
    public static readonly int[] PuzzleSizes = [.. Levels.Puzzle.Select(l => l.CellsPerRow)];

    /// <summary>Pairs on the memory boards, the little board first: each size keeps a best of its own.</summary>
    public static readonly int[] MemoryPairs = [.. Levels.Memory.Select(l => l.Faces)];

    public static string PuzzleKey(int picture, int cellsPerRow) =>
        string.Create(CultureInfo.InvariantCulture, $"best.puzzle.{picture + 1}.{cellsPerRow}x{cellsPerRow}");

    public static string MemoryKey(int theme, int pairs) =>
        string.Create(CultureInfo.InvariantCulture, $"best.memory.{theme}.{pairs}");

    /// <summary>
    /// Stars for a solved puzzle: against the deal's yardstick, its shortest way home where that is known
    /// (<see cref="SlidingSolver.Yardstick"/>). A win with the helping hand earns one star at most; every
    /// win earns at least one.
    /// </summary>
    public static int PuzzleStars(int moves, int shortest, bool hinted) =>
        hinted ? 1 : StarsFor(moves, shortest);

    /// <summary>Stars for a finished memory game: against the turns a perfect memory would need, one a pair.</summary>
    public static int MemoryStars(int turns, int pairs) => StarsFor(turns, pairs);

    private static int StarsFor(int count, int reference)
    {
        if (reference <= 0 || count <= reference * ThreeStars)
        {
            return 3;
        }
        return count <= reference * TwoStars ? 2 : 1;
    }

    /// <summary>The best kept under a key, or null when there is none (or the stored value is not one of ours).</summary>
    public static Result? Read(IPreferences preferences, string key)
    {
        var text = preferences.GetText(key);
        if (text == null)
        {
            return null;
        }
        var parts = text.Split(' ');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stars)
            && stars is >= 1 and <= 3)
        {
            return new Result(count, stars);
        }
        return null;
    }

    /// <summary>The most stars kept under a key, 0 when the game was never won there.</summary>
    public static int StarsAt(IPreferences preferences, string key) => Read(preferences, key)?.Stars ?? 0;

    /// <summary>
    /// Keeps a new result: the fewer moves and the more stars of it and the best so far. Returns the
    /// best as it now stands and whether the count is a new best (a first win always is).
    /// </summary>
    public static (Result Best, bool NewBest) Record(IPreferences preferences, string key, Result result)
    {
        var old = Read(preferences, key);
        var best = old is { } o ? new Result(Math.Min(o.Count, result.Count), Math.Max(o.Stars, result.Stars)) : result;
        if (best != old)
        {
            preferences.SetText(key, string.Create(CultureInfo.InvariantCulture, $"{best.Count} {best.Stars}"));
        }
        return (best, old == null || result.Count < old.Value.Count);
    }
}

/// <summary>The result on a win card: the stars, the count, and the best so far with its crown.</summary>
public sealed class ResultCard
{
    /// <summary>How long after the result shows the crown starts to grow: the win jingle has its moment first.</summary>
    public const float CrownDelay = 1.0f;

    /// <summary>How long the crown takes to grow, throw its sparkles and settle.</summary>
    public const float CrownSeconds = 0.8f;

    /// <summary>How much bigger the crown of a new best stays.</summary>
    public const float CrownKept = 1.35f;

    internal const int SparkleCount = 6;

    public required UiImage[] Stars { get; init; }
    public required UiText Count { get; init; }
    public required UiText Best { get; init; }
    public required Entity Crown { get; init; }

    /// <summary>The sparkles round the crown: shown only when this game set a new best.</summary>
    public required Entity NewBest { get; init; }

    /// <summary>The entity that holds the count and the best, under the card.</summary>
    public required Entity Root { get; init; }

    /// <summary>Takes the stars, count and best off the card, for a game that keeps no best.</summary>
    public void Hide()
    {
        Root.SetActive(false);
        foreach (var star in Stars)
        {
            star.Entity.Parent?.SetActive(false);
        }
    }

    /// <summary>The count alone, the stars and best still to come.</summary>
    public void ShowCount(int count)
    {
        _shown++;
        Count.Text = count.ToString(CultureInfo.InvariantCulture);
        Best.Text = "";
        NewBest.SetActive(false);
        Crown.Scale = 1f;
        foreach (var star in Stars)
        {
            star.Tint = Rgba.White.WithAlpha(55);
        }
    }

    // Each showing of a result; a crown's moment belongs to the one that started it.
    private int _shown;

    public void Show(Result result, Result best, bool newBest)
    {
        _shown++;
        Count.Text = result.Count.ToString(CultureInfo.InvariantCulture);
        Best.Text = best.Count.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Tint = i < result.Stars ? Rgba.White : Rgba.White.WithAlpha(55);
        }
        Crown.Scale = 1f;
        Best.Color = Palette.Ink.WithAlpha(200);
        NewBest.SetActive(newBest);
        if (newBest)
        {
            CrownTheBest();
        }
    }

    /// <summary>
    /// A new best is a moment of its own: once the win jingle has rung, the crown grows past its size
    /// with a little fanfare, throws off sparkles and stays bigger, and the best count turns gold.
    /// </summary>
    private void CrownTheBest()
    {
        var stage = Crown.Stage;
        var sparkles = NewBest.Children.Select(c => (Entity: c, Look: c.Get<UiImage>()!)).ToList();
        var crown = Crown;
        var best = Best;
        foreach (var (e, look) in sparkles)
        {
            e.LocalPosition = Vector2.Zero;
            look.Tint = Rgba.White.WithAlpha(0);
        }
        var sounded = false;
        var shown = _shown;
        var total = CrownDelay + CrownSeconds;
        stage.Animate(crown, total, t =>
        {
            var u = Math.Clamp((t * total - CrownDelay) / CrownSeconds, 0f, 1f);
            // Nothing yet, or the card was closed (or showed another result) before its moment came.
            if (u <= 0f || !crown.ActiveInHierarchy || shown != _shown)
            {
                return;
            }
            if (!sounded)
            {
                sounded = true;
                SoundManager.Best();
                best.Color = Palette.Orange;
            }
            // Up to nearly twice its size, then back to rest a third bigger than before.
            var grow = u < 0.4f ? Ease.Out(u / 0.4f) * 0.9f : 0.9f - (0.9f - (CrownKept - 1f)) * Ease.Out((u - 0.4f) / 0.6f);
            crown.Scale = 1f + grow;
            for (var i = 0; i < sparkles.Count; i++)
            {
                var angle = MathF.PI * 2 * i / sparkles.Count - MathF.PI / 2;
                var (e, look) = sparkles[i];
                e.LocalPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (18 + 46 * Ease.Out(u));
                look.Tint = Rgba.White.WithAlpha((byte)(255 * MathF.Sin(MathF.PI * u)));
            }
        });
    }
}
