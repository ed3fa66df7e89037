/*
 * Checks how the first game keeps a data folder to itself and how later launches reach it. Claim
 * takes the lock file and, when it wins, listens on a socket in the same folder. When another game
 * holds the lock, Claim sends its request over that socket and returns null, which tells the
 * caller not to start a second game. The first game learns of a request through Arrived and
 * fetches it with TryTake. Disposing it removes the socket, frees the lock and gives back the name
 * on the session bus.
 */
using Playroom.Platform;
using Playroom.Testing;
using Tmds.DBus.Protocol;

namespace Playroom.Platform.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no lock or socket is
    /// carried from one to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("playroom-instance-").FullName;
    private readonly LogRecorder _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ALaterLaunchHandsItsRequestToTheFirstAndTheLockPassesOnAtTheEnd()
    {
        using (var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)))
        {
            Assert.NotNull(first);
            Assert.True(first.Listening);
            using var arrived = new ManualResetEventSlim();
            // Must be attached before the second Claim, or the event could pass unheard.
            first.Arrived += arrived.Set;

            // Null means the request was handed over: the caller has no game to run.
            Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest("0123abcd"), _log, TimeSpan.FromSeconds(2)));
            Assert.True(arrived.Wait(TimeSpan.FromSeconds(5)));
            Assert.True(first.TryTake(out var request));
            Assert.Equal("0123abcd", request.NotificationId);

            Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)));
            // The request may come in a little after Claim has returned, so it is polled for. This
            // launch named no notification, so its id must be null and not the one from before.
            SpinWait.SpinUntil(() => first.TryTake(out request), TimeSpan.FromSeconds(5));
            Assert.Null(request.NotificationId);
            Assert.True(InstanceLock.GameRunning(_dir));
        }
        // Leaving the block ended the first game. With its socket gone and the lock free, the next
        // Claim becomes a first game again.
        Assert.False(File.Exists(Path.Combine(_dir, SingleInstance.SocketName)));
        using var next = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));
        Assert.NotNull(next);
    }

    [Fact]
    public void ALinkPlantedAtTheLockIsRefusedWithALineAndTheGamePlaysWithoutIt()
    {
        var target = Path.Combine(_dir, "elsewhere", "made-by-the-game");
        // The folder exists but the target doesn't, so opening the lock through the link would
        // create the file. Its absence at the end proves that the link was not followed.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.CreateSymbolicLink(Path.Combine(_dir, InstanceLock.FileName), target);

        using var game = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));

        Assert.NotNull(game);
        // Claim still returns a game here, unlike when another one holds the lock: a lock that
        // can't be taken must not keep the player out.
        Assert.False(game.Running.Held);
        Assert.False(File.Exists(target));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(Path.Combine(_dir, InstanceLock.FileName) + " is a link", line);
        // A reminder's timer asks whether a game runs: none holds the lock, so the timer shows its reminder.
        game.Dispose();
        Assert.False(InstanceLock.GameRunning(_dir));
        // Asking whether a game runs must not follow the link either.
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void ASocketLeftByAGameThatCrashedDoesNotStopTheNextOne()
    {
        // An empty plain file takes the socket's place. The lock, not this file, decides whether a
        // game runs, so Claim has to clear the path before it can listen.
        File.WriteAllText(Path.Combine(_dir, SingleInstance.SocketName), "");
        using var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));
        Assert.NotNull(first);
        Assert.True(first.Listening);
        // A null here shows that the new socket really works: the second launch got through to it.
        Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public async Task TheGameOwnsItsIdOnTheSessionBusWhileItRunsAndGivesItBack()
    {
        using var bus = new PrivateBus();
        // A connection of its own asks the bus, so the answer is the one any other program would
        // get.
        using var watcher = new DBusConnection(bus.Address);
        await watcher.ConnectAsync();

        using (var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)))
        {
            // The name is asked for on the private bus, so the desktop's own session bus plays no
            // part.
            first!.OwnBusName(bus.Address);
            Assert.True(await Becomes(watcher, owned: true), "the running game should own its id on the bus");
        }
        Assert.True(await Becomes(watcher, owned: false), "the ended game should give its id back");
        // Taking and returning the name must both go without a complaint in the log.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("session bus", StringComparison.Ordinal));
    }

    /// <summary>Asks the bus, for up to five seconds, until the id is owned (or not).</summary>
    private static async Task<bool> Becomes(DBusConnection c, bool owned)
    {
        // 100 tries with 50 ms between them make about five seconds. Ownership may change a moment
        // after the call that causes it, so a single question could come too early.
        for (var i = 0; i < 100; i++)
        {
            if (await c.CallMethodAsync(NameHasOwner(c), (m, _) => m.GetBodyReader().ReadBool()) == owned)
            {
                return true;
            }
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>
    /// Builds the question to the bus itself; "s" declares one string argument, the name asked
    /// about. Each try gets a new message.
    /// </summary>
    private static MessageBuffer NameHasOwner(DBusConnection c)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s");
        w.WriteString(AppIdentity.Id);
        return w.CreateMessage();
    }

    [Fact]
    public void OnlyAnotherHolderOfTheLockCountsAsAGameThatRuns()
    {
        using var held = InstanceLock.Take(_dir);
        Assert.True(held.Held);
        using var second = InstanceLock.Take(_dir);
        Assert.False(second.Held);
        // Contended sets this case apart from a lock that failed for another reason: Held is false
        // in both, but only here is there another game.
        Assert.True(second.Contended);
        // A read-only or full disk fails the same open with the lock file there: the game must still start.
        Assert.False(InstanceLock.HeldElsewhere(new IOException("Read-only file system", 30)));
        Assert.False(InstanceLock.HeldElsewhere(new IOException("No space left on device", 28)));
    }

    [Theory]
    [InlineData("activate", true, null)]
    [InlineData("open 9f3a22c01b7e4d55", true, "9f3a22c01b7e4d55")]
    [InlineData("open ", false, null)]
    [InlineData("open ../../etc/passwd", false, null)]
    [InlineData("open a b", false, null)]
    [InlineData("quit", false, null)]
    [InlineData("", false, null)]
    public void OnlyWellFormedRequestsAreTaken(string line, bool taken, string? id)
    {
        var request = InstanceRequest.Parse(line);
        // Two nulls mean different things: a refused line gives no request at all, while
        // "activate" gives a request whose id is null. An id that is empty or holds a space, dots
        // or slashes refuses the whole line.
        Assert.Equal(taken, request != null);
        Assert.Equal(id, request?.NotificationId);
    }

    [Fact]
    public void The_socket_answers_its_owner_alone_and_goes_with_the_game()
    {
        using (var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)))
        {
            Assert.True(first!.Listening);
            var socket = Path.Combine(_dir, SingleInstance.SocketName);
            // Windows has no such file modes, and asking for them there throws.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
            }
        }
        Assert.False(File.Exists(Path.Combine(_dir, SingleInstance.SocketName)));
        // Starting and ending normally writes nothing to the log.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_later_launch_gives_up_on_a_game_that_holds_the_lock_but_does_not_answer()
    {
        // Another copy holds the lock and never listens (it hangs while starting).
        using var held = InstanceLock.Take(_dir);
        var started = DateTime.UtcNow;
        // The lock is held, so there is no game to return even though nobody took the request. The
        // player gets the line below instead.
        Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromMilliseconds(400)));
        var waited = DateTime.UtcNow - started;
        // The lower bound, a little under the 400 ms asked for, shows that the launch kept trying
        // and didn't give up at the first failure. The upper one leaves room for a slow machine.
        Assert.InRange(waited, TimeSpan.FromMilliseconds(350), TimeSpan.FromSeconds(10));
        Assert.Equal(["Playroom is open already but does not answer; close it and start Playroom again."], _log.Lines);
    }

    [Fact]
    public void A_data_folder_too_deep_for_a_socket_leaves_the_game_playable_without_the_way_in()
    {
        // Two names of 60 characters push the path past what a Unix socket address can hold, 108
        // bytes on Linux, while it stays fine for ordinary files.
        var deep = Path.Combine(_dir, new string('d', 60), new string('e', 60));
        Directory.CreateDirectory(deep);
        using var first = SingleInstance.Claim(deep, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));
        Assert.NotNull(first);
        Assert.False(first.Listening);
        // The lock file has no such limit, so this game still counts as the running one.
        Assert.True(first.Running.Held);
        Assert.Single(_log.Lines, l => l.StartsWith("Playroom cannot offer a second launch the way to this window: the data folder's path is too long", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_comes_in_pieces_is_taken_whole_and_a_long_or_broken_one_is_ignored()
    {
        using var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2))!;
        Assert.True(first.Listening);
        var socket = Path.Combine(_dir, SingleInstance.SocketName);

        // Plays a later launch by hand, one piece at a time, and returns the game's answer, or an
        // empty text if the connection closes or stays silent.
        string Send(params string[] pieces)
        {
            using var client = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            client.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            // Keeps a missing answer from hanging the test: after five seconds Receive throws,
            // which also ends as an empty text.
            client.ReceiveTimeout = 5000;
            foreach (var piece in pieces)
            {
                client.Send(System.Text.Encoding.UTF8.GetBytes(piece));
                // The pause makes it likely that the game reads each piece separately.
                Thread.Sleep(50);
            }
            // Tells the game that nothing more will come, so an unfinished line can be given up,
            // while the answer can still be read.
            client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            var answer = new byte[16];
            try
            {
                var n = client.Receive(answer);
                return System.Text.Encoding.UTF8.GetString(answer, 0, n);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Closed with what was sent still unread: the game ignored it.
                return "";
            }
        }

        Assert.Equal("ok\n", Send("open ab", "c123\n"));
        // "open ab" and "c123" join into the id abc123. Taking the request here also empties the
        // queue for the check below.
        Assert.True(SpinWait.SpinUntil(() => first.TryTake(out var r) && r.NotificationId == "abc123", TimeSpan.FromSeconds(5)));
        // Three ways to be ignored: too long with no end of line, a known word without its line
        // break, and a whole line with an unknown word.
        Assert.Equal("", Send(new string('a', 200)));
        Assert.Equal("", Send("activate"));
        Assert.Equal("", Send("quit\n"));
        // None of the three may have left a request behind.
        Assert.False(first.TryTake(out _));
        // The listener still answers after all that.
        Assert.Equal("ok\n", Send("activate\n"));
    }
}
