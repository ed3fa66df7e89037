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

    private readonly ILogSink _log;
    private readonly AtomicFile _writer;

    public NotificationStore(string folder, ILogSink log, AtomicFile? writer = null)
    {
        Folder = folder;
        _log = log;
        _writer = writer ?? new AtomicFile();
    }

    public string Folder { get; }
    public string Path => System.IO.Path.Combine(Folder, FileName);
    private string LockPath => System.IO.Path.Combine(Folder, FileName + ".lock");

    public List<PendingNotification> Read()
    {
        using var gate = Lock();
        return Load();
    }

    /// <summary>Reads the schedule, lets the change work on it, and writes it back, all under the lock.</summary>
    public T Update<T>(Func<List<PendingNotification>, T> change)
    {
        using var gate = Lock();
        var items = Load();
        var result = change(items);
        try
        {
            _writer.Write(Path, JsonSerializer.Serialize(items, ScheduleJson.Default.ListPendingNotification));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Notifications: cannot write {Path} ({e.Message}).");
        }
        return result;
    }

    private List<PendingNotification> Load()
    {
        if (!File.Exists(Path))
        {
            return new List<PendingNotification>();
        }
        try
        {
            var items = JsonSerializer.Deserialize(File.ReadAllText(Path), ScheduleJson.Default.ListPendingNotification);
            if (items == null || items.Any(i => i == null || string.IsNullOrEmpty(i.Id)))
            {
                throw new JsonException("an entry has no id");
            }
            return items;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Write($"Notifications: {Path} is damaged or unreadable ({e.Message}); starting with an empty schedule.");
            try
            {
                var aside = AtomicFile.MoveAside(Path, ".corrupt");
                _log.Write($"Notifications: the old schedule is kept as {aside}.");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log.Write($"Notifications: cannot move {Path} aside ({m.Message}).");
            }
            return new List<PendingNotification>();
        }
    }

    // An exclusive lock on a file beside the schedule, shared by the game and its timer processes.
    private FileStream Lock()
    {
        Directory.CreateDirectory(Folder);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 200)
            {
                Thread.Sleep(10);
            }
        }
    }
}

/// <summary>The schedule file's reader and writer, made at compile time so that a trimmed program keeps them.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(List<PendingNotification>))]
internal sealed partial class ScheduleJson : JsonSerializerContext;
