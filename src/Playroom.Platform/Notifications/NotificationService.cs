using System.Collections.Concurrent;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Local notifications on the desktop. The schedule lives in a file so it outlives the game; while
/// the game runs, <see cref="Pump"/> shows each one as it falls due through the desktop's notification
/// service, and where the session has per-user timers each one also gets a timer that delivers it
/// after the game has closed. Every notification is shown once. Activating one starts the game with
/// the notification's id, whose custom data <see cref="OpeningData"/> then reports.
/// </summary>
public sealed class NotificationService : INotificationService
{
    public const string OpenedSwitch = "--opened-from-notification";
    public const string DeliverSwitch = "--deliver-notification";

    /// <summary>The scheme of the links a Windows toast opens: "com.littleowlstudio.playroom-reminder:ID".</summary>
    public const string LinkScheme = "com.littleowlstudio.playroom-reminder";

    // After the notification service could not be reached, look again this much later.
    private static readonly TimeSpan RetryUnreachable = TimeSpan.FromMinutes(1);

    private readonly IClock _clock;
    private readonly NotificationStore _store;
    private readonly INotificationPresenter _presenter;
    private readonly IUserTimers _timers;
    private readonly ILogSink _log;
    private readonly ConcurrentQueue<uint> _activated = new();
    private string? _openingData;
    private string? _openedFrom;
    private readonly DateTimeOffset _startedAt;
    private bool _channelReady;
    private bool _saidUnreachable;
    private DateTimeOffset? _nextLook;

    public NotificationService(IClock clock, NotificationStore store, INotificationPresenter presenter, IUserTimers timers, ILogSink log, IReadOnlyList<string> args)
    {
        _clock = clock;
        _store = store;
        _presenter = presenter;
        _timers = timers;
        _log = log;
        _presenter.Activated += id => _activated.Enqueue(id);
        // Read before anything can clear the schedule: the menu initialises before it asks.
        _openingData = FindOpeningData(args);
        // What fell due while the game was closed is not shown once the player is back in it.
        _startedAt = clock.Now;
        _nextLook = NextDue(_store.Read(), _startedAt);
    }

    public NotificationChannel Channel => NotificationChannel.Default;

    /// <summary>Raised on the main thread, from <see cref="Pump"/>, when the player activates a notification the game showed.</summary>
    public event Action<PendingNotification>? Activated;

    /// <summary>When the next notification falls due, so that a sleeping game loop can wake for it.</summary>
    public DateTimeOffset? NextLook => _nextLook;

    public void Initialise()
    {
        if (!_channelReady)
        {
            _channelReady = true;
            _log.Write($"Notifications: channel {Channel.Id} (\"{Channel.Name}\", {Channel.Importance} importance) is ready.");
        }
        var shown = _store.Update(items =>
        {
            var ids = items.Where(i => i.ShownId != null).Select(i => i.ShownId!.Value).ToList();
            items.Clear();
            return ids;
        });
        foreach (var id in shown)
        {
            _presenter.Close(id);
        }
        _timers.CancelAll();
        _nextLook = null;
    }

    public void Schedule(string title, string text, TimeSpan delay, string? smallIcon, string? largeIcon, string? customData)
    {
        var n = new PendingNotification
        {
            Id = Guid.NewGuid().ToString("N")[..16],
            Title = title,
            Text = text,
            Due = _clock.Now + delay,
            // Icons go with a small icon only; without one the game's own icon shows.
            SmallIcon = smallIcon,
            LargeIcon = smallIcon == null ? null : largeIcon,
            CustomData = customData,
        };
        if (_timers.Available)
        {
            n.Timer = _timers.Create(n);
        }
        _store.Update(items =>
        {
            items.Add(n);
            return 0;
        });
        if (_nextLook == null || n.Due < _nextLook)
        {
            _nextLook = n.Due;
        }
    }

    public string? OpeningData()
    {
        if (_openedFrom != null)
        {
            _log.Write($"Notifications: the game was opened from notification {_openedFrom} (its data: {Shown(_openingData ?? "")}).");
            _openedFrom = null;
        }
        return _openingData;
    }

    /// <summary>
    /// A reminder the player opened while the game already ran (it started a second launch, which handed
    /// the id over): its data becomes what the menu shows the next time it starts, and it is reported
    /// like one the game showed itself.
    /// </summary>
    public void OpenedWhileRunning(string id)
    {
        var n = _store.Read().FirstOrDefault(i => i.Id == id);
        if (n == null)
        {
            _log.Write($"Notifications: the game was opened from notification {id}, which the schedule no longer knows.");
            return;
        }
        _log.Write($"Notifications: the player opened \"{n.Text}\".");
        _openingData = n.CustomData;
        Activated?.Invoke(n);
    }

    /// <summary>Shows what has fallen due and handles activations; the game loop calls it on the main thread.</summary>
    public void Pump()
    {
        while (_activated.TryDequeue(out var shownId))
        {
            var n = _store.Read().FirstOrDefault(i => i.ShownId == shownId);
            if (n != null)
            {
                _log.Write($"Notifications: the player opened \"{n.Text}\".");
                Activated?.Invoke(n);
            }
        }
        var now = _clock.Now;
        if (_nextLook is not { } look || now < look)
        {
            return;
        }
        var due = _store.Update(items => Claim(items, _startedAt, now));
        var kept = new List<PendingNotification>();
        foreach (var n in due)
        {
            if (_presenter.Show(n, Channel) is { } id)
            {
                n.ShownId = id;
                _saidUnreachable = false;
            }
            else
            {
                kept.Add(n);
            }
        }
        _store.Update(items =>
        {
            foreach (var item in items)
            {
                var shown = due.FirstOrDefault(d => d.Id == item.Id);
                if (shown == null)
                {
                    continue;
                }
                item.ShownId = shown.ShownId;
                item.Delivered = shown.ShownId != null;
            }
            return 0;
        });
        _nextLook = NextDue(_store.Read(), _startedAt);
        if (kept.Count > 0)
        {
            if (!_saidUnreachable)
            {
                _saidUnreachable = true;
                _log.Write("Notifications: no notification service is reachable; the schedule is kept.");
            }
            var retry = now + RetryUnreachable;
            _nextLook = _nextLook == null || _nextLook < retry ? retry : _nextLook;
        }
    }

    /// <summary>Marks every undelivered notification due between the two times as delivered, under the schedule's lock, and returns them.</summary>
    internal static List<PendingNotification> Claim(List<PendingNotification> items, DateTimeOffset from, DateTimeOffset now)
    {
        var due = items.Where(i => !i.Delivered && i.Due >= from && i.Due <= now).OrderBy(i => i.Due).ToList();
        foreach (var n in due)
        {
            n.Delivered = true;
        }
        return due.Select(Copy).ToList();
    }

    private static PendingNotification Copy(PendingNotification n) => new()
    {
        Id = n.Id,
        Title = n.Title,
        Text = n.Text,
        Due = n.Due,
        SmallIcon = n.SmallIcon,
        LargeIcon = n.LargeIcon,
        CustomData = n.CustomData,
        Delivered = n.Delivered,
        ShownId = n.ShownId,
        Timer = n.Timer,
    };

    private static DateTimeOffset? NextDue(List<PendingNotification> items, DateTimeOffset from) =>
        items.Where(i => !i.Delivered && i.Due >= from).Select(i => (DateTimeOffset?)i.Due).Min();

    /// <summary>Whether the text could be an id this service made: 1 to 32 hexadecimal digits.</summary>
    public static bool IsWellFormedId(string id) => id.Length is > 0 and <= 32 && id.All(char.IsAsciiHexDigit);

    /// <summary>An id from the command line as a log line shows it: quoted, and cut short when it is long.</summary>
    public static string Shown(string id)
    {
        var cut = id.Length > 40 ? id[..40] + $"... ({id.Length} characters)" : id;
        return "\"" + new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }

    /// <summary>The id after the switch, or null. A reminder link opened from a Windows toast stands for its id.</summary>
    public static string? SwitchValue(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name)
            {
                var value = args[i + 1];
                var link = LinkScheme + ":";
                return name == OpenedSwitch && value.StartsWith(link, StringComparison.OrdinalIgnoreCase) ? value[link.Length..].Trim('/') : value;
            }
        }
        return null;
    }

    private string? FindOpeningData(IReadOnlyList<string> args)
    {
        if (SwitchValue(args, OpenedSwitch) is not { } id)
        {
            return null;
        }
        var n = IsWellFormedId(id) ? _store.Read().FirstOrDefault(i => i.Id == id) : null;
        if (n == null)
        {
            _log.Write($"Notifications: the game was opened from notification {Shown(id)}, which the schedule no longer knows.");
            return null;
        }
        _openedFrom = id;
        return n.CustomData;
    }
}
