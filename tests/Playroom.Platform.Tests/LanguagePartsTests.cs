/*
 * Checks the parts that turn a computer's locale into a language and a text into what the player
 * reads. A locale name becomes a tag, the tag is matched to a language the game has, a PO catalog
 * supplies that language's texts, and a number style writes the figures in them. Translator joins
 * these, and it is tested both with small catalogs parsed from strings and with the game's own.
 * English needs no catalog: its texts are the keys, and they are what shows when no entry is
 * found.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>The pieces under the languages: tags from locale names, the catalog reader, number styles and the language row's names.</summary>
public class LanguagePartsTests
{
    /// <summary>
    /// Encoding, modifier and script are dropped and the case is put right. The language needs two
    /// or three letters, the region two letters or three digits. A malformed part rejects the whole
    /// name, so "de_12" gives null and not "de".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("pt_BR.UTF-8@euro", "pt-BR")]
    [InlineData("zh_Hant_TW", "zh-TW")]
    [InlineData("zh-Hant", "zh")]
    [InlineData("es_419", "es-419")]
    [InlineData("sr@latin", "sr")]
    [InlineData("FIL_ph", "fil-PH")]
    [InlineData(" nl ", "nl")]
    [InlineData("x", null)]
    [InlineData("abcd", null)]
    [InlineData("d3", null)]
    [InlineData("de_Latn1", null)]
    [InlineData("de_12", null)]
    [InlineData("de_a1", null)]
    [InlineData("de_1234", null)]
    [InlineData("de_1ab", null)]
    [InlineData("zh_Ha1t_TW", null)]
    [InlineData("", null)]
    public void A_locale_name_gives_a_language_tag_or_none(string locale, string? tag) => Assert.Equal(tag, LanguageTag.FromPosix(locale));

    /// <summary>
    /// The plain language goes before another region: "de-AT" gets "de", not "de-CH". Without a
    /// plain "pt", "pt-PT" gets "pt-BR". Case is ignored, and the answer is spelled as in the list.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("PT-br", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("de-AT", "de")]
    [InlineData("pt", "pt-BR")]
    [InlineData("ja", null)]
    [InlineData("p", null)]
    public void A_wanted_tag_is_served_by_its_region_its_language_or_another_region(string wanted, string? served) =>
        Assert.Equal(served, LanguageTag.Match(wanted, ["en", "de", "de-CH", "pt-BR"]));

    /// <summary>
    /// Polish leaves four digits ungrouped where Dutch writes 1.234. No leading zero is added to
    /// ".5", and an unknown language leaves the number as it came.
    /// </summary>
    [Theory]
    [InlineData("it", "1234567.25", "1.234.567,25")]
    [InlineData("nl", "1234", "1.234")]
    [InlineData("pt-BR", "1234", "1.234")]
    [InlineData("tr", "123", "123")]
    [InlineData("de", "999", "999")]
    [InlineData("de", ".5", ",5")]
    [InlineData("pl", "1234", "1234")]
    [InlineData("xx", "1234.5", "1234.5")]
    public void Each_language_writes_its_numbers_its_own_way(string language, string written, string shown) =>
        Assert.Equal(shown, NumberStyle.Of(language).Format(written));

    [Fact]
    public void A_style_with_digits_of_its_own_writes_every_digit_with_them()
    {
        var arabic = new NumberStyle('٫', '٬', 4, "٠١٢٣٤٥٦٧٨٩");
        // Both separators and the trailing zero are kept; the hyphen in the next line passes
        // through because only digits are replaced.
        Assert.Equal("١٬٢٣٤٫٥٠", arabic.Format("1234.50"));
        Assert.Equal("٩-٠", arabic.Format("9-0"));
    }

    [Fact]
    public void The_language_row_names_every_language_in_its_own_words_English_first()
    {
        var translator = Translator.Fixed("en");
        Assert.Equal(["en", "de", "fr", "es", "it", "pt-BR", "nl", "pl", "tr"], translator.Languages);
        Assert.Equal(
            ["English", "Deutsch", "Français", "Español", "Italiano", "Português (Brasil)", "Nederlands", "Polski", "Türkçe"],
            translator.Languages.Select(translator.NameOf));
        // Names are found whatever the case, and a language without a name is shown by its tag.
        Assert.Equal("Deutsch", translator.NameOf("DE"));
        Assert.Equal("xx", translator.NameOf("xx"));
    }

    [Fact]
    public void A_catalog_of_a_language_the_game_does_not_name_comes_after_the_named_ones()
    {
        // "zz" is put in before "ab", so the order expected below cannot come from insertion.
        // English is listed although it has no catalog here.
        var catalogs = new Dictionary<string, PoCatalog>
        {
            ["zz"] = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Zurb\"\n", "zz.po"),
            ["de"] = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Zurück\"\n", "de.po"),
            ["ab"] = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Abab\"\n", "ab.po"),
        };
        var translator = new Translator(catalogs, null, ["zz"]);
        Assert.Equal(["en", "de", "ab", "zz"], translator.Languages);
        Assert.Equal("Zurb", translator.Translate("Back"));
    }

    [Fact]
    public void Switching_language_forgets_what_was_looked_up_and_a_text_with_braces_is_never_filled_in()
    {
        var catalogs = new Dictionary<string, PoCatalog>
        {
            ["de"] = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Zurück\"\nmsgid \"Moves: {0}\"\nmsgstr \"Züge: {0}\"\n", "de.po"),
            ["fr"] = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Retour\"\n", "fr.po"),
        };
        var translator = new Translator(catalogs, null, ["de"]);
        Assert.Equal("Zurück", translator.Translate("Back"));
        translator.Choose("fr");
        // "Back" was just looked up in German; a remembered answer that outlived the switch would
        // show "Zurück" here.
        Assert.Equal("Retour", translator.Translate("Back"));
        translator.Choose("en");
        Assert.Equal("Back", translator.Translate("Back"));
        // German has "Moves: {0}", so "Moves: 12" would be found with its number taken out. A text
        // with a brace of its own must not go that way, or its braces could be mistaken for the
        // place of a number.
        translator.Choose("de");
        // A text that brings its own braces is shown as it is, its numbers too.
        Assert.Equal("Moves: {7} 12", translator.Translate("Moves: {7} 12"));
        Assert.Equal("Moves: 12}", translator.Translate("Moves: 12}"));
        // More texts than the translator remembers at once: each still comes out right.
        for (var i = 0; i < 5000; i++)
        {
            // For 1234 the entry gives "Züge: 1.234"; below 1000 there is no separator.
            Assert.Equal($"Züge: {i:N0}".Replace(",", ".", StringComparison.Ordinal), translator.Translate($"Moves: {i}"));
        }
        Assert.Equal("Zurück", translator.Translate("Back"));
    }

    /// <summary>
    /// The flag counts only in a "#," line and only for the entry that follows it. The word in an
    /// ordinary comment, or on the entry before, does not hold "A" back, and Windows line ends make
    /// no difference.
    /// </summary>
    [Theory]
    [InlineData("#, c-format, fuzzy\nmsgid \"A\"\nmsgstr \"B\"\n", false)]
    [InlineData("#, c-format\nmsgid \"A\"\nmsgstr \"B\"\n", true)]
    [InlineData("# fuzzy, but only said in a comment\nmsgid \"A\"\nmsgstr \"B\"\n", true)]
    [InlineData("#, fuzzy\nmsgid \"X\"\nmsgstr \"Y\"\n\nmsgid \"A\"\nmsgstr \"B\"\n", true)]
    [InlineData("msgid \"A\"\r\nmsgstr \"B\"\r\n", true)]
    public void Only_an_entry_flagged_fuzzy_itself_is_held_back(string text, bool used)
    {
        var catalog = PoCatalog.Parse(text, "xx.po");
        Assert.Equal(used, catalog.TryGet("A", out var shown) && shown == "B");
    }

    [Fact]
    public void The_header_is_read_from_its_lines_and_a_context_keeps_two_entries_apart()
    {
        // The entry with the empty msgid is the header and does not appear among the keys. Its
        // line without a name before the colon is skipped. A context is joined to its text by
        // U+0004, as gettext does, so the two "Back" entries do not overwrite each other.
        var catalog = PoCatalog.Parse("msgid \"\"\nmsgstr \"Language: de\\n\"\n\"Plural-Forms: none\\n\"\n\": no key\\n\"\n\nmsgctxt \"a\"\nmsgid \"Back\"\nmsgstr \"Zurück\"\n\nmsgctxt \"b\"\nmsgid \"Back\"\nmsgstr \"Hinten\"\n\nmsgid \"tab\"\nmsgstr \"\\tx\"\n", "de.po");
        Assert.Equal(new Dictionary<string, string> { ["Language"] = "de", ["Plural-Forms"] = "none" }, catalog.Header);
        Assert.Equal(["a\u0004Back", "b\u0004Back", "tab"], catalog.Keys);
        Assert.True(catalog.TryGet("b\u0004Back", out var b) && b == "Hinten");
        Assert.True(catalog.TryGet("tab", out var tab) && tab == "\tx");
    }

    [Theory]
    [InlineData("POSIX", "it", "en")]
    [InlineData("C.UTF-8", "it:fr", "en")]
    [InlineData("de_DE.UTF-8", "", "de")]
    public void An_untranslated_locale_wins_over_the_language_list(string lang, string list, string shown)
    {
        // The lookup stands in for the environment, and other variables read as unset. For "POSIX"
        // and "C.UTF-8" the list in LANGUAGE is ignored and English shows.
        var wants = SystemLanguage.FromEnvironment(v => v switch { "LANG" => lang, "LANGUAGE" => list, _ => null });
        Assert.Equal(shown, new Translator(Translator.LoadCatalogs(null), null, wants).Language);
    }

    [Fact]
    public void Numbers_in_a_text_without_an_entry_stay_as_written_but_numbers_alone_follow_the_language()
    {
        var german = Translator.Fixed("de");
        // Without an entry the sentence stays English, so its number stays as written too. The
        // next text has no words to translate, and its numbers are grouped the German way.
        Assert.Equal("Level 1234", german.Translate("Level 1234"));
        Assert.Equal("1.234 / 5.678", german.Translate("1234 / 5678"));
    }

    [Fact]
    public void The_template_holds_every_English_text_once()
    {
        // The template carries the keys only; Translations stays empty because its entries have no
        // translated text.
        var template = Translator.Template();
        Assert.Contains("Back", template.Keys);
        Assert.Equal(template.Keys.Count, template.Keys.Distinct().Count());
        Assert.Empty(template.Translations);
    }

    [Fact]
    public void A_catalog_without_a_header_uses_its_very_first_entry()
    {
        // The first entry is the header only when its msgid is empty; taking it as one regardless
        // would lose "Back".
        var catalog = PoCatalog.Parse("msgid \"Back\"\nmsgstr \"Zurück\"\n", "de.po");
        Assert.True(catalog.TryGet("Back", out var back) && back == "Zurück");
    }
}
