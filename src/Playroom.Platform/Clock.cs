namespace Playroom.Platform;

/// <summary>Wall-clock time, behind a seam so that days and reminders can be tested on a fake clock.</summary>
public interface IClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}
