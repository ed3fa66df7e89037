using Playroom.Engine;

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

    /// <summary>
    /// Whether the player's click or dismissal comes back as <see cref="Activated"/> or <see cref="Closed"/>.
    /// Where it does not (a click opens a reminder link instead), a delivery does not wait for the player.
    /// </summary>
    bool HearsPlayer => true;

    /// <summary>Raised, on any thread, with the server's id when the player activates a notification.</summary>
    event Action<uint>? Activated;

    /// <summary>Raised, on any thread, with the server's id when a notification goes away.</summary>
    event Action<uint>? Closed;
}

/// <summary>
/// Per-user timers of the operating system that deliver a notification when the game is not running,
/// across log-outs and restarts: systemd user units on Linux (an autostart entry where no user manager
/// runs), Task Scheduler tasks on Windows, launchd agents on macOS.
/// </summary>
public interface IUserTimers
{
    bool Available { get; }

    /// <summary>Makes a timer that runs the delivery of this notification at its due time; returns the timer's name.</summary>
    string? Create(PendingNotification notification);

    /// <summary>Removes every timer the game made, whether or not the schedule still knows it.</summary>
    void CancelAll();
}

/// <summary>
/// Timers made and removed off the main thread, one after another, and made in batches: the eleven
/// reminders of one departure cost the system's scheduler one reload, not eleven. Every piece of work
/// is posted to the queue, which the program drains, for a bounded time, as it ends.
/// </summary>
public abstract class BatchedUserTimers : IUserTimers
{
    public const string NamePrefix = "playroom-notify-";

    private readonly WorkQueue _queue;
    private readonly Lock _gate = new();
    private List<PendingNotification> _pending = new();

    protected BatchedUserTimers(WorkQueue queue, ILogSink log)
    {
        _queue = queue;
        Log = log;
    }

    protected ILogSink Log { get; }

    public bool Available => true;

    public static string NameOf(PendingNotification n) => NamePrefix + n.Id;

    public string? Create(PendingNotification notification)
    {
        // Only our own ids go into a file name or a command line: they are hexadecimal digits.
        if (!NotificationService.IsWellFormedId(notification.Id))
        {
            return null;
        }
        bool first;
        lock (_gate)
        {
            first = _pending.Count == 0;
            _pending.Add(notification);
        }
        if (first)
        {
            _queue.Post(() =>
            {
                List<PendingNotification> batch;
                lock (_gate)
                {
                    (batch, _pending) = (_pending, new List<PendingNotification>());
                }
                if (batch.Count > 0)
                {
                    Guarded("make the timers", () => Make(batch));
                }
            });
        }
        return NameOf(notification);
    }

    public void CancelAll()
    {
        // What is not made yet is never made; what is, goes.
        lock (_gate)
        {
            _pending = new List<PendingNotification>();
        }
        _queue.Post(() => Guarded("remove the timers", RemoveAll));
    }

    /// <summary>Makes the timers of these notifications (on the queue's thread).</summary>
    protected abstract void Make(IReadOnlyList<PendingNotification> batch);

    /// <summary>Removes every timer of ours (on the queue's thread).</summary>
    protected abstract void RemoveAll();

    // A folder that cannot be written costs the reminders that come after the game, never the game.
    private void Guarded(string what, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Notifications: cannot {what} ({e.Message}); reminders show only while the game runs.");
        }
    }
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

/// <summary>Runs posted work one piece after another, off the main thread (or at once, or when drained, for tests).</summary>
public sealed class WorkQueue
{
    private enum Mode
    {
        Background,
        Inline,
        Held,
    }

    private readonly Mode _mode;
    private readonly Lock _gate = new();
    private readonly Queue<Action> _held = new();
    private Task _tail = Task.CompletedTask;

    public WorkQueue()
        : this(Mode.Background)
    {
    }

    private WorkQueue(Mode mode) => _mode = mode;

    public static WorkQueue Inline => new(Mode.Inline);

    /// <summary>Keeps what is posted until <see cref="Drain"/>, which runs it on the caller's thread.</summary>
    public static WorkQueue Held => new(Mode.Held);

    public void Post(Action work)
    {
        switch (_mode)
        {
            case Mode.Inline:
                work();
                return;
            case Mode.Held:
                lock (_gate)
                {
                    _held.Enqueue(work);
                }
                return;
        }
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits for everything posted so far (at the program's end, so no timer is half made).</summary>
    public bool Drain(TimeSpan timeout)
    {
        while (_mode == Mode.Held)
        {
            Action work;
            lock (_gate)
            {
                if (!_held.TryDequeue(out work!))
                {
                    return true;
                }
            }
            work();
        }
        Task tail;
        lock (_gate)
        {
            tail = _tail;
        }
        return tail.Wait(timeout);
    }
}
