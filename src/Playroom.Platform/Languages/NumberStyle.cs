using System.Text;

namespace Playroom.Platform;

/// <summary>
/// How a language writes the numbers the game shows: its digits, its decimal mark, and the mark that
/// groups thousands (with the fewest digits a number needs before it is grouped: Spanish and Polish
/// write 1234 but 12 345).
/// </summary>
public sealed record NumberStyle(char Decimal, char Group, int GroupFrom, string Digits = "0123456789")
{
    private const char NoBreakSpace = '\u00A0';
    private const char NarrowNoBreakSpace = '\u202F';

    /// <summary>As the English texts write them, so an English text is shown exactly as written.</summary>
    public static readonly NumberStyle AsWritten = new('.', ',', int.MaxValue);

    public static NumberStyle Of(string language) => language.Split('-')[0] switch
    {
        "de" or "it" or "nl" or "tr" or "pt" => new(',', '.', 4),
        // French groups with the narrow no-break space, Polish with the ordinary one; neither breaks a line.
        "fr" => new(',', NarrowNoBreakSpace, 4),
        "es" => new(',', '.', 5),
        "pl" => new(',', NoBreakSpace, 5),
        _ => AsWritten,
    };

    /// <summary>A number as the English text wrote it ("1234", "2.5") in this style.</summary>
    public string Format(string written)
    {
        var dot = written.IndexOf('.');
        var whole = dot < 0 ? written : written[..dot];
        var b = new StringBuilder(written.Length + 4);
        for (var i = 0; i < whole.Length; i++)
        {
            if (i > 0 && whole.Length >= GroupFrom && (whole.Length - i) % 3 == 0)
            {
                b.Append(Group);
            }
            b.Append(Digit(whole[i]));
        }
        if (dot >= 0)
        {
            b.Append(Decimal);
            foreach (var c in written[(dot + 1)..])
            {
                b.Append(Digit(c));
            }
        }
        return b.ToString();
    }

    private char Digit(char c) => c is >= '0' and <= '9' ? Digits[c - '0'] : c;
}
