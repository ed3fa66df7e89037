namespace Playroom.Platform;

public enum ChannelImportance
{
    Low,
    Default,
    High,
}

/// <summary>The channel the game's notifications go out on, as the player sees it named.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, ChannelImportance Importance)
{
    public static readonly NotificationChannel Default = new("channel_id", "Default Channel", "Generic notifications", ChannelImportance.High);
}

/// <summary>The desktop's notification service: shows and takes down notifications, and tells when one is activated.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows a notification with a "default" action; returns the server's id, or null when no service is reachable.</summary>
    uint? Show(PendingNotification notification, NotificationChannel channel);

    void Close(uint shownId);

    /// <summary>Raised, on any thread, with the server's id when the player activates a notification.</summary>
    event Action<uint>? Activated;

    /// <summary>Raised, on any thread, with the server's id when a notification goes away.</summary>
    event Action<uint>? Closed;
}

/// <summary>Per-user timers that deliver a notification when the game is not running.</summary>
public interface IUserTimers
{
    bool Available { get; }

    /// <summary>Makes a timer that runs the delivery of this notification at its due time; returns the timer's name.</summary>
    string? Create(PendingNotification notification);

    /// <summary>Stops every timer the game made, whether or not the schedule still knows it.</summary>
    void CancelAll();
}

/// <summary>No per-user timers here: reminders are delivered while the game runs only.</summary>
public sealed class NoUserTimers : IUserTimers
{
    public bool Available => false;
    public string? Create(PendingNotification notification) => null;
    public void CancelAll() { }
}

/// <summary>
/// Held by the running game for its whole life, so that a timer that fires meanwhile leaves the
/// delivery to the game instead of showing the same reminder from a second process.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "running.lock";
    private readonly FileStream? _stream;

    private InstanceLock(FileStream? stream, bool contended = false)
    {
        _stream = stream;
        Contended = contended;
    }

    public bool Held => _stream != null;

    /// <summary>Not held because another process holds it (rather than because the folder cannot be used).</summary>
    public bool Contended { get; }

    /// <summary>Why the lock is not held, when it is not.</summary>
    public string? Why { get; private init; }

    public static InstanceLock Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new InstanceLock(AtomicFile.OpenLock(Path.Combine(folder, FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null, e is IOException io && HeldElsewhere(io)) { Why = e.Message };
        }
    }

    /// <summary>
    /// Whether opening the lock failed because another process holds it: flock's "would block"
    /// (errno 11 on Linux, 35 on macOS and the BSDs) or Windows' sharing or lock violation. Any other
    /// failure (a read-only or full disk) means no lock can be had here, not that a game runs.
    /// </summary>
    internal static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows())
        {
            const int SharingViolation = 32, LockViolation = 33;
            return (e.HResult & 0xFFFF) is SharingViolation or LockViolation;
        }
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>
    /// Whether a game holds the lock now (checked by taking it and letting go at once). A lock that
    /// cannot be had for another reason (a link refused in its place) says no game runs.
    /// </summary>
    public static bool GameRunning(string folder)
    {
        using var probe = Take(folder);
        return probe.Contended;
    }

    public void Dispose() => _stream?.Dispose();
}
