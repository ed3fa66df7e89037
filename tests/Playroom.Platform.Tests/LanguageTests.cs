/*
 * Checks the translation catalogs, the parser that reads them, and how a language is chosen and
 * its texts and numbers are shown. The catalog tests parse each shipped catalog afresh by its tag
 * and hold it against the English template, the game font, gettext's msgfmt and the Linux
 * packaging files. The language tests build translators from locale variables, kept preferences or
 * small catalogs written inline, then look at the language, the texts and the log. Two tests reach
 * outside the test assembly: one needs /usr/bin/msgfmt, the other climbs to the repository root.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Platform.Tests;

public partial class CatalogTests
{
    /// <summary>
    /// Gives the theories below one case per shipped catalog, so a new catalog is checked by them
    /// without an edit here. The fixed lists in the first test do need the new tag.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var (tag, _, _) in Translator.CatalogFiles())
        {
            data.Add(tag);
        }
        return data;
    }

    /// <summary>
    /// Single throws when no catalog or more than one has the tag, so a doubled tag cannot pass by
    /// having its first file tested. The file name goes along because parse errors quote it.
    /// </summary>
    private static PoCatalog Catalog(string tag)
    {
        var (_, text, name) = Translator.CatalogFiles().Single(f => f.Tag == tag);
        return PoCatalog.Parse(text, name);
    }

    [Fact]
    public void Every_language_the_game_names_has_a_catalog()
    {
        // Must stay in ordinal order, since the tags it is compared with are sorted that way.
        // English is absent because its texts are the keys the catalogs translate, not a catalog
        // of their own.
        string[] shipped = ["de", "es", "fr", "it", "nl", "pl", "pt-BR", "tr"];
        Assert.Equal(shipped, Translator.CatalogFiles().Select(f => f.Tag).Order(StringComparer.Ordinal));
        // Here the order itself is checked and is not alphabetical: English comes first, then the
        // languages in the order the game lists them.
        Assert.Equal(["en", "de", "fr", "es", "it", "pt-BR", "nl", "pl", "tr"], Translator.Fixed("en").Languages);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_catalog_translates_every_English_text_and_nothing_else(string tag)
    {
        var template = Translator.Template();
        var catalog = Catalog(tag);
        Assert.Equal(template.Keys, catalog.Keys);
        // Equal keys do not prove a full translation: fuzzy and empty entries count as keys too.
        // TryGet refuses both, so this finds the texts that would still show in English.
        var untranslated = template.Keys.Where(k => !catalog.TryGet(k, out _)).ToList();
        Assert.True(untranslated.Count == 0, $"{tag} lacks: {string.Join(" | ", untranslated)}");
        // Tags use a hyphen and gettext headers an underscore, so pt-BR must appear as pt_BR.
        Assert.Equal(tag.Replace('-', '_'), catalog.Header["Language"]);
        Assert.Equal("text/plain; charset=UTF-8", catalog.Header["Content-Type"]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_translation_keeps_the_placeholders_of_its_English_text(string tag)
    {
        foreach (var (english, shown) in Catalog(tag).Translations)
        {
            Assert.True(Holes(english).SequenceEqual(Holes(shown)), $"{tag}: \"{shown}\" does not keep the placeholders of \"{english}\"");
            // A number in a translation would not follow the number it stands for.
            Assert.False(Regex.IsMatch(shown, @"\d(?![^{]*\})"), $"{tag}: \"{shown}\" writes a number of its own");
        }
    }

    /// <summary>
    /// Sorting lets a translation reorder its placeholders but not drop or repeat one: "{1} von
    /// {0}" equals "{0} of {1}", whereas "{0} {0}" does not equal "{0}".
    /// </summary>
    private static IEnumerable<string> Holes(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void The_game_font_has_a_glyph_for_every_letter_of_every_catalog()
    {
        // FromFile gives null rather than throwing when the font cannot be loaded, hence the check
        // before the face is used.
        using var face = SKTypeface.FromFile(GameHost.Catalog.FontPath);
        Assert.NotNull(face);
        // Control characters such as the line break are left out because they are never drawn and
        // need no glyph.
        var letters = Translator.Characters(Translator.LoadCatalogs(null).Values).Where(c => !char.IsControl(c)).ToList();
        // One Polish and one Turkish letter prove that the catalogs were really gathered. With an
        // empty list the search for missing glyphs would find nothing and pass.
        Assert.Contains('ł', letters);
        Assert.Contains('ğ', letters);
        using var font = new SKFont(face);
        // Glyph 0 is the one a font draws for a character it does not have. The message gives the
        // code as well, such as U+0142 for ł, since the letter itself may not be readable in a
        // log.
        var missing = letters.Where(c => font.GetGlyph(c) == 0).ToList();
        Assert.True(missing.Count == 0, "The font lacks: " + string.Join(" ", missing.Select(c => $"{c} (U+{(int)c:X4})")));
    }

    /// <summary>GNU gettext's own checker reads every catalog as a translator's tools would.</summary>
    [Fact]
    public void Gettext_accepts_every_catalog()
    {
        // A missing msgfmt fails the test instead of skipping it, so the check cannot silently
        // drop out of a build.
        Assert.True(File.Exists("/usr/bin/msgfmt"), "The catalogs are checked with GNU gettext's msgfmt: install gettext (bash .ci/run does).");
        using var dir = new TempFolder();
        foreach (var (tag, text, name) in Translator.CatalogFiles())
        {
            var path = Path.Combine(dir.Path, name);
            File.WriteAllText(path, text);
            // Only the verdict counts, so the compiled output goes to /dev/null. The copy keeps
            // the catalog's own file name, which msgfmt then quotes in its errors.
            var run = Process.Start(new ProcessStartInfo("/usr/bin/msgfmt", ["--check", "-o", "/dev/null", path]) { RedirectStandardError = true })!;
            // Read to the end before waiting: if the error pipe filled up, msgfmt would block on
            // writing and WaitForExit would never return.
            var errors = run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, $"{tag}: {errors}");
        }
    }

    /// <summary>The launcher entry and the store listing speak every language the game does.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_desktop_entry_and_the_metainfo_carry_each_language(string tag)
    {
        // Climbs from the test output folder until the solution file is found. At the top of the
        // file system Parent is null, which throws instead of looping on.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Playroom.slnx")))
        {
            root = root.Parent ?? throw new InvalidOperationException("The tests run outside the repository.");
        }
        var linux = Path.Combine(root.FullName, "packaging", "linux");
        var posix = tag.Replace('-', '_');
        var entry = File.ReadAllLines(Path.Combine(linux, "com.littleowlstudio.Playroom.desktop"));
        foreach (var key in new[] { "GenericName", "Comment", "Keywords" })
        {
            // "Comment[de]=" has 12 characters, key and tag plus 3. Asking for more than key and
            // tag plus 4 therefore demands a value of at least two characters. Single also refuses
            // a key written twice for one language.
            Assert.Single(entry, l => l.StartsWith($"{key}[{posix}]=", StringComparison.Ordinal) && l.Length > key.Length + posix.Length + 4);
        }
        var listing = System.Xml.Linq.XDocument.Load(Path.Combine(linux, "com.littleowlstudio.Playroom.metainfo.xml"));
        // Gives null for an element without xml:lang, which is how the English original is told
        // from its translations.
        string? Lang(System.Xml.Linq.XElement e) => (string?)e.Attribute(System.Xml.Linq.XNamespace.Xml + "lang");
        var summaries = listing.Root!.Elements("summary").ToList();
        // Single throws if the summary is missing or doubled in either language, and the
        // comparison refuses English text copied under the language's tag.
        Assert.NotEqual(summaries.Single(e => Lang(e) == null).Value, summaries.Single(e => Lang(e) == posix).Value);
        // Every paragraph and item of the description, and the keywords, in the language too.
        var description = listing.Root.Element("description")!.Descendants().Where(e => e.Name.LocalName is "p" or "li").ToList();
        // Compares the numbers of paragraphs and items taken together; it does not pair each one
        // with its original.
        Assert.Equal(description.Count(e => Lang(e) == null), description.Count(e => Lang(e) == posix));
        Assert.True(listing.Root.Element("keywords")!.Elements().Count(e => Lang(e) == posix) >= 6, $"{tag} has few keywords");
    }

    [Theory]
    [InlineData("msgid \"a\"\n", "1: msgid without msgstr")]
    [InlineData("msgstr \"a\"\n", "1: msgstr without its msgid")]
    [InlineData("msgid \"a\"\nmsgstr \"b\"\nmsgid \"a\"\nmsgstr \"c\"\n", "3: \"a\" appears twice")]
    [InlineData("msgid \"a\nmsgstr \"b\"\n", "1: a string must stand in double quotes")]
    [InlineData("msgid \"a\"\nmsgstr \"b\\q\"\n", "2: unknown escape")]
    [InlineData("msgid \"a\"\nmsgid_plural \"as\"\nmsgstr[0] \"b\"\n", "2: \"msgid_plural\" is not read here")]
    [InlineData("\"stray\"\n", "1: a string outside an entry")]
    [InlineData("msgctxt \"menu\"\n", "1: an entry without msgid")]
    [InlineData("msgid \"a\"\nmsgstr \"b \"c\"\n", "2: a double quote inside a string must be written \\\"")]
    [InlineData("msgid \"a\"\nmsgstr \"b\\\"\n", "2: a string ends in a lone backslash")]
    [InlineData("msgid \"a\"\nmsgstr \"\n", "2: a string must stand in double quotes")]
    [InlineData("msgid\nmsgstr \"b\"\n", "1: a string must stand in double quotes")]
    public void A_broken_catalog_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<CatalogFormatException>(() => PoCatalog.Parse(text, "xx.po"));
        Assert.Contains("xx.po:" + message, e.Message);
    }

    [Fact]
    public void Fuzzy_and_empty_entries_are_kept_as_keys_but_not_used()
    {
        // In a raw string the backslashes reach the parser untouched, so it must resolve \n and \"
        // itself. The entry with the empty msgid is the header: it fills Header and does not
        // appear among the keys.
        var catalog = PoCatalog.Parse("""
            # a comment
            msgid ""
            msgstr "Language: xx\n"

            #, fuzzy
            msgid "Guessed"
            msgstr "Gissad"

            msgid "Empty"
            msgstr ""

            #. read by a parent
            msgid "Two "
            "lines"
            msgstr "Zwei\n"
            "Zeilen \"hier\""

            msgctxt "button"
            msgid "Back"
            msgstr "Zurück"
            """, "xx.po");
        // Strings on successive lines are joined into one key. A context is put before its text
        // with U+0004 between, so "Back" on a button cannot collide with a plain "Back".
        Assert.Equal(["Guessed", "Empty", "Two lines", "button\u0004Back"], catalog.Keys);
        Assert.False(catalog.TryGet("Guessed", out _));
        Assert.False(catalog.TryGet("Empty", out _));
        Assert.True(catalog.TryGet("Two lines", out var two));
        Assert.Equal("Zwei\nZeilen \"hier\"", two);
        Assert.Equal("xx", catalog.Header["Language"]);
    }
}

/// <summary>
/// A language is settled in steps: a choice kept in the preferences comes first, then the desktop's
/// wishes in order, and English when no wish has a catalog.
/// </summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is not empty decides, and "C" counts as set,
    /// so it gives English even over a German LANG. LANGUAGE is a list tried before that locale,
    /// but only if the locale is set and not C: "ja:it:fr" gives Italian, as Japanese has no
    /// catalog.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "en")]
    [InlineData("", "", "de_DE.UTF-8", "", "de")]
    [InlineData("", "", "fr_FR.UTF-8", "", "fr")]
    [InlineData("", "", "es_ES.UTF-8", "", "es")]
    [InlineData("", "", "pt_BR.UTF-8@euro", "", "pt-BR")]
    [InlineData("", "", "pt_PT.UTF-8", "", "pt-BR")]
    [InlineData("", "", "de_AT", "", "de")]
    [InlineData("", "", "nl_BE.ISO-8859-1", "", "nl")]
    [InlineData("", "", "tr_TR", "", "tr")]
    [InlineData("", "", "C", "", "en")]
    [InlineData("", "", "POSIX", "", "en")]
    [InlineData("", "", "C.UTF-8", "", "en")]
    [InlineData("", "", "en_GB.UTF-8", "", "en")]
    [InlineData("", "", "ja_JP.UTF-8", "", "en")]
    [InlineData("", "", "nonsense", "", "en")]
    [InlineData("", "", "!!@#", "", "en")]
    [InlineData("", "", "   ", "", "en")]
    [InlineData("pl_PL.UTF-8", "fr_FR", "de_DE", "", "pl")]
    [InlineData("", "fr_FR", "de_DE", "", "fr")]
    [InlineData("C", "fr_FR", "de_DE", "", "en")]
    [InlineData("", "", "de_DE.UTF-8", "ja:it:fr", "it")]
    [InlineData("", "", "C", "it:fr", "en")]
    [InlineData("", "", "", "it", "en")]
    public void The_language_follows_the_locale_variables(string lcAll, string lcMessages, string lang, string language, string shown)
    {
        var variables = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        var wants = SystemLanguage.FromEnvironment(v => variables.GetValueOrDefault(v));
        // Encoding and modifier are dropped and a region without a catalog falls back to its
        // language, so de_AT finds de and pt_PT finds pt-BR. No preferences are passed, so no kept
        // choice can interfere.
        var translator = new Translator(Translator.LoadCatalogs(null), null, wants);
        Assert.Equal(shown, translator.Language);
    }

    /// <summary>
    /// Numbers are lifted out before the lookup and put back in the language's style: "Very hard
    /// (54)" is not a key of its own. A text without an entry comes back as written, yet a bare
    /// "1250" still becomes "1.250".
    /// </summary>
    [Theory]
    [InlineData("en", "Very hard  (54)", "Very hard  (54)")]
    [InlineData("de", "Very hard  (54)", "Sehr schwer  (54)")]
    [InlineData("de", "Hard   4 x 4", "Schwer   4 x 4")]
    [InlineData("pl", "Back", "Wstecz")]
    [InlineData("de", "A text nobody translated", "A text nobody translated")]
    [InlineData("de", "Easy  ({0})", "Leicht  ({0})")]
    [InlineData("de", "", "")]
    [InlineData("de", "1250", "1.250")]
    [InlineData("fr", "12345", "12\u202F345")]
    [InlineData("de", "2.5 / 10", "2,5 / 10")]
    [InlineData("en", "1250", "1250")]
    [InlineData("de", "3 x 3", "3 x 3")]
    [InlineData("de", "Level 3", "Level 3")]
    public void A_text_is_shown_translated_or_else_as_written(string language, string english, string shown)
    {
        Assert.Equal(shown, Translator.Fixed(language).Translate(english));
    }

    /// <summary>
    /// The input has a decimal point and no grouping. Languages differ in when they group as well
    /// as in the sign: German splits 1234, Spanish only from five digits, and English not at all
    /// here. French uses U+202F, Polish U+00A0.
    /// </summary>
    [Theory]
    [InlineData("en", "12345.5", "12345.5")]
    [InlineData("de", "12345.5", "12.345,5")]
    [InlineData("de", "1234", "1.234")]
    [InlineData("fr", "1234", "1\u202F234")]
    [InlineData("es", "1234", "1234")]
    [InlineData("es", "12345", "12.345")]
    [InlineData("pl", "1234567", "1\u00A0234\u00A0567")]
    [InlineData("tr", "7", "7")]
    public void Numbers_are_written_as_the_language_writes_them(string language, string written, string shown)
    {
        Assert.Equal(shown, NumberStyle.Of(language).Format(written));
    }

    [Fact]
    public void A_number_inside_a_text_follows_the_language()
    {
        var catalogs = new Dictionary<string, PoCatalog>
        {
            ["de"] = PoCatalog.Parse("msgid \"Moves: {0}\"\nmsgstr \"Züge: {0}\"\nmsgid \"{0} of {1}\"\nmsgstr \"{0} von {1}\"\n", "de.po"),
        };
        // Placeholders are numbered from left to right, so "2.5 of 10" is looked up as "{0} of
        // {1}", with 2.5 and 10 each styled as they go back in.
        var german = new Translator(catalogs, null, ["de"]);
        Assert.Equal("Züge: 1.250", german.Translate("Moves: 1250"));
        Assert.Equal("2,5 von 10", german.Translate("2.5 of 10"));
        Assert.Equal("Moves: 1250", new Translator(catalogs, null, ["en"]).Translate("Moves: 1250"));
    }

    [Fact]
    public void A_language_chosen_by_hand_is_kept_and_can_be_given_back_to_the_desktop()
    {
        var prefs = new MemoryPreferences();
        var catalogs = Translator.LoadCatalogs(null);
        var first = new Translator(catalogs, prefs, ["fr"]);
        Assert.Equal("fr", first.Language);
        Assert.Null(first.Chosen);

        // The tag is matched whatever its case and kept in the catalog's spelling, so "PL" is
        // stored as "pl".
        first.Choose("PL");
        Assert.Equal(("pl", "pl"), (first.Language, first.Chosen));
        Assert.Equal("Wstecz", first.Translate("Back"));
        Assert.Equal("pl", prefs.GetText(Translator.PreferenceKey));

        // A second translator over the same preferences plays the next start of the game, where
        // the kept choice outranks the desktop's French.
        var next = new Translator(catalogs, prefs, ["fr"]);
        Assert.Equal("pl", next.Language);

        // A tag without a catalog changes nothing, whereas null removes the stored key altogether,
        // which is what lets the desktop decide again.
        next.Choose("xx");
        Assert.Equal("pl", next.Language);

        next.Choose(null);
        Assert.Equal("fr", next.Language);
        Assert.False(prefs.Has(Translator.PreferenceKey));
    }

    [Fact]
    public void A_kept_language_without_a_catalog_is_logged_and_the_desktop_followed()
    {
        var prefs = new MemoryPreferences();
        // Written straight to the preferences because Choose ignores a tag that has no catalog.
        prefs.SetText(Translator.PreferenceKey, "klingon");
        var log = new LogRecorder();
        var translator = new Translator(Translator.LoadCatalogs(null), prefs, ["de"], log);
        Assert.Equal("de", translator.Language);
        Assert.Equal(["Preferences: there is no catalog for the language \"klingon\"; following the desktop's language."], log.Lines);
    }

    [Fact]
    public void A_broken_catalog_is_logged_and_its_language_shows_English()
    {
        var log = new LogRecorder();
        // One unreadable catalog must not cost the others: loading logs it with file and line,
        // leaves its tag out and goes on. A wish for German then finds no catalog and ends at
        // English.
        var catalogs = Translator.LoadCatalogs(log, [("de", "msgid \"Back\"\n", "de.po"), ("fr", "msgid \"Back\"\nmsgstr \"Retour\"\n", "fr.po")]);
        Assert.Equal(["fr"], catalogs.Keys);
        Assert.Equal(["Languages: de.po:1: msgid without msgstr. The texts of de show in English."], log.Lines);
        Assert.Equal("en", new Translator(catalogs, null, ["de"]).Language);
    }
}
