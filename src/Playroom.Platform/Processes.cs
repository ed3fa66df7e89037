using System.Diagnostics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// A program to run and its arguments, each handed over as one argument: no shell ever reads them.
/// ShellExecute asks the OS to open File (a link on Windows) the way a double-click would.
/// </summary>
public sealed record Command(string File, IReadOnlyList<string> Args, bool ShellExecute = false)
{
    public override string ToString() => ShellExecute ? File : string.Join(' ', Args.Prepend(File).Select(a => a.Contains(' ') ? $"\"{a}\"" : a));
}

/// <summary>Starts programs without waiting for them; tests use a fake that records the commands.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the command and returns at once; when it ends, exited gets its exit code (-1 when it could not start).</summary>
    void Start(Command command, Action<int>? exited = null);

    /// <summary>
    /// Starts the command with its standard output and error kept from the game's own; when it ends,
    /// ended gets its exit code and what it wrote there.
    /// </summary>
    void StartQuietly(Command command, Action<int, string> ended) => Start(command, code => ended(code, ""));

    /// <summary>Runs the command to its end and gives its exit code and standard output (-1 when it could not start).</summary>
    (int Code, string Output) Run(Command command, TimeSpan timeout);
}

public sealed class ProcessLauncher : IProcessLauncher
{
    private readonly ILogSink _log;

    public ProcessLauncher(ILogSink log) => _log = log;

    // Enough of an opener's complaint to say what went wrong; the rest is dropped.
    private const int KeptOutput = 8192;

    public void Start(Command command, Action<int>? exited = null) => Start(command, exited, output: null);

    public void StartQuietly(Command command, Action<int, string> ended)
    {
        var output = new System.Text.StringBuilder();
        Start(command, code =>
        {
            lock (output)
            {
                ended(code, output.ToString());
            }
        }, output);
    }

    private void Start(Command command, Action<int>? exited, System.Text.StringBuilder? output)
    {
        Process? process;
        try
        {
            process = Process.Start(Info(command, redirect: output != null && !command.ShellExecute));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Could not start {command.File}: {e.Message}");
            exited?.Invoke(-1);
            return;
        }
        if (process == null)
        {
            // Shell-execute may hand the link to a program that was already running: nothing to wait for.
            exited?.Invoke(0);
            return;
        }
        if (output != null && !command.ShellExecute)
        {
            void Keep(object _, DataReceivedEventArgs e)
            {
                lock (output)
                {
                    if (e.Data != null && output.Length < KeptOutput)
                    {
                        output.AppendLine(e.Data);
                    }
                }
            }
            process.OutputDataReceived += Keep;
            process.ErrorDataReceived += Keep;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        // Reap it in the background so that no finished child lingers, and report how it ended.
        _ = Task.Run(async () =>
        {
            using (process)
            {
                // Also waits for the end of its redirected output.
                await process.WaitForExitAsync().ConfigureAwait(false);
                exited?.Invoke(process.ExitCode);
            }
        });
    }

    public (int Code, string Output) Run(Command command, TimeSpan timeout)
    {
        try
        {
            using var process = Process.Start(Info(command, redirect: true));
            if (process == null)
            {
                return (-1, "");
            }
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                _log.Write($"{command.File} took too long and was stopped.");
                return (-1, "");
            }
            return (process.ExitCode, output.Wait(timeout) ? output.Result : "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Could not run {command.File}: {e.Message}");
            return (-1, "");
        }
    }

    private static ProcessStartInfo Info(Command command, bool redirect)
    {
        var info = new ProcessStartInfo(command.File)
        {
            UseShellExecute = command.ShellExecute,
            RedirectStandardOutput = redirect,
            RedirectStandardError = redirect,
            RedirectStandardInput = !command.ShellExecute,
            // A console tool started from the windowed game on Windows would flash a console window of its own.
            CreateNoWindow = !command.ShellExecute,
        };
        foreach (var a in command.Args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }
}

/// <summary>A log that takes lines from any thread: reaped processes and the bus report from the thread pool.</summary>
public sealed class SerialLog : ILogSink
{
    private readonly ILogSink _inner;
    private readonly Lock _gate = new();

    public SerialLog(ILogSink inner) => _inner = inner;

    public void Write(string line)
    {
        lock (_gate)
        {
            _inner.Write(line);
        }
    }
}
