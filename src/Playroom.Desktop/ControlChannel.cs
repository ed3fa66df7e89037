using System.Collections.Concurrent;

namespace Playroom.Desktop;

/// <summary>
/// Developer switch --control: lines on standard input ("capture NAME FACTOR", "quit") that the main
/// loop carries out between frames, so a test can drive the real program.
/// </summary>
internal sealed class ControlChannel
{
    private readonly ConcurrentQueue<string> _lines = new();

    private ControlChannel()
    {
    }

    public static ControlChannel Listen(TextReader input)
    {
        var channel = new ControlChannel();
        var reader = new Thread(() =>
        {
            while (input.ReadLine() is { } line)
            {
                channel._lines.Enqueue(line.Trim());
            }
        })
        { IsBackground = true, Name = "control" };
        reader.Start();
        return channel;
    }

    public bool TryTake(out string line) => _lines.TryDequeue(out line!);
}
