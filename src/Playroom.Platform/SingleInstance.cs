using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Playroom.Engine;
using Tmds.DBus.Protocol;

namespace Playroom.Platform;

/// <summary>What a later launch asks of the game that already runs: come to the front, and maybe open a reminder.</summary>
public sealed record InstanceRequest(string? NotificationId = null)
{
    /// <summary>The one line sent over the socket.</summary>
    public string Line => NotificationId == null ? "activate" : "open " + NotificationId;

    /// <summary>Reads a line a later launch sent; null for anything else (a reminder's id is a short run of letters and digits).</summary>
    public static InstanceRequest? Parse(string line)
    {
        if (line == "activate")
        {
            return new InstanceRequest();
        }
        if (line.StartsWith("open ", StringComparison.Ordinal) && line[5..] is { Length: > 0 and <= 64 } id && id.All(char.IsAsciiLetterOrDigit))
        {
            return new InstanceRequest(id);
        }
        return null;
    }
}

/// <summary>
/// One game per user. The first launch holds the lock file in the data folder and listens on a
/// socket beside it; a later launch finds the lock taken, sends its request over the socket and
/// ends, so it never touches the preferences. The socket only answers processes of the same user.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string SocketName = "running.sock";

    // Unix socket paths are short (104 bytes on macOS, 108 on Linux).
    private const int LongestSocketPath = 100;
    private const int LongestLine = 128;

    private readonly ConcurrentQueue<InstanceRequest> _requests = new();
    private readonly ILogSink _log;
    private readonly Task _binding;
    private Socket? _listener;
    private string? _socketPath;
    private Task<DBusConnection?>? _bus;

    /// <param name="folder">Where to listen for later launches; null for nowhere.</param>
    private SingleInstance(InstanceLock running, string? folder, ILogSink log)
    {
        Running = running;
        _log = log;
        // The socket is made on a worker: its first use takes the runtime a while, and the game goes on
        // starting meanwhile. A later launch that comes before it listens tries again, as it does for a
        // game that is still starting.
        _binding = folder == null ? Task.CompletedTask : Task.Run(() =>
        {
            _listener = Bind(folder, log, out _socketPath);
            if (_listener != null)
            {
                new Thread(Listen) { IsBackground = true, Name = "single instance" }.Start();
            }
        });
    }

    /// <summary>The lock that tells the reminder timers the game runs.</summary>
    public InstanceLock Running { get; }

    /// <summary>Whether later launches can reach this game (once the socket is made).</summary>
    public bool Listening
    {
        get
        {
            _binding.Wait();
            return _listener != null;
        }
    }

    /// <summary>Raised on the listening thread when a request arrives; take it with <see cref="TryTake"/>.</summary>
    public event Action? Arrived;

    /// <summary>
    /// Becomes the game's one instance, or hands the request to the one that runs and returns null.
    /// A game that is still starting may not listen yet, so a later launch keeps trying for a while.
    /// </summary>
    public static SingleInstance? Claim(string folder, InstanceRequest request, ILogSink log, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            var running = InstanceLock.Take(folder);
            if (running.Held)
            {
                return new SingleInstance(running, folder, log);
            }
            if (!running.Contended)
            {
                // No lock can be had here at all: play without the guard rather than not at all.
                log.Write($"Playroom cannot hold {Path.Combine(folder, InstanceLock.FileName)} ({running.Why}); a second launch opens a second game.");
                return new SingleInstance(running, null, log);
            }
            if (Send(folder, request))
            {
                return null;
            }
            if (DateTime.UtcNow >= until)
            {
                log.Write("Playroom is open already but does not answer; close it and start Playroom again.");
                return null;
            }
            Thread.Sleep(50);
        }
    }

    public bool TryTake(out InstanceRequest request) => _requests.TryDequeue(out request!);

    /// <summary>
    /// Owns the application id on the session bus while the game runs, as desktop applications do,
    /// so that the desktop can tell the game is open. It happens in the background; without a bus,
    /// or with the name taken, the game goes on and the log says so.
    /// </summary>
    public void OwnBusName(string? address) => OwnBusName(() => address);

    /// <summary>
    /// The same, with the bus's address looked up in the background too: finding the session bus
    /// loads the bus library, which the window opening meanwhile need not wait for.
    /// </summary>
    public void OwnBusName(Func<string?> address)
    {
        if (_bus != null)
        {
            return;
        }
        _bus = Task.Run(async () =>
        {
            if (address() is not { Length: > 0 } at)
            {
                return null;
            }
            var connection = new DBusConnection(at);
            try
            {
                await connection.ConnectAsync();
                if (!await connection.TryRequestNameAsync(AppIdentity.Id, RequestNameOptions.None))
                {
                    _log.Write($"Another program owns {AppIdentity.Id} on the session bus; Playroom goes on without it.");
                }
                return connection;
            }
            catch (Exception e)
            {
                // Whatever the bus did, the game plays on without its name there.
                _log.Write($"Playroom could not take its name on the session bus ({e.Message}).");
                connection.Dispose();
                return null;
            }
        });
    }

    public void Dispose()
    {
        _binding.Wait();
        if (_bus != null && _bus.Wait(TimeSpan.FromSeconds(1)))
        {
            // Closing the connection gives the name back.
            _bus.Result?.Dispose();
        }
        if (_listener != null)
        {
            _listener.Dispose();
            try
            {
                File.Delete(_socketPath!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        Running.Dispose();
    }

    internal static string SocketPath(string folder) => Path.Combine(folder, SocketName);

    private static Socket? Bind(string folder, ILogSink log, out string? path)
    {
        path = SocketPath(folder);
        if (Encoding.UTF8.GetByteCount(path) > LongestSocketPath)
        {
            log.Write($"Playroom cannot offer a second launch the way to this window: the data folder's path is too long ({folder}).");
            path = null;
            return null;
        }
        Socket? socket = null;
        try
        {
            // A system without Unix sockets (Windows before 10 1803, Wine) refuses already here.
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // We hold the lock, so a socket file left here is from a game that ended without tidying up.
            File.Delete(path);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            socket.Listen(4);
            return socket;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            log.Write($"Playroom cannot offer a second launch the way to this window ({e.Message}).");
            socket?.Dispose();
            path = null;
            return null;
        }
    }

    private static bool Send(string folder, InstanceRequest request)
    {
        var path = SocketPath(folder);
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = 1000;
            socket.SendTimeout = 1000;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            if (!SameUser(socket))
            {
                return false;
            }
            socket.Send(Encoding.UTF8.GetBytes(request.Line + "\n"));
            return ReadLine(socket) == "ok";
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    private void Listen()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = _listener!.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 1000;
                    client.SendTimeout = 1000;
                    if (!SameUser(client))
                    {
                        _log.Write("Playroom ignored a request from another user's process.");
                        continue;
                    }
                    if (ReadLine(client) is { } line && InstanceRequest.Parse(line) is { } request)
                    {
                        _requests.Enqueue(request);
                        client.Send("ok\n"u8.ToArray());
                        Arrived?.Invoke();
                    }
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    // The other launch gave up or went away: it starts no second window either way.
                }
            }
        }
    }

    private static string? ReadLine(Socket socket)
    {
        var buffer = new byte[LongestLine];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0)
            {
                return null;
            }
            length += n;
            var end = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (end >= 0)
            {
                return Encoding.UTF8.GetString(buffer, 0, end);
            }
        }
        return null;
    }

    // Linux tells who is on the other end of a Unix socket; elsewhere the socket file's own
    // permissions (user only) keep other users out.
    private static bool SameUser(Socket socket)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        const int SolSocket = 1, SoPeerCred = 17;
        Span<byte> credentials = stackalloc byte[12];
        if (socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials) < 12)
        {
            return false;
        }
        var uid = BitConverter.ToUInt32(credentials[4..8]);
        return uid == geteuid();
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
