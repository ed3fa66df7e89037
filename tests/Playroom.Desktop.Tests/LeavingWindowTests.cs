/*
 * Runs the real program in a temporary home and checks what leaving it puts on disk: the reminder
 * store, systemd units or an autostart entry. Start lays out the folders and, when a manager is
 * wanted, a script named systemctl that logs its arguments. OnTheMenu waits for the menu and
 * focuses its window, and the test then ends the program by window close, signal or command-line
 * switch. The store, units and call log are read once the process has exited, as it may still be
 * writing them before that.
 */
using System.Diagnostics;
using System.Globalization;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// Leaving the game as a family does: the window's close button (a WM_DELETE_WINDOW message) or the
/// session's SIGTERM while the menu shows leaves the eleven reminders behind, in systemd user units
/// that outlive a restart; from a board it leaves none. A stand-in systemctl on PATH records what the
/// game asks of the user manager; without a manager, the autostart entry stands in.
/// </summary>
[Collection(WindowLanes.Third)]
public sealed class LeavingWindowTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(LeavingWindowTests));

    // The reminders' delays in minutes, written out again here.
    private static readonly int[] DelayMinutes =
        [1, 23 * 60 + 30, 47 * 60 + 30, 71 * 60 + 30, 167 * 60 + 30, 239 * 60 + 30, 335 * 60 + 30, 503 * 60 + 30, 719 * 60 + 30, 960 * 60 + 30, 1440 * 60 + 30];

    /// <summary>
    /// xUnit makes a new instance for each test, so tests share no home, while two starts inside
    /// one test do: the second finds what the first left.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-leaving-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string Config => Path.Combine(_home, "config");
    private string Units => Path.Combine(Config, "systemd", "user");
    private string Calls => Path.Combine(_home, "systemctl-calls");

    /// <summary>
    /// The path matches the XDG_DATA_HOME that Start passes, so Read sees what the program itself
    /// saved.
    /// </summary>
    private NotificationStore Store() => new(Path.Combine(_home, "data", "Playroom"), new LogRecorder());

    /// <summary>The game, with a user manager that answers (a runtime folder with its socket and a stand-in systemctl) or none.</summary>
    private PlayroomProcess Start(bool manager, string[]? args = null)
    {
        // Only the default arguments open a window here; a run with its own switch skips the check
        // and needs no display.
        if (args == null)
        {
            WindowFactAttribute.RequireDisplay();
        }
        // Both folders exist with or without a manager; without one the runtime folder stays
        // empty, which hides any real manager of the machine.
        var bin = Directory.CreateDirectory(Path.Combine(_home, "bin")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(_home, "runtime")).FullName;
        if (manager && !OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Path.Combine(runtime, "systemd"));
            // An ordinary empty file takes the place of the manager's private socket; it can be
            // seen there, but nothing listens on it.
            File.WriteAllText(Path.Combine(runtime, "systemd", "private"), "");
            var systemctl = Path.Combine(bin, "systemctl");
            // Each call appends one line with its arguments joined by spaces. The script ends with
            // the status of echo, so the game sees its request succeed.
            File.WriteAllText(systemctl, $"#!/bin/sh\necho \"$*\" >> '{Calls}'\n");
            File.SetUnixFileMode(systemctl, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return PlayroomProcess.Start(LaneDisplay, args ?? ["--trace", "--control"], env =>
        {
            env["XDG_CONFIG_HOME"] = Config;
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_RUNTIME_DIR"] = runtime;
            // The script's folder comes first so that it is found before an installed systemctl;
            // the rest of PATH still serves other tools.
            env["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            env.Remove("DBUS_SESSION_BUS_ADDRESS");
        });
    }

    /// <summary>The menu on screen, with the window holding the keyboard as a family's would.</summary>
    private static string OnTheMenu(PlayroomProcess p)
    {
        p.WaitForLine("trace: scene 1 ");
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        Tools.OnDisplay(LaneDisplay, "xdotool", "windowfocus", "--sync", window);
        return window;
    }

    /// <summary>
    /// No log file means systemctl was not called, which counts as an empty list.
    /// </summary>
    private string[] SystemctlCalls() => File.Exists(Calls) ? File.ReadAllLines(Calls) : [];

    [WindowFact]
    public void Closing_the_window_on_the_menu_leaves_eleven_reminders_in_timers_that_outlive_a_restart_and_on_a_board_none()
    {
        using (var p = Start(manager: true))
        {
            var window = OnTheMenu(p);
            // The times before and after the close bracket the moment of leaving, which the test
            // cannot read directly.
            var before = DateTimeOffset.UtcNow;
            WindowClose.Ask(LaneDisplay, window);
            Assert.Equal(0, p.WaitForExit());
            var after = DateTimeOffset.UtcNow;

            var kept = Store().Read();
            Assert.Equal(11, kept.Count);
            for (var i = 0; i < 11; i++)
            {
                var due = kept[i].Due;
                // The store must list reminders in the order of DelayMinutes. For i = 1 the delay
                // is 23 * 60 + 30 = 1410 minutes, so the due time lies 23.5 hours after leaving,
                // give or take a second.
                Assert.InRange(due, before.AddMinutes(DelayMinutes[i]).AddSeconds(-1), after.AddMinutes(DelayMinutes[i]).AddSeconds(1));
                var timer = File.ReadAllText(Path.Combine(Units, $"playroom-notify-{kept[i].Id}.timer"));
                Assert.Contains($"OnCalendar={due.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC\n", timer);
                // Persistent makes systemd fire a timer at its next start if the due time passed
                // while the machine was off.
                Assert.Contains("Persistent=true\n", timer);
                // The entry under timers.target.wants is what brings the timer up again after a
                // restart.
                Assert.True(File.Exists(Path.Combine(Units, "timers.target.wants", $"playroom-notify-{kept[i].Id}.timer")));
            }
            // Eleven reminders with two unit files each; the listing does not descend into
            // timers.target.wants, so its entries are not counted.
            Assert.Equal(22, Directory.EnumerateFiles(Units, "playroom-notify-*").Count());
            // Made in a batch or two as they come (the first may go alone), each start after a reload.
            var calls = SystemctlCalls().SkipWhile(c => c != "--user daemon-reload").ToArray();
            // Calls before the first reload were dropped, so even places hold reloads and odd ones
            // starts, as in: reload, start one timer, reload, start the other ten.
            Assert.All(calls.Where((_, i) => i % 2 == 0), c => Assert.Equal("--user daemon-reload", c));
            Assert.All(calls.Where((_, i) => i % 2 == 1), c => Assert.StartsWith("--user start ", c));
            // Skipping "--user" and "start" leaves the timer names; joined over the batches they
            // must name each kept reminder once, in store order.
            Assert.Equal(kept.Select(n => $"playroom-notify-{n.Id}.timer"), calls.Where((_, i) => i % 2 == 1).SelectMany(c => c.Split(' ').Skip(2)));
            VerifiedBySystemd();
        }

        // Back in the game, the menu takes every reminder back; leaving from a board leaves none.
        File.Delete(Calls);
        using (var p = Start(manager: true))
        {
            OnTheMenu(p);
            p.Send("scene 4");
            p.WaitForLine("trace: scene 4 ");
            WindowClose.Ask(LaneDisplay, Tools.WindowOf(LaneDisplay, p.Id));
            Assert.Equal(0, p.WaitForExit());
        }
        Assert.Empty(Store().Read());
        Assert.Empty(Directory.EnumerateFileSystemEntries(Units, "playroom-notify-*"));
        // The exact list also shows that leaving from the board started no timer.
        Assert.Equal(["--user stop playroom-notify-*.timer playroom-notify-*.service", "--user daemon-reload"], SystemctlCalls());
    }

    [WindowFact]
    public void The_sessions_end_on_the_menu_is_leaving_too_and_the_program_ends_cleanly()
    {
        using var p = Start(manager: true);
        OnTheMenu(p);
        var seen = p.LineCount;
        var clock = Stopwatch.StartNew();
        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // sends SIGTERM.
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        Assert.Equal(0, p.WaitForExit());
        p.WaitForLine("trace: closing after ", seen);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the game took {clock.Elapsed.TotalSeconds:0.0} s to end");
        Assert.Equal(11, Store().Read().Count);
        Assert.Equal(22, Directory.EnumerateFiles(Units, "playroom-notify-*").Count());
    }

    [WindowFact]
    public void Without_a_user_manager_one_line_says_reminders_come_at_log_in_and_leaving_writes_the_autostart_entry()
    {
        using var p = Start(manager: false);
        var line = p.WaitForLine("Notifications: no systemd user manager answers here;");
        Assert.Contains("come only at the next log-in", line);
        var entry = Path.Combine(Config, "autostart", "com.littleowlstudio.Playroom-reminders.desktop");
        // The notice must not be repeated for each reminder.
        Assert.Single(p.Lines, l => l.Contains("no systemd user manager"));

        WindowClose.Ask(LaneDisplay, OnTheMenu(p));
        Assert.Equal(0, p.WaitForExit());
        Assert.Equal(11, Store().Read().Count);
        // The line break after "due" requires these two arguments to end their line.
        Assert.Contains("\"--deliver-notification\" \"due\"\n", File.ReadAllText(entry));
        Assert.False(Directory.Exists(Units));
    }

    [Fact]
    public void An_uninstaller_removes_the_reminders_timers_with_the_program_and_the_schedule_stays()
    {
        var units = Path.Combine(Config, "systemd", "user");
        Directory.CreateDirectory(Path.Combine(units, "timers.target.wants"));
        File.WriteAllText(Path.Combine(units, "playroom-notify-0123456789abcdef.timer"), "");
        File.WriteAllText(Path.Combine(units, "playroom-notify-0123456789abcdef.service"), "");
        // A unit without the playroom-notify prefix must survive the removal.
        File.WriteAllText(Path.Combine(units, "other.service"), "");
        Directory.CreateDirectory(Path.Combine(Config, "autostart"));
        File.WriteAllText(Path.Combine(Config, "autostart", "com.littleowlstudio.Playroom-reminders.desktop"), "");
        Store().Update(items =>
        {
            items.Add(new PendingNotification { Id = "0123456789abcdef", Text = "Hi", Due = DateTimeOffset.Now.AddHours(1) });
            return 0;
        });

        using var p = Start(manager: true, args: [DesktopPlatform.RemoveRemindersSwitch]);
        Assert.Equal(0, p.WaitForExit());

        // Comparing the whole sorted listing catches both a leftover unit and one removed by
        // mistake.
        Assert.Equal(["other.service", "timers.target.wants"], Directory.EnumerateFileSystemEntries(units).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(Path.Combine(Config, "autostart", "com.littleowlstudio.Playroom-reminders.desktop")));
        Assert.Single(Store().Read());
        Assert.Equal(["--user stop playroom-notify-*.timer playroom-notify-*.service", "--user daemon-reload"], SystemctlCalls());
    }

    /// <summary>What systemd itself reads in the units the program wrote (it checks the program they run exists, too).</summary>
    private void VerifiedBySystemd()
    {
        var analyze = "/usr/bin/systemd-analyze";
        Assert.True(File.Exists(analyze), "The units are checked with systemd-analyze: install systemd (bash .ci/run does).");
        // Up to four unit files are checked, in whatever order the folder lists them.
        var start = new ProcessStartInfo(analyze, ["--user", "verify", .. Directory.EnumerateFiles(Units).Take(4)])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_home, "runtime");
        using var check = Process.Start(start)!;
        // Both streams are drained while the process runs; a full pipe would otherwise block it
        // until the wait times out.
        var errors = check.StandardError.ReadToEndAsync();
        var output = check.StandardOutput.ReadToEndAsync();
        Assert.True(check.WaitForExit(60_000), "systemd-analyze verify did not finish within a minute");
        check.WaitForExit();
        // Text on standard error fails the check even with exit code 0, so warnings count too.
        Assert.True(check.ExitCode == 0 && errors.Result.Trim().Length == 0, $"systemd-analyze verify (exit code {check.ExitCode}): {errors.Result}{output.Result}");
    }
}
