/*
 * Lets tests exercise a D-Bus notification client against a real bus daemon without touching the
 * desktop's session. PrivateBus must come first: it starts the daemon and learns its address,
 * which NotificationServer and the client under test then connect to. The server takes the
 * well-known notification name, records the calls it receives and answers them. Tests wait with
 * WaitForNotified, then use Click or Dismiss to send back the signals a user would cause. Calls
 * arrive while the test thread runs, so both recording lists are guarded by a lock on the list
 * itself.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Playroom.Testing;

/// <summary>A private session bus with a stand-in notification server on it, for the real D-Bus client.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir = Directory.CreateTempSubdirectory("playroom-bus-").FullName;

    public PrivateBus()
    {
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // Without forking, the daemon stays the very process started here, so Dispose can kill it.
        // The socket lies in the temporary folder, and the address is printed to standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", $"--address=unix:path={Path.Combine(_dir, "bus")}" })
        {
            info.ArgumentList.Add(a);
        }
        _daemon = Process.Start(info)!;
        // Blocks until the daemon prints its address, so whoever reads Address can connect
        // straight away.
        Address = _daemon.StandardOutput.ReadLine()!.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        // The daemon is stopped and waited for before its folder goes, since the socket lies
        // there. A folder that cannot be deleted does not fail the test.
        _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// The first notification gets id 41, the next 42.
    /// </summary>
    private uint _next = 41;

    public NotificationServer(string address, bool markup)
    {
        Markup = markup;
        _connection = new DBusConnection(address);
        _connection.ConnectAsync().AsTask().Wait();
        // The handler is in place before the name is requested, so a client that finds the name
        // also finds someone to answer. Waiting on the request means the name has been dealt with
        // when the constructor returns.
        _connection.AddMethodHandler(this);
        _connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).Wait();
    }

    public bool Markup { get; }
    public List<(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Expire)> Notified { get; } = new();
    public List<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        // Dispatch looks at the member name alone, not at the interface.
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
                {
                    using var w = context.CreateReplyWriter("as");
                    // Markup decides only whether "body-markup" is announced; bodies are recorded
                    // as received either way.
                    w.WriteArray(Markup ? new[] { "body", "actions", "body-markup" } : new[] { "body", "actions" });
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "Notify":
                {
                    var r = request.GetBodyReader();
                    // The reader moves forward through the message and a tuple is evaluated left
                    // to right, so these reads must keep the order of the call's arguments.
                    var call = (r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadArrayOfString(), r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32());
                    uint id;
                    // Adding and numbering share one lock, so list position and id stay in step:
                    // entry 0 has id 41, entry 1 has 42.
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
                    // The reply has no body, but it must still be sent, or the caller would wait
                    // for it.
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>Sends what a click on the notification sends.</summary>
    public void Click(uint id, string action = "default")
    {
        using var w = _connection.GetMessageWriter();
        // With no destination the signal is broadcast, so the client must have subscribed
        // beforehand. The signature "us" must match the two writes below, id and then action.
        w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(action);
        _connection.TrySendMessage(w.CreateMessage());
    }

    /// <summary>Sends what dismissing the notification sends (reason 2: closed by the user).</summary>
    public void Dismiss(uint id)
    {
        using var w = _connection.GetMessageWriter();
        // Both values are unsigned integers here, hence "uu". Closed is left unchanged, as it
        // lists only closings that the client asked for.
        w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "NotificationClosed", "uu");
        w.WriteUInt32(id);
        w.WriteUInt32(2);
        _connection.TrySendMessage(w.CreateMessage());
    }

    /// <summary>Waits until the server has been asked to show this many notifications.</summary>
    public bool WaitForNotified(int count, TimeSpan patience)
    {
        // Looks every 20 milliseconds and counts all notifications since the server was made, so a
        // second wait needs the running total: 2, not 1, after one more. With zero patience it
        // returns false without looking.
        var until = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < until)
        {
            lock (Notified)
            {
                if (Notified.Count >= count)
                {
                    return true;
                }
            }
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose() => _connection.Dispose();
}
