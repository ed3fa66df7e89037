using System.Globalization;
using System.Text;

namespace Playroom.Engine;

/// <summary>
/// A text made safe to print as one line: a file name may hold a newline, a tab or a terminal's
/// escape, and a line that names it must neither split in two nor steer the terminal.
/// </summary>
public static class OneLine
{
    /// <summary>The text with every control character (and the Unicode line breaks) written as an escape.</summary>
    public static string Of(string text)
    {
        var i = 0;
        while (i < text.Length && !Breaks(text[i]))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var b = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!Breaks(c))
            {
                b.Append(c);
                continue;
            }
            b.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
