using System.Globalization;
using System.Security;
using System.Text;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Reminders that arrive after the game has closed on Windows: a task in the user's own Task Scheduler
/// for each (no elevation, run as the player who is logged on), that starts the installed program with
/// "--deliver-notification ID" at the due time, or as soon as possible after a start missed while the
/// computer was off. A task a day past its time is never started and Windows deletes it by itself.
/// </summary>
public sealed class WindowsScheduledTasks : BatchedUserTimers
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly IProcessLauncher _launcher;
    private readonly Command _program;
    private readonly string _folder;

    /// <param name="folder">Where a task's definition is written for schtasks to read (the game's data folder).</param>
    public WindowsScheduledTasks(IProcessLauncher launcher, Command program, string folder, ILogSink log, WorkQueue queue)
        : base(queue, log)
    {
        _launcher = launcher;
        _program = program;
        _folder = folder;
    }

    /// <summary>The task's name in the scheduler's root folder.</summary>
    public static string TaskName(PendingNotification n) => NameOf(n);

    /// <summary>The task, as the Task Scheduler's XML: every value is XML-escaped, the id is all it passes.</summary>
    public string TaskXml(PendingNotification n)
    {
        static string Time(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var arguments = string.Join(' ', _program.Args.Select(WindowsArgument).Append(NotificationService.DeliverSwitch).Append(n.Id));
        return $"""
            <?xml version="1.0" encoding="UTF-16"?>
            <Task version="1.3" xmlns="http://schemas.microsoft.com/windows/2004/02/mit/task">
              <RegistrationInfo>
                <Description>{SystemdUserTimers.Description}</Description>
              </RegistrationInfo>
              <Triggers>
                <TimeTrigger>
                  <StartBoundary>{Time(n.Due)}</StartBoundary>
                  <EndBoundary>{Time(n.Due + NotificationDelivery.Stale)}</EndBoundary>
                  <Enabled>true</Enabled>
                </TimeTrigger>
              </Triggers>
              <Principals>
                <Principal id="Player">
                  <LogonType>InteractiveToken</LogonType>
                  <RunLevel>LeastPrivilege</RunLevel>
                </Principal>
              </Principals>
              <Settings>
                <MultipleInstancesPolicy>IgnoreNew</MultipleInstancesPolicy>
                <DisallowStartIfOnBatteries>false</DisallowStartIfOnBatteries>
                <StopIfGoingOnBatteries>false</StopIfGoingOnBatteries>
                <StartWhenAvailable>true</StartWhenAvailable>
                <DeleteExpiredTaskAfter>PT0S</DeleteExpiredTaskAfter>
                <ExecutionTimeLimit>PT1H</ExecutionTimeLimit>
                <Enabled>true</Enabled>
              </Settings>
              <Actions Context="Player">
                <Exec>
                  <Command>{SecurityElement.Escape(_program.File)}</Command>
                  <Arguments>{SecurityElement.Escape(arguments)}</Arguments>
                </Exec>
              </Actions>
            </Task>

            """;
    }

    /// <summary>One argument as Windows programs split their command line back (the rules of CommandLineToArgvW).</summary>
    public static string WindowsArgument(string a)
    {
        if (a.Length > 0 && a.IndexOfAny([' ', '\t', '"']) < 0)
        {
            return a;
        }
        var s = new StringBuilder("\"");
        var slashes = 0;
        foreach (var c in a)
        {
            if (c == '\\')
            {
                slashes++;
                continue;
            }
            // Backslashes before a quote are doubled, and the quote escaped; elsewhere they stand as they are.
            s.Append('\\', c == '"' ? slashes * 2 + 1 : slashes).Append(c);
            slashes = 0;
        }
        return s.Append('\\', slashes * 2).Append('"').ToString();
    }

    public static Command CreateCommand(string name, string xmlFile) => new("schtasks", ["/Create", "/TN", name, "/XML", xmlFile, "/F"]);

    public static Command ListCommand() => new("schtasks", ["/Query", "/FO", "CSV", "/NH"]);

    public static Command DeleteCommand(string name) => new("schtasks", ["/Delete", "/TN", name, "/F"]);

    // The names of the tasks made, one a line: a menu that opens with none made runs no schtasks, and a
    // scheduler that lists no tasks (Wine's) still has them deleted by name.
    private string Made => Path.Combine(_folder, ".reminder-tasks");

    protected override void Make(IReadOnlyList<PendingNotification> batch)
    {
        Directory.CreateDirectory(_folder);
        File.AppendAllLines(Made, batch.Select(n => "\\" + TaskName(n)));
        foreach (var n in batch)
        {
            var file = Path.Combine(_folder, $".{TaskName(n)}.xml");
            // schtasks reads a definition in UTF-16, with its byte order mark.
            File.WriteAllText(file, TaskXml(n), Encoding.Unicode);
            try
            {
                var (code, _) = _launcher.Run(CreateCommand(TaskName(n), file), Patience);
                if (code != 0)
                {
                    Log.Write($"Notifications: schtasks could not make the task {TaskName(n)} (exit code {code}); that reminder shows only while the game runs.");
                }
            }
            finally
            {
                File.Delete(file);
            }
        }
    }

    protected override void RemoveAll()
    {
        if (!File.Exists(Made))
        {
            return;
        }
        var (code, listing) = _launcher.Run(ListCommand(), Patience);
        if (code != 0)
        {
            Log.Write($"Notifications: schtasks could not list the tasks (exit code {code}); those the game made are removed by name.");
            listing = "";
        }
        var made = File.ReadAllLines(Made).Select(name => $"\"{name}\"");
        foreach (var name in OurTasks(listing + "\n" + string.Join('\n', made)))
        {
            _launcher.Run(DeleteCommand(name), Patience);
        }
        File.Delete(Made);
    }

    /// <summary>Our tasks in schtasks' CSV listing: the first column, a name like "\playroom-notify-ID", once each.</summary>
    public static IEnumerable<string> OurTasks(string listing) =>
        listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.StartsWith('"') && line.IndexOf('"', 1) is > 0 and var end ? line[1..end] : "")
            .Where(name => name.StartsWith("\\" + NamePrefix, StringComparison.OrdinalIgnoreCase)
                && NotificationService.IsWellFormedId(name[(NamePrefix.Length + 1)..]))
            .Distinct(StringComparer.OrdinalIgnoreCase);
}
