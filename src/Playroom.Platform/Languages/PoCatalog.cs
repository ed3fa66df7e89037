/*
 * Turns .po text into a lookup from English to translated text in one forward pass. Parse keeps a
 * single open entry in local variables: keyword lines start or fill it, quoted lines extend it,
 * and Finish checks and stores it once the next entry begins or the text ends. Unquote decodes
 * each quoted piece on the way. The first malformed entry throws CatalogFormatException, so a
 * partly read catalog is never returned; Translator.LoadCatalogs catches that and leaves the
 * language out.
 */
using System.Text;

namespace Playroom.Platform;

/// <summary>A catalog file that cannot be read; the message names the line.</summary>
public sealed class CatalogFormatException(string message) : Exception(message);

/// <summary>
/// One language's catalog, read from a gettext .po file: the translation of each English text. Entries
/// marked fuzzy and entries with an empty translation are left out, so those texts show in English.
/// Only what our catalogs use is read: comments, flags, msgctxt, msgid, msgstr and continued strings.
/// </summary>
public sealed class PoCatalog
{
    private readonly Dictionary<string, string> _entries;

    private PoCatalog(Dictionary<string, string> entries, IReadOnlyList<string> keys, IReadOnlyDictionary<string, string> header)
    {
        _entries = entries;
        Keys = keys;
        Header = header;
    }

    /// <summary>Every English text of the file in file order, translated or not (the header excluded).</summary>
    public IReadOnlyList<string> Keys { get; }

    /// <summary>The header's fields ("Language", "Content-Type", ...).</summary>
    public IReadOnlyDictionary<string, string> Header { get; }

    public IReadOnlyDictionary<string, string> Translations => _entries;

    /// <summary>
    /// The match is exact and case-sensitive. On false, shown is null despite its type, so use it
    /// only after true.
    /// </summary>
    public bool TryGet(string english, out string shown) => _entries.TryGetValue(english, out shown!);

    public static PoCatalog Parse(string text, string name)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var keys = new List<string>();
        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var seen = new HashSet<string>(StringComparer.Ordinal);

        string? context = null, id = null, str = null;
        var fuzzy = false;
        // The flag comment stands above its msgid, while the previous entry is still open. Setting
        // fuzzy directly would drop that previous entry instead, so the flag waits here until the
        // new entry starts.
        var fuzzyNext = false;
        var field = "";
        // Line of the entry's first keyword, for errors that only show once the entry is closed.
        var entryLine = 0;
        var lineNumber = 0;

        void Finish()
        {
            if (id == null)
            {
                if (str != null || context != null)
                {
                    throw new CatalogFormatException($"{name}:{entryLine}: an entry without msgid.");
                }
                return;
            }
            if (str == null)
            {
                throw new CatalogFormatException($"{name}:{entryLine}: msgid without msgstr.");
            }
            // Tested here and not at the msgid line, because a long text also starts as msgid ""
            // and gets its words from the quoted lines below it. A fuzzy flag does not keep the
            // header from being read.
            if (id.Length == 0 && context == null)
            {
                foreach (var line in str.Split('\n'))
                {
                    // Splits at the first colon only, so "Content-Type: text/plain; charset=UTF-8"
                    // keeps its whole value. Lines without a name before the colon are skipped.
                    var colon = line.IndexOf(':');
                    if (colon > 0)
                    {
                        header[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                }
            }
            else
            {
                // U+0004 is gettext's own separator between context and text. An entry with a
                // context is found only under this joined key, and Keys lists it in that form too.
                var key = context == null ? id : context + "\u0004" + id;
                // Checked against seen, not entries, so a repeat is caught even when the first one
                // was fuzzy or untranslated.
                if (!seen.Add(key))
                {
                    throw new CatalogFormatException($"{name}:{entryLine}: \"{id}\" appears twice.");
                }
                keys.Add(key);
                if (!fuzzy && str.Length > 0)
                {
                    entries[key] = str;
                }
            }
            context = id = str = null;
            fuzzy = false;
            field = "";
        }

        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (line.StartsWith('#'))
            {
                if (line.StartsWith("#,") && line[2..].Split(',').Any(f => f.Trim() == "fuzzy"))
                {
                    fuzzyNext = true;
                }
                continue;
            }
            if (line.StartsWith('"'))
            {
                // Continued pieces join with nothing between them; a line break needs a written
                // \n.
                var more = Unquote(line, name, lineNumber);
                switch (field)
                {
                    case "msgctxt": context += more; break;
                    case "msgid": id += more; break;
                    case "msgstr": str += more; break;
                    default: throw new CatalogFormatException($"{name}:{lineNumber}: a string outside an entry.");
                }
                continue;
            }
            var space = line.IndexOf(' ');
            var keyword = space < 0 ? line : line[..space];
            var value = space < 0 ? "" : line[(space + 1)..].Trim();
            // A msgid right after msgctxt belongs to the entry already open, so it must not close
            // it.
            if (keyword is "msgctxt" || (keyword is "msgid" && field != "msgctxt"))
            {
                Finish();
                entryLine = lineNumber;
                fuzzy = fuzzyNext;
                fuzzyNext = false;
            }
            switch (keyword)
            {
                case "msgctxt":
                    context = Unquote(value, name, lineNumber);
                    break;
                case "msgid":
                    id = Unquote(value, name, lineNumber);
                    break;
                case "msgstr":
                    if (id == null || str != null)
                    {
                        throw new CatalogFormatException($"{name}:{lineNumber}: msgstr without its msgid.");
                    }
                    str = Unquote(value, name, lineNumber);
                    break;
                default:
                    throw new CatalogFormatException($"{name}:{lineNumber}: \"{keyword}\" is not read here (plural forms are not used).");
            }
            field = keyword;
        }
        // No later keyword closes the last entry.
        Finish();
        return new PoCatalog(entries, keys, header);
    }

    private static string Unquote(string quoted, string name, int line)
    {
        // The length test matters for a lone quote, which is both first and last character.
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            throw new CatalogFormatException($"{name}:{line}: a string must stand in double quotes.");
        }
        var b = new StringBuilder(quoted.Length);
        for (var i = 1; i < quoted.Length - 1; i++)
        {
            var c = quoted[i];
            if (c == '"')
            {
                throw new CatalogFormatException($"{name}:{line}: a double quote inside a string must be written \\\".");
            }
            if (c != '\\')
            {
                b.Append(c);
                continue;
            }
            // In "a\" the backslash at index 2 moves i to 3, the closing quote, so nothing is left
            // to escape.
            if (++i >= quoted.Length - 1)
            {
                throw new CatalogFormatException($"{name}:{line}: a string ends in a lone backslash.");
            }
            b.Append(quoted[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new CatalogFormatException($"{name}:{line}: unknown escape \\{quoted[i]}."),
            });
        }
        return b.ToString();
    }
}
