/*
 * Keeps int and string settings in a dictionary that the constructor fills from disk once; reads
 * are answered from memory after that. SetInt, SetText and a Delete that removes something change
 * the dictionary first, then Save rewrites the whole file from it through the AtomicFile. Load
 * hands a file it cannot use to PutAside, and if the move fails too, _writesBlocked stays set for
 * the life of the object and Save returns early. I/O and permission errors are logged rather than
 * thrown to the caller.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// The game's preferences as one small JSON object of numbers and texts (preferences.json in the
/// user's configuration folder). Every change is written at once, atomically. A file that cannot be
/// read or understood is logged and moved aside as preferences.json.corrupt, so nothing is lost, and
/// the game goes on with empty preferences.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly ILogSink _log;
    private readonly AtomicFile _writer;

    // When a broken file could not be moved aside, writing would replace it: keep changes in memory instead.
    private bool _writesBlocked;

    public JsonPreferences(string folder, ILogSink log, AtomicFile? writer = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _writer = writer ?? new AtomicFile();
        // Must come last: Load uses Path and _log, which are set above.
        Load();
    }

    public string Path { get; }

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The stored type must match as well: a key holding the text "5" gives the fallback, not 5.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string? GetText(string key) => _values.TryGetValue(key, out var v) ? v as string : null;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void SetText(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        // Deleting an unknown key leaves the file untouched.
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(Path))
        {
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences: cannot read {Path} ({e.Message}); starting with empty preferences.");
            PutAside();
            return;
        }
        try
        {
            // A file holding just null parses to a null node, so it fails this test and is treated
            // as damaged, like an array or a bare number.
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (var (key, node) in root)
            {
                // Only numbers that fit an int pass: 1.5 or 3000000000 falls through to the throw
                // below, which rejects the whole file, not just that key.
                if (node is JsonValue value && value.TryGetValue<int>(out var i))
                {
                    _values[key] = i;
                }
                else if (node is JsonValue s && s.TryGetValue<string>(out var t))
                {
                    _values[key] = t;
                }
                else
                {
                    throw new JsonException($"the value of \"{key}\" is neither a whole number nor a text");
                }
            }
        }
        catch (JsonException e)
        {
            // Entries read before the bad one are already stored; dropping them keeps a damaged
            // file from being half applied.
            _values.Clear();
            _log.Write($"Preferences: {Path} is damaged ({e.Message}); starting with empty preferences.");
            PutAside();
        }
    }

    private void PutAside()
    {
        try
        {
            var aside = AtomicFile.MoveAside(Path, ".corrupt");
            _log.Write($"Preferences: the old file is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.Write($"Preferences: cannot move {Path} aside ({e.Message}); changes stay in memory until the game closes.");
        }
    }

    private void Save()
    {
        if (_writesBlocked)
        {
            return;
        }
        var root = new JsonObject();
        // Ordinal order makes the file's layout independent of the order in which keys were set.
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        try
        {
            _writer.Write(Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The dictionary still holds the change, so the next successful Save writes it too.
            _log.Write($"Preferences: cannot write {Path} ({e.Message}); the change is kept for this run.");
        }
    }
}
