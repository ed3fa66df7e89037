using System.Text.Json;
using System.Text.Json.Nodes;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// The game's preferences as one small JSON object of numbers and texts (preferences.json in the
/// user's configuration folder). Every change is written at once, atomically, under a lock shared
/// with other copies of the game, and on what the file holds at that moment, so that no copy undoes
/// another's change. A file that cannot be read or understood is logged and moved aside as
/// preferences.json.corrupt, so nothing is lost, and the game goes on with empty preferences; a
/// single value of the wrong kind is logged and left out, and the other values are kept.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    public const string FileName = "preferences.json";
    public const string LockName = FileName + ".lock";

    // Another copy holds the lock only while it writes a few hundred bytes, but a busy disk can take
    // its time over the flush. Once a lock was not to be had, later changes wait less for it.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LockPatienceAfterFailure = TimeSpan.FromMilliseconds(200);

    private readonly ILogSink _log;
    private readonly AtomicFile _writer;
    private Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // When a broken file could not be moved aside, writing would replace it: keep changes in memory instead.
    private bool _writesBlocked;
    private bool _saidNoLock;
    private bool _saidCannotWrite;

    public JsonPreferences(string folder, ILogSink log, AtomicFile? writer = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _writer = writer ?? new AtomicFile();
        AtomicFile.RemoveStale(Path);
        _values = Load() ?? _values;
    }

    public string Path { get; }

    private string LockPath => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, LockName);

    public bool Has(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => TryGet<int>(key, "a whole number", out var i) ? i : fallback;

    public string? GetText(string key) => TryGet<string>(key, "a text", out var t) ? t : null;

    public void SetInt(string key, int value) => Change(values => values[key] = value);

    public void SetText(string key, string value) => Change(values => values[key] = value);

    public void Delete(string key)
    {
        if (_values.ContainsKey(key))
        {
            Change(values => values.Remove(key));
        }
    }

    /// <summary>Adds to a whole number in one step that no other copy of the game can come between.</summary>
    public int Add(string key, int amount)
    {
        var result = 0;
        Change(values =>
        {
            result = unchecked((values.TryGetValue(key, out var v) && v is int i ? i : 0) + amount);
            values[key] = result;
        });
        return result;
    }

    // A value read as the other kind is not what the game stored: it is dropped, as a bad value in the file is.
    private bool TryGet<T>(string key, string kind, out T value)
    {
        value = default!;
        if (!_values.TryGetValue(key, out var v))
        {
            return false;
        }
        if (v is T t)
        {
            value = t;
            return true;
        }
        _values.Remove(key);
        _log.Write($"Preferences: \"{key}\" holds {Describe(v)} where {kind} belongs; it is left out.");
        return false;
    }

    private void Change(Action<Dictionary<string, object>> change)
    {
        if (_writesBlocked)
        {
            change(_values);
            return;
        }
        using var gate = AtomicFile.TakeLock(LockPath, _saidNoLock ? LockPatienceAfterFailure : LockPatience, out var why);
        // Start from what is on the disk now: another copy of the game may have changed other keys.
        var values = Load(quiet: true) ?? new Dictionary<string, object>(_values, StringComparer.Ordinal);
        change(values);
        _values = values;
        if (_writesBlocked || !Save())
        {
            return;
        }
        _saidCannotWrite = false;
        if (gate == null && !_saidNoLock)
        {
            _saidNoLock = true;
            _log.Write($"Preferences: cannot lock {LockPath} ({why}); changes are written without it.");
        }
    }

    /// <summary>The file's values; null when there is none to use (missing, or broken and put aside).</summary>
    private Dictionary<string, object>? Load(bool quiet = false)
    {
        string? text;
        try
        {
            text = AtomicFile.ReadRegular(Path);
        }
        catch (FileTooLargeException e)
        {
            // Far past anything the game writes: not ours, and reading it whole could sink the game.
            PutAside($"{Path} is damaged ({e.Message})");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside($"cannot read {Path} ({e.Message})");
            return null;
        }
        if (text == null)
        {
            return null;
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(p.Name) || dropped.Contains(p.Name))
                {
                    // Which one was meant cannot be told.
                    throw new JsonException($"the key \"{Short(p.Name)}\" appears more than once");
                }
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                {
                    values[p.Name] = i;
                }
                else if (p.Value.ValueKind == JsonValueKind.String)
                {
                    values[p.Name] = p.Value.GetString()!;
                }
                else
                {
                    dropped.Add(p.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            PutAside($"{Path} is damaged ({e.Message})");
            return null;
        }
        if (dropped.Count > 0 && !quiet)
        {
            var named = string.Join(", ", dropped.Take(5).Select(k => $"\"{Short(k)}\""));
            var more = dropped.Count > 5 ? $" and {dropped.Count - 5} more" : "";
            _log.Write($"Preferences: {Path} has values that are neither a whole number nor a text, left out: {named}{more}; the rest is kept.");
        }
        return values;
    }

    private static string Short(string key) => key.Length > 40 ? key[..40] + "..." : key;

    private static string Describe(object v) => v is int ? "a number" : "a text";

    // One line says what was wrong and where the old file went.
    private void PutAside(string what)
    {
        try
        {
            var aside = AtomicFile.MoveAside(Path, ".corrupt");
            _log.Write($"Preferences: {what}; it is kept as {aside} and the game starts with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.Write($"Preferences: {what}, and it cannot be moved aside ({e.Message}); the game starts with empty preferences, kept in memory until it closes.");
        }
    }

    private bool Save()
    {
        var root = new JsonObject();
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough: a folder that cannot be written stays so for the run, most likely.
            if (!_saidCannotWrite)
            {
                _saidCannotWrite = true;
                _log.Write($"Preferences: cannot write {Path} ({e.Message}); changes are kept for this run.");
            }
            return false;
        }
    }
}
