using System.Globalization;

/// <summary>A figure of one build: the value the table shows (a median, unless said otherwise), the values it was taken from, and how they are told.</summary>
internal sealed record Figure(double Value, IReadOnlyList<double> Values, string From)
{
    public static Figure Of(IReadOnlyList<double> values) => new(Median(values), values, List(values));

    public static Figure Of(IReadOnlyList<double> values, string note) => new(Median(values), values, $"{List(values)} {note}");

    /// <summary>One value, and what it is.</summary>
    public static Figure One(double value, string note) => new(value, [value], note);

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string List(IEnumerable<double> values) => string.Join(", ", values.Select(x => x.ToString("0.#", CultureInfo.InvariantCulture)));
}

/// <summary>
/// One row of the table: a figure of each build of the game (ours first, then the one before when the
/// bench measures two), the floor's and the peer's where they were measured beside them, the mark and
/// whether each build meets it. The ratio is to what the mark compares with (the floor, the peer),
/// and the load of the machine when the row was measured is printed with it.
/// </summary>
internal sealed class Row
{
    public required string What { get; init; }
    public required string Unit { get; init; }
    public required Dictionary<string, Figure> Games { get; init; }
    public double? Floor { get; init; }
    public double? Peer { get; init; }

    /// <summary>What the ratio and the mark compare a build's figure with: the floor or the peer.</summary>
    public Func<Row, double?> Against { get; init; } = r => r.Floor;

    /// <summary>Whether a build's figure meets the mark (given what it compares with); null for a figure printed for comparison only.</summary>
    public Func<Figure, double?, bool>? Met { get; init; }
    public string Mark { get; init; } = "for comparison";
    public string Note { get; init; } = "";
    public string Load { get; } = Loads.Now();

    public const string Header = "figure";

    public IEnumerable<string> Lines()
    {
        var first = true;
        foreach (var (name, figure) in Games)
        {
            var against = Against(this);
            var ratio = against is > 0 ? $"{figure.Value / against.Value:0.00}x" : "";
            var met = Met is { } m ? m(figure, against) ? "met" : "NOT MET" : "";
            var what = first ? What : $"  {name}";
            var note = first ? $"{Note}{(Note.Length > 0 ? "; " : "")}{name}: {figure.From}; load {Load}" : $"{figure.From}";
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  {what,-40} {$"{figure.Value:0.0##} {Unit}",13} {(first ? Number(Floor) : ""),9} {(first ? Number(Peer) : ""),9} {ratio,7}  {(first ? Mark : ""),-22} {met,-7} ({note})");
            first = false;
        }
    }

    public static string Columns(string peer) =>
        $"  {Header,-40} {"game",13} {"floor",9} {peer,9} {"ratio",7}  {"mark",-22} {"",-7}";

    private static string Number(double? value) => value is { } v ? v.ToString("0.0##", CultureInfo.InvariantCulture) : "";
}

internal static class Loads
{
    /// <summary>The machine's load over the last minute, five and fifteen.</summary>
    public static string Now() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
