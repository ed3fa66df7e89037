using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The program as a reminder's timer and a click on a reminder start it: "--deliver-notification ID"
/// shows the reminder through the notification service on the session bus (here a stand-in on a
/// private bus) without a window, and "--opened-from-notification ID" opens the game.
/// </summary>
[Collection(WindowLanes.Second)]
public sealed class ReminderSwitchTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(ReminderSwitchTests));

    private const string Id = "0123456789abcdef";

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-reminder-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string DataFolder => Path.Combine(_home, "data", "Playroom");

    private NotificationStore Store() => new(DataFolder, new LogRecorder());

    private void ScheduleDue(TimeSpan dueIn) =>
        Store().Update(items =>
        {
            items.Add(new PendingNotification
            {
                Id = Id,
                Text = "The more you play, the smarter you get",
                Due = DateTimeOffset.Now + dueIn,
                CustomData = "Welcome Back",
            });
            return 0;
        });

    private Action<IDictionary<string, string?>> Environment(string? bus) => env =>
    {
        env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        env["DBUS_SESSION_BUS_ADDRESS"] = bus;
        // A delivery never opens a window.
        env.Remove("DISPLAY");
        env.Remove("WAYLAND_DISPLAY");
    };

    [Fact]
    public void A_due_reminder_is_shown_through_the_session_bus_and_the_delivery_ends_when_it_is_dismissed()
    {
        ScheduleDue(TimeSpan.FromMinutes(-1));
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);

        using var p = PlayroomProcess.Start(LaneDisplay, [NotificationService.DeliverSwitch, Id], Environment(bus.Address));
        Assert.True(server.WaitForNotified(1, PlayroomProcess.Patience), "no notification reached the server:\n" + string.Join("\n", p.Lines));
        var shown = server.Notified.Single();
        Assert.Equal("The more you play, the smarter you get", shown.Body);
        Assert.False(p.HasExited, "the delivery should wait for the player");

        server.Dismiss(41);
        Assert.Equal(0, p.WaitForExit());
        Assert.True(Store().Read().Single().Delivered);
        Assert.Empty(p.Lines);
    }

    public static TheoryData<string, string> OddIds => new()
    {
        { "fedcba9876543210", "the schedule does not hold it" },
        { "", "is not a reminder's id" },
        { "not-hex; rm -rf ~", "is not a reminder's id" },
        { new string('f', 100_000), "(100000 characters)" },
    };

    [Theory]
    [MemberData(nameof(OddIds))]
    public void An_id_the_schedule_cannot_use_ends_the_delivery_quietly_with_one_line(string id, string said)
    {
        ScheduleDue(TimeSpan.FromMinutes(-1));
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);

        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [NotificationService.DeliverSwitch, id], Environment(bus.Address));

        Assert.Equal(0, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        Assert.True(line.Length < 300, "the line should not repeat a long id in full");
        Assert.Empty(server.Notified);
        Assert.False(Store().Read().Single().Delivered);
    }

    [Fact]
    public void A_reminder_not_yet_due_is_left_for_its_time()
    {
        ScheduleDue(TimeSpan.FromHours(3));
        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [NotificationService.DeliverSwitch, Id], Environment(null));
        Assert.Equal(0, code);
        Assert.Contains("is not due yet", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void The_switches_without_an_id_are_a_usage_error()
    {
        var (code, errors) = PlayroomProcess.RunToEnd(LaneDisplay, [NotificationService.DeliverSwitch], Environment(null));
        Assert.Equal(2, code);
        Assert.Contains("needs a reminder's id", errors);
    }

    [WindowFact]
    public void Opened_from_a_reminder_the_game_starts_and_the_menu_gets_its_data()
    {
        WindowFactAttribute.RequireDisplay();
        ScheduleDue(TimeSpan.FromMinutes(-5));
        using var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control", NotificationService.OpenedSwitch, Id], env =>
        {
            Environment(null)(env);
            env["DISPLAY"] = LaneDisplay;
        });

        p.WaitForLine("trace: scene 1 ");
        p.WaitForLine($"Notifications: the game was opened from notification {Id} (its data: \"Welcome Back\").");
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
        // Back in the game, the reminders left behind are cleared.
        Assert.Empty(Store().Read());
    }

    [WindowFact]
    public void A_reminder_falling_due_while_the_game_sleeps_shows_on_time_and_a_click_on_it_is_heard_at_once()
    {
        WindowFactAttribute.RequireDisplay();
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);
        using var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            Environment(bus.Address)(env);
            env["DISPLAY"] = LaneDisplay;
            // No per-user timers: the reminder is the running game's alone to show.
            env["XDG_RUNTIME_DIR"] = _home;
        });
        p.WaitForLine("trace: scene 1 ");
        // Past the few looks after a new screen for pictures to give back.
        Thread.Sleep(5000);

        // Nothing else wakes the idle menu meanwhile: its banner turns only after half a minute, and the
        // wait for nothing in particular is longer still. So the reminder shows because the loop sleeps
        // until it is due, and the click is heard because it ends the wait.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        p.Send("remind 2");
        Assert.True(server.WaitForNotified(1, PlayroomProcess.Patience), "the reminder was never shown:\n" + string.Join("\n", p.Lines));
        var shownAfter = clock.Elapsed;
        Assert.Equal(ReturnReminders.Table[0].Text, server.Notified.Single().Body);
        Assert.InRange(shownAfter.TotalSeconds, 1.9, 8);

        clock.Restart();
        var seen = p.LineCount;
        server.Click(41);
        p.WaitForLine($"Notifications: the player opened \"{ReturnReminders.Table[0].Text}\"", seen);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"the click was heard only after {clock.Elapsed.TotalSeconds:0.0} s");

        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }
}
