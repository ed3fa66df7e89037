/*
 * Checks the systemd commands that schedule and cancel reminders, and the queue that runs such
 * commands. A fake launcher records each command instead of running it, and the inline queue lets
 * a test read the result right after the call. The ordering test uses a real WorkQueue instead and
 * must drain it before looking.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class SystemdTimerTests
{
    private static readonly Dictionary<string, string?> Env = new()
    {
        ["DISPLAY"] = ":0",
        ["XDG_DATA_HOME"] = "/home/kid/.data",
        ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/run/user/1000/bus",
    };

    /// <summary>
    /// The text is full of shell characters to show that none of it reaches the command line. The
    /// due time has a +01:00 offset, so 09:30 must turn into 08:30 UTC in the timer.
    /// </summary>
    private static PendingNotification Reminder() => new()
    {
        Id = "0123456789abcdef",
        Text = "A good puzzle; $(rm -rf ~) `reboot` | & \"quoted\"",
        Due = new DateTimeOffset(2025, 3, 1, 9, 30, 0, TimeSpan.FromHours(1)),
        CustomData = "Welcome Back",
    };

    [Fact]
    public void A_timer_runs_the_program_with_the_id_only_and_never_the_text()
    {
        var launcher = new FakeLauncher();
        var timers = new SystemdUserTimers(launcher, new Command("/usr/bin/dotnet", ["/opt/playroom/Playroom.dll"]), k => Env.GetValueOrDefault(k), new LogRecorder(), true, WorkQueue.Inline);

        Assert.Equal("playroom-notify-0123456789abcdef", timers.Create(Reminder()));

        var c = Assert.Single(launcher.Ran);
        Assert.Equal("systemd-run", c.File);
        Assert.False(c.ShellExecute);
        Assert.Contains("--user", c.Args);
        Assert.Contains("--unit=playroom-notify-0123456789abcdef", c.Args);
        Assert.Contains("--on-calendar=2025-03-01 08:30:00 UTC", c.Args);
        Assert.Contains("--setenv=XDG_DATA_HOME=/home/kid/.data", c.Args);
        Assert.Contains("--setenv=DISPLAY=:0", c.Args);
        // What follows "--" is the program to run, which systemd-run no longer reads as its own
        // options.
        var after = c.Args.SkipWhile(a => a != "--").Skip(1);
        Assert.Equal(new[] { "/usr/bin/dotnet", "/opt/playroom/Playroom.dll", "--deliver-notification", "0123456789abcdef" }, after);
        Assert.DoesNotContain(c.Args, a => a.Contains("puzzle") || a.Contains("Welcome"));
    }

    [Fact]
    public void Cancelling_stops_every_timer_of_ours_by_pattern_and_a_failure_is_logged()
    {
        var log = new LogRecorder();
        var launcher = new FakeLauncher { ExitCode = 1 };
        // The exit code of 1 makes the stop command fail, which must end in a log line and not in
        // an exception.
        new SystemdUserTimers(launcher, new Command("playroom", []), _ => null, log, true, WorkQueue.Inline).CancelAll();
        var c = Assert.Single(launcher.Ran);
        Assert.Equal("systemctl", c.File);
        // The patterns match the unit names that Create builds, so the prefix must stay the same
        // in both places.
        Assert.Equal(new[] { "--user", "stop", "playroom-notify-*.timer", "playroom-notify-*.service" }, c.Args);
        Assert.Contains(log.Lines, l => l.Contains("could not stop"));
    }

    [Fact]
    public void Commands_run_in_the_order_they_were_posted()
    {
        var queue = new WorkQueue();
        var order = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable for all its rounds, so each action needs its own copy to
            // add the right number.
            var n = i;
            queue.Post(() =>
            {
                // Pauses of 0, 1 and 2 ms would shuffle the numbers if actions overlapped.
                Thread.Sleep(n % 3);
                lock (order)
                {
                    order.Add(n);
                }
            });
        }
        // True means that all the work finished within the limit; only then is the list complete.
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 20), order);
    }
}
