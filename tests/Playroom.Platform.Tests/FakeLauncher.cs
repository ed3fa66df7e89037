using Playroom.Platform;

namespace Playroom.Platform.Tests;

public sealed class FakeLauncher : IProcessLauncher
{
    public List<Command> Started { get; } = new();
    public List<Command> Ran { get; } = new();
    public int ExitCode { get; set; }

    /// <summary>The exit code of one command, when it is not <see cref="ExitCode"/>; it may look at files the command reads as it runs.</summary>
    public Func<Command, int?>? Answer { get; set; }

    /// <summary>What a command printed, by the command's first argument (a fake schtasks listing its tasks).</summary>
    public Func<Command, string>? Output { get; set; }

    public void Start(Command command, Action<int>? exited = null)
    {
        Started.Add(command);
        exited?.Invoke(ExitCode);
    }

    public (int Code, string Output) Run(Command command, TimeSpan timeout)
    {
        Ran.Add(command);
        return (Answer?.Invoke(command) ?? ExitCode, Output?.Invoke(command) ?? "");
    }
}
