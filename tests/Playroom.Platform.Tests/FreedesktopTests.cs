/*
 * Runs the D-Bus notification client against a private dbus-daemon, away from the user's own
 * session. PrivateBus starts the daemon and learns its address; NotificationServer connects there,
 * claims the notification name and records the calls it gets; the client then connects to the same
 * address. The tests create bus, server and client in that order, and their using declarations
 * take them down in reverse. They need dbus-daemon on the search path.
 */
using System.Diagnostics;
using Playroom.Platform;
using Playroom.Testing;
using Tmds.DBus.Protocol;

namespace Playroom.Platform.Tests;

/// <summary>A private session bus with a stand-in notification server on it, for the real D-Bus client.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly TempFolder _dir = new();

    public PrivateBus()
    {
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With nofork the daemon stays the very process started here, so Kill reaches it. The
        // address is printed to descriptor 1, the redirected output that is read below.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", $"--address=unix:path={_dir.File("bus")}" })
        {
            info.ArgumentList.Add(a);
        }
        _daemon = Process.Start(info)!;
        // Blocks until the daemon has printed its address, so whoever uses Address can connect at
        // once.
        Address = _daemon.StandardOutput.ReadLine()!.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        _daemon.Kill();
        // Kill only asks for the end; waiting for it lets the folder that holds the socket be
        // deleted after the daemon has gone.
        _daemon.WaitForExit();
        _daemon.Dispose();
        _dir.Dispose();
    }
}

public sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// The first id given out is 41, which a test expects to get back from the client. It can't be
    /// mistaken for a count or a default value.
    /// </summary>
    private uint _next = 41;

    public NotificationServer(string address, bool markup)
    {
        Markup = markup;
        _connection = new DBusConnection(address);
        _connection.ConnectAsync().AsTask().Wait();
        // The handler is in place before the name is claimed, so a caller that finds the name also
        // finds something to answer it.
        _connection.AddMethodHandler(this);
        _connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).Wait();
    }

    /// <summary>
    /// Decides whether body-markup is among the capabilities reported, and with it whether the
    /// client is expected to escape the body.
    /// </summary>
    public bool Markup { get; }
    public List<(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Expire)> Notified { get; } = new();
    public List<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
                {
                    using var w = context.CreateReplyWriter("as");
                    w.WriteArray(Markup ? new[] { "body", "actions", "body-markup" } : new[] { "body", "actions" });
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "Notify":
                {
                    var r = request.GetBodyReader();
                    // Tuple elements are evaluated from left to right, so these reads follow the
                    // order of the arguments in the message: app, replaced id, icon, summary,
                    // body, actions, hints, expiry. Swapping two of them would misread the rest.
                    var call = (r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadArrayOfString(), r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32());
                    uint id;
                    // The record and its id are taken under one lock, so ids follow the order of
                    // the list: entry 0 has 41, entry 1 has 42.
                    lock (Notified)
                    {
                        Notified.Add(call);
                        id = _next++;
                    }
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "CloseNotification":
                {
                    var id = request.GetBodyReader().ReadUInt32();
                    lock (Closed)
                    {
                        Closed.Add(id);
                    }
                    // The call returns no value, but an empty reply still tells the caller that it
                    // has been handled.
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
            default:
                // An error reply lets the caller of any other method go on at once instead of
                // waiting for a timeout.
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>Sends what a click on the notification sends.</summary>
    public void Click(uint id, string action = "default")
    {
        using var w = _connection.GetMessageWriter();
        // No destination means the signal is broadcast to whoever listens. The signature "us"
        // promises an unsigned number and then a string, so the two writes below must keep that
        // order.
        w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(action);
        _connection.TrySendMessage(w.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}

public class FreedesktopTests
{
    private static PendingNotification Reminder(string text, string title = "") => new() { Id = "abc", Title = title, Text = text, CustomData = "Welcome Back" };

    /// <summary>
    /// The same text goes to both kinds of server. One that reads markup must get it escaped, or
    /// the tags would be taken as formatting; one that does not must get it raw, or the player
    /// would see the entities.
    /// </summary>
    [Theory]
    [InlineData(true, "Fish &amp; chips &lt;b&gt;now&lt;/b&gt;")]
    [InlineData(false, "Fish & chips <b>now</b>")]
    public void A_notification_reaches_the_desktops_service_with_its_text_as_data(bool markup, string body)
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup);
        using var client = new FreedesktopNotifications(new LogRecorder(), "/opt/playroom/icon.png", bus.Address);

        var id = client.Show(Reminder("Fish & chips <b>now</b>"), NotificationChannel.Default);

        Assert.Equal(41u, id);
        var n = Assert.Single(server.Notified);
        Assert.Equal("Playroom", n.App);
        Assert.Equal("/opt/playroom/icon.png", n.Icon);
        // The reminder has an empty title, so the program's name is shown in its place.
        Assert.Equal("Playroom", n.Summary);
        Assert.Equal(body, n.Body);
        Assert.Equal(new[] { "default", "Open Playroom" }, n.Actions);
        // Urgency 1 is normal in the desktop notification specification, and an expiry of -1
        // leaves the duration to the server.
        Assert.Equal(1, n.Hints["urgency"].GetByte());
        Assert.Equal(-1, n.Expire);
    }

    [Fact]
    public async Task A_click_comes_back_as_activation_and_close_takes_it_down()
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);
        using var client = new FreedesktopNotifications(new LogRecorder(), "playroom", bus.Address);
        var activated = new TaskCompletionSource<uint>();
        // TrySetResult tolerates a second activation, where SetResult would throw.
        client.Activated += id => activated.TrySetResult(id);
        var shown = client.Show(Reminder("Hi", "Title"), NotificationChannel.Default)!.Value;

        server.Click(shown, "other");
        server.Click(shown);
        // The signal arrives in its own time; the limit turns a lost one into a failure instead of
        // a hang.
        Assert.Equal(shown, await activated.Task.WaitAsync(TimeSpan.FromSeconds(5)));

        client.Close(shown);
        // The server may record the close after Close has returned, so the list is polled for up
        // to five seconds before it is checked.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (server.Closed.Count == 0 && DateTime.UtcNow < until)
        {
            await Task.Delay(10);
        }
        Assert.Equal(new[] { shown }, server.Closed);
        Assert.Equal("Title", server.Notified.Single().Summary);
    }

    [Fact]
    public void Without_a_notification_service_on_the_bus_show_gives_nothing_and_says_why_once()
    {
        // The bus is up but no server is created on it, so connecting works and only the
        // notification name has no owner. Show then gives null both times, yet logs its reason
        // once.
        using var bus = new PrivateBus();
        var log = new LogRecorder();
        using var client = new FreedesktopNotifications(log, "playroom", bus.Address);
        Assert.Null(client.Show(Reminder("Hi"), NotificationChannel.Default));
        Assert.Null(client.Show(Reminder("Hi"), NotificationChannel.Default));
        Assert.Single(log.Lines, l => l.Contains("cannot reach the notification service"));
    }
}
