/*
 * Follows reminders from scheduling, through the stored schedule and its timers, to being shown,
 * opened, dismissed or cleared. Each test has one folder, clock, log, presenter and set of timers,
 * and a new service or delivery built over them plays another process or a later start. Time moves
 * only when a test passes the clock, and a service shows what is due only when pumped, so most
 * tests schedule, pass time, pump and then look at the presenter. NotificationDelivery is the
 * other way to show a reminder, used when a timer fires or at log-in.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// Stands in for the desktop's notification service: it records what it is asked to show or close,
/// and raises the player's clicks and dismissals only when a test says so.
/// </summary>
public sealed class FakePresenter : INotificationPresenter
{
    /// <summary>
    /// Shown ids are numbers of the presenter's own, apart from the schedule's text ids, so a
    /// mix-up of the two would come to light.
    /// </summary>
    private uint _next = 100;
    public bool Reachable { get; set; } = true;
    public List<(uint Id, PendingNotification Notification)> Shown { get; } = new();
    public List<uint> ClosedIds { get; } = new();

    /// <summary>Runs as a notification is shown, as the player would act on it.</summary>
    public Action<FakePresenter, uint>? WhenShown { get; set; }

    public event Action<uint>? Activated;
    public event Action<uint>? Closed;

    /// <summary>Every attempt to show one, reached or not.</summary>
    public int Tries { get; private set; }

    /// <summary>
    /// Null means that nothing was shown and the caller must keep the notification for later. The
    /// try is counted before that check, so refused attempts are in Tries as well.
    /// </summary>
    public uint? Show(PendingNotification notification, NotificationChannel channel)
    {
        Tries++;
        if (!Reachable)
        {
            return null;
        }
        var id = _next++;
        Shown.Add((id, notification));
        // Runs before the id is returned, so a click made here reaches the listener while Show is
        // still under way. The code being tested has to cope with an activation for an id it has
        // not yet been given.
        WhenShown?.Invoke(this, id);
        return id;
    }

    /// <summary>
    /// Only records the id: it raises no Closed event and leaves Shown as it was. Shown is
    /// therefore a full history, and a count that stays the same proves that nothing new appeared.
    /// </summary>
    public void Close(uint shownId) => ClosedIds.Add(shownId);
    public void Activate(uint id) => Activated?.Invoke(id);
    public void Dismiss(uint id) => Closed?.Invoke(id);
    public IEnumerable<string> Texts => Shown.Select(s => s.Notification.Text);
}

public sealed class FakeTimers : IUserTimers
{
    public bool Available { get; set; } = true;
    public List<string> Made { get; } = new();
    public int Cancels { get; private set; }

    /// <summary>
    /// Returns the unit name that SystemdUserTimers would use, so a test can compare the name kept
    /// in the schedule. CancelAll only counts its calls and leaves Made alone.
    /// </summary>
    public string? Create(PendingNotification notification)
    {
        Made.Add(notification.Id);
        return SystemdUserTimers.UnitOf(notification);
    }

    public void CancelAll() => Cancels++;
}

public class NotificationTests : IDisposable
{
    // The game's reminder table: hours and minutes of delay, and texts.
    private static readonly (int H, int M, string Text)[] Reminders =
    [
        (0, 1, "The more you play, the smarter you get"), (23, 30, "Two"), (47, 30, "Three"), (71, 30, "Four"),
        (167, 30, "Five"), (239, 30, "Six"), (335, 30, "Seven"), (503, 30, "Eight"), (719, 30, "Nine"),
        (960, 30, "Ten"), (1440, 30, "Eleven"),
    ];

    /// <summary>
    /// xunit makes a new instance of the class for each test, so these are fresh every time, but
    /// all services within one test share them.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly FakeClock _clock = new();
    private readonly LogRecorder _log = new();
    private readonly FakePresenter _presenter = new();
    private readonly FakeTimers _timers = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A new store for each look, so the tests see what was written to the folder and not what some
    /// service holds in memory.
    /// </summary>
    private NotificationStore Store() => new(_dir.Path, _log);

    private NotificationService Service(params string[] args) => new(_clock, Store(), _presenter, _timers, _log, args);

    /// <summary>
    /// The clock stands still meanwhile, so all delays count from the same moment. The table rises
    /// in delay, which makes the last entry the last one due.
    /// </summary>
    private static void ScheduleAll(NotificationService s)
    {
        foreach (var (h, m, text) in Reminders)
        {
            s.Schedule("", text, new TimeSpan(h, m, 0), null, null, "Welcome Back");
        }
    }

    [Fact]
    public void Eleven_scheduled_outlive_the_process_and_initialise_clears_them_all()
    {
        var game = Service();
        // Initialise clears the schedule, so it has to come before the scheduling; the other way
        // round nothing would be left to read.
        game.Initialise();
        ScheduleAll(game);

        var kept = Store().Read();
        Assert.Equal(11, kept.Count);
        Assert.Equal(Reminders.Select(r => r.Text), kept.Select(k => k.Text));
        Assert.Equal(_clock.Now + new TimeSpan(1440, 30, 0), kept[^1].Due);
        Assert.Equal(kept.Select(k => k.Id), _timers.Made);
        Assert.All(kept, k => Assert.Equal(SystemdUserTimers.UnitPrefix + k.Id, k.Timer));

        // After two hours only the one-minute reminder is due; the next one waits until 23 hours
        // and 30 minutes.
        _clock.Pass(TimeSpan.FromHours(2));
        game.Pump();
        var shown = Assert.Single(_presenter.Shown);
        Assert.Equal("The more you play, the smarter you get", shown.Notification.Text);

        // Back in the game, or a new start of it: every reminder goes, shown or pending, timers too.
        var cancelsBefore = _timers.Cancels;
        // The new service has shown nothing itself, so it can close the reminder only by an id
        // kept with the schedule. Cancels are compared with the count before, since the first
        // Initialise may have added to it.
        Service().Initialise();
        Assert.Empty(Store().Read());
        Assert.Equal(new[] { shown.Id }, _presenter.ClosedIds);
        Assert.Equal(cancelsBefore + 1, _timers.Cancels);

        // A hundred days is past the last delay of about sixty. The old service is still pumped
        // and must notice that another one emptied the schedule, or it would show the remaining
        // ten.
        _clock.Pass(TimeSpan.FromDays(100));
        game.Pump();
        Assert.Single(_presenter.Shown);
    }

    [Fact]
    public void Leaving_returning_and_leaving_again_leaves_eleven_timed_from_the_second_departure()
    {
        var game = Service();
        ScheduleAll(game);
        // Thirty seconds is too short for even the first reminder, so the return clears eleven
        // that are all still pending.
        _clock.Pass(TimeSpan.FromSeconds(30));
        game.Initialise();
        _clock.Pass(TimeSpan.FromMinutes(5));
        var second = _clock.Now;
        ScheduleAll(game);

        var kept = Store().Read();
        Assert.Equal(11, kept.Count);
        // Anything left from the first departure would be due earlier than this and pull the
        // minimum down. The pump at 59 seconds then checks the same from the player's side.
        Assert.Equal(second + TimeSpan.FromMinutes(1), kept.Min(k => k.Due));
        _clock.Pass(TimeSpan.FromSeconds(59));
        game.Pump();
        Assert.Empty(_presenter.Shown);
    }

    [Fact]
    public void A_due_notification_is_delivered_once_whoever_looks()
    {
        var game = Service();
        game.Schedule("", "Kids learn best through play.", TimeSpan.FromMinutes(10), null, null, "Welcome Back");
        _clock.Pass(TimeSpan.FromMinutes(9));
        game.Pump();
        Assert.Empty(_presenter.Shown);
        // Exactly ten minutes after scheduling counts as due. The further pumps must not show it
        // again.
        _clock.Pass(TimeSpan.FromMinutes(1));
        game.Pump();
        game.Pump();
        _clock.Pass(TimeSpan.FromHours(1));
        game.Pump();

        // A second game process, and the timer's delivery, find it shown already.
        Service().Pump();
        var id = Store().Read().Single().Id;
        // The last argument answers whether the game is running. With false the delivery would be
        // free to show the reminder, so only the Delivered mark in the store holds it back, and
        // Run still returns 0.
        var timer = new NotificationDelivery(Store(), _presenter, new FakeLauncher(), new Command("playroom", []), _clock, _log, () => false);
        Assert.Equal(0, timer.Run(id, TimeSpan.Zero));

        Assert.Equal(new[] { "Kids learn best through play." }, _presenter.Texts);
        Assert.True(Store().Read().Single().Delivered);
    }

    [Fact]
    public void What_fell_due_while_the_game_was_closed_does_not_pop_up_once_it_runs_again()
    {
        // Scheduled by services that are never pumped, so the one pumped later is a true new
        // start. "Missed" fell due before that start and stays silent; "Later on" falls due an
        // hour into the run and is shown.
        Service().Schedule("", "Missed", TimeSpan.FromMinutes(1), null, null, null);
        Service().Schedule("", "Later on", TimeSpan.FromHours(3), null, null, null);
        _clock.Pass(TimeSpan.FromHours(2));

        var game = Service();
        game.Pump();
        Assert.Empty(_presenter.Shown);
        _clock.Pass(TimeSpan.FromHours(1));
        game.Pump();
        Assert.Equal(new[] { "Later on" }, _presenter.Texts);
    }

    [Fact]
    public void Where_no_service_is_reachable_the_schedule_is_kept_and_one_line_says_so()
    {
        var game = Service();
        game.Schedule("", "Hello", TimeSpan.FromMinutes(1), null, null, null);
        _presenter.Reachable = false;
        // The pumps are two minutes apart, far enough for each to try again, yet the log may gain
        // only one line. The reminder stays undelivered, which is why it can appear once the
        // service is back.
        for (var i = 0; i < 5; i++)
        {
            _clock.Pass(TimeSpan.FromMinutes(2));
            game.Pump();
        }
        Assert.Single(_log.Lines, l => l.Contains("no notification service is reachable"));
        Assert.False(Store().Read().Single().Delivered);

        _presenter.Reachable = true;
        _clock.Pass(TimeSpan.FromMinutes(2));
        game.Pump();
        Assert.Equal(new[] { "Hello" }, _presenter.Texts);
    }

    [Fact]
    public void While_the_game_runs_each_reminder_shows_when_it_falls_due_and_not_before()
    {
        var game = Service();
        ScheduleAll(game);
        var start = _clock.Now;
        foreach (var (h, m, text) in Reminders.Take(4))
        {
            var due = start + new TimeSpan(h, m, 0);
            // Moves to one second before the due time, whatever the clock reads now. NextLook must
            // then be exactly the due time, and the next second brings the reminder.
            _clock.Pass(due - TimeSpan.FromSeconds(1) - _clock.Now);
            game.Pump();
            Assert.DoesNotContain(text, _presenter.Texts);
            Assert.Equal(due, game.NextLook);
            _clock.Pass(TimeSpan.FromSeconds(1));
            game.Pump();
            Assert.Equal(text, _presenter.Texts.Last());
        }
        Assert.Equal(4, _presenter.Shown.Count);
    }

    [Fact]
    public void An_unreachable_service_is_tried_again_once_a_minute_not_every_frame()
    {
        var game = Service();
        game.Schedule("", "Hello", TimeSpan.FromMinutes(1), null, null, null);
        _presenter.Reachable = false;
        void PumpEverySecondFor(int seconds)
        {
            for (var i = 0; i < seconds; i++)
            {
                _clock.Pass(TimeSpan.FromSeconds(1));
                game.Pump();
            }
        }

        // Due at second 60, it is tried there and again at 120, 180 and 240, which makes four
        // tries in 240 pumps.
        PumpEverySecondFor(240);
        Assert.Equal(4, _presenter.Tries);

        _presenter.Reachable = true;
        // The next try is at second 300. These 58 seconds end at 298 with nothing shown although
        // the service is back, and the two after them reach the try.
        PumpEverySecondFor(58);
        Assert.Empty(_presenter.Shown);
        PumpEverySecondFor(2);
        Assert.Equal(new[] { "Hello" }, _presenter.Texts);
    }

    [Fact]
    public void Opening_data_is_the_custom_data_of_the_notification_that_started_the_game()
    {
        var before = Service();
        before.Schedule("", "Come back!", TimeSpan.FromMinutes(1), null, null, "Welcome Back");
        before.Schedule("", "Other", TimeSpan.FromMinutes(2), null, null, null);
        // Two reminders with different data, so the answer has to be found by id and not by taking
        // whichever is there.
        var ids = Store().Read().Select(n => n.Id).ToArray();

        // The program is started with the id; the menu initialises before it asks, and the answer holds.
        var opened = Service("--opened-from-notification", ids[0]);
        // Initialise empties the schedule, so the data must have been picked up before that.
        // Asking twice shows that reading the answer does not use it up.
        opened.Initialise();
        Assert.Equal("Welcome Back", opened.OpeningData());
        Assert.Equal("Welcome Back", opened.OpeningData());

        Assert.Null(Service().OpeningData());
        // An id the schedule does not hold gives null and a line in the log, not an exception; the
        // game starts as usual.
        Assert.Null(Service("--opened-from-notification", "unknown").OpeningData());
        Assert.Contains(_log.Lines, l => l.Contains("no longer knows"));
    }

    [Fact]
    public void Opening_a_reminder_after_the_game_closed_starts_it_and_it_reports_the_data()
    {
        var game = Service();
        game.Schedule("", "The more you play, the smarter you get", TimeSpan.FromMinutes(1), null, null, "Welcome Back");
        var id = Store().Read().Single().Id;
        _clock.Pass(TimeSpan.FromMinutes(1));

        // The timer fires with the game closed; the player clicks the notification.
        var launcher = new FakeLauncher();
        // The click comes while the reminder is being shown. Tests in which the player reacts give
        // Run five seconds; those that only look at what is shown give it zero.
        _presenter.WhenShown = (p, shownId) => p.Activate(shownId);
        var delivery = new NotificationDelivery(Store(), _presenter, launcher, new Command("/opt/playroom/Playroom", []), _clock, _log, () => false);
        Assert.Equal(0, delivery.Run(id, TimeSpan.FromSeconds(5)));

        var started = Assert.Single(launcher.Started);
        Assert.Equal("/opt/playroom/Playroom", started.File);
        Assert.Equal(new[] { NotificationService.OpenedSwitch, id }, started.Args);
        // Feeds the launched arguments to a new service, which closes the circle: the delivery has
        // to leave the reminder in the schedule, or its data could not be found.
        Assert.Equal("Welcome Back", Service([.. started.Args]).OpeningData());
    }

    // The computer switched off after the player left, and on again so many hours later: every timer
    // whose time passed fires at the log-in (persistent timers), in whatever order, or the autostart
    // entry asks for what fell due. One reminder at most is shown, and none more than a day stale.
    public static TheoryData<double, bool, string?> Missed => new()
    {
        { 23.75, false, "Two" },
        { 23.75, true, "Two" },
        { 48, false, "Three" },
        { 48, true, "Three" },
        { 100, false, null },
        { 0.5, false, "The more you play, the smarter you get" },
    };

    /// <summary>
    /// The latest reminder due wins if it is at most a day old. At 48 hours three are due and
    /// "Three", half an hour old, is shown. At 100 hours the latest was due at 71:30 and is 28.5
    /// hours old, so none is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missed))]
    public void Reminders_missed_while_the_computer_was_off_come_once_at_the_log_in_and_stale_ones_never(double hoursOff, bool lastFirst, string? shown)
    {
        ScheduleAll(Service());
        _clock.Pass(TimeSpan.FromHours(hoursOff));
        var fallen = Store().Read().Where(n => n.Due <= _clock.Now).Select(n => n.Id).ToList();
        if (lastFirst)
        {
            fallen.Reverse();
        }

        // Each id gets its own delivery, as each timer would start its own process. The two
        // general requests at the end play the autostart entry and must add nothing.
        foreach (var id in fallen.Append(NotificationDelivery.Due).Append(NotificationDelivery.Due))
        {
            Assert.Equal(0, new NotificationDelivery(Store(), _presenter, new FakeLauncher(), new Command("playroom", []), _clock, _log, () => false)
                .Run(id, TimeSpan.Zero));
        }

        Assert.Equal(shown == null ? [] : [shown], _presenter.Texts);
        // Reminders passed over are marked delivered too, so they cannot turn up later, while
        // those still to come must stay unmarked.
        Assert.All(Store().Read().Where(n => n.Due <= _clock.Now), n => Assert.True(n.Delivered));
        Assert.All(Store().Read().Where(n => n.Due > _clock.Now), n => Assert.False(n.Delivered));
    }

    [Fact]
    public void A_timer_that_fires_while_the_game_runs_leaves_the_delivery_to_the_game()
    {
        var game = Service();
        game.Schedule("", "Hi", TimeSpan.FromMinutes(1), null, null, null);
        _clock.Pass(TimeSpan.FromMinutes(1));
        // Told that the game runs, the delivery steps back without marking the reminder. Had it
        // set the mark, the pump below would find nothing to show.
        var delivery = new NotificationDelivery(Store(), _presenter, new FakeLauncher(), new Command("playroom", []), _clock, _log, () => true);
        delivery.Run(Store().Read().Single().Id, TimeSpan.Zero);
        Assert.Empty(_presenter.Shown);

        game.Pump();
        Assert.Single(_presenter.Shown);
    }

    [Fact]
    public void A_reminder_opened_after_the_game_was_started_still_starts_a_launch_that_hands_it_over()
    {
        var game = Service();
        game.Schedule("", "Hi", TimeSpan.Zero, null, null, "Welcome Back");
        // The lambda given to the delivery reads this variable at each call: false when Run
        // starts, so the reminder is shown, and true by the time of the click.
        var running = false;
        var launcher = new FakeLauncher();
        _presenter.WhenShown = (p, shownId) =>
        {
            // The player starts the game from the menu, then clicks the reminder that still shows.
            running = true;
            p.Activate(shownId);
        };
        var id = Store().Read().Single().Id;
        new NotificationDelivery(Store(), _presenter, launcher, new Command("playroom", []), _clock, _log, () => running)
            .Run(id, TimeSpan.FromSeconds(5));
        // A launch is started even though the game now runs, because the arguments of that launch
        // are what carry the id over.
        Assert.Equal(new[] { NotificationService.OpenedSwitch, id }, Assert.Single(launcher.Started).Args);
    }

    [Fact]
    public void A_dismissed_reminder_starts_nothing()
    {
        var game = Service();
        game.Schedule("", "Hi", TimeSpan.Zero, null, null, null);
        var launcher = new FakeLauncher();
        _presenter.WhenShown = (p, shownId) => p.Dismiss(shownId);
        new NotificationDelivery(Store(), _presenter, launcher, new Command("playroom", []), _clock, _log, () => false)
            .Run(Store().Read().Single().Id, TimeSpan.FromSeconds(5));
        // Proves that the reminder did appear, so the empty launcher below is due to the dismissal
        // and not to a delivery that did nothing.
        Assert.Single(_presenter.Shown);
        Assert.Empty(launcher.Started);
    }

    [Fact]
    public void Opening_one_the_running_game_showed_is_reported_on_the_main_thread_pump()
    {
        var game = Service();
        var heard = new List<string?>();
        game.Activated += n => heard.Add(n.CustomData);
        game.Schedule("", "Hi", TimeSpan.Zero, null, null, "Welcome Back");
        game.Pump();
        _presenter.Activate(_presenter.Shown.Single().Id);
        // The click is only noted when the presenter reports it. Handlers run in the next Pump, so
        // they stay on the thread that pumps.
        Assert.Empty(heard);
        game.Pump();
        Assert.Equal(new[] { "Welcome Back" }, heard);
    }

    /// <summary>
    /// A large icon is kept only together with a small one: "large.png" alone is dropped, while a
    /// small icon may stand alone.
    /// </summary>
    [Theory]
    [InlineData(null, "large.png", null, null)]
    [InlineData("small", "large.png", "small", "large.png")]
    [InlineData("small", null, "small", null)]
    public void Icons_go_with_a_small_icon_only(string? small, string? large, string? keptSmall, string? keptLarge)
    {
        Service().Schedule("t", "x", TimeSpan.FromMinutes(1), small, large, null);
        var n = Store().Read().Single();
        Assert.Equal(keptSmall, n.SmallIcon);
        Assert.Equal(keptLarge, n.LargeIcon);
    }

    [Fact]
    public void The_channel_is_registered_once_per_process()
    {
        var game = Service();
        game.Initialise();
        game.Initialise();
        Assert.Single(_log.Lines, l => l.Contains("channel channel_id (\"Default Channel\", High importance)"));
        // The expected channel is a new object, so the comparison rests on the values and not on
        // the instance.
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", ChannelImportance.High), game.Channel);
    }

    [Fact]
    public void A_damaged_schedule_is_kept_aside_and_read_as_empty()
    {
        // A list cut off in the middle of its first entry, written before any service exists.
        // Reading it must give an empty schedule instead of throwing, keep the damaged text under
        // another name and leave the store ready for new reminders.
        File.WriteAllText(Path.Combine(_dir.Path, NotificationStore.FileName), "[{\"Id\": ");
        var game = Service();
        Assert.Empty(Store().Read());
        Assert.True(File.Exists(Path.Combine(_dir.Path, "notifications.json.corrupt")));
        game.Schedule("", "fine", TimeSpan.FromMinutes(1), null, null, null);
        Assert.Single(Store().Read());
    }
}
