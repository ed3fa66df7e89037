using System.Reflection;
using Playroom.Engine;

using Tmds.DBus.Protocol;

namespace Playroom.Platform;

/// <summary>Choices the desktop program may make when it installs the platform; each has a sound default.</summary>
public sealed record PlatformOptions
{
    /// <summary>The icon of notifications that name none: a picture's full path or an icon name.</summary>
    public string AppIcon { get; init; } = "applications-games";
    public RateSettings Rate { get; init; } = new();
    public UserFolders? Folders { get; init; }
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The program's claim to be the one game of this user; without one the platform takes the lock itself.</summary>
    public SingleInstance? Instance { get; init; }
}

/// <summary>
/// The platform services of the desktop, made and handed to the stage in one call. The program calls
/// <see cref="Pump"/> from its loop on the main thread, also while the window sleeps or has no focus:
/// by <see cref="NextDue"/> for reminders, and whenever <see cref="Wake"/> is called; it disposes it
/// when it ends.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly InstanceLock _running;
    private readonly SingleInstance? _instance;
    private readonly IDisposable? _bus;
    private readonly WorkQueue _timerQueue;
    private volatile Action? _wake;

    private DesktopPlatform(UserFolders folders, JsonPreferences preferences, GrownUpGate gate, AdLayer ads, RatePrompt rate,
        ShareSheet share, NotificationService notifications, InstanceLock running, SingleInstance? instance, IDisposable? bus, WorkQueue timerQueue)
    {
        _instance = instance;
        Folders = folders;
        Preferences = preferences;
        Gate = gate;
        Ads = ads;
        Rate = rate;
        Share = share;
        Notifications = notifications;
        _running = running;
        _bus = bus;
        _timerQueue = timerQueue;
        instance?.Arrived += RaiseWake;
    }

    private void RaiseWake() => _wake?.Invoke();

    public UserFolders Folders { get; }
    public JsonPreferences Preferences { get; }
    public GrownUpGate Gate { get; }
    public AdLayer Ads { get; }
    public RatePrompt Rate { get; }
    public ShareSheet Share { get; }
    public NotificationService Notifications { get; }

    /// <summary>
    /// Makes every platform service and assigns it to the stage's services. Set services.Log first: the
    /// platform writes through it. args are the program's command-line arguments (a launch from a
    /// notification carries its id there); clipboard is the window's clipboard.
    /// </summary>
    public static DesktopPlatform Install(StageServices services, Stage stage, PlatformArt art, IReadOnlyList<HouseAdSpec> ads, string[] args, IClipboard clipboard, PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        var log = new SerialLog(services.Log);
        var folders = options.Folders ?? UserFolders.ForThisUser();
        var launcher = new ProcessLauncher(log);
        var queue = new WorkQueue();
        // The reminders' schedule is read on another core while the preferences and the language are:
        // both are first reads of their kind and take a while. Reminders translate only when shown,
        // long after the language is known.
        Translator? translator = null;
        var reminders = Task.Run(() => Reminders(folders, log, launcher, queue, options, args, text => translator!.Translate(text)));
        var preferences = new JsonPreferences(folders.Config, log);
        translator = Translator.ForThisDesktop(preferences, log);
        // The opener goes to the gate and nowhere else: whatever leaves the game passes a grown-up first.
        var gate = new GrownUpGate(stage, art, new LinkOpener(launcher, log, LinkOpener.ThisSystem), log);
        var adLayer = new AdLayer(stage, preferences, log, AdSettings.Networks(ads, gate, log));
        var rate = new RatePrompt(stage, preferences, options.Clock, gate, art, options.Rate);
        var share = new ShareSheet(stage, gate, clipboard, log, art);

        var running = options.Instance?.Running ?? InstanceLock.Take(folders.Data);
        var (notifications, presenter, bus) = reminders.GetAwaiter().GetResult();

        services.Preferences = preferences;
        services.Gate = gate;
        services.Translator = translator;
        services.Ads = adLayer;
        services.Rate = rate;
        services.Share = share;
        services.Notifications = notifications;
        services.Family = new FamilyShelf(FamilyAlbum.In(folders.Data), DBusAddress.Session);
        var platform = new DesktopPlatform(folders, preferences, gate, adLayer, rate, share, notifications, running, options.Instance, bus, queue);
        // After the service has queued the activation, so that the loop woken finds it.
        presenter.Activated += _ => platform.RaiseWake();
        return platform;
    }

    /// <summary>
    /// When the program was started by a reminder's timer ("--deliver-notification ID"), delivers that
    /// reminder without opening a window and returns the exit code; otherwise returns null at once.
    /// </summary>
    public static int? RunDelivery(string[] args, ILogSink log, PlatformOptions? options = null)
    {
        if (NotificationService.SwitchValue(args, NotificationService.DeliverSwitch) is not { } id)
        {
            return null;
        }
        options ??= new PlatformOptions();
        var serial = new SerialLog(log);
        try
        {
            var folders = options.Folders ?? UserFolders.ForThisUser();
            // The reminder is kept in English and shown in the language the game would speak now.
            var translator = Translator.ForThisDesktop(new JsonPreferences(folders.Config, serial), serial);
            var (presenter, bus) = Presenter(serial, options.AppIcon, translator.Translate);
            using (bus)
            {
                var delivery = new NotificationDelivery(new NotificationStore(folders.Data, serial), presenter, new ProcessLauncher(serial),
                    ThisProgram(), options.Clock, serial, () => InstanceLock.GameRunning(folders.Data));
                // A reminder left in the tray for longer than this can no longer start the game; it is only a reminder.
                return delivery.Run(id, TimeSpan.FromHours(12));
            }
        }
        catch (Exception e)
        {
            // Nobody watches a timer's run: whatever went wrong ends it with one line, never a crash report.
            serial.Write($"Notifications: reminder {NotificationService.Shown(id)} is not delivered: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    public const string RemoveRemindersSwitch = "--remove-reminders";

    /// <summary>
    /// "--remove-reminders", an uninstaller's: removes every reminder timer, task or agent the game made
    /// for this user (the schedule and the player's other files stay). Returns the exit code.
    /// </summary>
    public static int RemoveReminders(ILogSink log)
    {
        var serial = new SerialLog(log);
        var folders = UserFolders.ForThisUser();
        var launcher = new ProcessLauncher(serial);
        // On Linux the units go whether or not a user manager answers now; the autostart entry with them.
        var timers = OperatingSystem.IsLinux()
            ? new SystemdUserTimers(launcher, ThisProgram(), Path.GetDirectoryName(folders.Config)!, Path.GetDirectoryName(folders.Data)!,
                Environment.GetEnvironmentVariable, serial, WorkQueue.Inline)
            : UserTimers(folders, serial, launcher, WorkQueue.Inline);
        timers.CancelAll();
        return 0;
    }

    /// <summary>
    /// Called on another thread when <see cref="Pump"/> has work: a later launch asked for the window, or
    /// the player opened a reminder the game showed. The program's loop sets it to end its wait.
    /// </summary>
    public Action? Wake
    {
        get => _wake;
        set => _wake = value;
    }

    /// <summary>Brings the game's window to the front; the program sets it once the window is open. Main thread only.</summary>
    public Action? RaiseWindow { get; set; }

    /// <summary>
    /// Shows the reminders that fell due, handles the ones the player opened, and answers later launches
    /// (each brings the window to the front; one from a reminder also hands over its data). Main thread only.
    /// </summary>
    public void Pump()
    {
        while (_instance != null && _instance.TryTake(out var request))
        {
            if (request.NotificationId is { } id)
            {
                Notifications.OpenedWhileRunning(id);
            }
            RaiseWindow?.Invoke();
        }
        Notifications.Pump();
    }

    /// <summary>The wall-clock time the next reminder falls due, for a loop that sleeps while idle.</summary>
    public DateTimeOffset? NextDue => Notifications.NextLook;

    public void Dispose()
    {
        _timerQueue.Drain(TimeSpan.FromSeconds(5));
        _bus?.Dispose();
        if (_instance != null)
        {
            _instance.Dispose();
        }
        else
        {
            _running.Dispose();
        }
    }

    private static (INotificationPresenter, IDisposable?) Presenter(ILogSink log, string appIcon, Func<string, string> translate)
    {
        if (OperatingSystem.IsWindows())
        {
            return (new WindowsToasts(log, ThisProgram(), Path.IsPathFullyQualified(appIcon) ? appIcon : null, translate), null);
        }
        if (OperatingSystem.IsMacOS())
        {
            return (new MacNotifications(new ProcessLauncher(log), log, translate), null);
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return (new NoPresenter(), null);
        }
        var bus = new FreedesktopNotifications(log, appIcon, translate: translate);
        return (bus, bus);
    }

    /// <summary>The reminders: their schedule (off when the data folder cannot keep it), the user timers that deliver them after the game, and how they are shown.</summary>
    private static (NotificationService, INotificationPresenter, IDisposable?) Reminders(UserFolders folders, ILogSink log, ProcessLauncher launcher, WorkQueue queue, PlatformOptions options, string[] args, Func<string, string> translate)
    {
        var (presenter, bus) = Presenter(log, options.AppIcon, translate);
        // Without a usable data folder the game plays on; only the reminders, which live there, are off.
        var problem = NotificationStore.Problem(folders.Data);
        if (problem != null)
        {
            log.Write($"Reminders are off for this run: the data folder {folders.Data} cannot be used ({problem}).");
        }
        var store = problem == null ? new NotificationStore(folders.Data, log) : NotificationStore.Off(folders.Data, log);
        var timers = problem == null ? UserTimers(folders, log, launcher, queue) : new NoUserTimers();
        return (new NotificationService(options.Clock, store, presenter, timers, log, args), presenter, bus);
    }

    /// <summary>The system's own per-user timers, which deliver the reminders after the game has closed.</summary>
    private static IUserTimers UserTimers(UserFolders folders, ILogSink log, IProcessLauncher launcher, WorkQueue queue)
    {
        if (OperatingSystem.IsWindows())
        {
            return new WindowsScheduledTasks(launcher, ThisProgram(), folders.Data, log, queue);
        }
        if (OperatingSystem.IsMacOS())
        {
            var agents = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "LaunchAgents");
            return new MacLaunchAgents(launcher, ThisProgram(), agents, MacLaunchAgents.ThisUser(), log, queue);
        }
        if (!OperatingSystem.IsLinux())
        {
            return new NoUserTimers();
        }
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        // The folders above the game's own: $XDG_CONFIG_HOME and $XDG_DATA_HOME, or their defaults.
        var configHome = Path.GetDirectoryName(folders.Config)!;
        if (SystemdUserTimers.SessionHasManager(env))
        {
            return new SystemdUserTimers(launcher, ThisProgram(), configHome, Path.GetDirectoryName(folders.Data)!, env, log, queue);
        }
        var autostart = new AutostartDelivery(ThisProgram(), configHome, log, queue);
        log.Write("Notifications: no systemd user manager answers here; reminders that fall due after the game closes come only at the next log-in, through an autostart entry.");
        return autostart;
    }

    /// <summary>How to start this very program again: its own file, or the .NET host with its assembly.</summary>
    internal static Command ThisProgram()
    {
        var process = Environment.ProcessPath ?? "Playroom";
        var name = Path.GetFileNameWithoutExtension(process);
        // Under "dotnet Playroom.dll" the host needs the assembly, which sits beside the program's other files.
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) && Assembly.GetEntryAssembly()?.GetName().Name is { Length: > 0 } entry)
        {
            return new Command(process, [Path.Combine(AppContext.BaseDirectory, entry + ".dll")]);
        }
        return new Command(process, []);
    }

    /// <summary>Where the system offers no notification service we speak to: the schedule is kept, and the log says so.</summary>
    private sealed class NoPresenter : INotificationPresenter
    {
        public event Action<uint>? Activated { add { } remove { } }
        public event Action<uint>? Closed { add { } remove { } }

        public uint? Show(PendingNotification notification, NotificationChannel channel) => null;

        public void Close(uint shownId) { }
    }
}
