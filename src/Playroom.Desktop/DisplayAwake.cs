/*
 * Hold and Release switch one request on and off, with _held making repeated calls harmless.
 * Windows and macOS act within the call itself, while other systems queue their D-Bus work on
 * _queue, where each step starts after the one before has ended. InhibitAsync leaves the
 * connection and the cookie in fields, and UninhibitAsync hands that cookie back. Call Hold,
 * Release and Dispose from one thread: Windows ties the request to the calling thread, and _held
 * is not under the lock.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Playroom.Engine;
using Tmds.DBus.Protocol;

namespace Playroom.Desktop;

/// <summary>
/// Keeps the display from dimming or locking while the game asks for it. Linux asks the desktop's
/// screensaver over the session bus, Windows asks the system directly, macOS runs caffeinate. Where
/// nothing answers, the log says so once and the game goes on.
/// </summary>
internal sealed partial class DisplayAwake : IDisposable
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";

    private readonly ILogSink _log;
    private readonly Lock _gate = new();
    /// <summary>
    /// Tail of the chain of bus work; _gate guards replacing it.
    /// </summary>
    private Task _queue = Task.CompletedTask;
    private bool _held;
    private bool _warned;
    private DBusConnection? _bus;
    /// <summary>
    /// The number the screensaver answered to Inhibit, needed to end that same inhibit; null while
    /// none is held.
    /// </summary>
    private uint? _cookie;
    private Process? _caffeinate;

    public DisplayAwake(ILogSink log) => _log = log;

    public void Hold()
    {
        if (_held)
        {
            return;
        }
        // Set before the attempt and kept if it fails, so another try needs a Release first.
        _held = true;
        if (OperatingSystem.IsWindows())
        {
            // The call answers 0 when Windows refused the request.
            if (SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired) == 0)
            {
                _log.Write("The display may dim while Playroom runs: Windows refused to keep it awake.");
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            StartCaffeinate();
        }
        else
        {
            // The bus answers in its own time; start-up must not wait for it.
            Enqueue(InhibitAsync);
        }
    }

    public void Release()
    {
        if (!_held)
        {
            return;
        }
        _held = false;
        if (OperatingSystem.IsWindows())
        {
            // The continuous flag alone replaces the earlier request, leaving neither display nor
            // system held awake.
            if (SetThreadExecutionState(EsContinuous) == 0)
            {
                _log.Write("Windows did not take back the request to keep the display awake.");
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            StopCaffeinate();
        }
        else
        {
            Enqueue(UninhibitAsync);
        }
    }

    public void Dispose()
    {
        Release();
        try
        {
            // Release may just have queued the UnInhibit, which needs the bus still open. The wait
            // is bounded so that a silent bus delays the exit by a second at most.
            _queue.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
        _bus?.Dispose();
    }

    private void Enqueue(Func<Task> work)
    {
        lock (_gate)
        {
            // Unwrap makes the tail end when the async work ends, not at its first await. So a
            // Release straight after Hold finds the cookie already stored, even if connecting was
            // slow. ContinueWith also runs after a failed step, and the default scheduler keeps
            // the work off the caller's thread, which Dispose blocks.
            _queue = _queue.ContinueWith(_ => work(), TaskScheduler.Default).Unwrap();
        }
    }

    private async Task InhibitAsync()
    {
        try
        {
            var address = DBusAddress.Session;
            if (string.IsNullOrEmpty(address))
            {
                WarnOnce("there is no session bus");
                return;
            }
            if (_bus == null)
            {
                _bus = new DBusConnection(address);
                await _bus.ConnectAsync().ConfigureAwait(false);
            }
            // The signature must match what the lambda writes, in order: "ss" is two strings, the
            // program's name and the reason. The reply's body is one uint32.
            _cookie = await _bus.CallMethodAsync(Call("Inhibit", w =>
            {
                w.WriteString("Playroom");
                w.WriteString("A game is being played");
            }, "ss"), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            WarnOnce(e.Message);
        }
    }

    private async Task UninhibitAsync()
    {
        if (_bus == null || _cookie is not { } cookie)
        {
            return;
        }
        // Cleared before the call, so a cookie is handed back once even when the call fails.
        _cookie = null;
        try
        {
            await _bus.CallMethodAsync(Call("UnInhibit", w => w.WriteUInt32(cookie), "u")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            _log.Write($"The screensaver did not take back its inhibit: {e.Message}");
        }
    }

    /// <summary>
    /// Needs _bus set, as both callers ensure. The body runs first into the box, then its parts are
    /// replayed in order into the real writer; a new argument type needs a case in the switch as
    /// well as a method on the box.
    /// </summary>
    private MessageBuffer Call(string member, Action<MessageWriterBox> body, string signature)
    {
        using var writer = _bus!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: member, signature: signature);
        var box = new MessageWriterBox();
        body(box);
        foreach (var part in box.Parts)
        {
            switch (part)
            {
                case string s:
                    writer.WriteString(s);
                    break;
                case uint u:
                    writer.WriteUInt32(u);
                    break;
            }
        }
        return writer.CreateMessage();
    }

    /// <summary>Collects a call's arguments, since the protocol's writer is a ref struct that lambdas cannot hold.</summary>
    private sealed class MessageWriterBox
    {
        public List<object> Parts { get; } = new();
        public void WriteString(string s) => Parts.Add(s);
        public void WriteUInt32(uint u) => Parts.Add(u);
    }

    private void WarnOnce(string why)
    {
        if (_warned)
        {
            return;
        }
        // Shared by the bus and caffeinate paths, and never reset: later failures stay silent.
        _warned = true;
        _log.Write($"The display may dim while Playroom runs: no screensaver service keeps it awake ({why}).");
    }

    private void StartCaffeinate()
    {
        try
        {
            var start = new ProcessStartInfo("caffeinate") { UseShellExecute = false };
            start.ArgumentList.Add("-d");
            // With -w and our process id, caffeinate ends by itself when the game does, even after
            // a crash that skips Release.
            start.ArgumentList.Add("-w");
            start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _caffeinate = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            WarnOnce(e.Message);
        }
    }

    private void StopCaffeinate()
    {
        try
        {
            // It may have exited already or never started; then there is nothing to kill.
            if (_caffeinate is { HasExited: false } p)
            {
                p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _caffeinate = null;
    }

    /// <summary>
    /// Hold combines the three flags into 0x80000003. Without the continuous one, the call would
    /// only restart the idle timers once instead of lasting until Release.
    /// </summary>
    private const uint EsContinuous = 0x80000000;
    private const uint EsSystemRequired = 0x00000001;
    private const uint EsDisplayRequired = 0x00000002;

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
