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

    /// <summary>Delivers one notification; returns the exit code for the program.</summary>
    public int Run(string id, TimeSpan waitForPlayer)
    {
        // A timer that names something odd is stale or was not made by us: drop it, it is not worth a failing unit.
        if (!NotificationService.IsWellFormedId(id))
        {
            _log.Write($"Notifications: {NotificationService.Shown(id)} is not a reminder's id; nothing is delivered.");
            return 0;
        }
        if (_gameRunning())
        {
            _log.Write($"Notifications: the game is running and shows reminder {id} itself.");
            return 0;
        }
        var why = "";
        var claimed = _store.Update(items =>
        {
            var n = items.FirstOrDefault(i => i.Id == id);
            why = n == null ? "the schedule does not hold it (cancelled when the game was opened)"
                : n.Delivered ? "it was shown already"
                : n.Due > _clock.Now + TimeSpan.FromMinutes(1) ? "it is not due yet"
                : "";
            if (why.Length > 0)
            {
                return null;
            }
            n!.Delivered = true;
            return n;
        });
        if (claimed == null)
        {
            _log.Write($"Notifications: reminder {id} is not delivered: {why}.");
            return 0;
        }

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
