using System.Diagnostics;
using System.Globalization;
using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>Developer markers ("trace: ...") on standard error, for the window tests and the bench; off unless asked for.</summary>
internal sealed class Trace
{
    private readonly ILogSink? _log;
    // Boxed: the task's code for classes is compiled with the program, one for a DateTime would be
    // compiled on the main thread at start.
    private readonly Task<object> _processStart;

    public Trace(ILogSink? log)
    {
        _log = log;
        // Asking the system when the process started (and the local time zone, which its answer is in)
        // takes a moment; the main thread need not wait for it, and itself reads only universal time.
        _processStart = log == null ? Task.FromResult<object>(DateTime.UtcNow) : Task.Run<object>(() => Process.GetCurrentProcess().StartTime.ToUniversalTime());
    }

    public bool On => _log != null;

    public long MillisecondsSinceStart => MillisecondsAt(DateTime.UtcNow);

    /// <summary>The time since the process started at a moment noted before (with DateTime.UtcNow).</summary>
    public long MillisecondsAt(DateTime moment) => (long)(moment - (DateTime)_processStart.GetAwaiter().GetResult()).TotalMilliseconds;

    public void Line(FormattableString text)
    {
        _log?.Write("trace: " + text.ToString(CultureInfo.InvariantCulture));
    }
}
