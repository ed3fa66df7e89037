/*
 * Pins down, through fakes, the commands and files that Windows and macOS reminders turn into; no
 * real scheduler is touched. Each timer test builds a scheduler class around the fake launcher,
 * the held queue and a temporary folder, calls Create or CancelAll, drains the queue, and only
 * then reads the recorded commands and the files. The toast and macOS notification tests use no
 * queue and check the returned value or the launcher directly. Expected values are whole literals,
 * so a change of argument order, spacing or element order in the product code shows up here.
 */
using System.Text;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// The Windows Task Scheduler tasks and toasts, and the macOS launchd agents and notifications, through
/// a stand-in that records every command (and reads the task definition schtasks is given): their exact
/// contents, and that no text of a reminder ever reaches a command line.
/// </summary>
public sealed class WindowsAndMacTimerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder, the recorded commands
    /// and the log start empty every time.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly FakeLauncher _launcher = new();
    private readonly LogRecorder _log = new();
    /// <summary>
    /// Create and CancelAll hand their work to this queue, so each test must call Drain before it
    /// looks at commands or files.
    /// </summary>
    private readonly WorkQueue _queue = WorkQueue.Held;

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The text holds characters special to XML and to shells, so a missing escape or a leak into a
    /// command shows. The due time carries its own offset: 09:30 at +01:00 is 08:30 UTC, which the
    /// Windows test expects on any machine.
    /// </summary>
    private static PendingNotification Reminder(string id = "0123456789abcdef") => new()
    {
        Id = id,
        Text = "Kids <learn> & \"play\"; $(reboot)",
        Due = new DateTimeOffset(2025, 3, 1, 9, 30, 0, TimeSpan.FromHours(1)),
        CustomData = "Welcome Back",
    };

    /// <summary>
    /// Joins file and arguments with bars, so argument boundaries stay visible: a path with spaces
    /// is still one piece between two bars.
    /// </summary>
    private string[] Calls() => _launcher.Ran.Select(c => string.Join(" | ", c.Args.Prepend(c.File))).ToArray();

    [Fact]
    public void A_windows_reminder_is_a_task_at_its_time_started_when_available_and_gone_a_day_after()
    {
        var program = new Command(@"C:\Program Files\Playroom & Co\Playroom.exe", []);
        var tasks = new WindowsScheduledTasks(_launcher, program, _dir.Path, _log, _queue);
        var definitions = new List<byte[]>();
        // The definition exists only while schtasks is being run, so its bytes are taken inside
        // the launcher's callback. Index 4 is the path, after /Create, /TN, the name and /XML.
        _launcher.Answer = c =>
        {
            if (c.Args[0] == "/Create")
            {
                definitions.Add(File.ReadAllBytes(c.Args[4]));
            }
            return null;
        };
        Assert.Equal("playroom-notify-0123456789abcdef", tasks.Create(Reminder()));
        _queue.Drain(TimeSpan.Zero);

        // The file bears the task's name behind a leading dot, in the folder given to the
        // constructor.
        var file = Path.Combine(_dir.Path, ".playroom-notify-0123456789abcdef.xml");
        Assert.Equal([$"schtasks | /Create | /TN | playroom-notify-0123456789abcdef | /XML | {file} | /F"], Calls());
        Assert.False(File.Exists(file), "the definition is not left behind");
        var bytes = Assert.Single(definitions);
        // The XML declares UTF-16, so the file must open with the little-endian byte order mark.
        // It is checked apart and skipped below, because decoding would keep it as a character in
        // front of the declaration.
        Assert.Equal(new byte[] { 0xFF, 0xFE }, bytes[..2]);
        // The end boundary is 24 hours after the start, and the scheduler needs one to expire a
        // task: with PT0S it is deleted as soon as that passes. Only the id stands in the
        // arguments, not the reminder's text, and the ampersand in the program's path is escaped.
        // The blank last line of the literal means that the definition ends with a newline.
        Assert.Equal("""
            <?xml version="1.0" encoding="UTF-16"?>
            <Task version="1.3" xmlns="http://schemas.microsoft.com/windows/2004/02/mit/task">
              <RegistrationInfo>
                <Description>Playroom reminder</Description>
              </RegistrationInfo>
              <Triggers>
                <TimeTrigger>
                  <StartBoundary>2025-03-01T08:30:00Z</StartBoundary>
                  <EndBoundary>2025-03-02T08:30:00Z</EndBoundary>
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
                  <Command>C:\Program Files\Playroom &amp; Co\Playroom.exe</Command>
                  <Arguments>--deliver-notification 0123456789abcdef</Arguments>
                </Exec>
              </Actions>
            </Task>

            """, Encoding.Unicode.GetString(bytes[2..]));
    }

    /// <summary>
    /// Goes through three states of one scheduler object: nothing made yet, tasks found in the
    /// listing, and a listing that is empty. The steps build on each other, because the object
    /// remembers between them what it has made.
    /// </summary>
    [Fact]
    public void Cancelling_on_windows_deletes_every_task_of_ours_listed_and_asks_nothing_when_none_was_made()
    {
        var tasks = new WindowsScheduledTasks(_launcher, new Command(@"C:\P\Playroom.exe", []), _dir.Path, _log, _queue);
        tasks.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        Assert.Empty(_launcher.Ran);

        tasks.Create(Reminder());
        _queue.Drain(TimeSpan.Zero);
        // Forgets the /Create command, so that the comparison below sees only what cancelling ran.
        _launcher.Ran.Clear();
        // The rows cover the matching rules. The Defrag task is foreign; the repeated name must
        // give one deletion; the capitalised name must match despite its case; and the last two
        // have our prefix but no hexadecimal id after it, so they must be left alone.
        _launcher.Output = c => c.Args[0] == "/Query" ? """
            "\Microsoft\Windows\Defrag\ScheduledDefrag","N/A","Ready"
            "\playroom-notify-0123456789abcdef","01/03/2025 09:30:00","Ready"
            "\playroom-notify-0123456789abcdef","N/A","Ready"
            "\Playroom-Notify-AAAAAAAAAAAAAAAA","N/A","Disabled"
            "\playroom-notify-bad name; del","N/A","Ready"
            "\playroom-notify-backup","N/A","Ready"
            """ : "";
        tasks.CancelAll();
        _queue.Drain(TimeSpan.Zero);

        // Deletions follow the order of the listing and use each name as listed, with its leading
        // backslash and its own capitals.
        Assert.Equal([
            "schtasks | /Query | /FO | CSV | /NH",
            @"schtasks | /Delete | /TN | \playroom-notify-0123456789abcdef | /F",
            @"schtasks | /Delete | /TN | \Playroom-Notify-AAAAAAAAAAAAAAAA | /F",
        ], Calls());

        // A scheduler that lists nothing (Wine's schtasks) still has the tasks the game made deleted by name.
        tasks.Create(Reminder("00000000000000ff"));
        _queue.Drain(TimeSpan.Zero);
        _launcher.Ran.Clear();
        _launcher.Output = null;
        tasks.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        // Only the second reminder is deleted: the first was cancelled above and must no longer be
        // remembered. The name gets the backslash here too, though Create passed it without one.
        Assert.Equal(["schtasks | /Query | /FO | CSV | /NH", @"schtasks | /Delete | /TN | \playroom-notify-00000000000000ff | /F"], Calls());
    }

    /// <summary>
    /// A plain word stays bare, and one with spaces is quoted. In the third case each inner quote
    /// gets a backslash and the final backslash is doubled, since a single one would escape the
    /// closing quote. An empty word becomes a pair of quotes, or the argument would vanish from the
    /// command line.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData(@"C:\Program Files\Playroom.exe", @"""C:\Program Files\Playroom.exe""")]
    [InlineData(@"C:\Kid ""A""\", @"""C:\Kid \""A\""\\""")]
    [InlineData("", @"""""")]
    public void Windows_arguments_split_back_as_written(string word, string written) =>
        Assert.Equal(written, WindowsScheduledTasks.WindowsArgument(word));

    /// <summary>
    /// The dollar sign and brackets stay as they are, having no meaning in XML, while angle
    /// brackets, ampersand and quotes are escaped. The body and the button must carry the same
    /// link.
    /// </summary>
    [Fact]
    public void A_windows_toast_carries_the_escaped_text_and_opens_the_reminders_link_from_its_body_and_its_button()
    {
        Assert.Equal("""
            <toast launch="com.littleowlstudio.playroom-reminder:0123456789abcdef" activationType="protocol">
              <visual>
                <binding template="ToastGeneric">
                  <text>Playroom</text>
                  <text>Kids &lt;learn&gt; &amp; &quot;play&quot;; $(reboot)</text>
                </binding>
              </visual>
              <actions>
                <action content="Open Playroom" activationType="protocol" arguments="com.littleowlstudio.playroom-reminder:0123456789abcdef"/>
              </actions>
            </toast>
            """, WindowsToasts.ToastXml(Reminder(), s => s));

        // The link the toast opens starts the game with it: it stands for the reminder's id.
        string[] opened = [NotificationService.OpenedSwitch, "com.littleowlstudio.playroom-reminder:0123456789abcdef/"];
        // The link arrives here with a trailing slash that the toast did not write, and the id
        // must come out without scheme or slash. A bare id after the switch, as in the next line,
        // gives the same result.
        Assert.Equal("0123456789abcdef", NotificationService.SwitchValue(opened, NotificationService.OpenedSwitch));
        Assert.Equal("0123456789abcdef", NotificationService.SwitchValue([NotificationService.OpenedSwitch, "0123456789abcdef"], NotificationService.OpenedSwitch));
    }

    [Fact]
    public void A_mac_reminder_is_an_agent_at_its_local_time_and_one_more_delivers_at_log_in()
    {
        var agents = _dir.File("LaunchAgents");
        var mac = new MacLaunchAgents(_launcher, new Command("/Applications/Play & Learn.app/Contents/MacOS/Playroom", []), agents, 501, _log, _queue);
        var reminder = Reminder();
        // launchd reads calendar times as local time, so the due time is rebuilt with the
        // machine's own offset. With the fixed +01:00 the expected hour of 9 would hold only in
        // some time zones.
        reminder.Due = new DateTimeOffset(new DateTime(2025, 3, 1, 9, 30, 0, DateTimeKind.Local));
        mac.Create(reminder);
        _queue.Drain(TimeSpan.Zero);

        var plist = Path.Combine(agents, "com.littleowlstudio.Playroom.playroom-notify-0123456789abcdef.plist");
        // Only the reminder's own agent is loaded now; the log-in agent is written to the folder
        // but not bootstrapped. The 501 given to the constructor picks the user's session.
        Assert.Equal([$"launchctl | bootstrap | gui/501 | {plist}"], Calls());
        Assert.Equal("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>Label</key>
              <string>com.littleowlstudio.Playroom.playroom-notify-0123456789abcdef</string>
              <key>ProgramArguments</key>
              <array>
                <string>/Applications/Play &amp; Learn.app/Contents/MacOS/Playroom</string>
                <string>--deliver-notification</string>
                <string>0123456789abcdef</string>
              </array>
              <key>StartCalendarInterval</key>
              <dict>
                <key>Month</key>
                <integer>3</integer>
                <key>Day</key>
                <integer>1</integer>
                <key>Hour</key>
                <integer>9</integer>
                <key>Minute</key>
                <integer>30</integer>
              </dict>
              <key>LimitLoadToSessionType</key>
              <string>Aqua</string>
              <key>ProcessType</key>
              <string>Interactive</string>
            </dict>
            </plist>

            """, File.ReadAllText(plist));
        // The log-in agent passes the word "due" in place of an id. RunAtLoad directly follows the
        // arguments in the expected text, where the other agent has its calendar interval.
        var atLogIn = File.ReadAllText(Path.Combine(agents, "com.littleowlstudio.Playroom.playroom-notify-due.plist"));
        Assert.Contains("""
                <string>--deliver-notification</string>
                <string>due</string>
              </array>
              <key>RunAtLoad</key>
              <true/>
              <key>LimitLoadToSessionType</key>
            """, atLogIn);

        _launcher.Ran.Clear();
        // A foreign agent in the same folder, which cancelling must neither unload nor delete.
        File.WriteAllText(Path.Combine(agents, "org.example.other.plist"), "");
        mac.CancelAll();
        _queue.Drain(TimeSpan.Zero);
        // Sorted because folder enumeration promises no order. Unloading goes by label within the
        // session, not by the path of the plist.
        Assert.Equal([
            "launchctl | bootout | gui/501/com.littleowlstudio.Playroom.playroom-notify-0123456789abcdef",
            "launchctl | bootout | gui/501/com.littleowlstudio.Playroom.playroom-notify-due",
        ], Calls().Order());
        Assert.Equal(["org.example.other.plist"], Directory.EnumerateFiles(agents).Select(Path.GetFileName));
    }

    /// <summary>
    /// The script is fixed and takes title and text from argv, so quotes or script code in a
    /// reminder stay plain data. Show runs at once, with no queue to drain.
    /// </summary>
    [Fact]
    public void A_mac_notification_passes_its_texts_as_arguments_never_as_script()
    {
        var shown = new MacNotifications(_launcher, _log).Show(Reminder(), NotificationChannel.Default);
        Assert.NotNull(shown);
        Assert.Equal(["osascript | -e | on run argv | -e | display notification (item 2 of argv) with title (item 1 of argv) | -e | end run | Playroom | Kids <learn> & \"play\"; $(reboot)"], Calls());

        // A non-zero exit code must give null and a log line, not an exception.
        _launcher.ExitCode = 1;
        Assert.Null(new MacNotifications(_launcher, _log).Show(Reminder(), NotificationChannel.Default));
        Assert.Contains(_log.Lines, l => l.Contains("osascript could not show"));
    }
}
