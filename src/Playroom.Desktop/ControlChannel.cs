using System.Collections.Concurrent;

namespace Playroom.Desktop;

/// <summary>
/// Developer switch --control: lines on standard input ("capture NAME FACTOR", "quit", and for the
/// bench "scene N", "press X Y", "size W H", "loads N", "stats", "capture-kept KEPT WHOLE") read on a
/// thread of their own; <see cref="ControlCommands"/> carries them out between frames, so a test can
/// drive the real program.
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
                channel.Arrived?.Invoke();
            }
        })
        { IsBackground = true, Name = "control" };
        reader.Start();
        return channel;
    }

    /// <summary>Called on the reader's thread after each line, so a sleeping loop can wake for it.</summary>
    public Action? Arrived { get; set; }

    public bool TryTake(out string line) => _lines.TryDequeue(out line!);
}
