using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// The game's texts in the player's language, from one gettext catalog per language. The language is
/// the one picked in the grown-ups' corner (kept in preferences), else the first one the desktop asks
/// for that has a catalog, else English. A text the catalog lacks stays English. A text with numbers in
/// it ("Moves: 12") is looked up with its numbers as placeholders ("Moves: {0}") and shown with the
/// language's own way of writing them; so is a text of numbers alone ("1250", a counter).
/// </summary>
public sealed partial class Translator : ITranslator
{
    public const string PreferenceKey = "Language";
    public const string English = "en";
    private const int CacheLimit = 4096;

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["de"] = "Deutsch",
        ["fr"] = "Français",
        ["es"] = "Español",
        ["it"] = "Italiano",
        ["pt-BR"] = "Português (Brasil)",
        ["nl"] = "Nederlands",
        ["pl"] = "Polski",
        ["tr"] = "Türkçe",
    };

    private readonly IReadOnlyDictionary<string, PoCatalog> _catalogs;
    private readonly IPreferences? _preferences;
    private readonly IReadOnlyList<string> _desktopWants;
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private PoCatalog? _catalog;
    private NumberStyle _numbers = NumberStyle.AsWritten;

    /// <param name="catalogs">The catalogs by language tag; English needs none.</param>
    /// <param name="preferences">Where a language picked by hand is kept; null keeps it for this run only.</param>
    /// <param name="desktopWants">The languages the desktop asks for, best first.</param>
    public Translator(IReadOnlyDictionary<string, PoCatalog> catalogs, IPreferences? preferences, IReadOnlyList<string> desktopWants, ILogSink? log = null)
    {
        _catalogs = catalogs;
        _preferences = preferences;
        _desktopWants = desktopWants;
        Languages = [English, .. Names.Keys.Where(k => k != English && catalogs.ContainsKey(k)), .. catalogs.Keys.Where(k => !Names.ContainsKey(k)).Order(StringComparer.Ordinal)];
        var kept = preferences?.GetText(PreferenceKey);
        if (!string.IsNullOrEmpty(kept))
        {
            if (Languages.FirstOrDefault(l => string.Equals(l, kept, StringComparison.OrdinalIgnoreCase)) is { } known)
            {
                Chosen = known;
            }
            else
            {
                log?.Write($"Preferences: there is no catalog for the language \"{kept}\"; following the desktop's language.");
            }
        }
        Apply(Chosen ?? FromDesktop());
    }

    /// <summary>The translator of the real game: our catalogs, the kept choice and the desktop's settings.</summary>
    public static Translator ForThisDesktop(IPreferences preferences, ILogSink log) =>
        new(BuiltInCatalogs(log), preferences, SystemLanguage.OfThisDesktop(), log);

    private static Task<(IReadOnlyDictionary<string, PoCatalog> Catalogs, List<string> Problems)>? s_builtInAhead;

    /// <summary>
    /// Starts reading the catalogs built into the game on a worker, so that the first translator finds
    /// them read. They are the game's own files, none of the player's: any launch may read them.
    /// </summary>
    public static void ReadBuiltInAhead() => s_builtInAhead ??= Task.Run(() =>
    {
        var problems = new List<string>();
        var catalogs = LoadCatalogs(new ListLog(problems));
        return (catalogs, problems);
    });

    private static IReadOnlyDictionary<string, PoCatalog> BuiltInCatalogs(ILogSink log)
    {
        if (s_builtInAhead is not { } ahead)
        {
            return LoadCatalogs(log);
        }
        var (catalogs, problems) = ahead.GetAwaiter().GetResult();
        foreach (var problem in problems)
        {
            log.Write(problem);
        }
        return catalogs;
    }

    private sealed class ListLog(List<string> lines) : ILogSink
    {
        public void Write(string line) => lines.Add(line);
    }

    /// <summary>One language, whatever the desktop says (tests, captures).</summary>
    public static Translator Fixed(string language) => new(LoadCatalogs(null), null, [language]);

    public string Language { get; private set; } = English;
    public IReadOnlyList<string> Languages { get; }
    public string? Chosen { get; private set; }

    public string NameOf(string language) => Names.TryGetValue(language, out var name) ? name : language;

    public string DesktopLanguage => FromDesktop();

    public void Choose(string? language)
    {
        var known = language == null ? null : Languages.FirstOrDefault(l => string.Equals(l, language, StringComparison.OrdinalIgnoreCase));
        if (language != null && known == null)
        {
            return;
        }
        Chosen = known;
        if (known == null)
        {
            _preferences?.Delete(PreferenceKey);
        }
        else
        {
            _preferences?.SetText(PreferenceKey, known);
        }
        Apply(Chosen ?? FromDesktop());
    }

    public string Translate(string english)
    {
        if (_catalog == null || english.Length == 0)
        {
            return english;
        }
        // The game draws on one thread; a reminder may be shown from another.
        lock (_cache)
        {
            if (_catalog == null)
            {
                return english;
            }
            if (_cache.TryGetValue(english, out var shown))
            {
                return shown;
            }
            shown = Look(english);
            if (_cache.Count >= CacheLimit)
            {
                _cache.Clear();
            }
            _cache[english] = shown;
            return shown;
        }
    }

    private string Look(string english)
    {
        if (_catalog!.TryGet(english, out var exact))
        {
            return exact;
        }
        if (english.Contains('{') || english.Contains('}'))
        {
            return english;
        }
        var (template, numbers) = Placeholders(english);
        if (numbers.Count == 0)
        {
            return english;
        }
        if (!_catalog.TryGet(template, out var translated))
        {
            // Numbers alone (a counter, a score, "3 / 10") need no entry to be written the language's way.
            if (template.Any(char.IsLetter))
            {
                return english;
            }
            translated = template;
        }
        var b = new StringBuilder(translated);
        for (var i = numbers.Count - 1; i >= 0; i--)
        {
            b.Replace("{" + i + "}", _numbers.Format(numbers[i]));
        }
        return b.ToString();
    }

    /// <summary>"Easy  (24)" becomes "Easy  ({0})" and ["24"].</summary>
    public static (string Template, IReadOnlyList<string> Numbers) Placeholders(string english)
    {
        var numbers = new List<string>();
        var template = Number().Replace(english, m =>
        {
            numbers.Add(m.Value);
            return "{" + (numbers.Count - 1) + "}";
        });
        return (template, numbers);
    }

    private string FromDesktop() =>
        _desktopWants.Select(w => LanguageTag.Match(w, Languages)).FirstOrDefault(m => m != null) ?? English;

    private void Apply(string language)
    {
        lock (_cache)
        {
            Language = language;
            _catalog = language == English ? null : _catalogs.GetValueOrDefault(language);
            _numbers = NumberStyle.Of(language);
            _cache.Clear();
        }
    }

    /// <summary>The catalogs built into the game, by language tag; a broken one is reported and left out.</summary>
    public static IReadOnlyDictionary<string, PoCatalog> LoadCatalogs(ILogSink? log) => LoadCatalogs(log, CatalogFiles());

    /// <summary>Catalogs from files given as (tag, text, file name); a broken one is reported and left out.</summary>
    public static IReadOnlyDictionary<string, PoCatalog> LoadCatalogs(ILogSink? log, IEnumerable<(string Tag, string Text, string Name)> files)
    {
        var catalogs = new Dictionary<string, PoCatalog>(StringComparer.OrdinalIgnoreCase);
        foreach (var (tag, text, name) in files)
        {
            try
            {
                catalogs[tag] = PoCatalog.Parse(text, name);
            }
            catch (CatalogFormatException e)
            {
                log?.Write($"Languages: {e.Message} The texts of {tag} show in English.");
            }
        }
        return catalogs;
    }

    /// <summary>Every catalog file built in, as (tag, text, file name); the English template is not one.</summary>
    public static IEnumerable<(string Tag, string Text, string Name)> CatalogFiles()
    {
        var assembly = typeof(Translator).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(".po", StringComparison.Ordinal))
            {
                continue;
            }
            var file = resource[ResourcePrefix.Length..];
            var tag = LanguageTag.FromPosix(Path.GetFileNameWithoutExtension(file));
            if (tag != null)
            {
                yield return (tag, Read(assembly, resource), file);
            }
        }
    }

    /// <summary>Every character the translations use, for a font that must draw them all.</summary>
    public static IReadOnlySet<char> Characters(IEnumerable<PoCatalog> catalogs)
    {
        var all = new SortedSet<char>();
        foreach (var catalog in catalogs)
        {
            foreach (var shown in catalog.Translations.Values)
            {
                all.UnionWith(shown);
            }
        }
        return all;
    }

    /// <summary>The English template every catalog is made from.</summary>
    public static PoCatalog Template() =>
        PoCatalog.Parse(Read(typeof(Translator).Assembly, ResourcePrefix + "messages.pot"), "messages.pot");

    private const string ResourcePrefix = "Playroom.Languages.";

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"\d+(?:\.\d+)?")]
    private static partial Regex Number();
}
