using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>
/// Breaks a text into the lines it is drawn as: at its own line breaks, and at the box's width when
/// wrapping. A line breaks only at a plain space, never at a no-break one, so French "cartes\u00A0?"
/// and "1\u202F250" stay whole.
/// </summary>
internal static class TextLayout
{
    /// <summary>The distance between the tops of two lines, in text sizes.</summary>
    public const float LinePitch = 1.12f;

    /// <summary>How far a text shrinks to stay in its box before it is let spill.</summary>
    public const float SmallestScale = 0.6f;

    private const float ShrinkStep = 0.04f;

    /// <summary>
    /// The lines a text is drawn as, and the scale it is drawn at: 1 when it fits its box as it is,
    /// less (down to <see cref="SmallestScale"/>) when it is too wide or too tall for it, as a longer
    /// translation may be. Fits tells whether it is in the box at that scale, without a word cut.
    /// </summary>
    public static (float Scale, List<string> Lines, bool Fits) Fit(string text, float width, float height, float size, bool wrap, Func<string, float> measure)
    {
        for (var scale = 1f; ; scale = MathF.Max(SmallestScale, scale - ShrinkStep))
        {
            // Measuring at the full size against a box made larger is measuring the smaller text in the box.
            var w = width / scale;
            var lines = Lines(text, w, wrap, measure, out var cut);
            // A single line may stand taller than its box (titles do so by design); more lines must fit in it.
            var fits = !cut && (lines.Count - 1) * size * LinePitch <= MathF.Max(0f, height / scale - size) && Widest(lines, measure) <= w;
            if (fits || scale <= SmallestScale)
            {
                return (scale, lines, fits);
            }
        }
    }

    /// <summary>
    /// The scale a text of a row is drawn at: that of the row's text that must shrink most to fit its
    /// box, so the row reads as one size. <paramref name="measureAt"/> gives the measure at a font size.
    /// </summary>
    public static float RowScale(IReadOnlyList<RowText> row, float k, Func<float, Func<string, float>> measureAt)
    {
        var scale = 1f;
        foreach (var r in row)
        {
            scale = MathF.Min(scale, Fit(r.Text, r.Width * k, r.Height * k, r.Size * k, r.Wrap, measureAt(r.Size * k)).Scale);
        }
        return scale;
    }

    private static float Widest(List<string> lines, Func<string, float> measure)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measure(line));
        }
        return widest;
    }

    public static List<string> Lines(string text, float width, bool wrap, Func<string, float> measure) => Lines(text, width, wrap, measure, out _);

    /// <param name="cut">Set when a word wider than the box had to be cut.</param>
    public static List<string> Lines(string text, float width, bool wrap, Func<string, float> measure, out bool cut)
    {
        cut = false;
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line);
                }
                line = word;
                // A word wider than the box is cut where it must be, so nothing runs outside.
                while (line.Length > 1 && measure(line) > width)
                {
                    cut = true;
                    var fit = FittingPrefix(line, width, measure);
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    private static int FittingPrefix(string word, float width, Func<string, float> measure)
    {
        var n = 1;
        while (n < word.Length && measure(word[..(n + 1)]) <= width)
        {
            n++;
        }
        return n;
    }
}
