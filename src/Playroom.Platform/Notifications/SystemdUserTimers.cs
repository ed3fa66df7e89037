using System.Globalization;
using System.Text;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Reminders that arrive after the game has closed, through the user's own systemd manager: each
/// notification gets a timer unit and a service unit in $XDG_CONFIG_HOME/systemd/user. The timer falls
/// at the due time (OnCalendar, in UTC) and is persistent, so one that passed while the computer was off
/// fires at the next log-in; it is wanted by timers.target, so it is loaded again after a restart. The
/// service runs the program with "--deliver-notification ID": only the id goes on its command line, the
/// texts stay in the schedule file. Where the manager does not answer, the autostart entry stands in.
/// </summary>
public sealed class SystemdUserTimers : BatchedUserTimers
{
    public const string UnitPrefix = NamePrefix;
    public const string Description = "Playroom reminder";

    // What a delivery needs to find the schedule and the player's language where the game found them;
    // the session's display and bus come from the manager's environment at the time it runs.
    private static readonly string[] Passed = ["XDG_CONFIG_HOME", "XDG_DATA_HOME"];

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly IProcessLauncher _launcher;
    private readonly Command _program;
    private readonly Func<string, string?> _env;
    private readonly string _units;
    private readonly string _stamps;
    private readonly AutostartDelivery _fallback;

    /// <param name="program">How to start this program (its file and any arguments before its own).</param>
    /// <param name="configHome">$XDG_CONFIG_HOME (or ~/.config): the units go in its systemd/user folder.</param>
    /// <param name="dataHome">$XDG_DATA_HOME (or ~/.local/share), where the manager keeps the timers' last times.</param>
    public SystemdUserTimers(IProcessLauncher launcher, Command program, string configHome, string dataHome, Func<string, string?> env, ILogSink log, WorkQueue queue)
        : base(queue, log)
    {
        _launcher = launcher;
        _program = program;
        _env = env;
        _units = Path.Combine(configHome, "systemd", "user");
        _stamps = Path.Combine(dataHome, "systemd", "timers");
        _fallback = new AutostartDelivery(program, configHome, log, queue);
    }

    private string Wants => Path.Combine(_units, "timers.target.wants");

    /// <summary>Whether this session runs a user manager (its private socket is there) and systemctl exists.</summary>
    public static bool SessionHasManager(Func<string, string?> env)
    {
        var runtime = env("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !File.Exists(Path.Combine(runtime, "systemd", "private")))
        {
            return false;
        }
        var path = env("PATH") ?? "";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "systemctl")));
    }

    public static string UnitOf(PendingNotification n) => NameOf(n);

    public static string TimerUnit(PendingNotification n) => $"""
        [Unit]
        Description={Description}

        [Timer]
        OnCalendar={n.Due.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC
        Persistent=true
        AccuracySec=1s

        [Install]
        WantedBy=timers.target

        """;

    /// <summary>
    /// The service, or null when the program's path cannot be written into a unit: systemd takes no
    /// quote or backslash in the name of what it runs, and nothing takes a line break.
    /// </summary>
    public string? ServiceUnit(PendingNotification n)
    {
        var words = new List<string> { _program.File };
        words.AddRange(_program.Args);
        words.Add(NotificationService.DeliverSwitch);
        words.Add(n.Id);
        if (words.Any(w => w.Any(char.IsControl)) || _program.File.IndexOfAny(['"', '\'', '\\']) >= 0)
        {
            return null;
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"""
            [Unit]
            Description={Description}

            [Service]
            Type=simple

            """);
        foreach (var name in Passed)
        {
            if (_env(name) is { Length: > 0 } value && Path.IsPathFullyQualified(value) && !value.Any(char.IsControl))
            {
                text.Append("Environment=").Append(Quoted($"{name}={value}", dollars: false)).Append('\n');
            }
        }
        // Variables are read in the arguments only, not in the program's own name.
        text.Append("ExecStart=").AppendJoin(' ', words.Select((w, i) => Quoted(w, dollars: i > 0))).Append('\n');
        text.Append("""
            # The game a click on the reminder opens outlives the delivery that started it.
            KillMode=process
            # No notification service yet (a log-in still starting): try again a little later.
            Restart=on-failure
            RestartSec=5min

            """);
        return text.ToString();
    }

    /// <summary>
    /// One word as a unit file reads it back unchanged: in double quotes, with backslashes and quotes
    /// escaped C-style, specifiers (%) doubled and, on a command line, variables ($) too.
    /// </summary>
    public static string Quoted(string word, bool dollars)
    {
        var s = new StringBuilder("\"");
        foreach (var c in word)
        {
            s.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '%' => "%%",
                '$' when dollars => "$$",
                _ => c.ToString(),
            });
        }
        return s.Append('"').ToString();
    }

    public static Command ReloadCommand() => new("systemctl", ["--user", "daemon-reload"]);

    public static Command StartCommand(IEnumerable<string> units) => new("systemctl", ["--user", "start", .. units]);

    public static Command StopCommand() =>
        new("systemctl", ["--user", "stop", UnitPrefix + "*.timer", UnitPrefix + "*.service"]);

    protected override void Make(IReadOnlyList<PendingNotification> batch)
    {
        Directory.CreateDirectory(Wants);
        var timers = new List<string>();
        foreach (var n in batch)
        {
            var service = ServiceUnit(n);
            if (service == null)
            {
                Log.Write($"Notifications: the program's path {NotificationService.Shown(_program.File)} cannot go into a systemd unit; the reminders come at the next log-in instead.");
                _fallback.Write();
                return;
            }
            var timer = UnitOf(n) + ".timer";
            File.WriteAllText(Path.Combine(_units, UnitOf(n) + ".service"), service);
            File.WriteAllText(Path.Combine(_units, timer), TimerUnit(n));
            // What "systemctl enable" would link: after a restart the manager loads the timer by itself.
            var link = Path.Combine(Wants, timer);
            File.Delete(link);
            File.CreateSymbolicLink(link, Path.Combine(_units, timer));
            timers.Add(timer);
        }
        var (reload, _) = _launcher.Run(ReloadCommand(), Patience);
        if (reload != 0)
        {
            Log.Write($"Notifications: the systemd user manager did not answer (systemctl exit code {reload}); the reminders come at the next log-in instead.");
            _fallback.Write();
            return;
        }
        var (started, _) = _launcher.Run(StartCommand(timers), Patience);
        if (started != 0)
        {
            Log.Write($"Notifications: systemctl could not start the reminder timers (exit code {started}); they start at the next log-in.");
        }
    }

    protected override void RemoveAll()
    {
        var ours = Ours(_units).Concat(Ours(Wants)).ToList();
        if (ours.Count > 0)
        {
            var (stopped, _) = _launcher.Run(StopCommand(), Patience);
            foreach (var file in ours)
            {
                File.Delete(file);
            }
            var (reload, _) = _launcher.Run(ReloadCommand(), Patience);
            if (stopped != 0 || reload != 0)
            {
                Log.Write($"Notifications: systemctl could not stop the reminder timers (exit codes {stopped} and {reload}); their units are removed.");
            }
        }
        // The manager's record of when each timer last fell, one small file per timer.
        foreach (var stamp in Ours(_stamps, "stamp-"))
        {
            File.Delete(stamp);
        }
        _fallback.Remove();
    }

    private static IEnumerable<string> Ours(string folder, string before = "") =>
        Directory.Exists(folder)
            ? Directory.EnumerateFileSystemEntries(folder, before + UnitPrefix + "*").Where(f => Path.GetFileName(f).StartsWith(before + UnitPrefix, StringComparison.Ordinal))
            : [];
}

/// <summary>
/// Where no systemd user manager runs: one XDG autostart entry that, at each log-in, delivers the
/// reminder that fell due meanwhile ("--deliver-notification due"). Reminders then arrive at log-in only.
/// </summary>
public sealed class AutostartDelivery : BatchedUserTimers
{
    public const string FileName = AppIdentity.Id + "-reminders.desktop";

    private readonly Command _program;

    public AutostartDelivery(Command program, string configHome, ILogSink log, WorkQueue queue)
        : base(queue, log)
    {
        _program = program;
        EntryPath = Path.Combine(configHome, "autostart", FileName);
    }

    public string EntryPath { get; }

    /// <summary>The entry, or null when the program's path cannot be written into one safely.</summary>
    public string? Entry()
    {
        var words = new List<string> { _program.File };
        words.AddRange(_program.Args);
        words.Add(NotificationService.DeliverSwitch);
        words.Add(NotificationDelivery.Due);
        if (words.Any(w => w.Any(char.IsControl)))
        {
            return null;
        }
        return $"""
            [Desktop Entry]
            Type=Application
            Name=Playroom reminders
            Comment=Shows the Playroom reminder that fell due while you were away
            Exec={string.Join(' ', words.Select(ExecWord))}
            Icon={AppIdentity.Id}
            NoDisplay=true
            Terminal=false

            """;
    }

    /// <summary>
    /// One argument of an Exec line: quoted, with ", `, $ and \ escaped by a backslash, then every
    /// backslash doubled as the entry's string rule asks, and % doubled so that it is no field code.
    /// </summary>
    public static string ExecWord(string word)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in word)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>Writes the entry unless it is there (on the caller's thread).</summary>
    public void Write()
    {
        if (File.Exists(EntryPath))
        {
            return;
        }
        if (Entry() is not { } entry)
        {
            Log.Write($"Notifications: the program's path {NotificationService.Shown(_program.File)} cannot go into an autostart entry; reminders show only while the game runs.");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
        File.WriteAllText(EntryPath, entry);
    }

    public void Remove()
    {
        if (File.Exists(EntryPath))
        {
            File.Delete(EntryPath);
        }
    }

    protected override void Make(IReadOnlyList<PendingNotification> batch) => Write();

    protected override void RemoveAll() => Remove();
}
