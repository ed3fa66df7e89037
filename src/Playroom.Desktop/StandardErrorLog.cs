using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>
/// The debug log: each line on standard error, flushed at once so nothing is lost in a crash. A line
/// is written as it came but for control characters (a newline in a file name), which are escaped
/// so that one call stays one line.
/// </summary>
internal sealed class StandardErrorLog : ILogSink
{
    private TextWriter? _out;
    private readonly Lock _gate = new();

    // The console's stream is made on the first line: making it takes a moment the start need not wait for.
    public StandardErrorLog(TextWriter? output = null) => _out = output;

    public void Write(string line)
    {
        // The screensaver inhibit answers on a pool thread; keep lines whole.
        lock (_gate)
        {
            _out ??= Console.Error;
            _out.WriteLine(OneLine.Of(line));
            _out.Flush();
        }
    }
}
