using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// What the program does when a per-user timer starts it with "--deliver-notification ID": no window,
/// just the notification. When the game itself is running it leaves the delivery to the game; otherwise
/// it shows the notification (once: the schedule records it), waits for the player to open or dismiss
/// it, and on opening starts the game with "--opened-from-notification ID".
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
        if (_gameRunning())
        {
            return 0;
        }
        var claimed = _store.Update(items =>
        {
            var n = items.FirstOrDefault(i => i.Id == id && !i.Delivered);
            if (n == null || n.Due > _clock.Now + TimeSpan.FromMinutes(1))
            {
                return null;
            }
            n.Delivered = true;
            return n;
        });
        if (claimed == null)
        {
            // Cancelled, already shown by the game, or not due: nothing to do.
            return 0;
        }

        using var answered = new ManualResetEventSlim();
        uint? shownId = null;
        var opened = false;
        void OnActivated(uint sid)
        {
            if (sid == shownId)
            {
                opened = true;
                answered.Set();
            }
        }
        void OnClosed(uint sid)
        {
            if (sid == shownId)
            {
                answered.Set();
            }
        }
        _presenter.Activated += OnActivated;
        _presenter.Closed += OnClosed;

        shownId = _presenter.Show(claimed, NotificationChannel.Default);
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

        answered.Wait(waitForPlayer);
        if (opened && !_gameRunning())
        {
            _launcher.Start(_game with { Args = [.. _game.Args, NotificationService.OpenedSwitch, id] });
        }
        return 0;
    }
}
