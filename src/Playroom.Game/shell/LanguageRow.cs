using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The grown-ups' corner's language row: one button names the language the game speaks, in that
/// language, and each press moves on to the next; "Automatic" gives the choice back to the computer's
/// settings. The choice is kept by the translator, in the preferences.
/// </summary>
public static class LanguageRow
{
    public static CornerRow For(ITranslator translator) =>
        new("language", "Language",
        [
            new("language-pick", "", Palette.Sky, () => translator.Choose(Next(translator)), Says: () => translator.NameOf(translator.Language)),
            new("language-auto", "Automatic", Palette.Mint, () => translator.Choose(null), () => translator.Chosen == null),
        ]);

    /// <summary>The language after the one spoken now, round to the first again.</summary>
    public static string Next(ITranslator translator)
    {
        var all = translator.Languages;
        var now = all.ToList().IndexOf(translator.Language);
        return all[(now + 1) % all.Count];
    }
}
