using System.Globalization;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Reminders that arrive after the game has closed, through the user's own systemd manager: each
/// notification gets a transient timer that runs the program with "--deliver-notification ID" at the
/// due time. Only the id goes on the command line, as one argument; the texts stay in the schedule file.
/// Commands run one after another off the main thread, so cancelling always follows the scheduling before it.
/// </summary>
public sealed class SystemdUserTimers : IUserTimers
{
    public const string UnitPrefix = "playroom-notify-";

    // What a delivery needs from the session to find the schedule and the notification service.
    private static readonly string[] Passed = ["DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "DBUS_SESSION_BUS_ADDRESS", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_RUNTIME_DIR"];

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly IProcessLauncher _launcher;
    private readonly Command _program;
    private readonly Func<string, string?> _env;
    private readonly ILogSink _log;
    private readonly WorkQueue _queue;

    /// <param name="program">How to start this program (its file and any arguments before its own).</param>
    public SystemdUserTimers(IProcessLauncher launcher, Command program, Func<string, string?> env, ILogSink log, bool available, WorkQueue? queue = null)
    {
        _launcher = launcher;
        _program = program;
        _env = env;
        _log = log;
        Available = available;
        _queue = queue ?? new WorkQueue();
    }

    public bool Available { get; }

    /// <summary>Whether this session runs a user manager that takes timers (its private socket is there) and systemd-run exists.</summary>
    public static bool SessionHasTimers(Func<string, string?> env)
    {
        var runtime = env("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !File.Exists(Path.Combine(runtime, "systemd", "private")))
        {
            return false;
        }
        var path = env("PATH") ?? "";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "systemd-run")));
    }

    public static string UnitOf(PendingNotification n) => UnitPrefix + n.Id;

    public Command CreateCommand(PendingNotification n)
    {
        var args = new List<string>
        {
            "--user",
            $"--unit={UnitOf(n)}",
            "--description=Playroom reminder",
            "--collect",
            "--on-calendar=" + n.Due.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
            // The game that a click on the reminder starts must outlive the delivery that started it.
            "--property=KillMode=process",
        };
        foreach (var name in Passed)
        {
            if (_env(name) is { Length: > 0 } value && !value.Any(char.IsControl))
            {
                args.Add($"--setenv={name}={value}");
            }
        }
        args.Add("--");
        args.Add(_program.File);
        args.AddRange(_program.Args);
        args.Add(NotificationService.DeliverSwitch);
        args.Add(n.Id);
        return new Command("systemd-run", args);
    }

    public static Command CancelCommand() =>
        new("systemctl", ["--user", "stop", UnitPrefix + "*.timer", UnitPrefix + "*.service"]);

    public string? Create(PendingNotification notification)
    {
        var command = CreateCommand(notification);
        _queue.Post(() =>
        {
            var (code, _) = _launcher.Run(command, Patience);
            if (code != 0)
            {
                _log.Write($"Notifications: systemd-run could not make the timer {UnitOf(notification)} (exit code {code}); it shows only while the game runs.");
            }
        });
        return UnitOf(notification);
    }

    public void CancelAll()
    {
        var command = CancelCommand();
        _queue.Post(() =>
        {
            var (code, _) = _launcher.Run(command, Patience);
            if (code != 0)
            {
                _log.Write($"Notifications: systemctl could not stop the reminder timers (exit code {code}).");
            }
        });
    }
}

/// <summary>Runs posted work one piece after another, off the main thread (or at once, for tests).</summary>
public sealed class WorkQueue
{
    private readonly bool _inline;
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    public WorkQueue(bool inline = false) => _inline = inline;

    public static WorkQueue Inline => new(inline: true);

    public void Post(Action work)
    {
        if (_inline)
        {
            work();
            return;
        }
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits for everything posted so far (at the program's end, so no timer is half made).</summary>
    public bool Drain(TimeSpan timeout)
    {
        Task tail;
        lock (_gate)
        {
            tail = _tail;
        }
        return tail.Wait(timeout);
    }
}
