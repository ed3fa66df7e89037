using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>The debug log: each line unchanged on standard error, flushed at once so nothing is lost in a crash.</summary>
internal sealed class StandardErrorLog : ILogSink
{
    private readonly TextWriter _out;
    private readonly Lock _gate = new();

    public StandardErrorLog(TextWriter? output = null) => _out = output ?? Console.Error;

    public void Write(string line)
    {
        // The screensaver inhibit answers on a pool thread; keep lines whole.
        lock (_gate)
        {
            _out.WriteLine(line);
            _out.Flush();
        }
    }
}
