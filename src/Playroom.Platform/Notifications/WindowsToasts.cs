using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Security;
using Microsoft.Win32;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Windows toast notifications, through the system's own WinRT classes called directly (no PowerShell,
/// no extra library). The game registers itself for the current user as the toasts' sender and as the
/// handler of its reminder links; a click on a toast, or on its "Open Playroom" button, opens such a
/// link, which starts the game with "--opened-from-notification" and the link (a running game is handed
/// the reminder by that launch). So the process that showed a toast need not wait for the player.
/// </summary>
public sealed unsafe class WindowsToasts : INotificationPresenter
{
    public const string LinkScheme = NotificationService.LinkScheme;

    private readonly ILogSink _log;
    private readonly Func<string, string> _translate;
    private readonly Command _program;
    private readonly string? _icon;
    private uint _next;
    private bool _registered;
    private bool _saidProblem;

    /// <param name="program">The installed program, which the reminder links start.</param>
    /// <param name="icon">A picture file shown beside the game's name, or null.</param>
    [SupportedOSPlatform("windows")]
    public WindowsToasts(ILogSink log, Command program, string? icon, Func<string, string>? translate = null)
    {
        _log = log;
        _program = program;
        _icon = icon;
        _translate = translate ?? (s => s);
    }

    public event Action<uint>? Activated { add { } remove { } }
    public event Action<uint>? Closed { add { } remove { } }

    public bool HearsPlayer => false;

    /// <summary>The toast's XML: the texts escaped, both the toast and its button opening the reminder's link.</summary>
    public static string ToastXml(PendingNotification n, Func<string, string> translate)
    {
        var link = SecurityElement.Escape($"{LinkScheme}:{n.Id}");
        var title = SecurityElement.Escape(n.Title.Length > 0 ? translate(n.Title) : AppIdentity.Name);
        return $"""
            <toast launch="{link}" activationType="protocol">
              <visual>
                <binding template="ToastGeneric">
                  <text>{title}</text>
                  <text>{SecurityElement.Escape(translate(n.Text))}</text>
                </binding>
              </visual>
              <actions>
                <action content="{SecurityElement.Escape(translate("Open Playroom"))}" activationType="protocol" arguments="{link}"/>
              </actions>
            </toast>
            """;
    }

    [SupportedOSPlatform("windows")]
    public uint? Show(PendingNotification notification, NotificationChannel channel)
    {
        try
        {
            Register();
            ShowToast(ToastXml(notification, _translate));
            _saidProblem = false;
            return ++_next;
        }
        catch (Exception e) when (e is COMException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or IOException or SecurityException)
        {
            if (!_saidProblem)
            {
                _saidProblem = true;
                _log.Write($"Notifications: Windows did not show the toast ({e.Message}).");
            }
            return null;
        }
    }

    /// <summary>
    /// Takes the game's toasts out of the notification centre. Windows keeps no handle to one toast
    /// across processes, so all of them go: the one caller (back in the game) wants that anyway.
    /// </summary>
    [SupportedOSPlatform("windows")]
    public void Close(uint shownId)
    {
        try
        {
            using var statics = Factory("Windows.UI.Notifications.ToastNotificationManager", new Guid("7AB93C52-0E48-4750-BA9D-1A4113981847"));
            using var history = statics.Get(6);
            using var id = new HString(AppIdentity.Id);
            // IToastNotificationHistory.ClearWithId
            Check(((delegate* unmanaged[Stdcall]<nint, nint, int>)history.Slot(12))(history.Pointer, id.Handle));
        }
        catch (Exception e) when (e is COMException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing shown, or no notification centre: nothing to take down.
        }
    }

    /// <summary>The game as the toasts' sender, and as the handler of its links, for this user (no elevation).</summary>
    [SupportedOSPlatform("windows")]
    private void Register()
    {
        if (_registered)
        {
            return;
        }
        using (var sender = Registry.CurrentUser.CreateSubKey($@"Software\Classes\AppUserModelId\{AppIdentity.Id}"))
        {
            sender.SetValue("DisplayName", AppIdentity.Name);
            if (_icon != null && File.Exists(_icon))
            {
                sender.SetValue("IconUri", _icon);
            }
        }
        using (var scheme = Registry.CurrentUser.CreateSubKey($@"Software\Classes\{LinkScheme}"))
        {
            scheme.SetValue("", "URL:Playroom reminder");
            scheme.SetValue("URL Protocol", "");
            using var command = scheme.CreateSubKey(@"shell\open\command");
            var words = _program.Args.Prepend(_program.File).Append(NotificationService.OpenedSwitch).Select(WindowsScheduledTasks.WindowsArgument);
            command.SetValue("", string.Join(' ', words) + " \"%1\"");
        }
        _registered = true;
    }

    [SupportedOSPlatform("windows")]
    private static void ShowToast(string xml)
    {
        Check(RoInitialize(1));
        using var document = Activate("Windows.Data.Xml.Dom.XmlDocument");
        using (var io = document.As(new Guid("6CD0E74E-EE65-4489-9EBF-CA43E87BA637")))
        using (var text = new HString(xml))
        {
            // IXmlDocumentIO.LoadXml
            Check(((delegate* unmanaged[Stdcall]<nint, nint, int>)io.Slot(6))(io.Pointer, text.Handle));
        }
        using var xmlDocument = document.As(new Guid("F7F3A506-1E87-42D6-BCFB-B8C809FA5494"));
        using var factory = Factory("Windows.UI.Notifications.ToastNotification", new Guid("04124B20-82C6-4229-B109-FD9ED4662B53"));
        nint toastPointer;
        // IToastNotificationFactory.CreateToastNotification
        Check(((delegate* unmanaged[Stdcall]<nint, nint, nint*, int>)factory.Slot(6))(factory.Pointer, xmlDocument.Pointer, &toastPointer));
        using var toast = new Com(toastPointer);
        using var manager = Factory("Windows.UI.Notifications.ToastNotificationManager", new Guid("50AC103F-D235-4598-BBEF-98FE4D1A3AD4"));
        using var id = new HString(AppIdentity.Id);
        nint notifierPointer;
        // IToastNotificationManagerStatics.CreateToastNotifierWithId
        Check(((delegate* unmanaged[Stdcall]<nint, nint, nint*, int>)manager.Slot(7))(manager.Pointer, id.Handle, &notifierPointer));
        using var notifier = new Com(notifierPointer);
        // IToastNotifier.Show
        Check(((delegate* unmanaged[Stdcall]<nint, nint, int>)notifier.Slot(6))(notifier.Pointer, toast.Pointer));
    }

    private static Com Activate(string className)
    {
        using var name = new HString(className);
        Check(RoActivateInstance(name.Handle, out var instance));
        return new Com(instance);
    }

    private static Com Factory(string className, Guid iid)
    {
        using var name = new HString(className);
        Check(RoGetActivationFactory(name.Handle, &iid, out var factory));
        return new Com(factory);
    }

    private static void Check(int hr)
    {
        // RPC_E_CHANGED_MODE: the thread was set up for COM already, which serves as well.
        if (hr < 0 && hr != unchecked((int)0x80010106))
        {
            Marshal.ThrowExceptionForHR(hr);
        }
    }

    /// <summary>A COM interface pointer, released when done.</summary>
    private readonly struct Com(nint pointer) : IDisposable
    {
        public nint Pointer { get; } = pointer;

        public nint Slot(int index) => (*(nint**)Pointer)[index];

        public Com As(Guid iid)
        {
            nint other;
            Check(((delegate* unmanaged[Stdcall]<nint, Guid*, nint*, int>)Slot(0))(Pointer, &iid, &other));
            return new Com(other);
        }

        /// <summary>A property getter of the interface that returns another interface.</summary>
        public Com Get(int slot)
        {
            nint value;
            Check(((delegate* unmanaged[Stdcall]<nint, nint*, int>)Slot(slot))(Pointer, &value));
            return new Com(value);
        }

        public void Dispose()
        {
            if (Pointer != 0)
            {
                _ = ((delegate* unmanaged[Stdcall]<nint, uint>)Slot(2))(Pointer);
            }
        }
    }

    private readonly struct HString : IDisposable
    {
        public HString(string text) => Check(WindowsCreateString(text, (uint)text.Length, out _handle));

        private readonly nint _handle;

        public nint Handle => _handle;

        public void Dispose() => _ = WindowsDeleteString(_handle);
    }

    [DllImport("combase.dll")]
    private static extern int RoInitialize(int type);

    [DllImport("combase.dll")]
    private static extern int RoActivateInstance(nint classId, out nint instance);

    [DllImport("combase.dll")]
    private static extern int RoGetActivationFactory(nint classId, Guid* iid, out nint factory);

    [DllImport("combase.dll", CharSet = CharSet.Unicode)]
    private static extern int WindowsCreateString(string text, uint length, out nint handle);

    [DllImport("combase.dll")]
    private static extern int WindowsDeleteString(nint handle);
}
