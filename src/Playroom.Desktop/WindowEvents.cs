using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// How the loop waits for the window and hears the pointer. Raylib can only wait for the next event
/// without a deadline, and it keeps just the button's state between two polls, so a press and its
/// release handled in the same poll leave no trace. The windowing layer inside Raylib's library
/// (GLFW) can do both: an empty event posted from any thread ends a wait, and a button callback sees
/// every press and every release. Its functions are not exported, so they are looked up in the
/// library's own symbol table (<see cref="LibrarySymbols"/>). On Windows a message posted to the
/// window ends the wait (<see cref="WindowsWake"/>). Where neither serves (macOS) the loop falls back
/// to short sleeps between polls, and wherever the callback cannot be had (Windows, macOS) to Raylib's
/// button state. Touch screens reach us as that same button: the windowing library has no touch
/// events on any desktop, and the system hands the first finger on as the pointer (X11 and XWayland
/// emulate the pointer for a window that asks for no touch events, Windows sends mouse messages for a touch).
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_chained;
    private static delegate* unmanaged[Cdecl]<nint, void> s_chainedRefresh;
    private static bool s_refreshed;
    private static int s_presses;
    private static Vector2 s_firstPressAt;
    private static bool s_released;
    private static Vector2 s_lastReleaseAt;

    private readonly delegate* unmanaged[Cdecl]<void> _postEmpty;
    private readonly delegate* unmanaged[Cdecl]<double, void> _waitTimeout;
    private readonly WindowsWake? _windowsWake;
    private readonly object _gate = new();
    private readonly Thread? _timer;
    private double _wakeAt = double.PositiveInfinity;
    private bool _closed;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    private WindowEvents(delegate* unmanaged[Cdecl]<void> postEmpty, bool hearsEveryPress, WindowsWake? windowsWake = null, delegate* unmanaged[Cdecl]<double, void> waitTimeout = null)
    {
        _postEmpty = postEmpty;
        _waitTimeout = waitTimeout;
        _windowsWake = windowsWake;
        HearsEveryPress = hearsEveryPress;
        if (CanSleep)
        {
            _timer = new Thread(RunTimer) { IsBackground = true, Name = "window wake" };
            _timer.Start();
        }
    }

    /// <summary>The loop can block until an event or a deadline; otherwise it sleeps in short steps.</summary>
    public bool CanSleep => _postEmpty != null || _windowsWake != null;

    /// <summary>Every press is counted as it is handled, not read from the button's state after the poll.</summary>
    public bool HearsEveryPress { get; }

    private static Task<Dictionary<string, nint>?>? s_lookup;
    private static readonly Lock s_lookupGate = new();

    /// <summary>Starts reading the library's symbol table, so that it is done by the time the window is open. Any thread.</summary>
    public static void Prepare()
    {
        lock (s_lookupGate)
        {
            s_lookup ??= Task.Run(() => LibrarySymbols.InLoadedLibrary("raylib",
                ["PollInputEvents", "EnableEventWaiting"], ["glfwPostEmptyEvent", "glfwWaitEventsTimeout", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback"]));
        }
    }

    /// <summary>Hooks into the window that Raylib has opened. Call once, on the main thread.</summary>
    public static WindowEvents Attach()
    {
        if (WindowsWake.ForOpenWindow() is { } windows)
        {
            return new WindowEvents(null, false, windows);
        }
        Prepare();
        var found = s_lookup!.GetAwaiter().GetResult();
        if (found == null)
        {
            return new WindowEvents(null, false);
        }
        var postEmpty = (delegate* unmanaged[Cdecl]<void>)found["glfwPostEmptyEvent"];
        var waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)found["glfwWaitEventsTimeout"];
        var current = (delegate* unmanaged[Cdecl]<nint>)found["glfwGetCurrentContext"];
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found["glfwSetMouseButtonCallback"];
        var window = current();
        if (window == 0)
        {
            return new WindowEvents(postEmpty, false);
        }
        // Ours runs first and hands every event on to Raylib's own.
        s_chained = setButton(window, &OnButton);
        var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)found["glfwSetWindowRefreshCallback"];
        s_chainedRefresh = setRefresh(window, &OnRefresh);
        return new WindowEvents(postEmpty, s_chained != null, waitTimeout: waitTimeout);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int Left = 0, Release = 0, Press = 1;
        // Raylib has handled every motion before this event, so its pointer is where the button went
        // down or came up (a finger's tap jumps there first, with no motion before or after).
        if (button == Left && action == Press && s_presses++ == 0)
        {
            s_firstPressAt = Raylib.GetMousePosition();
        }
        else if (button == Left && action == Release)
        {
            s_released = true;
            s_lastReleaseAt = Raylib.GetMousePosition();
        }
        s_chained(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        s_refreshed = true;
        if (s_chainedRefresh != null)
        {
            s_chainedRefresh(window);
        }
    }

    /// <summary>The system asked for the window's content again (it was uncovered) since the last call.</summary>
    public bool TakeRefresh()
    {
        var asked = s_refreshed;
        s_refreshed = false;
        return asked;
    }

    /// <summary>
    /// Where the first press since the last call landed and where the last release came up (window
    /// pixels), each null when there was none.
    /// </summary>
    public PointerEvents TakePointer()
    {
        if (!HearsEveryPress)
        {
            var at = Raylib.GetMousePosition();
            return new(Raylib.IsMouseButtonPressed(MouseButton.Left) ? at : null, Raylib.IsMouseButtonReleased(MouseButton.Left) ? at : null);
        }
        var events = new PointerEvents(s_presses > 0 ? s_firstPressAt : null, s_released ? s_lastReleaseAt : null);
        s_presses = 0;
        s_released = false;
        return events;
    }

    /// <summary>
    /// Handles the window's events, waiting for them at most the given time: until an event arrives,
    /// <see cref="Wake"/> is called, or the time is up.
    /// </summary>
    public void Wait(double seconds)
    {
        if (!CanSleep)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(seconds, 0.001, 0.008)));
            Poll();
            return;
        }
        if (seconds <= 0)
        {
            Poll();
            return;
        }
        if (_waitTimeout != null && seconds <= ShortWaitSeconds)
        {
            WaitShort(seconds);
            return;
        }
        lock (_gate)
        {
            _wakeAt = _clock.Elapsed.TotalSeconds + seconds;
            Monitor.PulseAll(_gate);
        }
        Raylib.EnableEventWaiting();
        Poll();
        Raylib.DisableEventWaiting();
        lock (_gate)
        {
            _wakeAt = double.PositiveInfinity;
        }
    }

    /// <summary>
    /// Waits no longer than this on the loop's own thread, with no timer to end the wait: a frame's pace
    /// while something moves. The timer thread's wake for every paced frame cost 3-5 ms of CPU a move on
    /// the 3x3 board; without it a move at 1280x720 costs 24.5-27.5 ms against 33.5-35.5 ms (three bench
    /// runs, taken in turns with the timer's build).
    /// </summary>
    private const double ShortWaitSeconds = 0.05;

    /// <summary>
    /// Raylib's poll starts the frame's input (what was down becomes what was down before) and handles
    /// what is pending; the window library's own timed wait then handles what comes until the time is
    /// up. Events handled in it count for this frame, as in Raylib's own wait. Something handled in that
    /// first poll ends the wait at once where the loop must answer it at once (a press, a release, the
    /// close button, a repaint asked); a key or a motion that lands in the moment between the last frame
    /// and this poll is answered at the frame due, at most this short wait later.
    /// </summary>
    private void WaitShort(double seconds)
    {
        Poll();
        if (s_presses > 0 || s_released || s_refreshed || CloseAsked)
        {
            return;
        }
        // The close button pressed meanwhile stays asked in the window library until the next poll reads it.
        _waitTimeout(seconds);
    }

    /// <summary>
    /// Handles the window's pending events. Raylib reads the window's close request afresh at each poll
    /// and clears it, so a second poll before the loop looked would lose a press on the close button:
    /// the request is kept here.
    /// </summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        CloseAsked |= Raylib.WindowShouldClose();
    }

    /// <summary>The window was asked to close (its close button, Alt+F4, the window manager) since it opened.</summary>
    public bool CloseAsked { get; private set; }

    /// <summary>Ends a wait at once; from any thread (a command arrived, a reminder is due).</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (!_closed)
            {
                Post();
            }
        }
    }

    /// <summary>A wake this close to its time is posted now rather than waited for.</summary>
    private const double TimerSlackSeconds = 0.0005;

    private void RunTimer()
    {
        lock (_gate)
        {
            while (!_closed)
            {
                var left = _wakeAt - _clock.Elapsed.TotalSeconds;
                if (double.IsPositiveInfinity(left))
                {
                    Monitor.Wait(_gate);
                }
                else if (left > TimerSlackSeconds)
                {
                    // Whole milliseconds, rounded up: a timeout rounded down to none would spin here
                    // until the deadline, and a wait may end a little early, never much late.
                    Monitor.Wait(_gate, (int)Math.Ceiling(Math.Min(left, 3600) * 1000));
                }
                else
                {
                    _wakeAt = double.PositiveInfinity;
                    Post();
                }
            }
        }
    }

    /// <summary>Ends the window library's wait, the way this system allows.</summary>
    private void Post()
    {
        if (_postEmpty != null)
        {
            _postEmpty();
        }
        else if (_windowsWake != null && !_windowsWake.Post())
        {
            // The window is closing: there is no wait left to end.
            _closed = true;
        }
    }

    /// <summary>Stops the timer; call before the window closes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        _timer?.Join(TimeSpan.FromSeconds(1));
    }
}

/// <summary>What the pointer's button did since the last look: where it went down first and came up last.</summary>
internal readonly record struct PointerEvents(Vector2? Down, Vector2? Up);

/// <summary>
/// Finds functions of a loaded ELF library by name in its symbol table, including those it does not
/// export. The table is checked against an exported function first, so an address is only handed out
/// when the file read is the very library in memory.
/// </summary>
internal static class LibrarySymbols
{
    public static Dictionary<string, nint>? InLoadedLibrary(string name, string[] exported, string[] wanted)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            // Loaded the way the bindings load it, so it is the same library in memory.
            if (!NativeLibrary.TryLoad(name, typeof(Raylib).Assembly, null, out _))
            {
                return null;
            }
            var path = File.ReadLines("/proc/self/maps")
                .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(f => f.Length >= 6 && Path.GetFileName(f[5]).StartsWith("lib" + name + ".so", StringComparison.Ordinal))
                .Select(f => f[5])
                .FirstOrDefault();
            if (path == null || !NativeLibrary.TryLoad(path, out var handle))
            {
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var table = Read(bytes, [.. exported, .. wanted]);
            // A packaged library is stripped: its unexported functions are listed beside it.
            if (table != null && !wanted.All(table.ContainsKey) && KeptSymbols.Read(path + KeptSymbols.Suffix, bytes, wanted) is { } kept)
            {
                foreach (var (symbol, value) in kept)
                {
                    table[symbol] = value;
                }
            }
            if (table == null || !table.TryGetValue(exported[0], out var anchorValue) || !NativeLibrary.TryGetExport(handle, exported[0], out var anchor))
            {
                return null;
            }
            var bias = anchor - (nint)anchorValue;
            foreach (var e in exported)
            {
                if (!table.TryGetValue(e, out var value) || !NativeLibrary.TryGetExport(handle, e, out var address) || address != bias + (nint)value)
                {
                    return null;
                }
            }
            var found = new Dictionary<string, nint>();
            foreach (var w in wanted)
            {
                if (!table.TryGetValue(w, out var value) || value == 0)
                {
                    return null;
                }
                found[w] = bias + (nint)value;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The values of the named function symbols in a little-endian 64-bit ELF file, or null.</summary>
    public static Dictionary<string, ulong>? Read(byte[] elf, IReadOnlyCollection<string> names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }
        var span = elf.AsSpan();
        var shoff = (int)BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]), shnum = BitConverter.ToUInt16(span[0x3C..]);
        // The full table where the library has one, and the exported functions' table, which stripping keeps.
        const uint SymbolTable = 2, DynamicSymbols = 11, Function = 2;
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (var i = 0; i < shnum; i++)
        {
            var sh = span[(shoff + i * shentsize)..];
            if (BitConverter.ToUInt32(sh[4..]) is not (SymbolTable or DynamicSymbols))
            {
                continue;
            }
            var offset = (int)BitConverter.ToUInt64(sh[0x18..]);
            var size = (int)BitConverter.ToUInt64(sh[0x20..]);
            var entry = (int)BitConverter.ToUInt64(sh[0x38..]);
            var strings = span[(shoff + (int)BitConverter.ToUInt32(sh[0x28..]) * shentsize)..];
            var strOffset = (int)BitConverter.ToUInt64(strings[0x18..]);
            for (var at = offset; entry > 0 && at + entry <= offset + size; at += entry)
            {
                var sym = span[at..];
                // Functions defined here (an imported one has no section and no address).
                if ((sym[4] & 0xf) != Function || BitConverter.ToUInt16(sym[6..]) == 0)
                {
                    continue;
                }
                var nameAt = strOffset + (int)BitConverter.ToUInt32(sym);
                var end = span[nameAt..].IndexOf((byte)0);
                var symbol = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (wanted.Contains(symbol))
                {
                    found[symbol] = BitConverter.ToUInt64(sym[8..]);
                }
            }
        }
        return found;
    }
}
