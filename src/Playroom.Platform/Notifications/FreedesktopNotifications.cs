using System.Net;
using Playroom.Engine;
using Tmds.DBus.Protocol;

namespace Playroom.Platform;

/// <summary>
/// Notifications through the freedesktop notification service on the session bus
/// (org.freedesktop.Notifications). Each notification has a "default" action, so a click on it
/// reports back; the service's replies are awaited briefly, as the game calls this from its loop.
/// </summary>
public sealed class FreedesktopNotifications : INotificationPresenter, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryAfter = TimeSpan.FromMinutes(1);

    private readonly ILogSink _log;
    private readonly string? _address;
    private readonly string _appIcon;
    private readonly Func<string, string> _translate;
    private DBusConnection? _connection;
    private bool _markup;
    private DateTime? _lastTry;
    private bool _saidProblem;

    /// <param name="appIcon">The icon shown when a notification names none: an icon name or a picture's full path.</param>
    /// <param name="translate">Turns the English title, text and action into the player's language as they are shown.</param>
    public FreedesktopNotifications(ILogSink log, string appIcon, string? busAddress = null, Func<string, string>? translate = null)
    {
        _log = log;
        _appIcon = appIcon;
        _translate = translate ?? (s => s);
        _address = busAddress ?? DBusAddress.Session;
    }

    public event Action<uint>? Activated;
    public event Action<uint>? Closed;

    public uint? Show(PendingNotification n, NotificationChannel channel)
    {
        var c = Connect();
        if (c == null)
        {
            return null;
        }
        try
        {
            var call = c.CallMethodAsync(NotifyMessage(c, n, channel), (m, _) => m.GetBodyReader().ReadUInt32());
            if (!call.Wait(Patience))
            {
                Problem("the notification service did not answer");
                return null;
            }
            _saidProblem = false;
            return call.Result;
        }
        catch (AggregateException e)
        {
            if (e.InnerException is DBusConnectionClosedException)
            {
                // The bus went away (the session restarted): connect afresh next time.
                c.Dispose();
                _connection = null;
                _lastTry = null;
            }
            Problem($"the notification service refused the notification: {e.InnerException?.Message}");
            return null;
        }
    }

    public void Close(uint shownId)
    {
        var c = Connect();
        if (c == null)
        {
            return;
        }
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
        writer.WriteUInt32(shownId);
        // Closing one that is already gone is an error reply we have no use for.
        _ = c.CallMethodAsync(writer.CreateMessage()).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private MessageBuffer NotifyMessage(DBusConnection c, PendingNotification n, NotificationChannel channel)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString("Playroom");
        writer.WriteUInt32(0);
        writer.WriteString(n.SmallIcon ?? _appIcon);
        // An empty title reads oddly in most notification bubbles: the game's name stands in.
        writer.WriteString(n.Title.Length > 0 ? _translate(n.Title) : "Playroom");
        // The text is data: where the service reads markup, escape it so it shows as written.
        var text = _translate(n.Text);
        writer.WriteString(_markup ? WebUtility.HtmlEncode(text) : text);
        writer.WriteArray(new[] { "default", _translate("Open Playroom") });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        // High importance is a normal bubble with sound here: critical would stay on screen until dismissed.
        writer.WriteVariantByte(channel.Importance == ChannelImportance.Low ? (byte)0 : (byte)1);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("im.received");
        // Lets the desktop group the bubble under the game's launcher entry.
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(AppIdentity.Id);
        if (n.LargeIcon != null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(n.LargeIcon);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private DBusConnection? Connect()
    {
        if (_connection != null || DateTime.UtcNow - _lastTry < RetryAfter)
        {
            return _connection;
        }
        _lastTry = DateTime.UtcNow;
        if (string.IsNullOrEmpty(_address))
        {
            Problem("there is no session bus");
            return null;
        }
        var c = new DBusConnection(_address);
        try
        {
            if (!c.ConnectAsync().AsTask().Wait(Patience))
            {
                throw new TimeoutException("the session bus did not answer");
            }
            var caps = c.CallMethodAsync(CapabilitiesMessage(c), (m, _) => m.GetBodyReader().ReadArrayOfString());
            if (!caps.Wait(Patience))
            {
                throw new TimeoutException("the notification service did not answer");
            }
            _markup = caps.Result.Contains("body-markup");
            var activated = c.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
                (m, _) =>
                {
                    var r = m.GetBodyReader();
                    return (Id: r.ReadUInt32(), Action: r.ReadString());
                },
                (Tmds.DBus.Protocol.Notification<(uint Id, string Action)> signal) =>
                {
                    if (signal.HasValue && signal.Value.Action == "default")
                    {
                        Activated?.Invoke(signal.Value.Id);
                    }
                }, ObserverFlags.None, emitOnCapturedContext: false).AsTask();
            var closed = c.WatchSignalAsync(Service, ObjectPath, Service, "NotificationClosed",
                (m, _) => m.GetBodyReader().ReadUInt32(),
                (Tmds.DBus.Protocol.Notification<uint> signal) =>
                {
                    if (signal.HasValue)
                    {
                        Closed?.Invoke(signal.Value);
                    }
                }, ObserverFlags.None, emitOnCapturedContext: false).AsTask();
            if (!Task.WaitAll([activated, closed], Patience))
            {
                throw new TimeoutException("the session bus did not take the signal watch");
            }
            _connection = c;
        }
        catch (Exception e)
        {
            Problem($"cannot reach the notification service: {(e as AggregateException)?.InnerException?.Message ?? e.Message}");
            c.Dispose();
        }
        return _connection;
    }

    // One line for a run of failures; a success lets the next failure be told again.
    private void Problem(string what)
    {
        if (!_saidProblem)
        {
            _saidProblem = true;
            _log.Write($"Notifications: {what}.");
        }
    }

    private static MessageBuffer CapabilitiesMessage(DBusConnection c)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "GetCapabilities");
        return writer.CreateMessage();
    }

    public void Dispose() => _connection?.Dispose();
}
