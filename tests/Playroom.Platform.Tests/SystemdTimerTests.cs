/*
 * Drives SystemdUserTimers and AutostartDelivery against a temporary folder and compares the files
 * they leave with exact text. Create and CancelAll only post work to a held queue, so a test sees
 * files and commands after it calls Drain, and can look at or change things before that. A fake
 * launcher records the systemctl calls, and its exit code decides whether the user manager seems
 * to answer. Three tests run real programs through Run: systemd-analyze, desktop-file-validate and
 * the packaged removal script. The last test covers the ordering of WorkQueue itself, on which the
 * batches rest.
 */
using System.Diagnostics;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// The systemd user units that deliver reminders after the game closes, and the autostart entry that
/// stands in where no user manager runs: their exact contents, the systemctl calls (recorded by a
/// stand-in), and what systemd itself and the desktop-entry checker make of the files.
/// </summary>
public sealed class SystemdTimerTests : IDisposable
{
    /// <summary>
    /// Of these only XDG_DATA_HOME is expected in the service file; the exact comparison in the
    /// first test fails if another variable is written there.
    /// </summary>
    private static readonly Dictionary<string, string?> Env = new()
    {
        ["DISPLAY"] = ":0",
        ["XDG_DATA_HOME"] = "/home/kid/.data",
        ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/run/user/1000/bus",
    };

    private readonly TempFolder _dir = new();
    private readonly FakeLauncher _launcher = new();
    private readonly LogRecorder _log = new();
    /// <summary>
    /// Posted work waits here until Drain, so several Create calls can end up in one batch. Timers
    /// and autostart entries made in the same test share this queue.
    /// </summary>
    private readonly WorkQueue _queue = WorkQueue.Held;

    public void Dispose() => _dir.Dispose();

    private string Config => _dir.File("config");
    private string Units => Path.Combine(Config, "systemd", "user");
    /// <summary>
    /// The stamps live under the data folder, not beside the units: systemd keeps one for each
    /// persistent timer to remember when it last ran.
    /// </summary>
    private string Stamps => Path.Combine(_dir.Path, "data", "systemd", "timers");

    /// <summary>
    /// The environment is passed as a lookup that gives null for a name the dictionary lacks, so
    /// the real environment of the machine does not leak into the units.
    /// </summary>
    private SystemdUserTimers Timers(Command? program = null, Dictionary<string, string?>? env = null) =>
        new(_launcher, program ?? new Command("/usr/bin/dotnet", ["/opt/playroom/Playroom.dll"]), Config, _dir.File("data"),
            k => (env ?? Env).GetValueOrDefault(k), _log, _queue);

    /// <summary>
    /// The text is full of shell syntax and the custom data is a phrase of its own, so a leak of
    /// either into a unit file can be searched for. The due time has an offset of one hour: 09:30
    /// +01:00 must come out as 08:30 UTC.
    /// </summary>
    private static PendingNotification Reminder(string id = "0123456789abcdef", int hours = 0) => new()
    {
        Id = id,
        Text = "A good puzzle; $(rm -rf ~) `reboot` | & \"quoted\"",
        Due = new DateTimeOffset(2025, 3, 1, 9, 30, 0, TimeSpan.FromHours(1)) + TimeSpan.FromHours(hours),
        CustomData = "Welcome Back",
    };

    /// <summary>
    /// Gives each recorded command as one line, the program first and its arguments after it, so
    /// whole sequences can be compared in order.
    /// </summary>
    private string[] Calls() => _launcher.Ran.Select(c => string.Join(' ', c.Args.Prepend(c.File))).ToArray();

    [Fact]
    public void Each_reminder_gets_a_persistent_timer_at_its_time_and_a_service_that_runs_the_delivery_with_its_id_only()
    {
        var timers = Timers();
        // The unit name, made of a fixed prefix and the id, comes back at once, before the queue
        // has written a file.
        Assert.Equal("playroom-notify-0123456789abcdef", timers.Create(Reminder()));
        Assert.Equal("playroom-notify-00000000000000ff", timers.Create(Reminder("00000000000000ff", 23)));
        Assert.Empty(_launcher.Ran);
        _queue.Drain(TimeSpan.Zero);

        Assert.Equal("""
            [Unit]
            Description=Playroom reminder

            [Timer]
            OnCalendar=2025-03-01 08:30:00 UTC
            Persistent=true
            AccuracySec=1s

            [Install]
            WantedBy=timers.target

            """, File.ReadAllText(Path.Combine(Units, "playroom-notify-0123456789abcdef.timer")));
        Assert.Equal("""
            [Unit]
            Description=Playroom reminder

            [Service]
            Type=simple
            Environment="XDG_DATA_HOME=/home/kid/.data"
            ExecStart="/usr/bin/dotnet" "/opt/playroom/Playroom.dll" "--deliver-notification" "0123456789abcdef"
            # The game a click on the reminder opens outlives the delivery that started it.
            KillMode=process
            # No notification service yet (a log-in still starting): try again a little later.
            Restart=on-failure
            RestartSec=5min

            """, File.ReadAllText(Path.Combine(Units, "playroom-notify-0123456789abcdef.service")));
        // 23 hours after 08:30 UTC on 1 March is 07:30 UTC on 2 March, so the date has to roll
        // over too.
        Assert.Contains("OnCalendar=2025-03-02 07:30:00 UTC", File.ReadAllText(Path.Combine(Units, "playroom-notify-00000000000000ff.timer")));

        // Enabled as systemctl enable would, so that a restart loads them again; one reload for the batch.
        var link = new FileInfo(Path.Combine(Units, "timers.target.wants", "playroom-notify-0123456789abcdef.timer"));
        // The link in timers.target.wants is what makes the timer start with timers.target; its
        // target is the full path of the unit.
        Assert.Equal(Path.Combine(Units, "playroom-notify-0123456789abcdef.timer"), link.LinkTarget);
        // The reload comes first because systemd has to read the new files before it can start
        // them. Both timers go into one start command, in the order they were created.
        Assert.Equal(
            ["systemctl --user daemon-reload", "systemctl --user start playroom-notify-0123456789abcdef.timer playroom-notify-00000000000000ff.timer"],
            Calls());
        Assert.All(_launcher.Ran, c => Assert.False(c.ShellExecute));
        // The delivery gets only the id, so neither the text nor the custom data may show up in a
        // unit file that others could read or a parser could trip over.
        Assert.DoesNotContain(Directory.EnumerateFiles(Units).Select(File.ReadAllText), t => t.Contains("puzzle") || t.Contains("Welcome"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Cancelling_stops_and_removes_every_unit_of_ours_with_its_stamp_and_leaves_other_units_alone()
    {
        var timers = Timers();
        timers.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);
        Directory.CreateDirectory(Stamps);
        // One stamp of a reminder and one of a foreign timer: the cancel has to tell them apart by
        // name, as it must with the units.
        File.WriteAllText(Path.Combine(Stamps, "stamp-playroom-notify-0123456789abcdef.timer"), "");
        File.WriteAllText(Path.Combine(Stamps, "stamp-backup.timer"), "");
        File.WriteAllText(Path.Combine(Units, "backup.service"), "[Service]\n");
        // One the schedule has forgotten (a game that crashed) goes too.
        File.WriteAllText(Path.Combine(Units, "playroom-notify-aaaaaaaaaaaaaaaa.timer"), "");
        // Forgets the commands of the creation, so that Calls shows only what the cancel runs.
        _launcher.Ran.Clear();

        timers.CancelAll();
        _queue.Drain(TimeSpan.Zero);

        // The stop uses patterns instead of ids, which also reaches units the schedule no longer
        // knows. The reload follows once the files are gone, so that systemd drops them.
        Assert.Equal(["systemctl --user stop playroom-notify-*.timer playroom-notify-*.service", "systemctl --user daemon-reload"], Calls());
        // The wants folder stays, though emptied of our link; only the names with our prefix go.
        Assert.Equal(["backup.service", "timers.target.wants"], Directory.EnumerateFileSystemEntries(Units).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(Units, "timers.target.wants")));
        Assert.Equal(["stamp-backup.timer"], Directory.EnumerateFiles(Stamps).Select(Path.GetFileName));

        // With nothing of ours left there is nothing to ask systemd: a menu that opens runs no process.
        _launcher.Ran.Clear();
        timers.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        Assert.Empty(_launcher.Ran);
    }

    [Fact]
    public void A_cancel_before_the_batch_is_made_makes_nothing()
    {
        var timers = Timers();
        timers.Create(Reminder());
        timers.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        // The folder need not exist at all here. The check for it comes first because enumerating
        // a missing folder throws.
        Assert.False(Directory.Exists(Units) && Directory.EnumerateFileSystemEntries(Units, "playroom-*").Any());
        Assert.Empty(_launcher.Ran);
    }

    [Fact]
    public void Where_the_manager_does_not_answer_the_autostart_entry_stands_in_and_a_line_says_so()
    {
        // Makes each launched command fail, as if no user manager were running.
        _launcher.ExitCode = 1;
        var timers = Timers(new Command("/usr/lib/com.littleowlstudio.Playroom/Playroom", []));
        timers.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);

        // The failed reload is the only call: no start is tried after it.
        Assert.Equal(["systemctl --user daemon-reload"], Calls());
        Assert.Contains(_log.Lines, l => l.Contains("did not answer") && l.Contains("next log-in"));
        var entry = Path.Combine(Config, "autostart", "com.littleowlstudio.Playroom-reminders.desktop");
        // The argument is the word due where a timer would have the reminder's id, so the one
        // entry serves whatever has fallen due by the next log-in.
        Assert.Contains("Exec=\"/usr/lib/com.littleowlstudio.Playroom/Playroom\" \"--deliver-notification\" \"due\"\n", File.ReadAllText(entry));

        timers.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        Assert.False(File.Exists(entry));
    }

    // A folder name a family could have, with everything a unit file or a shell would read into.
    private const string OddFolder = "Play room %h $HOME ${USER} \"q\" 'a' \\ ;|&";

    // The same, less what systemd takes in no program's name (quotes and backslashes).
    private const string OddUnitFolder = "Play room %h $HOME ${USER} ;|&";

    [Fact]
    public void Systemd_reads_the_units_back_as_written_even_from_an_odd_folder()
    {
        var analyze = "/usr/bin/systemd-analyze";
        Assert.True(File.Exists(analyze), "The units are checked with systemd-analyze: install systemd (bash .ci/run does).");
        // The program the service names must exist: systemd checks it, so a misread path fails the check.
        var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, OddUnitFolder)).FullName;
        var program = Path.Combine(folder, "Playroom");
        File.WriteAllText(program, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            // The check also wants the program to be executable. The mode is set only off Windows,
            // where the call is not supported.
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Both folders come from the environment lookup. XDG_CONFIG_HOME is relative, which the
        // base directory rules call invalid, so it must not be handed on to the delivery.
        var timers = Timers(new Command(program, []), new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder, ["XDG_CONFIG_HOME"] = "relative/ignored" });
        timers.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);

        var service = File.ReadAllText(Path.Combine(Units, "playroom-notify-0123456789abcdef.service"));
        // The percent sign is doubled because systemd would otherwise replace %h with the home
        // folder. The dollar signs stay single in the program's path and in the Environment value.
        Assert.Contains("ExecStart=\"" + _dir.Path + """/Play room %%h $HOME ${USER} ;|&/Playroom" "--deliver""", service);
        Assert.Contains("Environment=\"XDG_DATA_HOME=" + _dir.Path + "/Play room %%h $HOME ${USER} ;|&\"\n", service);
        Assert.DoesNotContain("relative", service);

        // Verify needs a runtime folder, not a running manager; warnings (a key it misread) fail too.
        var runtime = Directory.CreateDirectory(Path.Combine(_dir.Path, "runtime")).FullName;
        var (code, said) = Run(analyze, ["--user", "verify", .. Directory.EnumerateFiles(Units)], ("XDG_RUNTIME_DIR", runtime));
        // An exit code of zero is not enough: a warning printed with it fails the test as well,
        // and its text goes into the message.
        Assert.True(code == 0 && said.Trim().Length == 0, $"systemd-analyze verify (exit code {code}): {said}");
    }

    [Fact]
    public void The_autostart_entry_passes_the_desktop_entry_check_and_reads_back_as_written()
    {
        var tool = "/usr/bin/desktop-file-validate";
        Assert.True(File.Exists(tool), "The entry is checked with desktop-file-validate: install desktop-file-utils (bash .ci/run does).");
        var autostart = new AutostartDelivery(new Command("/opt/" + OddFolder + "/Playroom", []), Config, _log, _queue);
        autostart.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);

        // Exec is escaped twice: once for the quoted argument, once for the string value of the
        // key. So a dollar sign becomes \$ and then \\$, a quote becomes \\", and a single
        // backslash ends as four. The percent sign is doubled instead, since %h would be read as a
        // field code.
        Assert.Equal("""
            [Desktop Entry]
            Type=Application
            Name=Playroom reminders
            Comment=Shows the Playroom reminder that fell due while you were away
            Exec="/opt/Play room %%h \\$HOME \\${USER} \\"q\\" 'a' \\\\ ;|&/Playroom" "--deliver-notification" "due"
            Icon=com.littleowlstudio.Playroom
            NoDisplay=true
            Terminal=false

            """, File.ReadAllText(autostart.EntryPath));
        var (code, said) = Run(tool, [autostart.EntryPath]);
        Assert.True(code == 0 && said.Trim().Length == 0, $"desktop-file-validate: {said}");
    }

    [Fact]
    public void A_program_path_systemd_cannot_name_falls_back_to_the_autostart_entry_and_a_line_break_goes_nowhere()
    {
        // The apostrophe is what a unit cannot take in a program's name; an autostart entry can,
        // so the reminder still has a way to arrive.
        var quoted = Timers(new Command("/home/kid/Kid's games/Playroom", []));
        quoted.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);
        Assert.False(Directory.Exists(Units) && Directory.EnumerateFiles(Units, "*.service").Any());
        // The fallback is decided before systemctl is asked, so no command runs.
        Assert.Empty(_launcher.Ran);
        Assert.Contains(_log.Lines, l => l.Contains("cannot go into a systemd unit") && l.Contains("next log-in"));
        var entry = Path.Combine(Config, "autostart", AutostartDelivery.FileName);
        Assert.Contains("Exec=\"/home/kid/Kid's games/Playroom\"", File.ReadAllText(entry));
        // Clears the entry of the first half, so that its absence further down proves the second
        // half wrote none.
        File.Delete(entry);

        // A line break would start a new key in either kind of file, here a second command. Both
        // are therefore refused and only a log line remains.
        var broken = Timers(new Command("/opt/evil\nExecStartPre=/bin/rm", []));
        broken.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);
        Assert.False(File.Exists(entry));
        Assert.False(Directory.Exists(Units) && Directory.EnumerateFiles(Units, "*.service").Any());
        Assert.Contains(_log.Lines, l => l.Contains("cannot go into an autostart entry"));
    }

    [Fact]
    public void Uninstalling_removes_the_timers_and_the_autostart_entry_the_game_left_and_keeps_the_players_data()
    {
        var timers = Timers();
        timers.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);
        // Writes the entry directly, because a timer that was created successfully leaves none,
        // and the script has to remove both kinds.
        new AutostartDelivery(new Command("/usr/bin/playroom", []), Config, _log, _queue).Write();
        Directory.CreateDirectory(Stamps);
        File.WriteAllText(Path.Combine(Stamps, "stamp-playroom-notify-0123456789abcdef.timer"), "");
        File.WriteAllText(Path.Combine(Units, "backup.timer"), "");
        // The settings, the schedule and a picture sit in the same config and data folders the
        // script cleans, so they show that it goes by name and does not sweep whole folders.
        var kept = new[] { Path.Combine(Config, "Playroom", "preferences.json"), _dir.File("data/Playroom/notifications.json"), _dir.File("data/Playroom/FamilyPictures/01.png") };
        foreach (var file in kept)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "{}");
        }
        var bin = Directory.CreateDirectory(_dir.File("bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "systemctl"), $"#!/bin/sh\necho \"$*\" >> '{_dir.File("calls")}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(bin, "systemctl"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var script = Path.Combine(RepositoryRoot(), "packaging", "linux", "remove-reminders");
        var (code, said) = Run("/bin/sh", [script], ("HOME", _dir.Path), ("XDG_CONFIG_HOME", Config), ("XDG_DATA_HOME", _dir.File("data")),
            ("PATH", bin + ":/usr/bin:/bin"));

        Assert.True(code == 0, said);
        Assert.Equal(["backup.timer", "timers.target.wants"], Directory.EnumerateFileSystemEntries(Units).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(Units, "timers.target.wants")));
        Assert.Empty(Directory.EnumerateFiles(Stamps));
        Assert.False(File.Exists(Path.Combine(Config, "autostart", AutostartDelivery.FileName)));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        // These are the same two commands, in the same order, as CancelAll sends, so a change to
        // the unit names has to be made in the script too.
        Assert.Equal(["--user stop playroom-notify-*.timer playroom-notify-*.service", "--user daemon-reload"], File.ReadAllLines(_dir.File("calls")));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file. Above the root
    /// of the disk the parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Playroom.slnx")))
        {
            d = d.Parent;
        }
        return d?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }

    [Fact]
    public void Commands_run_in_the_order_they_were_posted()
    {
        // Unlike the held queue of the other tests, this one is made with its constructor.
        var queue = new WorkQueue();
        var order = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable for all its closures, so without this copy a late action
            // would record whatever i had reached, up to 20.
            var n = i;
            queue.Post(() =>
            {
                // The pauses go 0, 1, 2, 0 milliseconds and so on, so actions that overlapped
                // would tend to finish out of order and show in the list.
                Thread.Sleep(n % 3);
                lock (order)
                {
                    order.Add(n);
                }
            });
        }
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 20), order);
    }

    /// <summary>
    /// Runs a program to its end and gives its exit code with standard output and standard error
    /// mixed in one text. The given variables are added to the inherited environment or replace
    /// what is there.
    /// </summary>
    private static (int Code, string Said) Run(string tool, string[] args, params (string Name, string Value)[] env)
    {
        var start = new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (name, value) in env)
        {
            start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => Append(e.Data);
        p.ErrorDataReceived += (_, e) => Append(e.Data);
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill up and the program would wait forever.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(p.WaitForExit(60_000), $"{tool} did not finish within a minute");
        // The wait with a time limit can return before the last output events have come in; this
        // one without a limit also waits for both streams to end.
        p.WaitForExit();
        lock (output)
        {
            return (p.ExitCode, output.ToString());
        }

        void Append(string? line)
        {
            // The two streams raise their events independently, so the builder needs a lock. Each
            // stream ends with a null line, which adds an empty one: a silent program gives two
            // line breaks, and callers trim before they check for silence.
            lock (output)
            {
                output.Append(line).Append('\n');
            }
        }
    }
}
