using System.Globalization;
using System.Text.RegularExpressions;

namespace Playroom.Engine;

/// <summary>
/// Turns the game's English texts into the language they are shown in. The game keeps every text in
/// English (captions that are also state compare in English, log lines stay English); only what is
/// drawn, and what leaves the game for the desktop (a reminder, a mail's subject), passes through here.
/// </summary>
public interface ITranslator
{
    /// <summary>The language texts are shown in, as a tag ("en", "de", "pt-BR").</summary>
    string Language { get; }

    /// <summary>Every language there is a catalog for, English first.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The language picked by hand, or null while the game follows the desktop's settings.</summary>
    string? Chosen { get; }

    /// <summary>The language the desktop's settings give: the one spoken while none is picked by hand.</summary>
    string DesktopLanguage { get; }

    /// <summary>The text as shown in the current language; the English text itself when there is no translation.</summary>
    string Translate(string english);

    /// <summary>Picks a language by hand (kept between runs), or null to follow the desktop's settings again.</summary>
    void Choose(string? language);

    /// <summary>A language's name in that language ("Deutsch"), for a chooser.</summary>
    string NameOf(string language);
}

/// <summary>The stand-in until the host gives catalogs: everything is shown as written.</summary>
internal sealed class EnglishOnly : ITranslator
{
    private static readonly string[] Only = ["en"];

    public string Language => "en";
    public IReadOnlyList<string> Languages => Only;
    public string? Chosen => null;
    public string DesktopLanguage => "en";
    public string Translate(string english) => english;
    public void Choose(string? language) { }
    public string NameOf(string language) => language == "en" ? "English" : language;
}

/// <summary>
/// A line for the player, written in English with {0}, {1}... where a name or a number goes
/// ("Added \"{0}\" as family picture {1}."). It is looked up as it stands, so a name with digits in
/// it never spoils the lookup, and filled in as it is shown: a name as written, a number (an int or
/// a long) the way the language writes numbers.
/// </summary>
public sealed partial record Wording(string English, params object[] Fill)
{
    /// <summary>The line in the player's language, filled in.</summary>
    public string In(ITranslator translator) => Filled(translator.Translate(English), Fill, translator);

    /// <summary>The line in English, filled in, as the log writes it.</summary>
    public override string ToString() => Filled(English, Fill, null);

    /// <summary>A translated line with its holes filled in one pass, so a name that holds "{1}" stays as it is.</summary>
    public static string Filled(string template, IReadOnlyList<object> fill, ITranslator? translator) =>
        fill.Count == 0 ? template : Hole().Replace(template, m =>
        {
            var i = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return i >= fill.Count ? m.Value : fill[i] switch
            {
                int or long => Number(Convert.ToString(fill[i], CultureInfo.InvariantCulture)!, translator),
                var other => other.ToString() ?? "",
            };
        });

    // A text of digits alone is written the language's way by the translator itself.
    private static string Number(string digits, ITranslator? translator) => translator?.Translate(digits) ?? digits;

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Hole();
}
