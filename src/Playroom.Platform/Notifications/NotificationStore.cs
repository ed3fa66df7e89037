using System.Text.Json;
using System.Text.Json.Serialization;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>One scheduled notification as the schedule file keeps it.</summary>
public sealed class PendingNotification
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public DateTimeOffset Due { get; set; }
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
    public string? CustomData { get; set; }

    /// <summary>Shown already (by the game or by its timer), so it is never shown twice.</summary>
    public bool Delivered { get; set; }

    /// <summary>The notification server's id of the shown notification, to take it down again.</summary>
    public uint? ShownId { get; set; }

    /// <summary>The per-user timer that delivers it after the game has closed, if one was made.</summary>
    public string? Timer { get; set; }
}

/// <summary>
/// The notification schedule, kept in a file in the user's data folder so that it outlives the game.
/// The game and its timers both change it, so every change happens under a lock file, and every
/// write is atomic. A damaged file is logged, kept aside as notifications.json.corrupt, and read as empty.
/// </summary>
public sealed class NotificationStore
{
    public const string FileName = "notifications.json";

    // A timer's delivery or the game holds the lock only for a read and a write of a small file.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    private readonly ILogSink _log;
    private readonly AtomicFile _writer;
    private readonly bool _off;
    private bool _saidNoLock;
    private bool _saidCannotWrite;

    public NotificationStore(string folder, ILogSink log, AtomicFile? writer = null)
        : this(folder, log, writer, off: false)
    {
    }

    private NotificationStore(string folder, ILogSink log, AtomicFile? writer, bool off)
    {
        Folder = folder;
        _log = log;
        _writer = writer ?? new AtomicFile();
        _off = off;
    }

    /// <summary>
    /// The store of a folder that cannot be used: it keeps nothing, so no reminder is scheduled. Made
    /// when <see cref="Problem"/> finds the folder unusable at start.
    /// </summary>
    public static NotificationStore Off(string folder, ILogSink log) => new(folder, log, null, off: true);

    /// <summary>
    /// Checks at start that the schedule can be kept in its folder: the folder can be made and written
    /// and its lock taken. Returns why not, or null when all is well; removes leftovers of killed writes.
    /// </summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        using (var gate = AtomicFile.TakeLock(System.IO.Path.Combine(folder, FileName + ".lock"), TimeSpan.FromMilliseconds(300), out var why))
        {
            if (gate == null)
            {
                return why;
            }
        }
        AtomicFile.RemoveStale(System.IO.Path.Combine(folder, FileName));
        // The schedule is written as a new file beside the old one: the folder itself must take one.
        var probe = System.IO.Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public string Folder { get; }
    public string Path => System.IO.Path.Combine(Folder, FileName);
    private string LockPath => System.IO.Path.Combine(Folder, FileName + ".lock");

    public List<PendingNotification> Read()
    {
        if (_off)
        {
            return new List<PendingNotification>();
        }
        using var gate = Lock();
        return Load();
    }

    /// <summary>Reads the schedule, lets the change work on it, and writes it back, all under the lock.</summary>
    public T Update<T>(Func<List<PendingNotification>, T> change)
    {
        if (_off)
        {
            return change(new List<PendingNotification>());
        }
        using var gate = Lock();
        var items = Load();
        var result = change(items);
        try
        {
            _writer.Write(Path, JsonSerializer.Serialize(items, ScheduleJson.Default.ListPendingNotification));
            _saidCannotWrite = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every change writes, and a fault that stays (a folder in the file's place) would be told each time.
            if (!_saidCannotWrite)
            {
                _saidCannotWrite = true;
                _log.Write($"Notifications: cannot write {Path} ({e.Message}).");
            }
        }
        return result;
    }

    private List<PendingNotification> Load()
    {
        try
        {
            if (AtomicFile.ReadRegular(Path) is not { } text)
            {
                return new List<PendingNotification>();
            }
            var items = JsonSerializer.Deserialize(text, ScheduleJson.Default.ListPendingNotification);
            if (items == null || items.Any(i => i == null || string.IsNullOrEmpty(i.Id)))
            {
                throw new JsonException("an entry has no id");
            }
            return items;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                var aside = AtomicFile.MoveAside(Path, ".corrupt");
                _log.Write($"Notifications: {Path} is damaged or unreadable ({e.Message}); it is kept as {aside} and the schedule starts empty.");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log.Write($"Notifications: {Path} is damaged or unreadable ({e.Message}) and cannot be moved aside ({m.Message}); the schedule is read as empty.");
            }
            return new List<PendingNotification>();
        }
    }

    // An exclusive lock on a file beside the schedule, shared by the game and its timer processes. When it
    // cannot be had the change goes ahead without it: a reminder shown twice is better than a game that stops.
    private FileStream? Lock()
    {
        var gate = AtomicFile.TakeLock(LockPath, LockPatience, out var why);
        if (gate == null && !_saidNoLock)
        {
            _saidNoLock = true;
            _log.Write($"Notifications: cannot lock {LockPath} ({why}); going on without it.");
        }
        return gate;
    }
}

/// <summary>The schedule file's reader and writer, made at compile time so that a trimmed program keeps them.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(List<PendingNotification>))]
internal sealed partial class ScheduleJson : JsonSerializerContext;
