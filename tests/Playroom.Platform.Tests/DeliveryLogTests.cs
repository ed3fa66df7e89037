/*
 * Runs NotificationDelivery as a timer would, against a schedule made by NotificationService, and
 * checks its exit code, what it showed and its log. Every call opens a new store on the same
 * folder, so the steps share state only through the file, as separate processes do. The fake clock
 * moves by hand, and it decides what is due.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>What a reminder's timer does when it starts the program, and the one line it leaves in the log.</summary>
public sealed class DeliveryLogTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly FakeClock _clock = new();
    private readonly LogRecorder _log = new();
    private readonly FakePresenter _presenter = new();

    public void Dispose() => _dir.Dispose();

    private NotificationStore Store() => new(_dir.Path, _log);

    /// <summary>Reminders due after these delays, scheduled as the menu schedules them; their ids in that order.</summary>
    private List<string> Scheduled(params double[] hours)
    {
        // Uses the test's own clock, so each due time is the clock's present time plus the delay;
        // scheduling has to come before the clock is moved.
        var service = new NotificationService(_clock, Store(), _presenter, new FakeTimers(), _log, []);
        foreach (var h in hours)
        {
            service.Schedule("", $"After {h} hours", TimeSpan.FromHours(h), null, null, "Welcome Back");
        }
        // The ids are sorted by due time, so they match the arguments only when the hours are
        // given in rising order.
        return [.. Store().Read().OrderBy(n => n.Due).Select(n => n.Id)];
    }

    private int Deliver(string id, bool gameRunning = false) =>
        new NotificationDelivery(Store(), _presenter, new FakeLauncher(), new Command("playroom", []), _clock, _log, () => gameRunning).Run(id, TimeSpan.Zero);

    /// <summary>
    /// {first} and {second} are plain text here, since ids exist only once the reminders are
    /// scheduled; the test fills them in. "0123abcd" is accepted as an id but is not in the
    /// schedule, while "../../x" is turned away before the schedule matters.
    /// </summary>
    public static TheoryData<string, string> Situations => new()
    {
        { "not an id", "Notifications: \"../../x\" is not a reminder's id; nothing is delivered." },
        { "the game runs", "Notifications: the game is running and shows reminder {first} itself." },
        { "the game runs at a log-in", "Notifications: the game is running and shows what falls due itself." },
        { "cancelled", "Notifications: reminder 0123abcd is not delivered: the schedule does not hold it (cancelled when the game was opened)." },
        { "not due yet", "Notifications: reminder {second} is not delivered: it is not due yet." },
        { "shown already", "Notifications: reminder {first} is not delivered: it was shown already." },
        { "nothing fell due", "Notifications: reminder due is not delivered: none fell due." },
        // Of all that fell due only the last would show, and even that one fell due 26 hours ago.
        { "a day and more late", "Notifications: reminder {first} is not delivered: it fell due 26 hours ago, too long to be worth showing." },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void A_timer_that_finds_nothing_to_show_ends_quietly_saying_why(string situation, string line)
    {
        var ids = Scheduled(1, 5);
        var (first, second) = (ids[0], ids[1]);
        // With reminders at 1 and 5 hours, 2 hours makes only the first due. After 31 hours both
        // are due, and the later one is 31 - 5 = 26 hours late, the figure in the log line.
        _clock.Pass(TimeSpan.FromHours(situation == "a day and more late" ? 31 : 2));
        if (situation == "shown already")
        {
            Assert.Equal(0, Deliver(first));
            _log.Lines.Clear();
        }
        // The first is delivered beforehand and the second is not due until hour 5, so a run for
        // whatever is due finds nothing.
        if (situation == "nothing fell due")
        {
            Deliver(first);
            _log.Lines.Clear();
        }
        // Counted after the preparation, which may itself have shown a reminder.
        var shownBefore = _presenter.Shown.Count;

        var code = situation switch
        {
            "not an id" => Deliver("../../x"),
            "the game runs" => Deliver(first, gameRunning: true),
            "the game runs at a log-in" => Deliver(NotificationDelivery.Due, gameRunning: true),
            "cancelled" => Deliver("0123abcd"),
            "not due yet" => Deliver(second),
            "nothing fell due" => Deliver(NotificationDelivery.Due),
            _ => Deliver(first),
        };

        // Nothing to show is not an error: the exit code is 0 in all these cases, even for an id
        // that is none.
        Assert.Equal(0, code);
        Assert.Equal(shownBefore, _presenter.Shown.Count);
        Assert.Equal([line.Replace("{first}", first, StringComparison.Ordinal).Replace("{second}", second, StringComparison.Ordinal)], _log.Lines);
    }

    [Fact]
    public void An_earlier_reminder_whose_timer_comes_late_is_not_shown_over_a_later_one_shown_already()
    {
        var ids = Scheduled(1, 2);
        _clock.Pass(TimeSpan.FromHours(3));
        // The later one's timer came first: it shows, and the earlier one is then no use.
        Assert.Equal(0, Deliver(ids[1]));
        _log.Lines.Clear();
        Assert.Equal(0, Deliver(ids[0]));
        Assert.Equal([$"Notifications: reminder {ids[0]} is not delivered: it was shown already."], _log.Lines);
        Assert.Equal(["After 2 hours"], _presenter.Texts);
        // Showing the later reminder marked the earlier one delivered as well, and that is why its
        // own timer found it "shown already".
        Assert.All(Store().Read(), n => Assert.True(n.Delivered));
    }
}
