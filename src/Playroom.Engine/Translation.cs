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
    public string Translate(string english) => english;
    public void Choose(string? language) { }
    public string NameOf(string language) => language == "en" ? "English" : language;
}
