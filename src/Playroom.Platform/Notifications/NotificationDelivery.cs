using System.Collections.Concurrent;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// What the program does when a per-user timer starts it with "--deliver-notification ID": no window,
/// just the notification. When the game itself is running it leaves the delivery to the game; otherwise
/// it shows the notification (once: the schedule records it), waits for the player to open or dismiss
/// it, and on opening starts the game with "--opened-from-notification ID" (which, when a game was
/// opened in the meantime, hands the reminder to that game).
/// </summary>
public sealed class NotificationDelivery
{
    private readonly NotificationStore _store;
    private readonly INotificationPresenter _presenter;
    private readonly IProcessLauncher _launcher;
    private readonly Command _game;
    private readonly IClock _clock;
    private readonly ILogSink _log;
    private readonly Func<bool> _gameRunning;

    /// <param name="game">How to start the game (the program itself), without arguments.</param>
    public NotificationDelivery(NotificationStore store, INotificationPresenter presenter, IProcessLauncher launcher, Command game, IClock clock, ILogSink log, Func<bool> gameRunning)
    {
        _store = store;
        _presenter = presenter;
        _launcher = launcher;
        _game = game;
        _clock = clock;
        _log = log;
        _gameRunning = gameRunning;
    }

    /// <summary>What the autostart entry asks for in place of an id: the reminder that fell due meanwhile.</summary>
    public const string Due = "due";

    /// <summary>A reminder older than this when it would be shown is dropped: a day-old nudge is noise.</summary>
    public static readonly TimeSpan Stale = TimeSpan.FromDays(1);

    // A timer may start its delivery a little early.
    private static readonly TimeSpan Early = TimeSpan.FromMinutes(1);

    /// <summary>Delivers one notification (or, for <see cref="Due"/>, the one that fell due last); returns the exit code for the program.</summary>
    public int Run(string id, TimeSpan waitForPlayer)
    {
        var due = id == Due;
        // A timer that names something odd is stale or was not made by us: drop it, it is not worth a failing unit.
        if (!due && !NotificationService.IsWellFormedId(id))
        {
            _log.Write($"Notifications: {NotificationService.Shown(id)} is not a reminder's id; nothing is delivered.");
            return 0;
        }
        if (_gameRunning())
        {
            _log.Write($"Notifications: the game is running and shows {(due ? "what falls due" : $"reminder {id}")} itself.");
            return 0;
        }
        var why = "";
        var now = _clock.Now;
        var claimed = _store.Update(items =>
        {
            var asked = due ? null : items.FirstOrDefault(i => i.Id == id);
            why = !due && asked == null ? "the schedule does not hold it (cancelled when the game was opened)"
                : asked is { Delivered: true } ? "it was shown already"
                : asked != null && asked.Due > now + Early ? "it is not due yet"
                : "";
            // Of all that fell due and were not shown, only the last is: missed ones never come in a burst.
            var n = why.Length > 0 ? null : LastDue(items, now);
            if (n == null)
            {
                why = why.Length > 0 ? why : "none fell due";
                return null;
            }
            foreach (var old in items.Where(i => !i.Delivered && i.Due < n.Due))
            {
                old.Delivered = true;
            }
            n.Delivered = true;
            why = now - n.Due > Stale ? $"it fell due {(now - n.Due).TotalHours:0} hours ago, too long to be worth showing"
                : items.Any(i => i != n && i.Delivered && i.Due > n.Due) ? "a later reminder was shown already"
                : "";
            return why.Length > 0 ? null : n;
        });
        if (claimed == null)
        {
            _log.Write($"Notifications: reminder {(due ? "due" : id)} is not delivered: {why}.");
            return 0;
        }
        id = claimed.Id;

        // The player may act before the service's reply with the id has come back: note every id heard.
        using var heard = new AutoResetEvent(false);
        var activated = new ConcurrentDictionary<uint, bool>();
        var closed = new ConcurrentDictionary<uint, bool>();
        void OnActivated(uint sid)
        {
            activated[sid] = true;
            heard.Set();
        }
        void OnClosed(uint sid)
        {
            closed[sid] = true;
            heard.Set();
        }
        _presenter.Activated += OnActivated;
        _presenter.Closed += OnClosed;
        try
        {
            return ShowAndWait(id, claimed, waitForPlayer, heard, activated, closed);
        }
        finally
        {
            _presenter.Activated -= OnActivated;
            _presenter.Closed -= OnClosed;
        }
    }

    /// <summary>The reminder due last of those not shown yet (the one to show at a log-in).</summary>
    private static PendingNotification? LastDue(List<PendingNotification> items, DateTimeOffset now) =>
        items.Where(i => !i.Delivered && i.Due <= now + Early).MaxBy(i => i.Due);

    private int ShowAndWait(string id, PendingNotification claimed, TimeSpan waitForPlayer, AutoResetEvent heard,
        ConcurrentDictionary<uint, bool> activated, ConcurrentDictionary<uint, bool> closed)
    {
        var shownId = _presenter.Show(claimed, NotificationChannel.Default);
        _store.Update(items =>
        {
            var n = items.FirstOrDefault(i => i.Id == id);
            if (n != null)
            {
                n.Delivered = shownId != null;
                n.ShownId = shownId;
            }
            return 0;
        });
        if (shownId == null)
        {
            _log.Write("Notifications: no notification service is reachable; the schedule is kept.");
            return 1;
        }
        if (!_presenter.HearsPlayer)
        {
            // A click on it opens the game by itself.
            return 0;
        }

        var until = DateTime.UtcNow + waitForPlayer;
        while (!activated.ContainsKey(shownId.Value) && !closed.ContainsKey(shownId.Value))
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                break;
            }
            heard.WaitOne(left);
        }
        // A game that runs meanwhile gets the reminder from the launch, which hands it over and ends.
        if (activated.ContainsKey(shownId.Value))
        {
            _launcher.Start(_game with { Args = [.. _game.Args, NotificationService.OpenedSwitch, id] });
        }
        return 0;
    }
}
