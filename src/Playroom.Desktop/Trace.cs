using System.Diagnostics;
using System.Globalization;
using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>Developer markers ("trace: ...") on standard error, for the window tests and the bench; off unless asked for.</summary>
internal sealed class Trace
{
    private readonly ILogSink? _log;
    private readonly DateTime _processStart;

    public Trace(ILogSink? log)
    {
        _log = log;
        _processStart = log == null ? DateTime.Now : Process.GetCurrentProcess().StartTime;
    }

    public bool On => _log != null;

    public long MillisecondsSinceStart => (long)(DateTime.Now - _processStart).TotalMilliseconds;

    public void Line(FormattableString text)
    {
        _log?.Write("trace: " + text.ToString(CultureInfo.InvariantCulture));
    }
}
