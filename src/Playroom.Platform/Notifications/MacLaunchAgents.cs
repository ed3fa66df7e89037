using System.Globalization;
using System.Runtime.InteropServices;
using System.Security;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Reminders that arrive after the game has closed on macOS: a per-user launchd agent for each in
/// ~/Library/LaunchAgents, which starts the program with "--deliver-notification ID" at the due time
/// (launchd runs one missed while the Mac slept as it wakes), and one more that launchd starts at each
/// log-in with "--deliver-notification due", for the reminder whose time passed while the Mac was off.
/// </summary>
public sealed class MacLaunchAgents : BatchedUserTimers
{
    public const string LabelPrefix = AppIdentity.Id + "." + NamePrefix;

    /// <summary>The agent that delivers, at log-in, what fell due while the Mac was off.</summary>
    public const string AtLogIn = LabelPrefix + NotificationDelivery.Due;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly IProcessLauncher _launcher;
    private readonly Command _program;
    private readonly string _agents;
    private readonly string _domain;

    /// <param name="agents">~/Library/LaunchAgents.</param>
    /// <param name="uid">The user's id: the agents go into the user's graphical session ("gui/UID").</param>
    public MacLaunchAgents(IProcessLauncher launcher, Command program, string agents, uint uid, ILogSink log, WorkQueue queue)
        : base(queue, log)
    {
        _launcher = launcher;
        _program = program;
        _agents = agents;
        _domain = "gui/" + uid.ToString(CultureInfo.InvariantCulture);
    }

    public static string Label(PendingNotification n) => AppIdentity.Id + "." + NameOf(n);

    public string PlistPath(string label) => Path.Combine(_agents, label + ".plist");

    /// <summary>A reminder's agent: launchd's calendar is the Mac's local time.</summary>
    public string Plist(PendingNotification n)
    {
        var local = n.Due.ToLocalTime();
        static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
        return Plist(Label(n), n.Id, $"""
              <key>StartCalendarInterval</key>
              <dict>
                <key>Month</key>
                <integer>{Number(local.Month)}</integer>
                <key>Day</key>
                <integer>{Number(local.Day)}</integer>
                <key>Hour</key>
                <integer>{Number(local.Hour)}</integer>
                <key>Minute</key>
                <integer>{Number(local.Minute)}</integer>
              </dict>
            """);
    }

    /// <summary>The agent launchd starts at each log-in.</summary>
    public string LogInPlist() => Plist(AtLogIn, NotificationDelivery.Due, """
          <key>RunAtLoad</key>
          <true/>
        """);

    // Every value XML-escaped; the program's words each one string of the array, never a shell line.
    private string Plist(string label, string what, string when)
    {
        var words = _program.Args.Prepend(_program.File).Append(NotificationService.DeliverSwitch).Append(what);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>Label</key>
              <string>{label}</string>
              <key>ProgramArguments</key>
              <array>
            {string.Join('\n', words.Select(w => $"    <string>{SecurityElement.Escape(w)}</string>"))}
              </array>
            {when}
              <key>LimitLoadToSessionType</key>
              <string>Aqua</string>
              <key>ProcessType</key>
              <string>Interactive</string>
            </dict>
            </plist>

            """;
    }

    protected override void Make(IReadOnlyList<PendingNotification> batch)
    {
        Directory.CreateDirectory(_agents);
        // Loaded by launchd at the next log-in, not now: nothing has fallen due yet.
        File.WriteAllText(PlistPath(AtLogIn), LogInPlist());
        foreach (var n in batch)
        {
            var plist = PlistPath(Label(n));
            File.WriteAllText(plist, Plist(n));
            var (code, _) = _launcher.Run(new Command("launchctl", ["bootstrap", _domain, plist]), Patience);
            if (code != 0)
            {
                Log.Write($"Notifications: launchctl could not load the agent {Label(n)} (exit code {code}); it is loaded at the next log-in.");
            }
        }
    }

    protected override void RemoveAll()
    {
        if (!Directory.Exists(_agents))
        {
            return;
        }
        foreach (var plist in Directory.EnumerateFiles(_agents, LabelPrefix + "*.plist"))
        {
            var label = Path.GetFileNameWithoutExtension(plist);
            // Not loaded (the Mac restarted since) is an error we have no use for.
            _launcher.Run(new Command("launchctl", ["bootout", $"{_domain}/{label}"]), Patience);
            File.Delete(plist);
        }
    }

    [DllImport("libc")]
    private static extern uint getuid();

    /// <summary>This user's id, for the agents' domain.</summary>
    public static uint ThisUser() => getuid();
}

/// <summary>
/// Notifications through the macOS notification centre, shown by the system's own osascript with the
/// texts passed as arguments (never as script). The centre tells the game nothing back: a click on one
/// opens nothing, so a delivery does not wait for the player.
/// </summary>
public sealed class MacNotifications : INotificationPresenter
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly IProcessLauncher _launcher;
    private readonly ILogSink _log;
    private readonly Func<string, string> _translate;
    private uint _next;

    public MacNotifications(IProcessLauncher launcher, ILogSink log, Func<string, string>? translate = null)
    {
        _launcher = launcher;
        _log = log;
        _translate = translate ?? (s => s);
    }

    public event Action<uint>? Activated { add { } remove { } }
    public event Action<uint>? Closed { add { } remove { } }

    public bool HearsPlayer => false;

    public static Command ShowCommand(string title, string text) => new("osascript",
        ["-e", "on run argv", "-e", "display notification (item 2 of argv) with title (item 1 of argv)", "-e", "end run", title, text]);

    public uint? Show(PendingNotification notification, NotificationChannel channel)
    {
        var title = notification.Title.Length > 0 ? _translate(notification.Title) : AppIdentity.Name;
        var (code, _) = _launcher.Run(ShowCommand(title, _translate(notification.Text)), Patience);
        if (code != 0)
        {
            _log.Write($"Notifications: osascript could not show the notification (exit code {code}).");
            return null;
        }
        return ++_next;
    }

    // The notification centre lets only the sender take its notifications down, and osascript sent them.
    public void Close(uint shownId)
    {
    }
}
