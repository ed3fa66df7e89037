using System.Diagnostics;

namespace Playroom.Packager;

/// <summary>The programs the packager calls: found on the path, run with their arguments as they are, and checked.</summary>
public static class Tools
{
    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Runs a tool and gives back what it printed (when asked to catch it); a failure is a <see cref="PackagingException"/>.</summary>
    public static string Run(string tool, IEnumerable<string> args, bool catchOutput = false)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = catchOutput };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start) ?? throw new PackagingException($"{tool} could not be started.");
        var said = catchOutput ? p.StandardOutput.ReadToEnd() : "";
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new PackagingException($"{tool} {string.Join(' ', start.ArgumentList)} failed (exit code {p.ExitCode}).");
        }
        return said;
    }
}
