/*
 * Takes the place of the process launcher without starting anything: commands are recorded,
 * ExitCode is the answer, and the exit callback runs before Start returns, so tests need no
 * waiting.
 */
using Playroom.Platform;

namespace Playroom.Platform.Tests;

public sealed class FakeLauncher : IProcessLauncher
{
    public List<Command> Started { get; } = new();
    public List<Command> Ran { get; } = new();
    public int ExitCode { get; set; }

    public void Start(Command command, Action<int>? exited = null)
    {
        Started.Add(command);
        exited?.Invoke(ExitCode);
    }

    public (int Code, string Output) Run(Command command, TimeSpan timeout)
    {
        Ran.Add(command);
        return (ExitCode, "");
    }
}
